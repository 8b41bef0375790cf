namespace Skyreach.Vehicles;

/// <summary>The step of getting into and out of a car or the helicopter; the values are the "CarStatus" the controller plays.</summary>
public enum PlayerCarStatus
{
    Idle = 0,
    OpenDoor = 1,
    inCar = 2,
    RollDoor = 3,
    Sit = 4,
    OutCar = 5,
    CloseDoor = 6,
}
