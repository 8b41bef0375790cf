using System.Numerics;

namespace Skyreach.Platform.Physics;

/// <summary>Where a wheel touches the ground, as of the last physics step.</summary>
/// <remarks>Points and directions are world space; slips are metres per second; force is newtons.</remarks>
public struct WheelHit
{
    /// <summary>The point of the ground under the wheel.</summary>
    public Vector3 point;

    /// <summary>The ground's normal there.</summary>
    public Vector3 normal;

    /// <summary>The way the wheel rolls, along the ground.</summary>
    public Vector3 forwardDir;

    /// <summary>The wheel's right, along the ground.</summary>
    public Vector3 sidewaysDir;

    /// <summary>The load on the tyre: suspension and bump-stop push along the normal.</summary>
    public float force;

    /// <summary>Tread speed minus ground speed along <see cref="forwardDir"/>: above 0 the wheel spins (drives), below 0 it drags (brakes).</summary>
    public float forwardSlip;

    /// <summary>How fast the tyre slides along <see cref="sidewaysDir"/> (positive to the wheel's right).</summary>
    public float sidewaysSlip;

    /// <summary>What the wheel stands on.</summary>
    public Collider? collider;
}
