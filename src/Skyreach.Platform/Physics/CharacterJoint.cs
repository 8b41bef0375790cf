using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>
/// A ball-and-socket joint with a swing cone and twist limits, between the body on this object and
/// <see cref="connectedBody"/> (or the world when none). It holds only while both bodies are dynamic, so a ragdoll's
/// bones can be kinematic and posed by animation until it is switched on; the pose at that moment is the rest pose.
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    /// <summary>The parent bone's body; none joins this body to the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>Pivot in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>Twist axis in this object's local space; the swing cone is centred on it.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Degrees of twist about the axis allowed each way from the rest pose.</summary>
    public float lowTwistLimit = -20f;
    public float highTwistLimit = 70f;

    /// <summary>Half-angle in degrees of the cone the axis may swing in.</summary>
    public float swingLimit = 40f;

    /// <summary>Whether the two joined bodies' colliders touch each other.</summary>
    public bool enableCollision;

    internal PhysicsWorld? world;
    internal int slot = -1;
    internal Rigidbody? body;
    internal Rigidbody? ownBody;
    internal Rigidbody? joinedBody;
    internal BallSocket? socket;
    internal ConeLimit? cone;
    internal TwistAngle? twist;

    /// <summary>Whether the joint currently holds its two bodies together.</summary>
    public bool isActive => socket is not null;

    public override void OnEnable() => PhysicsWorld.Of(engine).AddJoint(this);

    public override void OnDisable() => world?.RemoveJoint(this);
}
