using System.Numerics;

namespace Skyreach.Vehicles;

/// <summary>A motorbike's tuning: its wheels and springs, engine, brakes, steering, lean and stand, gearbox and rider.</summary>
/// <remarks>
/// Metres, kilograms, seconds; speeds in metres per second, powers in watts, torques in newton-metres, angles in
/// degrees. Positions are in the bike's space: the ground at 0, the nose toward +Z. Every value comes from the bike's
/// template.
/// </remarks>
[Serializable]
public sealed class BikeSetting
{
    public float wheelRadius;
    public float wheelMass;
    public float travel;
    public float springs;
    public float dampers;

    /// <summary>Tyre grip as friction-curve values (newtons of grip at the curves' nominal load).</summary>
    public float grip;

    /// <summary>The bike alone; a rider adds <see cref="riderMass"/> at <see cref="riderCentre"/>.</summary>
    public float mass;
    public Vector3 centreOfMass;
    public float riderMass;
    public Vector3 riderCentre;

    /// <summary>The engine's power at the rear wheel, and while boosting.</summary>
    public float power;
    public float boostPower;

    /// <summary>Above this the engine gives nothing more; <see cref="boostTopSpeed"/> while boosting.</summary>
    public float topSpeed;
    public float boostTopSpeed;
    public float reverseSpeed;

    /// <summary>Of the rear wheel's drive, what the bike may ask before its front wheel would lift (0 to 1).</summary>
    public float wheelieMargin;

    public float frontBrake;
    public float rearBrake;

    /// <summary>The engine holding the rear wheel back with the throttle shut.</summary>
    public float engineBrake;

    /// <summary>Held at a standstill, so a bike waiting with nobody at the throttle does not roll.</summary>
    public float holdBrake;

    /// <summary>Steering lock at walking pace; faster, the lock is what keeps the turn within <see cref="maxCornering"/>.</summary>
    public float maxSteerAngle;

    /// <summary>Sideways acceleration the steering allows at speed, metres per second squared.</summary>
    public float maxCornering;

    /// <summary>How fast the bars follow the input, fractions of full lock per second.</summary>
    public float steerSpeed;

    public float maxLean;

    /// <summary>Angular acceleration toward the wanted lean, per radian of error and per radian per second of roll.</summary>
    public float leanStiffness;
    public float leanDamping;

    /// <summary>
    /// Angular acceleration, per radian per second, that takes back a yaw beyond what the steering asks (the rear
    /// stepping out), as a rider catches a slide.
    /// </summary>
    public float trackStiffness;

    /// <summary>The lean to the left the side stand holds a parked bike at.</summary>
    public float standLean;

    /// <summary>Nobody riding and slower than this: the stand comes down.</summary>
    public float standSpeed;

    /// <summary>Top speed of each forward gear, lowest first; the revs climb from idle to the red line through each.</summary>
    public float[] gearSpeeds = [];
    public float idleRPM;
    public float redlineRPM;
}
