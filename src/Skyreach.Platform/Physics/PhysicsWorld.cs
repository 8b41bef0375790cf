using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>
/// The engine's rigid-body world over Jitter2. Bodies, colliders and joints register here when enabled; each fixed
/// step syncs moved transforms in, steps the simulation, writes poses back and then delivers trigger and
/// collision callbacks on the main thread in a fixed order.
/// </summary>
/// <remarks>
/// Jitter is stepped single-threaded: the pair filter needs no locking, and a city's worth of bodies fits the step
/// budget on one core. One thread is not enough for results that repeat: Jitter's broad phase files candidate pairs
/// by hashes .NET seeds afresh in every process, so contacts that begin in the same step are found in a different
/// order from run to run, and its regular solver works through contacts in the order they were found.
/// </remarks>
internal sealed partial class PhysicsWorld : IFrameSystem, IDisposable, IBroadPhaseFilter
{
    /// <summary>Jitter's steps stay at 1/100 s: two per fixed step of 0.02 s.</summary>
    internal const int Substeps = 2;

    private EngineLoop? engine;
    private bool disposed;
    internal readonly World world;
    private Vector3 gravityValue = new(0f, -9.81f, 0f);

    private int nextColliderId;
    private List<Rigidbody> pendingBodies = new();
    private List<Collider> pendingColliders = new();
    private List<Rigidbody> rebuildBodies = new();
    private List<Rigidbody> bodyWork = new();
    private List<Collider> colliderWork = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> watched = new();
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly List<Collider> colliderScratch = new();

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = Substeps,
            Gravity = gravityValue,
            BroadPhaseFilter = this,
            // Solves contacts island by island in the order of their shape keys, whatever order they were found in.
            SolveMode = SolveMode.Deterministic,
        };
        MakeRoom();
    }

    /// <summary>The engine's physics world, made and bound to it on first use.</summary>
    internal static PhysicsWorld Of(EngineLoop engine)
    {
        var w = engine.Service<PhysicsWorld>();
        if (w.engine is null)
        {
            w.engine = engine;
            engine.Own(w);
        }
        return w;
    }

    internal static PhysicsWorld Current => Of(EngineLoop.Require());

    public Vector3 Gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            world.Gravity = value;
        }
    }

    internal bool QueriesHitTriggers { get; set; } = true;

    // Bit b of entry a is set when layer a does not collide with layer b; kept symmetric.
    private readonly uint[] ignoredLayers = new uint[32];

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), $"layers are 0..31, not {a} and {b}");
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    internal static void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        if (ignore)
        {
            if (a.Ignores(b)) return;
            (a.ignoring ??= new List<Collider>(2)).Add(b);
            (b.ignoring ??= new List<Collider>(2)).Add(a);
        }
        else
        {
            a.ignoring?.Remove(b);
            b.ignoring?.Remove(a);
        }
    }

    internal bool LayersIgnored(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignoredLayers[a] & (1u << b)) != 0;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    public void OnFixedStep(float dt)
    {
        if (disposed || engine is null) return;
        var tm = engine.Timings;
        if (tm.Enabled)
        {
            StepTimed(dt, tm);
            return;
        }
        CheckWatched();
        Flush();
        PrepareBodies(dt);
        PrepareWheels();
        UpdateJoints();
        RestoreBrokenBodies();
        GrowBodySets();
        world.Step(dt, multiThread: false);
        ReleaseStandIns();
        WriteBack();
        CollectTriggerPairs();
        CollectContactPairs();
    }

    private int[]? stepSlots, jitterSlots;

    /// <summary>The same step with each stage timed, and Jitter's own stages beside them.</summary>
    private void StepTimed(float dt, FrameTimings tm)
    {
        stepSlots ??=
        [
            tm.Slot("physics.CheckWatched"), tm.Slot("physics.Flush"), tm.Slot("physics.PrepareBodies"),
            tm.Slot("physics.PrepareWheels"), tm.Slot("physics.UpdateJoints"), tm.Slot("physics.RestoreBrokenBodies"),
            tm.Slot("physics.world.Step"), tm.Slot("physics.WriteBack"), tm.Slot("physics.CollectTriggerPairs"),
            tm.Slot("physics.CollectContactPairs"),
        ];
        if (jitterSlots is null)
        {
            jitterSlots = new int[(int)World.Timings.Last];
            for (var i = 0; i < jitterSlots.Length; i++) jitterSlots[i] = tm.Slot("physics.world.Step." + (World.Timings)i);
        }
        var m = tm.Begin(); CheckWatched(); tm.End(stepSlots[0], m);
        m = tm.Begin(); Flush(); tm.End(stepSlots[1], m);
        m = tm.Begin(); PrepareBodies(dt); tm.End(stepSlots[2], m);
        m = tm.Begin(); PrepareWheels(); tm.End(stepSlots[3], m);
        m = tm.Begin(); UpdateJoints(); tm.End(stepSlots[4], m);
        m = tm.Begin(); RestoreBrokenBodies(); tm.End(stepSlots[5], m);
        m = tm.Begin(); GrowBodySets(); world.Step(dt, multiThread: false); ReleaseStandIns(); tm.End(stepSlots[6], m);
        var jt = world.DebugTimings;
        for (var i = 0; i < jitterSlots!.Length; i++) tm.AddMilliseconds(jitterSlots[i], jt[i]);
        m = tm.Begin(); WriteBack(); tm.End(stepSlots[7], m);
        m = tm.Begin(); CollectTriggerPairs(); tm.End(stepSlots[8], m);
        m = tm.Begin(); CollectContactPairs(); tm.End(stepSlots[9], m);
    }

    public void OnAfterFixedStep()
    {
        if (disposed || engine is null) return;
        DeliverTriggerEvents();
        DeliverCollisionEvents();
    }

    // ---- Registration: enable, disable and edits only queue; the queue is applied before each step and query.

    internal void Queue(Collider c)
    {
        c.world = this;
        if (c.queued) return;
        c.queued = true;
        pendingColliders.Add(c);
    }

    internal void Queue(Rigidbody b, bool shapes = false)
    {
        b.world = this;
        if (shapes) b.shapesDirty = true;
        if (b.queued) return;
        b.queued = true;
        pendingBodies.Add(b);
    }

    /// <summary>Applies queued registrations, shape edits and body rebuilds.</summary>
    internal void Flush()
    {
        if (disposed) return;
        while (pendingBodies.Count > 0 || pendingColliders.Count > 0 || pendingWheels.Count > 0 || rebuildBodies.Count > 0)
        {
            // Bodies first, so colliders find the body they belong to. Work on a copy: applying one may queue more.
            Swap(ref pendingBodies, ref bodyWork);
            foreach (var b in bodyWork) ApplyBody(b);
            bodyWork.Clear();
            Swap(ref pendingColliders, ref colliderWork);
            foreach (var c in colliderWork) ApplyCollider(c);
            colliderWork.Clear();
            if (pendingBodies.Count > 0 || pendingColliders.Count > 0) continue;
            Swap(ref pendingWheels, ref wheelWork);
            foreach (var w in wheelWork) ApplyWheel(w);
            wheelWork.Clear();
            Swap(ref rebuildBodies, ref bodyWork);
            foreach (var b in bodyWork)
            {
                b.rebuildQueued = false;
                RebuildShapes(b);
            }
            bodyWork.Clear();
        }
    }

    private static void Swap<T>(ref List<T> a, ref List<T> b) => (a, b) = (b, a);

    private void ApplyBody(Rigidbody b)
    {
        b.queued = false;
        var wanted = b.isActiveAndEnabled && !b.removed;
        if (b.removed && b.parked is not null) ReleaseParked(b);
        if (wanted && b.jbody is null) CreateBody(b);
        else if (!wanted && b.jbody is not null) RemoveBody(b);
        else if (wanted && b.shapesDirty) MarkRebuild(b);
    }

    private void ApplyCollider(Collider c)
    {
        c.queued = false;
        if (c.registered) Unregister(c);
        if (c.isActiveAndEnabled) Register(c);
    }

    private void MarkRebuild(Rigidbody b)
    {
        b.shapesDirty = true;
        if (b.rebuildQueued) return;
        b.rebuildQueued = true;
        rebuildBodies.Add(b);
    }

    /// <summary>The nearest enabled, simulated body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider c) => FindBody(c.transform);

    /// <summary>The nearest enabled body on this object or above it.</summary>
    internal static Rigidbody? FindBody(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    // ---- Pair filter: runs on the stepping thread (the main thread) for every candidate shape pair.

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        if (ca.IsTriggerFast || cb.IsTriggerFast) return false;
        if (LayersIgnored(ca.gameObject.layer, cb.gameObject.layer) || ca.Ignores(cb)) return false;
        var ba = ca.body;
        var bb = cb.body;
        if (ba is not null && !ba.DetectCollisionsFast) return false;
        if (bb is not null && !bb.DetectCollisionsFast) return false;
        if (ignoredPairs.Count > 0 && ba is not null && bb is not null && ignoredPairs.Contains(PairKey(ba, bb))) return false;
        return true;
    }

    private static (Rigidbody, Rigidbody) PairKey(Rigidbody a, Rigidbody b) =>
        a.GetInstanceID() < b.GetInstanceID() ? (a, b) : (b, a);

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
