namespace Skyreach.Vehicles;

/// <summary>The physics wheels' size: radius in metres, mass in kilograms, suspension travel in metres.</summary>
[Serializable]
public sealed class WheelSetting
{
    public float Radius = 0.4f;
    public float Weight = 1000f;
    /// <summary>Suspension travel.</summary>
    public float Distance = 0.2f;
}
