using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Physics;

/// <summary>
/// Base of the shapes that touch, block and trigger. A collider on an object with a <see cref="Rigidbody"/>, or
/// below one, is part of that body's shape; a collider with no body above it is static.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTriggerValue;
    [SerializeField] private PhysicsMaterial? materialValue;

    // Registration state; owned by PhysicsWorld, never copied by Instantiate.
    internal PhysicsWorld? world;
    internal int id;
    internal bool queued;
    internal bool registered;
    internal Rigidbody? body;
    internal RigidBody? staticBody;
    internal RigidBodyShape? shape;
    internal int triggerSlot = -1;
    internal int watchSlot = -1;
    internal int syncedVersion;

    // Place in the query grid: NotInGrid, InCells (cells x0..x1 × z0..z1), or a slot of the large list.
    internal const int NotInGrid = -2, InCells = -1;
    internal int gridSlot = NotInGrid;
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal int queryStamp;

    // Colliders this one never touches (Physics.IgnoreCollision), kept on both sides; null while there are none.
    internal List<Collider>? ignoring;

    internal bool Ignores(Collider other) => ignoring is { } list && list.Contains(other);

    internal void ReserveIgnores(int count)
    {
        if (count <= 0) return;
        (ignoring ??= new List<Collider>(count)).EnsureCapacity(count);
    }

    /// <summary>Forgets every pair set to ignore this collider, keeping its list for the next ones.</summary>
    internal void ClearIgnores()
    {
        if (ignoring is null) return;
        foreach (var other in ignoring) other.ignoring?.Remove(this);
        ignoring.Clear();
    }
    internal Vector3 boxMin, boxMax;

    // Pose of the collider's centre in its body object's frame (unscaled), and the world scale it was built with.
    internal Vector3 localPosition;
    internal Quaternion localRotation = Quaternion.Identity;
    internal Vector3 builtScale;

    // Pose of the primitive in the physics body's frame (about the centre of mass), axis turn included.
    internal Vector3 shapeOffset;
    internal Quaternion shapeRotation = Quaternion.Identity;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction and bounciness; none means friction 0.6 and no bounce.</summary>
    public PhysicsMaterial? material
    {
        get => materialValue;
        set
        {
            if (materialValue == value) return;
            materialValue = value;
            ShapeChanged();
        }
    }

    internal bool IsTriggerFast => isTriggerValue;

    /// <summary>The body this collider is part of, or none for a static collider.</summary>
    public Rigidbody? attachedRigidbody => registered && !queued ? body : PhysicsWorld.FindBody(this);

    /// <summary>The world-space box around the collider as the physics world sees it.</summary>
    public Bounds bounds
    {
        get
        {
            ApplyEdits();
            GetWorldPose(out var pos, out var rot);
            return new Bounds(pos, WorldHalfExtents(rot) * 2f);
        }
    }

    /// <summary>The point of the collider nearest to position; position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        ApplyEdits();
        GetWorldPose(out var pos, out var rot);
        var local = Vector3.Transform(position - pos, Quaternion.Conjugate(rot));
        var nearest = ClosestPointLocal(local);
        return nearest == local ? position : pos + Vector3.Transform(nearest, rot);
    }

    /// <summary>Casts a ray against this collider alone; a ray starting inside it does not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!PhysicsWorld.Of(engine).RaycastOne(this, ray.origin, ray.direction, maxDistance, out var normal, out var distance))
            return false;
        hitInfo = new RaycastHit { point = ray.GetPoint(distance), normal = normal, distance = distance, collider = this };
        return true;
    }

    public override void OnEnable() => PhysicsWorld.Of(engine).Queue(this);

    public override void OnDisable() => PhysicsWorld.Of(engine).Queue(this);

    public override void OnDestroy()
    {
        if (ignoring is null) return;
        foreach (var other in ignoring) other.ignoring?.Remove(this);
        ignoring = null;
    }

    /// <summary>Edits made since the last step take effect before the collider is measured.</summary>
    private void ApplyEdits()
    {
        if (queued) world?.Flush();
    }

    /// <summary>Size, centre, axis or trigger flag changed: the physics shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (registered || queued) world?.Queue(this);
    }

    /// <summary>Stores a dimension and rebuilds the shape only when it really changed.</summary>
    protected void SetDimension(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        ShapeChanged();
    }

    /// <inheritdoc cref="SetDimension(ref float, float)"/>
    protected void SetDimension(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        ShapeChanged();
    }

    /// <inheritdoc cref="SetDimension(ref float, float)"/>
    protected void SetDimension(ref Vector3 field, Vector3 value)
    {
        if (field == value) return;
        field = value;
        ShapeChanged();
    }

    /// <summary>Centre in the collider's own local (scaled) space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>The turn that lays the primitive's own axis (Y for capsules) along the collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Works out the scaled dimensions for a world scale.</summary>
    internal abstract void UpdateDimensions(Vector3 lossyScale);

    /// <summary>A physics primitive of the current scaled dimensions, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive();

    /// <summary>True when shape is this collider's primitive at its current scaled dimensions.</summary>
    internal abstract bool Fits(RigidBodyShape shape);

    /// <summary>Gives a primitive this collider made, and no body holds, the current scaled dimensions.</summary>
    internal abstract void Refit(RigidBodyShape shape);

    // The primitive and the shape that placed it in a body, kept for the collider's life and refitted while no body
    // holds them, so a collider switched off and on again (a pooled shot's, person's or car's) builds nothing, whatever
    // its size or place on the body came to since.
    private RigidBodyShape? primitive;
    private ColliderOffsetShape? placedShape;
    private Vector3 placedOffset;
    private Quaternion placedRotation;

    /// <summary>The primitive of the current dimensions: the one made before, refitted while it is free.</summary>
    internal RigidBodyShape Primitive()
    {
        if (primitive is null || primitive.RigidBody is not null) primitive = CreatePrimitive();
        else if (!Fits(primitive))
        {
            // Still inside a placed shape a body holds: that one keeps its size until it is rebuilt.
            if (placedShape is { RigidBody: not null } held && ReferenceEquals(held.OriginalShape, primitive))
                primitive = CreatePrimitive();
            else Refit(primitive);
        }
        return primitive;
    }

    /// <summary>The primitive moved by offset and turned by rotation in its body's frame.</summary>
    internal RigidBodyShape Placed(Vector3 offset, Quaternion rotation)
    {
        var p = Primitive();
        if (placedShape is null || placedShape.RigidBody is not null || !ReferenceEquals(placedShape.OriginalShape, p))
            placedShape = new ColliderOffsetShape(this, p, offset, JMatrix.CreateFromQuaternion(rotation));
        else if (placedOffset != offset || placedRotation != rotation)
        {
            placedShape.Translation = offset;
            placedShape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
        placedOffset = offset;
        placedRotation = rotation;
        return placedShape;
    }

    /// <summary>Nearest point of the primitive to a point in the primitive's frame.</summary>
    internal abstract Vector3 ClosestPointLocal(Vector3 local);

    /// <summary>
    /// Ray against the primitive in its own frame: the first entry at distance t in (0, maxT] (direction of unit
    /// length). A ray starting inside does not hit.
    /// </summary>
    internal abstract bool RayLocal(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal);

    /// <summary>Whether the primitive sweeps a ball itself (<see cref="SweepLocal"/>); else Jitter's sweep is used.</summary>
    internal virtual bool OwnSweep => false;

    /// <summary>
    /// A ball of the radius swept along a ray in the primitive's frame (direction of unit length): the first touch at t
    /// in [0, maxT], with the touched point of the primitive and its outward normal there.
    /// </summary>
    internal virtual bool SweepLocal(Vector3 origin, Vector3 direction, float radius, float maxT, out float t, out Vector3 point,
        out Vector3 normal) => throw new NotSupportedException($"{GetType().Name} has no sweep of its own.");

    /// <summary>A world sweep against the collider as the physics world holds it, for a primitive with its own sweep.</summary>
    internal bool SweepWorld(Vector3 origin, Vector3 direction, float radius, float maxT, out float t, out Vector3 point,
        out Vector3 normal)
    {
        GetWorldPose(out var pos, out var rot);
        var inverse = Quaternion.Conjugate(rot);
        var found = SweepLocal(Vector3.Transform(origin - pos, inverse), Vector3.Transform(direction, inverse), radius, maxT,
            out t, out var p, out var n);
        point = pos + Vector3.Transform(p, rot);
        normal = Vector3.Transform(n, rot);
        return found;
    }

    /// <summary>A world ray against the collider as the physics world holds it.</summary>
    internal bool RayWorld(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal)
    {
        GetWorldPose(out var pos, out var rot);
        var inverse = Quaternion.Conjugate(rot);
        if (!RayLocal(Vector3.Transform(origin - pos, inverse), Vector3.Transform(direction, inverse), maxT, out t, out var n))
        {
            normal = default;
            return false;
        }
        normal = Vector3.Transform(n, rot);
        return true;
    }

    /// <summary>Entry distance of a ray into a sphere at the origin; false when it misses or starts inside.</summary>
    internal static bool RaySphere(Vector3 o, Vector3 d, float radius, out float t)
    {
        t = 0f;
        var b = Vector3.Dot(o, d);
        var c = o.LengthSquared() - radius * radius;
        if (c <= 0f || b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t > 0f;
    }

    /// <summary>Half size of the world box around the primitive turned by rotation.</summary>
    internal abstract Vector3 WorldHalfExtents(Quaternion rotation);

    /// <summary>The primitive's world pose: the physics pose while registered, else taken from the transform.</summary>
    internal void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var owner = body?.jbody ?? staticBody;
        if (registered && owner is not null && shape is not null)
        {
            Quaternion bodyRot = owner.Orientation;
            position = (Vector3)owner.Position + Vector3.Transform(shapeOffset, bodyRot);
            rotation = bodyRot * shapeRotation;
            return;
        }
        var t = transform;
        UpdateDimensions(t.lossyScale);
        position = t.TransformPoint(LocalCenter);
        rotation = t.rotation * AxisRotation;
    }

    internal void GetWorldBox(out Vector3 min, out Vector3 max)
    {
        GetWorldPose(out var pos, out var rot);
        var half = WorldHalfExtents(rot);
        min = pos - half;
        max = pos + half;
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);

    internal static Vector3 RotatedHalfExtents(Vector3 half, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
