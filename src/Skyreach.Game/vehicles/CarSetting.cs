using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Vehicles;

/// <summary>A car's tuning: suspension, engine and brakes, steering, grip and the gearbox.</summary>
/// <remarks>Torques are newton-metres per wheel, springs newtons per metre, speeds the game's speed units (metres per second × 2.7).</remarks>
[Serializable]
public sealed class CarSetting
{
    /// <summary>Editor display only.</summary>
    public bool showNormalGizmos;
    /// <summary>The steering-wheel model, turned with the steering.</summary>
    public Transform? carSteer;
    public HitGround[] hitGround = [];
    public float springs = 25000f;
    public float dampers = 1500f;
    /// <summary>Engine torque before the gear ratio.</summary>
    public float carPower = 120f;
    /// <summary>Engine torque while boosting.</summary>
    public float shiftPower = 150f;
    public float brakePower = 8000f;
    /// <summary>Centre of mass, in the car's space.</summary>
    public Vector3 shiftCentre = new(0f, -0.8f, 0f);
    /// <summary>Degrees of steering lock at low speed.</summary>
    public float maxSteerAngle = 25f;
    public float shiftDownRPM = 1500f;
    public float shiftUpRPM = 2500f;
    public float idleRPM = 500f;
    /// <summary>Tyre grip, divided by the slip terms.</summary>
    public float stiffness = 2f;
    public bool automaticGear = true;
    /// <summary>Ratios: entry 0 is reverse, 1 … the forward gears.</summary>
    public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
    public float LimitBackwardSpeed = 60f;
    public float LimitForwardSpeed = 220f;
}
