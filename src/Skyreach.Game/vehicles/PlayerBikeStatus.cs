namespace Skyreach.Vehicles;

/// <summary>The step of getting on and off a motorbike; the values are the "BikeStatus" the controller plays.</summary>
public enum PlayerBikeStatus
{
    Idle = 0,
    GettingOn = 1,
    Sit = 2,
    GettingOff = 3,
}
