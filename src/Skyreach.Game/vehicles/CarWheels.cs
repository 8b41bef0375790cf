namespace Skyreach.Vehicles;

/// <summary>Which wheel models a car has, which axles drive, and how its physics wheels are sized and sprung.</summary>
[Serializable]
public sealed class CarWheels
{
    public ConnectWheel wheels = new();
    public WheelSetting setting = new();
}
