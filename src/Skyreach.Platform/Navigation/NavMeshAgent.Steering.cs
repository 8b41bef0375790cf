using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Navigation;

public sealed partial class NavMeshAgent
{
    // How far from the mesh an agent may stand and still find its place on it.
    private const float PlaceHorizontal = 2f;
    private const float PlaceVertical = 2f;
    // Farther than this from where walking the mesh would take it, a moved transform is found afresh (a teleport).
    private const float FollowSlack = 0.5f;
    private const float ArriveSlack = 1e-3f;
    private const float CornerReach = 0.1f;
    // Near a corner the agent looks past it, so being pushed aside never sends it back for the corner itself.
    private const float LookPastCorner = 2f;
    // How far the simulated position may run ahead of the body it belongs to: about a frame's walk, so a body that
    // follows the steering keeps to the path's line round corners instead of cutting them.
    internal const float MaxLead = 0.1f;

    private int placedVersion = -1;
    internal int poly = -1;
    private int lastPoly = -1;
    internal Vector2 sim;
    internal float simY;
    internal Vector2 vel;
    internal Vector2 desired;
    internal Vector2 preferred;
    private int cornerIndex;
    private int corridorIndex;
    private float remaining;
    private Vector3 restLocal;
    private Vector3 lastWritten;
    // Where the body the agent belongs to stands this frame (its parent, or with updatePosition off its own object).
    private Vector2 anchor;
    private Vector3 anchorWorld;
    private bool useAnchor;

    internal bool Moving => poly >= 0 && preferred != Vector2.Zero;

    /// <summary>True when the agent stands on the loaded mesh, finding its place first when it has none.</summary>
    private bool EnsurePlaced()
    {
        var sys = Sys;
        if (sys.data is null) { poly = -1; return false; }
        if (poly >= 0 && placedVersion == sys.dataVersion) return true;
        if (placedVersion != sys.dataVersion)
        {
            // A path on another mesh means nothing here.
            ClearPath();
            placedVersion = -1;
        }
        var foot = transform.position - new Vector3(0f, baseOffset, 0f);
        var found = sys.query.FindNearest(foot, PlaceHorizontal, PlaceVertical, areaMask, out var at);
        if (found < 0) { poly = -1; return false; }
        Place(found, at);
        return true;
    }

    /// <summary>Room for a path through every polygon of the current mesh, made at once rather than a little at a time later.</summary>
    private void PathRoom()
    {
        if (Sys.data is not { } mesh) return;
        path.EnsurePolys(mesh.polygonCount);
        path.EnsureCorners(mesh.polygonCount + 2);
    }

    private void Place(int polygon, Vector3 at)
    {
        poly = lastPoly = polygon;
        placedVersion = Sys.dataVersion;
        PathRoom();
        sim = NavGeometry.Plan(at);
        simY = at.Y;
        vel = desired = preferred = Vector2.Zero;
        lastWritten = transform.position;
    }

    /// <summary>Moves the simulated position to target along the mesh, or finds it afresh when walking cannot get there.</summary>
    private void Follow(Vector2 target, Vector3 foot)
    {
        var sys = Sys;
        var moved = sys.query.MoveAlongSurface(poly, sim, target, areaMask, out var p);
        if (Vector2.Distance(moved, target) > FollowSlack)
        {
            var found = sys.query.FindNearest(foot, PlaceHorizontal, PlaceVertical, areaMask, out var at);
            if (found < 0) { poly = -1; return; }
            poly = found;
            sim = NavGeometry.Plan(at);
            simY = at.Y;
            return;
        }
        poly = p;
        sim = moved;
        simY = sys.data!.HeightAt(poly, sim);
    }

    /// <summary>Keeps the simulated position within <see cref="MaxLead"/> of the anchor (the body it belongs to).</summary>
    private void Leash(Vector3 anchorWorld)
    {
        var d = sim - anchor;
        var len = d.Length();
        if (len <= MaxLead) return;
        Follow(anchor + d * (MaxLead / len), anchorWorld);
    }

    // ---- one frame: phase 1, where the agent is and where it wants to go ---------------------------------

    internal void BeginStep()
    {
        preferred = desired = Vector2.Zero;
        useAnchor = false;
        if (!EnsurePlaced()) { vel = Vector2.Zero; return; }
        var p = transform.position;
        var foot = p - new Vector3(0f, baseOffset, 0f);
        if (updatePosition)
        {
            if (Vector3.DistanceSquared(p, lastWritten) > 1e-10f)
            {
                Follow(NavGeometry.Plan(foot), foot);
                lastWritten = p;
                if (poly < 0) return;
            }
            if (transform.parent is { } parent)
            {
                var a = parent.TransformPoint(restLocal) - new Vector3(0f, baseOffset, 0f);
                anchor = NavGeometry.Plan(a);
                useAnchor = true;
                anchorWorld = a;
            }
        }
        else
        {
            anchor = NavGeometry.Plan(foot);
            anchorWorld = foot;
            useAnchor = true;
        }
        if (useAnchor)
        {
            Leash(anchorWorld);
            if (poly < 0) return;
        }
        Steer();
    }

    private void Steer()
    {
        if (!hasPathValue || path.data != Sys.data) return;
        TrackCorridor();
        var corners = path.cornerBuffer;
        var count = path.cornerCountValue;
        while (cornerIndex < count - 1)
        {
            var c = NavGeometry.Plan(corners[cornerIndex]);
            var dist = Vector2.Distance(c, sim);
            if (dist <= CornerReach) { cornerIndex++; continue; }
            if (dist < LookPastCorner &&
                !Sys.query.Raycast(poly, sim, NavGeometry.Plan(corners[cornerIndex + 1]), areaMask, out _, out _, out _))
            {
                cornerIndex++;
                continue;
            }
            break;
        }
        UpdateRemaining();
        if (isStopped || cornerIndex >= count) return;
        if (remaining <= stoppingDistance + ArriveSlack) return;
        var to = NavGeometry.Plan(corners[cornerIndex]) - sim;
        var len = to.Length();
        if (len < 1e-5f) return;
        var v = speed;
        if (autoBraking && cornerIndex == count - 1)
            v = MathF.Min(v, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, remaining - stoppingDistance)));
        preferred = to * (v / len);
    }

    private void UpdateRemaining()
    {
        var count = path.cornerCountValue;
        if (cornerIndex >= count) { remaining = 0f; return; }
        var corners = path.cornerBuffer;
        var total = Vector2.Distance(sim, NavGeometry.Plan(corners[cornerIndex]));
        for (var i = cornerIndex + 1; i < count; i++)
            total += Vector2.Distance(NavGeometry.Plan(corners[i - 1]), NavGeometry.Plan(corners[i]));
        remaining = total;
    }

    /// <summary>Follows the agent along its corridor of polygons; a step off it asks for a new path.</summary>
    private void TrackCorridor()
    {
        if (poly == lastPoly) return;
        lastPoly = poly;
        var polys = path.polys;
        var n = path.polyCount;
        for (var i = corridorIndex; i < n && i <= corridorIndex + 32; i++)
            if (polys[i] == poly) { corridorIndex = i; return; }
        for (var i = corridorIndex - 1; i >= 0 && i >= corridorIndex - 8; i--)
            if (polys[i] == poly) { corridorIndex = i; return; }
        if (!requestQueued) RequestPath();
    }

    // ---- phase 4: move ---------------------------------------------------------------------------------------

    internal void EndStep(float dt)
    {
        if (poly < 0) return;
        var dv = desired - vel;
        var maxDv = MathF.Max(acceleration, 0f) * dt;
        var dvLen = dv.Length();
        if (dvLen > maxDv) dv *= maxDv / dvLen;
        vel += dv;
        if (dt > 0f)
        {
            var before = sim;
            if (vel != Vector2.Zero)
            {
                var sys = Sys;
                sim = sys.query.MoveAlongSurface(poly, sim, sim + vel * dt, areaMask, out poly);
                simY = sys.data!.HeightAt(poly, sim);
            }
            if (useAnchor) Leash(anchorWorld);
            if (poly < 0) { vel = Vector2.Zero; return; }
            vel = (sim - before) / dt;
        }
        if (updatePosition) WriteTransform();
        if (updateRotation && vel.LengthSquared() > 0.01f) Turn(dt);
    }

    private void WriteTransform()
    {
        var target = new Vector3(sim.X, simY + baseOffset, sim.Y);
        if (Vector3.DistanceSquared(transform.position, target) > 1e-12f) transform.position = target;
        lastWritten = transform.position;
    }

    private void Turn(float dt)
    {
        var current = Rot.EulerAngles(transform.rotation).Y;
        var wanted = MathF.Atan2(vel.X, vel.Y) * Mathf.Rad2Deg;
        var yaw = Mathf.MoveTowardsAngle(current, wanted, angularSpeed * dt);
        transform.rotation = Rot.Euler(0f, yaw, 0f);
    }

    // ---- requests --------------------------------------------------------------------------------------------

    /// <summary>Where a served request starts and ends; false (and the path cleared) when the target is off the mesh.</summary>
    internal bool TryBeginRequest(NavMeshQuery q, out int startPoly, out Vector3 start, out int endPoly, out Vector3 end)
    {
        startPoly = endPoly = -1;
        start = end = default;
        if (!EnsurePlaced())
        {
            requestQueued = false;
            return false;
        }
        endPoly = q.FindNearest(requested, NavMesh.DestinationSearchDistance, float.PositiveInfinity, areaMask, out end);
        if (endPoly < 0)
        {
            requestQueued = false;
            ClearPath();
            return false;
        }
        startPoly = poly;
        start = SimPosition;
        return true;
    }

    internal void OnPathServed(NavMeshQuery q, int servedVersion)
    {
        requestQueued = false;
        q.FinishPath(path);
        hasPathValue = true;
        cornerIndex = path.cornerCountValue > 1 ? 1 : 0;
        corridorIndex = 0;
        lastPoly = poly;
        // The agent may have walked on while the search ran: steer from where it is now.
        var at = -1;
        for (var i = 0; i < path.polyCount && i <= 32; i++)
            if (path.polys[i] == poly) { at = i; break; }
        if (at >= 0)
        {
            corridorIndex = at;
            q.Funnel(path, at, SimPosition, path.cornerBuffer[path.cornerCountValue - 1]);
            cornerIndex = path.cornerCountValue > 1 ? 1 : 0;
        }
        else lastPoly = -1;
        UpdateRemaining();
        if (servedVersion != destinationVersion && !TryRetarget()) RequestPath();
    }

    /// <summary>Moves the end of the path to the newly asked point when it lies on the path's last polygon.</summary>
    private bool TryRetarget()
    {
        var sys = Sys;
        if (path.data != sys.data || path.polyCount == 0 || poly < 0) return false;
        var last = path.polys[path.polyCount - 1];
        var found = sys.query.FindNearest(requested, NavMesh.DestinationSearchDistance, float.PositiveInfinity, areaMask, out var end);
        if (found != last) return false;
        if (corridorIndex >= path.polyCount || path.polys[corridorIndex] != poly) return false;
        sys.query.Funnel(path, corridorIndex, SimPosition, end);
        path.status = NavMeshPathStatus.PathComplete;
        // The corners now start at the agent; the corridor before it is behind.
        cornerIndex = path.cornerCountValue > 1 ? 1 : 0;
        UpdateRemaining();
        return true;
    }
}
