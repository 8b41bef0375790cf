using Jitter2.Dynamics;

namespace Skyreach.Platform.Physics;

/// <summary>
/// Room in Jitter's contact bookkeeping, made ahead of need. Jitter keeps each body's arbiters in a set, the world's
/// arbiters in a table with a pool of recycled ones, and islands in a pool; each grows the first time a crowd or a
/// pile-up asks for more than it has held. The world's grow once when it is made; a body's set, static collider or
/// moving body, grows in the first steps after the body is made, a few hundred bodies a step. A warm step then
/// allocates nothing when people and cars meet, part and meet again.
/// </summary>
/// <remarks>
/// A set is grown by stand-in arbiters: filed with the body by a step, then removed. They hold no contact point, so
/// the solver gives them nothing and no collision is reported, and their keys lie far above any shape's id.
/// </remarks>
internal sealed partial class PhysicsWorld
{
    /// <summary>Arbiters the world's table and pool hold before they grow: several times a busy city's contacts.</summary>
    private const int ArbiterRoom = 4096;

    /// <summary>Islands pooled at the start, so bodies parting take islands from the pool.</summary>
    private const int IslandRoom = 256;

    /// <summary>Bodies in each of the islands made at the start, so islands merging in a crowd find room in the pool.</summary>
    private const int IslandBodies = 8;

    /// <summary>
    /// Stand-ins that grow a body's set to hold 7 arbiters (with the kinematic one): a car on the road among a few others.
    /// Room beyond need is not free: with twice this (and twice the slabs') a doubled city's frames ran some 5 % slower.
    /// </summary>
    private const int BodyStandIns = 4;

    /// <summary>Stand-ins that grow a ground slab's set to hold 79: a busy street's people and cars on it.</summary>
    private const int SlabStandIns = 40;

    /// <summary>
    /// Stand-ins filed per step. Jitter's removal of an arbiter costs more the more there are, so a city's thousands of
    /// statics are taken a few hundred a step over its first second rather than all in the loading step.
    /// </summary>
    private const int StandInsPerStep = 1024;

    private const ulong RoomKeys = ulong.MaxValue - (1ul << 32);

    // Shapeless static bodies a moving body's stand-ins join it to: a static partner joins no island and wakes
    // nothing. A static body's stand-ins join it to a shapeless kinematic one: Jitter's ordered solve has no island
    // to put a contact between two static bodies in.
    private readonly RigidBody[] anchors = new RigidBody[BodyStandIns];
    private RigidBody kinematicAnchor = null!;
    private readonly List<RigidBody> bodiesWanting = new();
    private int standIns;
    private int islandsPooled = IslandRoom;
    private bool poolChecked;

    private void MakeRoom()
    {
        for (var i = 0; i < anchors.Length; i++)
        {
            anchors[i] = world.CreateRigidBody();
            anchors[i].MotionType = MotionType.Static;
        }
        kinematicAnchor = world.CreateRigidBody();
        kinematicAnchor.MotionType = MotionType.Kinematic;
        var spare = new List<RigidBody>(IslandRoom);
        for (var i = 0; i < IslandRoom; i++) spare.Add(world.CreateRigidBody());
        for (var i = 0; i < ArbiterRoom; i++) AddStandIn(anchors[i % anchors.Length], kinematicAnchor);
        // The spares joined in chains make islands of many bodies, whose sets keep their room in the pool.
        for (var i = 0; i + 1 < spare.Count; i++)
            if ((i + 1) % IslandBodies != 0) AddStandIn(spare[i], spare[i + 1]);
        // One step of the empty world files the arbiters; removing them fills the table and the pools.
        world.Step(0.01f, multiThread: false);
        ReleaseStandIns();
        foreach (var b in spare) world.Remove(b);
    }

    /// <summary>A body new to Jitter has its set of arbiters grown in a coming step.</summary>
    private void WantsRoom(RigidBody jb)
    {
        bodiesWanting.Add(jb);
        poolChecked = false;
    }

    /// <summary>Before the step: stand-ins for the bodies waiting, as many as a step takes.</summary>
    private void GrowBodySets()
    {
        if (bodiesWanting.Count == 0) return;
        var done = 0;
        while (done < bodiesWanting.Count && standIns < StandInsPerStep)
        {
            var jb = bodiesWanting[done++];
            if (jb.Tag is Rigidbody b)
            {
                // Switched off or removed again before its first step.
                if (b.jbody != jb) continue;
                for (var k = 0; k < BodyStandIns; k++) AddStandIn(jb, anchors[k]);
                // And one with a kinematic partner, which starts its list of bodies it is connected with.
                AddStandIn(jb, kinematicAnchor);
            }
            else if (jb.Tag is Collider c && c.staticBody == jb)
            {
                var n = c.gridSlot >= 0 ? SlabStandIns : BodyStandIns;
                for (var k = 0; k < n; k++) AddStandIn(jb, kinematicAnchor);
            }
        }
        bodiesWanting.RemoveRange(0, done);
        if (bodiesWanting.Count == 0 && !poolChecked) PoolIslands();
    }

    /// <summary>
    /// Keeps pooled islands for twice the moving bodies: every body may part from the one it touches, each parting
    /// taking an island. The pool holds as many as were ever out at once, so the spares are all made before any goes back.
    /// </summary>
    private void PoolIslands()
    {
        poolChecked = true;
        var wanted = 2 * bodies.Count + IslandRoom;
        if (wanted <= islandsPooled) return;
        islandsPooled = Math.Max(wanted, 2 * islandsPooled);
        var spare = new List<RigidBody>(islandsPooled);
        for (var i = 0; i < islandsPooled; i++) spare.Add(world.CreateRigidBody());
        foreach (var b in spare) world.Remove(b);
    }

    private void AddStandIn(RigidBody a, RigidBody b)
    {
        var key = RoomKeys + 2ul * (ulong)standIns++;
        world.GetOrCreateArbiter(key, key + 1, a, b, out _);
    }

    /// <summary>After the step: the stand-ins go back to the pool, leaving the room they made.</summary>
    private void ReleaseStandIns()
    {
        // Looked up by key: one the step let go of may already stand for a real contact.
        for (var i = 0; i < standIns; i++)
        {
            var key = RoomKeys + 2ul * (ulong)i;
            if (world.GetArbiter(key, key + 1, out var arbiter)) world.Remove(arbiter);
        }
        standIns = 0;
    }
}
