using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private enum Phase : byte { Enter, Stay, Exit }

    private struct TriggerPair
    {
        public ulong key;
        public Collider a, b;
    }

    private struct ContactPair
    {
        public ulong key;
        public Collider a, b;
        public int first, count;
        public Vector3 velocityA, velocityB;
        public Collision? forA, forB;
    }

    private readonly struct ByKey : IComparer<TriggerPair>, IComparer<ContactPair>
    {
        public int Compare(TriggerPair x, TriggerPair y) => x.key.CompareTo(y.key);
        public int Compare(ContactPair x, ContactPair y) => x.key.CompareTo(y.key);
    }

    // Sized for a busy city at the start, so the first crowded steps do not grow them while the game runs.
    private const int PairRoom = 512;
    private const int SpareCollisionRoom = 128;
    private List<TriggerPair> triggersNow = new(PairRoom), triggersBefore = new(PairRoom);
    private List<ContactPair> contactsNow = new(PairRoom), contactsBefore = new(PairRoom);
    // Contact points of the pairs in contactsNow, with normals pointing from a towards b.
    private List<ContactPoint> pointsNow = new(PairRoom * 4), pointsBefore = new(PairRoom * 4);
    private readonly List<Behaviour> receivers = new(16);
    private readonly Stack<Collision> spareCollisions = NewSpares();

    private static Stack<Collision> NewSpares()
    {
        var spares = new Stack<Collision>(SpareCollisionRoom * 2);
        for (var i = 0; i < SpareCollisionRoom; i++) spares.Push(new Collision());
        return spares;
    }

    private static ulong Key(Collider a, Collider b) => ((ulong)(uint)a.id << 32) | (uint)b.id;

    // ---- Triggers: Jitter never tests pairs without a dynamic body, so overlaps are found here for every trigger.
    // A static trigger can only meet a collider with a body, so those are looked up from the bodies' side: a city
    // of static markers then costs nothing while no body is near them.

    private void CollectTriggerPairs()
    {
        triggersNow.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.body is null || t.shape is null || !t.body.DetectCollisionsFast) continue;
            TestAround(t, staticTriggersOnly: false);
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.DetectCollisionsFast) continue;
            var list = b.colliders;
            for (var k = 0; k < list.Count; k++)
            {
                var c = list[k];
                // A body's triggers met the static ones above.
                if (c.IsTriggerFast || !c.registered || c.shape is null) continue;
                TestAround(c, staticTriggersOnly: true);
            }
        }
        SpanSort.Sort(CollectionsMarshal.AsSpan(triggersNow), new ByKey());
    }

    /// <summary>Tests the collider against everything near its box: every collider, or only the static triggers.</summary>
    private void TestAround(Collider t, bool staticTriggersOnly)
    {
        grid.Stamp++;
        var large = grid.Large;
        for (var k = 0; k < large.Count; k++) TriggerTest(t, large[k], staticTriggersOnly);
        int x0 = Math.Max(QueryGrid.CellOf(t.boxMin.X), grid.MinX), x1 = Math.Min(QueryGrid.CellOf(t.boxMax.X), grid.MaxX);
        int z0 = Math.Max(QueryGrid.CellOf(t.boxMin.Z), grid.MinZ), z1 = Math.Min(QueryGrid.CellOf(t.boxMax.Z), grid.MaxZ);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            if (grid.Cell(x, z) is not { } cell) continue;
            for (var k = 0; k < cell.Count; k++) TriggerTest(t, cell[k], staticTriggersOnly);
        }
    }

    private void TriggerTest(Collider t, Collider o, bool staticTriggersOnly)
    {
        if (o.queryStamp == grid.Stamp || o == t) return;
        o.queryStamp = grid.Stamp;
        if (!o.registered || o.shape is null) return;
        var ob = o.body;
        if (staticTriggersOnly && (ob is not null || !o.IsTriggerFast)) return;
        var tb = t.body;
        // Colliders of one body never trigger each other, and two static ones are never tested.
        if (ob == tb) return;
        if (ob is { DetectCollisionsFast: false }) return;
        if (t.Ignores(o) || LayersIgnored(t.gameObject.layer, o.gameObject.layer)) return;
        // Two body triggers find each other twice; the lower id keeps the pair. Static ones are found from here only.
        if (o.IsTriggerFast && ob is not null && o.id < t.id) return;
        if (o.boxMin.X > t.boxMax.X || o.boxMax.X < t.boxMin.X || o.boxMin.Y > t.boxMax.Y || o.boxMax.Y < t.boxMin.Y ||
            o.boxMin.Z > t.boxMax.Z || o.boxMax.Z < t.boxMin.Z)
            return;
        if (!Overlap(t.shape!, o.shape)) return;
        var (a, b) = t.id < o.id ? (t, o) : (o, t);
        triggersNow.Add(new TriggerPair { key = Key(a, b), a = a, b = b });
    }

    private static bool Overlap(RigidBodyShape x, RigidBodyShape y)
    {
        var bx = x.RigidBody;
        var by = y.RigidBody;
        if (bx is null || by is null) return false;
        JQuaternion ox = bx.Orientation, oy = by.Orientation;
        JVector px = bx.Position, py = by.Position;
        return NarrowPhase.Overlap(in x, in y, in ox, in oy, in px, in py);
    }

    private void DeliverTriggerEvents()
    {
        var now = triggersNow;
        var before = triggersBefore;
        int i = 0, j = 0;
        while (i < now.Count || j < before.Count)
        {
            if (j >= before.Count || (i < now.Count && now[i].key < before[j].key))
            {
                SendTrigger(Phase.Enter, now[i].a, now[i].b);
                i++;
            }
            else if (i >= now.Count || before[j].key < now[i].key)
            {
                SendTrigger(Phase.Exit, before[j].a, before[j].b);
                j++;
            }
            else
            {
                SendTrigger(Phase.Stay, now[i].a, now[i].b);
                i++;
                j++;
            }
        }
        before.Clear();
        (triggersBefore, triggersNow) = (now, before);
    }

    private void SendTrigger(Phase phase, Collider a, Collider b)
    {
        Gather(a, phase, trigger: true);
        Call(phase, b, null);
        Gather(b, phase, trigger: true);
        Call(phase, a, null);
    }

    // ---- Collisions: touching shape pairs read from Jitter's contact data after the step.

    private void CollectContactPairs()
    {
        contactsNow.Clear();
        pointsNow.Clear();
        var contacts = world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // The low bits are the contacts still intact after the step; the next four are those the solver used
            // during it. A fast body sliding off a face (a bullet at a slant) breaks its contact within the step and
            // only shows in the second set, yet it did strike.
            var valid = (cd.UsageMask | cd.UsageMask >> 4) & 0xFu;
            if (valid == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (!Listens(c1) && !Listens(c2)) continue;

            // Jitter's normal points from the first body to the second; pairs keep the lower collider id first.
            var flip = c1.id > c2.id;
            var (a, b) = flip ? (c2, c1) : (c1, c2);
            var first = pointsNow.Count;
            JVector p1 = cd.Body1.Data.Position, p2 = cd.Body2.Data.Position;
            AddPoint(valid, 0, in cd.Contact0, p1, p2, flip);
            AddPoint(valid, 1, in cd.Contact1, p1, p2, flip);
            AddPoint(valid, 2, in cd.Contact2, p1, p2, flip);
            AddPoint(valid, 3, in cd.Contact3, p1, p2, flip);
            contactsNow.Add(new ContactPair
            {
                key = Key(a, b),
                a = a,
                b = b,
                first = first,
                count = pointsNow.Count - first,
                velocityA = a.body?.velocityBeforeStep ?? Vector3.Zero,
                velocityB = b.body?.velocityBeforeStep ?? Vector3.Zero,
            });
        }
        SpanSort.Sort(CollectionsMarshal.AsSpan(contactsNow), new ByKey());
    }

    private void AddPoint(uint valid, int index, in Jitter2.Dynamics.ContactData.Contact c, JVector body1, JVector body2, bool flip)
    {
        if ((valid & (1u << index)) == 0) return;
        Vector3 on1 = body1 + c.RelativePosition1;
        Vector3 on2 = body2 + c.RelativePosition2;
        Vector3 n = c.Normal;
        var separation = Vector3.Dot(on2 - on1, n);
        pointsNow.Add(new ContactPoint((on1 + on2) * 0.5f, flip ? -n : n, separation));
    }

    /// <summary>Whether anything on the collider's object or its body's object overrides a collision callback.</summary>
    private static bool Listens(Collider c)
    {
        if (Listens(c.gameObject)) return true;
        var b = c.body;
        return b is not null && b.gameObject != c.gameObject && Listens(b.gameObject);
    }

    private static bool Listens(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { hooks.AnyCollision: true }) return true;
        return false;
    }

    private void DeliverCollisionEvents()
    {
        var now = contactsNow;
        var before = contactsBefore;
        int i = 0, j = 0;
        while (i < now.Count || j < before.Count)
        {
            if (j >= before.Count || (i < now.Count && now[i].key < before[j].key))
            {
                SendCollision(Phase.Enter, ref CollectionsMarshal.AsSpan(now)[i++], pointsNow);
            }
            else if (i >= now.Count || before[j].key < now[i].key)
            {
                SendCollision(Phase.Exit, ref CollectionsMarshal.AsSpan(before)[j++], pointsBefore);
            }
            else
            {
                ref var pair = ref CollectionsMarshal.AsSpan(now)[i++];
                var old = before[j++];
                pair.forA = old.forA;
                pair.forB = old.forB;
                SendCollision(Phase.Stay, ref pair, pointsNow);
            }
        }
        before.Clear();
        pointsBefore.Clear();
        (contactsBefore, contactsNow) = (now, before);
        (pointsBefore, pointsNow) = (pointsNow, pointsBefore);
    }

    private void SendCollision(Phase phase, ref ContactPair pair, List<ContactPoint> points)
    {
        if (Gather(pair.a, phase, trigger: false))
        {
            pair.forA = Describe(pair.forA, phase, pair.b, pair.velocityB, pair.velocityB - pair.velocityA, points, pair.first,
                pair.count, -1f);
            Call(phase, null, pair.forA);
        }
        if (Gather(pair.b, phase, trigger: false))
        {
            pair.forB = Describe(pair.forB, phase, pair.a, pair.velocityA, pair.velocityA - pair.velocityB, points, pair.first,
                pair.count, 1f);
            Call(phase, null, pair.forB);
        }
        if (phase != Phase.Exit) return;
        // The contact is over: its collision objects serve the next new contact.
        if (pair.forA is not null) spareCollisions.Push(pair.forA);
        if (pair.forB is not null) spareCollisions.Push(pair.forB);
        pair.forA = pair.forB = null;
    }

    private Collision Describe(Collision? reuse, Phase phase, Collider other, Vector3 otherVelocity, Vector3 relative,
        List<ContactPoint> points, int first, int count, float normalSign)
    {
        var c = reuse ?? (spareCollisions.TryPop(out var spare) ? spare : new Collision());
        c.collider = other;
        c.otherVelocity = otherVelocity;
        c.relativeVelocity = relative;
        if (phase == Phase.Exit)
        {
            c.contacts = [];
            return c;
        }
        var arr = c.ArrayOf(count);
        for (var k = 0; k < count; k++)
        {
            var p = points[first + k];
            arr[k] = normalSign > 0f ? p : p with { normal = -p.normal };
        }
        c.contacts = arr;
        return c;
    }

    // ---- Delivery to the behaviours on a collider's object and its body's object.

    private bool Gather(Collider self, Phase phase, bool trigger)
    {
        receivers.Clear();
        GatherOn(self.gameObject, phase, trigger);
        var b = self.body;
        if (b is not null && b.gameObject != self.gameObject) GatherOn(b.gameObject, phase, trigger);
        return receivers.Count > 0;
    }

    private void GatherOn(GameObject go, Phase phase, bool trigger)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { destroyed: false } beh) continue;
            var h = beh.hooks;
            var wants = (trigger, phase) switch
            {
                (true, Phase.Enter) => h.triggerEnter,
                (true, Phase.Stay) => h.triggerStay,
                (true, _) => h.triggerExit,
                (false, Phase.Enter) => h.collisionEnter,
                (false, Phase.Stay) => h.collisionStay,
                _ => h.collisionExit,
            };
            if (wants) receivers.Add(beh);
        }
    }

    /// <summary>Calls the gathered receivers with a trigger's other collider or a collision.</summary>
    private void Call(Phase phase, Collider? other, Collision? collision)
    {
        if (receivers.Count == 0) return;
        var e = engine!;
        for (var i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (r.destroyed) continue;
            try
            {
                if (other is not null)
                {
                    if (phase == Phase.Enter) r.OnTriggerEnter(other);
                    else if (phase == Phase.Stay) r.OnTriggerStay(other);
                    else r.OnTriggerExit(other);
                }
                else if (collision is not null)
                {
                    if (phase == Phase.Enter) r.OnCollisionEnter(collision);
                    else if (phase == Phase.Stay) r.OnCollisionStay(collision);
                    else r.OnCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                e.ReportException(ex, r);
            }
        }
        receivers.Clear();
    }
}
