using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// One engine's navigation: the mesh of the loaded scene, the queue of path requests served under a budget, and
/// the agents and obstacles. Agents move in the animation step of the frame (after Update and the frame's
/// routines, before LateUpdate): behaviours set destinations in Update and read the steering of the step before.
/// Starts afresh, without a mesh, when a scene replaces the loaded ones.
/// </summary>
public sealed partial class NavMeshSystem : IFrameSystem, ISceneReset
{
    /// <summary>Polygon expansions of A* spent on queued path requests per frame unless changed.</summary>
    public const int DefaultIterationsPerFrame = 1024;

    internal readonly NavMeshQuery query = new();
    private readonly float[] areaCosts = new float[32];
    private readonly List<NavMeshAgent?> agents = new();
    private readonly List<NavMeshObstacle?> obstacles = new();
    private int agentHoles;
    private int obstacleHoles;

    public NavMeshSystem() => Array.Fill(areaCosts, 1f);

    /// <summary>The mesh queries and agents use; null until one is baked or set.</summary>
    public NavMeshData? data { get; private set; }

    /// <summary>Bumped whenever the mesh changes, so agents know to find their place again.</summary>
    internal int dataVersion { get; private set; }

    /// <summary>A* expansions per frame for queued requests; a request in progress when it runs out goes on next frame.</summary>
    public int pathfindingIterationsPerFrame { get; set; } = DefaultIterationsPerFrame;

    /// <summary>Expansions spent on queued requests in the last frame.</summary>
    public int iterationsLastFrame { get; private set; }

    /// <summary>Requests finished in the last frame.</summary>
    public int requestsServedLastFrame { get; private set; }

    /// <summary>Requests waiting, the one in progress included.</summary>
    public int pendingRequests => queueCount + (activeAgent is null ? 0 : 1);

    public int agentCount => agents.Count - agentHoles;

    public int obstacleCount => obstacles.Count - obstacleHoles;

    public void SetData(NavMeshData? mesh)
    {
        data = mesh;
        dataVersion++;
        query.Bind(mesh);
        served.Bind(mesh);
        CancelRequests();
    }

    public void SetAreaCost(int area, float cost)
    {
        if (area is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(area));
        // Below 1 the distance estimate of A* would overrate a path and it could miss the best one.
        if (!float.IsFinite(cost) || cost < 1f) throw new ArgumentOutOfRangeException(nameof(cost), "An area costs at least 1 per metre.");
        areaCosts[area] = cost;
    }

    public float GetAreaCost(int area) => area is >= 0 and <= 31 ? areaCosts[area] : throw new ArgumentOutOfRangeException(nameof(area));

    internal float[] AreaCosts => areaCosts;

    public void OnSceneReplaced()
    {
        SetData(null);
        Array.Fill(areaCosts, 1f);
    }

    void IFrameSystem.OnAnimate(float dt)
    {
        var tm = Core.EngineLoop.Require().Timings;
        var m = tm.Begin();
        ServeRequests();
        if (m != 0)
        {
            tm.End(tm.Slot("nav.ServeRequests"), m);
            m = tm.Begin();
        }
        StepAgents(dt);
        if (m != 0) tm.End(tm.Slot("nav.StepAgents"), m);
    }

    // ---- membership ------------------------------------------------------------------------------------------

    internal void Add(NavMeshAgent a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = agents.Count;
        agents.Add(a);
    }

    internal void Remove(NavMeshAgent a)
    {
        var i = a.systemIndex;
        if (i < 0) return;
        agents[i] = null;
        a.systemIndex = -1;
        agentHoles++;
    }

    internal void Add(NavMeshObstacle o)
    {
        if (o.systemIndex >= 0) return;
        o.systemIndex = obstacles.Count;
        obstacles.Add(o);
    }

    internal void Remove(NavMeshObstacle o)
    {
        var i = o.systemIndex;
        if (i < 0) return;
        obstacles[i] = null;
        o.systemIndex = -1;
        obstacleHoles++;
    }

    private void Compact()
    {
        if (agentHoles > 0)
        {
            var w = 0;
            for (var r = 0; r < agents.Count; r++)
            {
                var a = agents[r];
                if (a is null) continue;
                a.systemIndex = w;
                agents[w++] = a;
            }
            agents.RemoveRange(w, agents.Count - w);
            agentHoles = 0;
        }
        if (obstacleHoles > 0)
        {
            var w = 0;
            for (var r = 0; r < obstacles.Count; r++)
            {
                var o = obstacles[r];
                if (o is null) continue;
                o.systemIndex = w;
                obstacles[w++] = o;
            }
            obstacles.RemoveRange(w, obstacles.Count - w);
            obstacleHoles = 0;
        }
    }

    // ---- synchronous queries ---------------------------------------------------------------------------------

    internal bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
        if (data is null || !(maxDistance >= 0f)) return false;
        var poly = query.FindNearest(point, maxDistance, maxDistance, areaMask, out var nearest);
        if (poly < 0) return false;
        var dist = Vector3.Distance(point, nearest);
        if (dist > maxDistance) return false;
        hit = new NavMeshHit { position = nearest, distance = dist, mask = 1 << data.polys[poly].area, hit = true };
        return true;
    }

    internal bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        if (data is null) return false;
        var a = query.FindNearest(from, NavMesh.EndpointSearchDistance, NavMesh.EndpointSearchDistance, areaMask, out var start);
        var b = query.FindNearest(to, NavMesh.EndpointSearchDistance, NavMesh.EndpointSearchDistance, areaMask, out var end);
        if (a < 0 || b < 0) return false;
        query.BeginPath(a, start, b, end, areaMask, areaCosts);
        while (query.Searching) query.Step(int.MaxValue);
        query.FinishPath(path);
        return true;
    }

    internal bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        if (data is null) return false;
        var poly = query.FindNearest(from, NavMesh.EndpointSearchDistance, NavMesh.EndpointSearchDistance, areaMask, out var start);
        if (poly < 0 || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
        {
            // Off the mesh, or toward no real point, the ray stops where it starts.
            hit = new NavMeshHit { position = from, hit = true };
            return true;
        }
        var s = NavGeometry.Plan(start);
        var e = NavGeometry.Plan(to);
        var blocked = query.Raycast(poly, s, e, areaMask, out var at, out var normal, out var endPoly);
        var stop = blocked ? at : e;
        hit = new NavMeshHit
        {
            position = data.ToWorld(endPoly, stop),
            normal = blocked ? new Vector3(-normal.X, 0f, -normal.Y) : Vector3.Zero,
            distance = Vector2.Distance(s, stop),
            mask = 1 << data.polys[endPoly].area,
            hit = blocked,
        };
        return blocked;
    }
}
