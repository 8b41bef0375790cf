using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// Something agents step round while it is enabled (the hero, a car): an upright cylinder or a box on its object,
/// moving with it. It does not cut the mesh: paths still run through it and agents avoid it as they go.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Capsule;

    /// <summary>Local centre of the shape.</summary>
    public Vector3 center;

    /// <summary>Cylinder radius, metres (scaled by the object's larger plan scale).</summary>
    public float radius = 0.5f;

    /// <summary>Cylinder height, metres.</summary>
    public float height = 2f;

    /// <summary>Box size along the object's own axes, metres.</summary>
    public Vector3 size = Vector3.One;

    internal int systemIndex = -1;
    internal Vector2 lastCentre;
    internal bool hasLast;

    /// <summary>How fast the shape moved over the last frame (horizontal, m/s).</summary>
    public Vector3 velocity { get; internal set; }

    public override void OnEnable()
    {
        hasLast = false;
        engine.Service<NavMeshSystem>().Add(this);
    }

    public override void OnDisable()
    {
        engine.Service<NavMeshSystem>().Remove(this);
        velocity = Vector3.Zero;
    }
}
