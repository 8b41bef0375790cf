using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>What a ray or sphere cast struck.</summary>
public struct RaycastHit
{
    /// <summary>World-space point on the struck surface.</summary>
    public Vector3 point;

    /// <summary>World-space surface normal at the point, pointing out of the struck collider.</summary>
    public Vector3 normal;

    /// <summary>Metres from the cast's origin along its direction.</summary>
    public float distance;

    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The struck body's transform, or the collider's when it has no body.</summary>
    public readonly Transform? transform => rigidbody?.transform ?? collider?.transform;
}
