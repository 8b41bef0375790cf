using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// Walks an object over the navigation mesh: plans a path to <see cref="destination"/> (queued and served under
/// the frame's budget, <see cref="pathPending"/> until then), steers along its corners, slows to a stop within
/// <see cref="stoppingDistance"/>, and steps round other agents and <see cref="NavMeshObstacle"/>s. Moved by
/// <see cref="NavMeshSystem"/> in the animation step of each frame.
/// </summary>
/// <remarks>
/// The agent simulates its own position on the mesh (<see cref="nextPosition"/>) and keeps it with the object it
/// sits on: whatever else moves the transform (a parent carrying it, a motor, a teleport) is taken as where the
/// agent now is. With <see cref="updatePosition"/> set it moves its transform; on a child object it leads its
/// parent by at most 10 cm (about a frame's walk), so a body that follows <see cref="desiredVelocity"/> more slowly
/// is waited for, not left behind, and keeps to the path round corners. Cleared, the transform is left alone and
/// the simulated position stays within those 10 cm of it: the body's own motor moves it and the agent follows.
/// </remarks>
public sealed partial class NavMeshAgent : Behaviour
{
    /// <summary>Top speed, metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turn rate when <see cref="updateRotation"/> is set, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Metres per second squared, speeding up and braking alike.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops once the path left is this short, metres.</summary>
    public float stoppingDistance;

    /// <summary>Slow down on the last stretch so the agent stops at the end rather than overshooting it.</summary>
    public bool autoBraking = true;

    /// <summary>The body's radius for avoidance, metres.</summary>
    public float radius = 0.5f;

    /// <summary>The body's height for avoidance, metres.</summary>
    public float height = 2f;

    /// <summary>How far the transform's pivot sits above the mesh, metres.</summary>
    public float baseOffset;

    /// <summary>The areas the agent may walk: bit n for area n.</summary>
    public int areaMask = NavMesh.AllAreas;

    /// <summary>0–99; the lower takes the smaller share when two agents step round each other.</summary>
    public int avoidancePriority = 50;

    /// <summary>Off: the agent walks its path without stepping round agents and obstacles.</summary>
    public bool obstacleAvoidance = true;

    /// <summary>Move the transform to the simulated position every frame.</summary>
    public bool updatePosition = true;

    /// <summary>Turn the transform to face where the agent walks.</summary>
    public bool updateRotation = true;

    /// <summary>Set: the agent brakes to a halt and holds; its path is kept.</summary>
    public bool isStopped;

    internal int systemIndex = -1;
    internal int requestSerial;
    internal int destinationVersion;
    private bool requestQueued;
    private NavMeshSystem? system;

    private readonly NavMeshPath path = new();
    private bool hasPathValue;
    private Vector3 requested;

    /// <summary>Where the agent is heading: the end of its path, or the point asked for while none is planned.</summary>
    public Vector3 destination
    {
        get => hasPathValue && path.cornerCountValue > 0 && !requestQueued ? path.cornerBuffer[path.cornerCountValue - 1] : requested;
        set => SetDestination(value);
    }

    /// <summary>The velocity the agent wants this frame, avoidance included (horizontal, m/s).</summary>
    public Vector3 desiredVelocity => new(desired.X, 0f, desired.Y);

    /// <summary>How the simulated position actually moved in the last step (horizontal, m/s).</summary>
    public Vector3 velocity => new(vel.X, 0f, vel.Y);

    /// <summary>Metres left along the path from the simulated position; 0 without a path.</summary>
    public float remainingDistance => hasPathValue ? remaining : 0f;

    /// <summary>A path was asked for and is not served yet.</summary>
    public bool pathPending => requestQueued;

    public bool hasPath => hasPathValue;

    public NavMeshPathStatus pathStatus => hasPathValue ? path.status : NavMeshPathStatus.PathInvalid;

    /// <summary>The agent has found its place on the loaded mesh.</summary>
    public bool isOnNavMesh => poly >= 0 && system?.data is not null && placedVersion == system.dataVersion;

    /// <summary>The corner the agent is walking to.</summary>
    public Vector3 steeringTarget =>
        hasPathValue && cornerIndex < path.cornerCountValue ? path.cornerBuffer[cornerIndex] : SimPosition;

    /// <summary>
    /// The simulated position on the mesh (with <see cref="baseOffset"/>). Set, it moves there along the mesh, and
    /// the transform with it when <see cref="updatePosition"/> is set.
    /// </summary>
    public Vector3 nextPosition
    {
        get => isOnNavMesh ? SimPosition + new Vector3(0f, baseOffset, 0f) : transform.position;
        set
        {
            if (!Finite(value) || !EnsurePlaced()) return;
            Follow(NavGeometry.Plan(value), value - new Vector3(0f, baseOffset, 0f));
            if (updatePosition) WriteTransform();
        }
    }

    /// <summary>Asks for a path to target; false when the agent is disabled or not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || !Finite(target)) return false;
        if (!EnsurePlaced()) return false;
        requested = target;
        destinationVersion++;
        if (hasPathValue && !requestQueued && TryRetarget()) return true;
        RequestPath();
        return true;
    }

    /// <summary>Drops the path and any request; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        CancelRequest();
        ClearPath();
    }

    /// <summary>Moves the agent straight to a point on the mesh near position, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var sys = Sys;
        if (sys.data is null || !Finite(position)) return false;
        var found = sys.query.FindNearest(position - new Vector3(0f, baseOffset, 0f), PlaceHorizontal, PlaceVertical, areaMask, out var at);
        if (found < 0) return false;
        ResetPath();
        Place(found, at);
        if (updatePosition) WriteTransform();
        return true;
    }

    /// <summary>Moves the simulated position by offset along the mesh (sliding along its edges).</summary>
    public void Move(Vector3 offset)
    {
        if (!Finite(offset) || !EnsurePlaced()) return;
        var target = sim + new Vector2(offset.X, offset.Z);
        sim = Sys.query.MoveAlongSurface(poly, sim, target, areaMask, out poly);
        simY = Sys.data!.HeightAt(poly, sim);
        if (updatePosition) WriteTransform();
    }

    /// <summary>Plans a path to target now, outside the frame's budget; the agent's own path is not touched.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath into)
    {
        if (!EnsurePlaced()) { into.ClearCorners(); return false; }
        return Sys.CalculatePath(SimPosition, target, areaMask, into);
    }

    /// <summary>Copies the agent's path into another path object.</summary>
    public void CopyPath(NavMeshPath into)
    {
        if (hasPathValue) into.CopyFrom(path);
        else into.ClearCorners();
    }

    public override void OnEnable()
    {
        system = engine.Service<NavMeshSystem>();
        system.Add(this);
        var parent = transform.parent;
        restLocal = parent is null ? Vector3.Zero : transform.localPosition;
        placedVersion = -1;
        poly = -1;
        // Room for a path now, as the agent comes in: one that is not on the mesh yet (a driver in his seat) would
        // otherwise make it the first time it lands on it, long after it was made.
        PathRoom();
        EnsurePlaced();
    }

    public override void OnDisable()
    {
        CancelRequest();
        ClearPath();
        system?.Remove(this);
        poly = -1;
        vel = desired = preferred = Vector2.Zero;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private NavMeshSystem Sys => system ??= engine.Service<NavMeshSystem>();

    private Vector3 SimPosition => new(sim.X, simY, sim.Y);

    private void RequestPath()
    {
        if (requestQueued) return;
        requestQueued = true;
        Sys.Enqueue(this);
    }

    private void CancelRequest()
    {
        requestSerial++;
        requestQueued = false;
    }

    private void ClearPath()
    {
        hasPathValue = false;
        path.ClearCorners();
        cornerIndex = 0;
        corridorIndex = 0;
        remaining = 0f;
    }

    internal void OnRequestDropped(int serial)
    {
        if (serial == requestSerial) requestQueued = false;
    }
}
