using System.Numerics;

namespace Skyreach.Platform.Navigation;

public sealed partial class NavMeshSystem
{
    // Agents see neighbours this far off: at walking speeds that is a couple of seconds ahead.
    private const float NeighbourRange = 5f;
    // How many seconds ahead a collision still matters, and how strongly an early one counts against a velocity.
    private const float Horizon = 3f;
    private const float CollisionWeight = 3f;
    private const float Margin = 0.05f;
    // Ties between mirror-image choices go to the right, so two agents meeting head-on both step the same way.
    private const float LeftBias = 0.02f;

    private static readonly float[] CandidateAngles = BuildAngles();
    private static readonly float[] CandidateCos = CandidateAngles.Select(a => MathF.Cos(a * MathF.PI / 180f)).ToArray();
    private static readonly float[] CandidateSin = CandidateAngles.Select(a => MathF.Sin(a * MathF.PI / 180f)).ToArray();
    private static readonly float[] CandidateSpeeds = [1f, 0.5f];

    private readonly AgentGrid grid = new(NeighbourRange);
    private int[] near = new int[32];
    private Neighbour[] neighbours = new Neighbour[32];
    private ObstacleState[] obstacleStates = new ObstacleState[16];
    private int obstacleStateCount;

    private struct Neighbour
    {
        public Vector2 offset;
        public Vector2 velocity;
        public float reach;
        public float share;
        public bool box;
        public Vector2 axisX;
        public Vector2 axisZ;
        public float halfX;
        public float halfZ;
    }

    private struct ObstacleState
    {
        public Vector2 centre;
        public Vector2 velocity;
        public Vector2 axisX;
        public Vector2 axisZ;
        public float halfX;
        public float halfZ;
        public float radius;
        public float bound;
        // The squared distance from its centre within which an agent sees it: its bound, the neighbour range and, for a
        // moving one (a car), as far as it travels within the horizon.
        public float seenSq;
        public float minY;
        public float maxY;
        public bool box;
        public Core.Transform root;
    }

    // Straight on first, then each turn to the right before the same turn to the left (negative turns right).
    private static float[] BuildAngles()
    {
        float[] turns = [15f, 30f, 45f, 60f, 90f, 120f, 150f];
        var list = new List<float> { 0f };
        foreach (var t in turns) { list.Add(-t); list.Add(t); }
        return list.ToArray();
    }

    private void StepAgents(float dt)
    {
        var n = agents.Count;
        for (var i = 0; i < n; i++) agents[i]?.BeginStep();

        grid.Clear();
        for (var i = 0; i < n; i++)
            if (agents[i] is { poly: >= 0 } a) grid.Add(i, a.sim);
        CaptureObstacles(dt);

        for (var i = 0; i < n; i++)
            if (agents[i] is { } a && a.Moving) a.desired = a.obstacleAvoidance ? Avoid(a) : a.preferred;

        for (var i = 0; i < n; i++) agents[i]?.EndStep(dt);
        Compact();
    }

    private void CaptureObstacles(float dt)
    {
        if (obstacleStates.Length < obstacles.Count) Array.Resize(ref obstacleStates, Math.Max(obstacles.Count, obstacleStates.Length * 2));
        obstacleStateCount = 0;
        foreach (var o in obstacles)
        {
            if (o is null || !o.isActiveAndEnabled) continue;
            var t = o.transform;
            var c = t.TransformPoint(o.center);
            var plan = new Vector2(c.X, c.Z);
            var scale = t.lossyScale;
            var v = Vector2.Zero;
            if (o.hasLast && dt > 0f) v = (plan - o.lastCentre) / dt;
            o.lastCentre = plan;
            o.hasLast = true;
            o.velocity = new Vector3(v.X, 0f, v.Y);
            ref var s = ref obstacleStates[obstacleStateCount++];
            s.centre = plan;
            s.velocity = v;
            s.root = t.root;
            s.box = o.shape == NavMeshObstacleShape.Box;
            if (s.box)
            {
                var right = t.right;
                var fwd = t.forward;
                s.axisX = SafeNormal(new Vector2(right.X, right.Z), Vector2.UnitX);
                s.axisZ = SafeNormal(new Vector2(fwd.X, fwd.Z), Vector2.UnitY);
                s.halfX = MathF.Abs(o.size.X * scale.X) * 0.5f;
                s.halfZ = MathF.Abs(o.size.Z * scale.Z) * 0.5f;
                var halfY = MathF.Abs(o.size.Y * scale.Y) * 0.5f;
                s.minY = c.Y - halfY;
                s.maxY = c.Y + halfY;
                s.bound = MathF.Sqrt(s.halfX * s.halfX + s.halfZ * s.halfZ);
            }
            else
            {
                s.radius = MathF.Abs(o.radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                var halfY = MathF.Abs(o.height * scale.Y) * 0.5f;
                s.minY = c.Y - halfY;
                s.maxY = c.Y + halfY;
                s.bound = s.radius;
            }
            var seen = s.bound + NeighbourRange + v.Length() * Horizon;
            s.seenSq = seen * seen;
        }
    }

    private static Vector2 SafeNormal(Vector2 v, Vector2 fallback)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }

    /// <summary>
    /// Picks, among velocities turned and slowed from the preferred one, the one that best trades keeping to the
    /// preferred velocity against how soon it would meet a neighbour. Moving agents share the step aside.
    /// </summary>
    private Vector2 Avoid(NavMeshAgent a)
    {
        var count = GatherNeighbours(a);
        if (count == 0) return a.preferred;

        var pref = a.preferred;
        var best = pref;
        var bestPenalty = float.PositiveInfinity;
        for (var s = 0; s < CandidateSpeeds.Length; s++)
        {
            var scaled = pref * CandidateSpeeds[s];
            for (var k = 0; k < CandidateAngles.Length; k++)
            {
                var c = NavGeometry.Rotate(scaled, CandidateCos[k], CandidateSin[k]);
                var penalty = Vector2.Distance(c, pref) + (CandidateAngles[k] > 0f ? LeftBias : 0f);
                if (penalty >= bestPenalty) continue;
                var t = FirstCollision(a, c, count, LosesBelow(penalty, bestPenalty));
                if (t < Horizon) penalty += CollisionWeight / MathF.Max(t, 1e-3f);
                if (penalty < bestPenalty)
                {
                    bestPenalty = penalty;
                    best = c;
                }
            }
        }
        // Standing still is the last resort.
        var stand = Vector2.Distance(Vector2.Zero, pref) + LeftBias * 2f;
        if (stand < bestPenalty)
        {
            var t = FirstCollision(a, Vector2.Zero, count, 0f);
            if (t < Horizon) stand += CollisionWeight / MathF.Max(t, 1e-3f);
            if (stand < bestPenalty) best = Vector2.Zero;
        }
        return best;
    }

    private int GatherNeighbours(NavMeshAgent a)
    {
        var found = grid.Query(a.sim, NeighbourRange, ref near);
        var count = 0;
        for (var i = 0; i < found; i++)
        {
            var b = agents[near[i]]!;
            if (ReferenceEquals(a, b)) continue;
            var offset = b.sim - a.sim;
            if (offset.LengthSquared() > NeighbourRange * NeighbourRange) continue;
            if (MathF.Abs(b.simY - a.simY) > MathF.Max(a.height, b.height)) continue;
            ref var nb = ref NextNeighbour(ref count);
            nb.offset = offset;
            nb.velocity = b.vel;
            nb.reach = a.radius + b.radius + Margin;
            nb.share = Share(a, b);
            nb.box = false;
        }
        Core.Transform? root = null;
        for (var i = 0; i < obstacleStateCount; i++)
        {
            ref readonly var o = ref obstacleStates[i];
            var offset = o.centre - a.sim;
            // Every agent looks at every obstacle, so the test is the cheapest that tells: no root taken.
            if (offset.LengthSquared() > o.seenSq) continue;
            if (o.maxY < a.simY || o.minY > a.simY + a.height) continue;
            // A body never steps round the obstacle it carries itself.
            if (ReferenceEquals(o.root, root ??= a.transform.root)) continue;
            ref var nb = ref NextNeighbour(ref count);
            nb.offset = offset;
            nb.velocity = o.velocity;
            nb.share = 1f;
            nb.box = o.box;
            nb.reach = o.box ? a.radius + Margin : a.radius + o.radius + Margin;
            nb.axisX = o.axisX;
            nb.axisZ = o.axisZ;
            nb.halfX = o.halfX;
            nb.halfZ = o.halfZ;
        }
        return count;
    }

    private ref Neighbour NextNeighbour(ref int count)
    {
        if (count == neighbours.Length) Array.Resize(ref neighbours, count * 2);
        return ref neighbours[count++];
    }

    /// <summary>How much of the step aside agent a takes from b: all of it against one that stands, less when a matters more.</summary>
    private static float Share(NavMeshAgent a, NavMeshAgent b)
    {
        if (!b.Moving || !b.obstacleAvoidance) return 1f;
        if (a.avoidancePriority == b.avoidancePriority) return 0.5f;
        return a.avoidancePriority < b.avoidancePriority ? 0.25f : 0.75f;
    }

    /// <summary>
    /// A time of collision below which a candidate of this penalty surely loses to the best so far: its collision
    /// penalty would pass the gap with room to spare for rounding. 0 while nothing bounds it.
    /// </summary>
    private static float LosesBelow(float penalty, float bestPenalty)
    {
        if (float.IsPositiveInfinity(bestPenalty)) return 0f;
        var gap = bestPenalty - penalty;
        var stop = CollisionWeight / (gap * 1.01f + bestPenalty * 1e-4f + 1e-6f);
        // Below a millisecond the penalty stops growing, so no time there is sure to lose.
        return stop > 1e-3f ? MathF.Min(stop, Horizon) : 0f;
    }

    /// <summary>
    /// Seconds until agent a, moving at c, first touches a neighbour; infinity when it never does. Once one is met
    /// sooner than losesBelow the candidate cannot win, and the rest of the crowd is not looked at.
    /// </summary>
    private float FirstCollision(NavMeshAgent a, Vector2 c, int count, float losesBelow)
    {
        var first = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            ref readonly var nb = ref neighbours[i];
            // The velocity that would be seen if the other side kept its own and took its share of the turn.
            var w = (c - (1f - nb.share) * a.vel) / nb.share - nb.velocity;
            var t = nb.box ? BoxTime(nb, w) : CircleTime(nb.offset, w, nb.reach);
            if (t < first) first = t;
            if (first < losesBelow) return first;
        }
        return first;
    }

    private static float CircleTime(Vector2 offset, Vector2 w, float reach)
    {
        var dist2 = offset.LengthSquared();
        var closing = Vector2.Dot(offset, w);
        if (dist2 <= reach * reach) return closing > 0f ? 0f : float.PositiveInfinity;
        if (closing <= 0f) return float.PositiveInfinity;
        var w2 = w.LengthSquared();
        var disc = closing * closing - w2 * (dist2 - reach * reach);
        if (disc < 0f) return float.PositiveInfinity;
        return (closing - MathF.Sqrt(disc)) / w2;
    }

    /// <summary>The box grown by the agent's radius, met by a ray from the agent: the slab test in the box's own axes.</summary>
    private static float BoxTime(in Neighbour nb, Vector2 w)
    {
        var p = -nb.offset;
        var px = Vector2.Dot(p, nb.axisX);
        var pz = Vector2.Dot(p, nb.axisZ);
        var vx = Vector2.Dot(w, nb.axisX);
        var vz = Vector2.Dot(w, nb.axisZ);
        var hx = nb.halfX + nb.reach;
        var hz = nb.halfZ + nb.reach;
        if (MathF.Abs(px) <= hx && MathF.Abs(pz) <= hz)
            return px * vx + pz * vz < 0f ? 0f : float.PositiveInfinity;
        var enter = 0f;
        var exit = float.PositiveInfinity;
        if (!Slab(px, vx, hx, ref enter, ref exit) || !Slab(pz, vz, hz, ref enter, ref exit)) return float.PositiveInfinity;
        return enter;
    }

    private static bool Slab(float p, float v, float h, ref float enter, ref float exit)
    {
        if (MathF.Abs(v) < 1e-9f) return MathF.Abs(p) <= h;
        var t0 = (-h - p) / v;
        var t1 = (h - p) / v;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }
}
