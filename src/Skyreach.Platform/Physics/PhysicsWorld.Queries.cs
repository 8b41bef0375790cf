/*
 * Answers ray casts, sphere casts and sphere overlaps against the colliders held in the query
 * grid. An entry point checks its input, Begin flushes pending changes and takes a new stamp, and
 * a Core method tests the grid's large colliders and then the cells the query covers. Fresh lets
 * each collider through at most once per stamp, however many cells list it. Parameters and results
 * live in shared fields, so a query has to finish and its result be copied out before the next one
 * starts. Between entry point and Core sit thin wrappers that charge time and test counts when
 * timing is on.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly QueryGrid grid = new();
    private readonly List<RaycastHit> hits = new();
    private readonly List<Collider> overlaps = new();

    // The query in progress (queries run on the main thread and call nothing back).
    private int queryMask;
    private bool queryTriggers;
    private Vector3 queryOrigin, queryDirection;
    private float queryRadius;
    private bool collectAll;
    /// <summary>
    /// Begin does not reset this, so whoever sets it must set it back to null, or later queries
    /// would pass through that body as well.
    /// </summary>
    private Rigidbody? queryIgnoredBody;
    private RaycastHit best;

    private readonly struct ByDistance : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            // Equal distances fall back to the collider id, so the order of hits does not depend
            // on the order in which cells were walked.
            var c = x.distance.CompareTo(y.distance);
            return c != 0 ? c : x.collider!.id.CompareTo(y.collider!.id);
        }
    }

    private readonly struct ById : IComparer<Collider>
    {
        public int Compare(Collider? x, Collider? y) => x!.id.CompareTo(y!.id);
    }

    private bool Begin(int mask, QueryTriggerInteraction triggers)
    {
        if (disposed) return false;
        // Flushing comes before any collider is looked at, so one registered just before the query
        // can already be found by it.
        Flush();
        queryMask = mask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        // A new stamp makes all colliders unseen again without a pass over them to clear a flag.
        grid.Stamp++;
        return true;
    }

    private bool BeginCast(ref Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // Written as a negated comparison so that NaN is refused together with zero and negative
        // lengths; infinity passes and means an endless cast.
        if (!(maxDistance > 0f)) return false;
        var len = direction.Length();
        // The direction is scaled to length 1 in the caller's own variable, so distances along it
        // are world distances: (0, 0, 5) becomes (0, 0, 1). A zero, NaN or infinite direction has
        // no such form and the cast finds nothing.
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        direction /= len;
        return Begin(mask, triggers);
    }

    /// <summary>Not yet seen by this query, live, enabled, on a layer of the mask, and a trigger only when asked for.</summary>
    internal long freshTests, narrowTests;

    private bool Fresh(Collider c)
    {
        // Counts repeats and rejected colliders too; the timing wrappers report the difference
        // between before and after a query.
        freshTests++;
        if (c.queryStamp == grid.Stamp) return false;
        // Stamped before the filters run, so a collider they reject is not filtered again when the
        // next cell lists it.
        c.queryStamp = grid.Stamp;
        // Bit n of the mask stands for layer n: a mask of 5 (binary 101) admits layers 0 and 2.
        return c.registered && c.shape is not null && ((queryMask >> c.gameObject.layer) & 1) != 0 &&
               (queryTriggers || !c.IsTriggerFast) && c.isActiveAndEnabled && (queryIgnoredBody is null || c.body != queryIgnoredBody);
    }

    /// <summary>Whether the segment origin + direction × [0, length] meets the box grown by pad.</summary>
    private static bool SegmentMeetsBox(Vector3 o, Vector3 d, float length, Vector3 min, Vector3 max, float pad)
    {
        // The three axes narrow one shared range in turn, and the first that leaves it empty ends
        // the test.
        float t0 = 0f, t1 = length;
        return Slab(o.X, d.X, min.X - pad, max.X + pad, ref t0, ref t1)
               && Slab(o.Y, d.Y, min.Y - pad, max.Y + pad, ref t0, ref t1)
               && Slab(o.Z, d.Z, min.Z - pad, max.Z + pad, ref t0, ref t1);
    }

    /// <summary>
    /// Cuts the range t0 to t1 down to the part where the line lies between lo and hi on one axis.
    /// With o = 0, d = 0.5, lo = 2, hi = 4 and a range of 0 to 6, a is 4 and b is 8, which leaves 4
    /// to 6.
    /// </summary>
    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // Running parallel to the slab, the line is either within it all the way or not at all,
        // and dividing by d would give infinities or NaN.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        var inv = 1f / d;
        var a = (lo - o) * inv;
        var b = (hi - o) * inv;
        // With a negative d the line meets hi first, so the two are swapped to keep a as the entry
        // and b as the exit.
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    // ---- Rays

    private void RayTest(Collider c, ref float reach)
    {
        // The box test uses the current reach, so once a near hit is known, colliders wholly
        // behind it are turned away before the dearer RayWorld.
        if (!Fresh(c) || !SegmentMeetsBox(queryOrigin, queryDirection, reach, c.boxMin, c.boxMax, 0f)) return;
        // A ray starting inside a collider does not hit it.
        if (!c.RayWorld(queryOrigin, queryDirection, reach, out var lambda, out var normal)) return;
        var hit = new RaycastHit { point = queryOrigin + queryDirection * lambda, normal = normal, distance = lambda, collider = c };
        // Collecting leaves reach alone so that farther hits are still found. Otherwise reach
        // shrinks to each hit, and a later one may replace best without a comparison, since
        // RayWorld was given that reach as its limit.
        if (collectAll) hits.Add(hit);
        else
        {
            best = hit;
            reach = lambda;
        }
    }

    private int slotRay = -1, slotSphere, slotOverlap, slotRayTests, slotSphereTests, slotOverlapTests, slotSphereNarrow;

    private void QuerySlots(FrameTimings tm)
    {
        // slotRay doubles as the sign that the names were looked up: it alone starts at -1.
        if (slotRay >= 0) return;
        slotRay = tm.Slot("query.ray");
        slotSphere = tm.Slot("query.sphere cast");
        slotOverlap = tm.Slot("query.overlap");
        slotRayTests = tm.Slot("query.ray tests");
        slotSphereTests = tm.Slot("query.sphere cast tests");
        slotOverlapTests = tm.Slot("query.overlap tests");
        slotSphereNarrow = tm.Slot("query.sphere narrow");
    }

    /// <summary>Charges a timed query and the colliders it tested to its kind and to the behaviour that asked.</summary>
    private static void EndQuery(FrameTimings tm, long mark, int slot, int testsSlot, int byKind, int testsByKind, long tests)
    {
        // The same mark is ended against two slots, so the full time counts once for the kind of
        // query and once for the behaviour that asked.
        tm.End(slot, mark);
        tm.Add(testsSlot, tests);
        tm.End(tm.Slot(byKind, tm.Owner), mark);
        tm.Add(tm.Slot(testsByKind, tm.Owner), tests);
    }

    /// <summary>The nearest hit, or with collectAll every hit, within maxDistance.</summary>
    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, bool all)
    {
        // With no engine or with timing off, the query goes straight to the core and costs only
        // this check more.
        if (engine is not { Timings.Enabled: true } e) return CastRayCore(origin, direction, maxDistance, all);
        QuerySlots(e.Timings);
        var before = freshTests;
        var m = e.Timings.Begin();
        var r = CastRayCore(origin, direction, maxDistance, all);
        EndQuery(e.Timings, m, slotRay, slotRayTests, FrameTimings.RayBy, FrameTimings.RayTestsBy, freshTests - before);
        return r;
    }

    private bool CastSphere(Vector3 origin, float radius, Vector3 direction, float maxDistance, bool all)
    {
        if (engine is not { Timings.Enabled: true } e) return CastSphereCore(origin, radius, direction, maxDistance, all);
        QuerySlots(e.Timings);
        var before = freshTests;
        var nb = narrowTests;
        var m = e.Timings.Begin();
        var r = CastSphereCore(origin, radius, direction, maxDistance, all);
        // Reports how many of the tested colliders got as far as Jitter's sweep.
        e.Timings.Add(slotSphereNarrow, narrowTests - nb);
        e.Timings.Add(e.Timings.Slot(FrameTimings.SphereNarrowBy, e.Timings.Owner), narrowTests - nb);
        EndQuery(e.Timings, m, slotSphere, slotSphereTests, FrameTimings.SphereBy, FrameTimings.SphereTestsBy, freshTests - before);
        return r;
    }

    private int OverlapSphereInto(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, bool firstOnly)
    {
        if (engine is not { Timings.Enabled: true } e) return OverlapSphereIntoCore(center, radius, mask, triggers, firstOnly);
        QuerySlots(e.Timings);
        var before = freshTests;
        var m = e.Timings.Begin();
        var r = OverlapSphereIntoCore(center, radius, mask, triggers, firstOnly);
        EndQuery(e.Timings, m, slotOverlap, slotOverlapTests, FrameTimings.OverlapBy, FrameTimings.OverlapTestsBy, freshTests - before);
        return r;
    }

    private bool CastRayCore(Vector3 origin, Vector3 direction, float maxDistance, bool all)
    {
        queryOrigin = origin;
        queryDirection = direction;
        collectAll = all;
        best = default;
        var reach = maxDistance;
        var large = grid.Large;
        // Large colliders are tested before any cell, and a hit among them already shortens the
        // walk that follows.
        for (var i = 0; i < large.Count; i++) RayTest(large[i], ref reach);
        var walk = new QueryGrid.Walk(grid, origin, direction, reach);
        while (walk.Next(out var x, out var z, out var enter))
        {
            // Cells come in order along the ray: past the nearest hit nothing nearer can follow.
            if (enter > reach) break;
            if (grid.Cell(x, z) is not { } cell) continue;
            for (var i = 0; i < cell.Count; i++) RayTest(cell[i], ref reach);
        }
        // With collectAll set, best stays empty and this is false whatever was found;
        // RaycastAllInto ignores it and counts the hits instead.
        return best.collider is not null;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers,
        out RaycastHit hit)
    {
        hit = default;
        if (!BeginCast(ref direction, maxDistance, mask, triggers) || !CastRay(origin, direction, maxDistance, all: false))
            return false;
        hit = best;
        // Emptied so that the field does not keep the hit collider referenced after the query.
        best = default;
        return true;
    }

    /// <summary>
    /// A wheel's ray during a substep: no flush (nothing may register mid-step), triggers and the car's own colliders
    /// passed through. Direction of unit length.
    /// </summary>
    internal bool WheelRay(Vector3 origin, Vector3 direction, float length, int mask, Rigidbody car, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !(length > 0f)) return false;
        // Does by hand what Begin does apart from the flush, so any new per-query setting added to
        // Begin has to be set here too.
        queryMask = mask;
        queryTriggers = false;
        queryIgnoredBody = car;
        grid.Stamp++;
        var found = CastRay(origin, direction, length, all: false);
        queryIgnoredBody = null;
        if (!found) return false;
        hit = best;
        best = default;
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into the pooled list <see cref="hits"/>.</summary>
    private int RaycastAllInto(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // Cleared before the input checks, so a refused cast leaves an empty list and not the hits
        // of an earlier one.
        hits.Clear();
        if (!BeginCast(ref direction, maxDistance, mask, triggers)) return 0;
        CastRay(origin, direction, maxDistance, all: true);
        SpanSort.Sort(CollectionsMarshal.AsSpan(hits), new ByDistance());
        return hits.Count;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        var n = RaycastAllInto(origin, direction, maxDistance, mask, triggers);
        // The pooled list is reused by the next query, so the caller gets an array of its own.
        var result = n == 0 ? [] : hits.ToArray();
        hits.Clear();
        return result;
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask,
        QueryTriggerInteraction triggers)
    {
        // The list is sorted before it is cut, so a short array receives the nearest hits: of 5
        // hits, an array of 3 gets the first three by distance.
        var n = Math.Min(RaycastAllInto(origin, direction, maxDistance, mask, triggers), results.Length);
        for (var i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    // ---- Sphere casts

    private void SweepTest(Collider c, ref float reach)
    {
        // Growing the box by the radius also lets through some balls that only pass its corners;
        // the exact sweep below sorts those out.
        if (!Fresh(c) || !SegmentMeetsBox(queryOrigin, queryDirection, reach, c.boxMin, c.boxMax, queryRadius)) return;
        if (StartsInOrLeaves(c)) return;
        // Boxes (every car, kerb and building) are swept exactly by our own code; other shapes by Jitter's.
        if (c.OwnSweep)
        {
            // The sweep is limited to reach, and a distance of 0 means the ball already touches at
            // its start, which is no hit.
            if (!c.SweepWorld(queryOrigin, queryDirection, queryRadius, reach, out var t, out var point, out var outward) ||
                !(t > 0f))
                return;
            Take(new RaycastHit { point = point, normal = outward, distance = t, collider = c }, ref reach);
            return;
        }
        // Sweeps done by the collider's own SweepWorld are not counted here, so this shows how
        // often the dear path is taken.
        narrowTests++;
        var sphere = SupportPrimitives.CreateSphere(queryRadius);
        var orientation = JQuaternion.Identity;
        // The direction has length 1, so the lambda that comes back is a distance and can be
        // compared with reach.
        JVector o = queryOrigin, d = queryDirection;
        // Overlapping at the start (distance 0) does not count, as for rays.
        if (!c.shape!.Sweep(in sphere, in orientation, in o, in d, out _, out var onShape, out var normal, out var lambda) ||
            !(lambda > 0f) || lambda > reach)
            return;
        Take(new RaycastHit { point = onShape, normal = -(Vector3)normal, distance = lambda, collider = c }, ref reach);
    }

    private void Take(in RaycastHit hit, ref float reach)
    {
        // best is overwritten without a comparison, so callers must already have ruled out hits
        // beyond reach.
        if (collectAll) hits.Add(hit);
        else
        {
            best = hit;
            reach = hit.distance;
        }
    }

    // Closer than the radius by this much, a ball surely starts inside; nearer the surface Jitter's sweep decides.
    private const float StartSlack = 1e-3f;

    /// <summary>
    /// Whether the query's ball starts in the collider, or at or beyond it without closing in: neither ever counts, and
    /// Jitter's sweep, dear beside this, is left for the rest. The distance from a point moving along a line to a convex
    /// shape falls, if at all, only at first, so a ball not closing in at the start never comes nearer.
    /// </summary>
    private bool StartsInOrLeaves(Collider c)
    {
        // Points from the collider to the ball's centre. Should the closest point be the centre
        // itself, this is zero and the last line returns true, whatever the radius.
        var away = queryOrigin - c.ClosestPoint(queryOrigin);
        var inner = queryRadius - StartSlack;
        // With a radius of 0.5, a start nearer than 0.499 is rejected here. A radius below the
        // slack makes inner negative, and squaring it would turn it into a positive limit, hence
        // the first check.
        if (inner > 0f && away.LengthSquared() < inner * inner) return true;
        // Zero or more means moving sideways or off. A ball 2 m to the left of a wall has away =
        // (-2, 0, 0); moving along +X gives -2, so it is closing in and goes on to the sweep.
        return Vector3.Dot(away, queryDirection) >= 0f;
    }

    private bool CastSphereCore(Vector3 origin, float radius, Vector3 direction, float maxDistance, bool all)
    {
        queryOrigin = origin;
        queryDirection = direction;
        queryRadius = radius;
        collectAll = all;
        best = default;
        var reach = maxDistance;
        var large = grid.Large;
        for (var i = 0; i < large.Count; i++) SweepTest(large[i], ref reach);
        // An empty grid has its lowest column above its highest, and then the large colliders
        // alone decide.
        if (grid.MinX > grid.MaxX) return best.collider is not null;
        // The columns under the swept sphere's box, clipped to the occupied range (an endless cast stops there).
        var end = origin + direction * MathF.Min(maxDistance, 1e7f);
        // The cap on the distance in end matters for an endless cast: infinity times a zero
        // component of the direction is NaN, which would spoil these bounds.
        var lo = Vector3.Min(origin, end) - new Vector3(radius);
        var hi = Vector3.Max(origin, end) + new Vector3(radius);
        int x0 = Math.Max(QueryGrid.CellOf(lo.X), grid.MinX), x1 = Math.Min(QueryGrid.CellOf(hi.X), grid.MaxX);
        int z0 = Math.Max(QueryGrid.CellOf(lo.Z), grid.MinZ), z1 = Math.Min(QueryGrid.CellOf(hi.Z), grid.MaxZ);
        // Columns come in index order and not by distance, so a hit cannot end the loop early as
        // it does for rays; the shrinking reach only makes the remaining tests cheaper. A long
        // diagonal cast visits the whole rectangle of columns around it.
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            if (grid.Cell(x, z) is not { } cell) continue;
            for (var i = 0; i < cell.Count; i++) SweepTest(cell[i], ref reach);
        }
        return best.collider is not null;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask,
        QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        // A radius of zero, below zero or NaN turns the cast into a plain ray, which still passes
        // through queryIgnoredBody.
        if (!(radius > 0f)) return Raycast(origin, direction, maxDistance, mask, triggers, out hit);
        hit = default;
        if (!BeginCast(ref direction, maxDistance, mask, triggers) || !CastSphere(origin, radius, direction, maxDistance, all: false))
            return false;
        hit = best;
        best = default;
        return true;
    }

    /// <summary>A sphere cast that passes through the colliders of one body, as a car looking ahead from inside itself.</summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask,
        QueryTriggerInteraction triggers, Rigidbody ignored, out RaycastHit hit)
    {
        // The field reaches Fresh through the ordinary SphereCast below, and the finally clears it
        // even if that throws.
        queryIgnoredBody = ignored;
        try
        {
            return SphereCast(origin, radius, direction, maxDistance, mask, triggers, out hit);
        }
        finally
        {
            queryIgnoredBody = null;
        }
    }

    private int SphereCastAllInto(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask,
        QueryTriggerInteraction triggers)
    {
        if (!(radius > 0f)) return RaycastAllInto(origin, direction, maxDistance, mask, triggers);
        hits.Clear();
        if (!BeginCast(ref direction, maxDistance, mask, triggers)) return 0;
        CastSphere(origin, radius, direction, maxDistance, all: true);
        SpanSort.Sort(CollectionsMarshal.AsSpan(hits), new ByDistance());
        return hits.Count;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask,
        QueryTriggerInteraction triggers)
    {
        var n = SphereCastAllInto(origin, radius, direction, maxDistance, mask, triggers);
        var result = n == 0 ? [] : hits.ToArray();
        hits.Clear();
        return result;
    }

    internal int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance,
        int mask, QueryTriggerInteraction triggers)
    {
        var n = Math.Min(SphereCastAllInto(origin, radius, direction, maxDistance, mask, triggers), results.Length);
        for (var i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    // ---- Overlaps

    private bool OverlapTest(Collider c, Vector3 center, float radius)
    {
        if (!Fresh(c)) return false;
        // The nearest point of the box is never farther than the collider inside it, so this cheap
        // test can rule a collider out, and ClosestPoint is asked only about the rest.
        var nearest = Vector3.Clamp(center, c.boxMin, c.boxMax);
        if (Vector3.DistanceSquared(nearest, center) > radius * radius) return false;
        // The limit is inclusive: a collider at exactly the radius counts, and with radius 0 only
        // one whose closest point is the centre itself.
        return Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius;
    }

    /// <summary>Colliders touching the sphere, in registration order, into the pooled list <see cref="overlaps"/>.</summary>
    private int OverlapSphereIntoCore(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, bool firstOnly)
    {
        overlaps.Clear();
        // Zero is allowed here, unlike in sphere casts, and asks what lies at a point; negative
        // and NaN radii find nothing.
        if (!(radius >= 0f) || !Begin(mask, triggers)) return 0;
        var large = grid.Large;
        for (var i = 0; i < large.Count; i++)
        {
            if (!OverlapTest(large[i], center, radius)) continue;
            overlaps.Add(large[i]);
            // Stops at the first match in walking order, which need not be the lowest id; that is
            // enough for CheckSphere, which only wants a yes or no.
            if (firstOnly) return 1;
        }
        // Clipping to the occupied columns keeps a huge radius from walking empty space, and
        // leaves no columns at all in an empty grid. Cells divide only X and Z, so height is left
        // to OverlapTest.
        int x0 = Math.Max(QueryGrid.CellOf(center.X - radius), grid.MinX), x1 = Math.Min(QueryGrid.CellOf(center.X + radius), grid.MaxX);
        int z0 = Math.Max(QueryGrid.CellOf(center.Z - radius), grid.MinZ), z1 = Math.Min(QueryGrid.CellOf(center.Z + radius), grid.MaxZ);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            if (grid.Cell(x, z) is not { } cell) continue;
            for (var i = 0; i < cell.Count; i++)
            {
                if (!OverlapTest(cell[i], center, radius)) continue;
                overlaps.Add(cell[i]);
                if (firstOnly) return 1;
            }
        }
        // Ids are given out at first registration and kept, so the result does not depend on how
        // the colliders lie in the cells.
        SpanSort.Sort(CollectionsMarshal.AsSpan(overlaps), new ById());
        return overlaps.Count;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        var n = OverlapSphereInto(center, radius, mask, triggers, firstOnly: false);
        var result = n == 0 ? [] : overlaps.ToArray();
        overlaps.Clear();
        return result;
    }

    internal int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int mask, QueryTriggerInteraction triggers)
    {
        // When the array is too short, the colliders with the lowest ids are kept, not the nearest
        // ones.
        var n = Math.Min(OverlapSphereInto(center, radius, mask, triggers, firstOnly: false), results.Length);
        for (var i = 0; i < n; i++) results[i] = overlaps[i];
        overlaps.Clear();
        return n;
    }

    internal bool CheckSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        var n = OverlapSphereInto(center, radius, mask, triggers, firstOnly: true);
        overlaps.Clear();
        return n > 0;
    }

    /// <summary>A ray against one collider, from outside it.</summary>
    internal bool RaycastOne(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal, out float distance)
    {
        // Goes straight to the collider, past the grid, the layer mask and the trigger filter.
        // Both out values are set first because the early returns leave them as they are.
        normal = default;
        distance = 0f;
        var len = direction.Length();
        if (disposed || !(len > 1e-9f) || !(maxDistance > 0f)) return false;
        Flush();
        // Checked after the flush, since that may be what registers the collider or gives it its
        // shape.
        if (!c.registered || c.shape is null) return false;
        return c.RayWorld(origin, direction / len, maxDistance, out distance, out normal);
    }

    /// <summary>Applies pending registrations and moves bodies to transforms the game wrote since the last step.</summary>
    internal void SyncTransforms()
    {
        if (disposed) return;
        // Comes before Flush because it queues colliders that were rescaled or moved to another
        // body, and these are then rebuilt in the same call. The bodies follow last, so the loop
        // also covers those the flush has just added.
        CheckWatched();
        Flush();
        foreach (var b in bodies)
        {
            var t = b.transform;
            if (t.version != b.syncedVersion) Teleport(b);
        }
    }

    /// <summary>The body's colliders move in the query grid to where the body now is.</summary>
    internal void PlaceColliders(Rigidbody b)
    {
        // Queries look colliders up by their place in the grid, so code that sets a body's pose
        // must call this afterwards, as RestoreBrokenBodies does, or they would be sought where
        // the body used to be.
        var list = b.colliders;
        for (var i = 0; i < list.Count; i++)
            if (list[i].shape is not null) grid.Place(list[i]);
    }
}
