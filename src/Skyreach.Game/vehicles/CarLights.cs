namespace Skyreach.Vehicles;

/// <summary>The lamps the driving model lights: brake lamps and reversing lamps.</summary>
[Serializable]
public sealed class CarLights
{
    public CarLamp[] brakeLights = [];
    public CarLamp[] reverseLights = [];
}
