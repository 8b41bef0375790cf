using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.City;

/// <summary>
/// The autopilot of every car that can drive itself. Each frame, while the car is under computer control, it
/// works out <see cref="AIAccel"/>, <see cref="AISteer"/> and <see cref="AIBrake"/> for the driving model: it
/// follows the road nodes with a lane offset, picks an onward way at junctions, waits at a path's exit while the
/// light there is not Go, and feels ahead with six rays to slow, swerve, honk, back up and queue.
/// </summary>
public sealed class AIVehicle : Behaviour
{
    /// <summary>Nearer than this to the viewpoint the car brakes.</summary>
    public const float ViewpointBrakeDistance = 5f;
    public const float MaxTargetAngle = 65f;
    /// <summary>Lower bound of the lane offset on two-way roads, metres right of the node line.</summary>
    public const float TwoWayMinOffset = 3f;
    public const float TwoWayMaxOffset = 20f;
    public const float CopWait = 0.5f;

    public VehicleStatus vehicleStatus = VehicleStatus.Player;
    /// <summary>Cruise throttle × 50.</summary>
    public float forwardSpeed = 1f;
    /// <summary>Steering smoothing: the blend factor per frame is steerSpeed / 3.</summary>
    public float steerSpeed = 1f;
    /// <summary>Metres at which a target node counts as reached.</summary>
    public float nextNodeDistance = 10f;
    /// <summary>Length unit of the feeler rays, metres.</summary>
    public float rayCastLentgh = 1f;
    public float rayCastBackLentgh = 1f;
    /// <summary>Sideways spread unit of the slanted rays.</summary>
    public float rayCastAngle = 1f;
    public bool drawGozmos = true;
    /// <summary>The car's nose: origin and frame of the rays.</summary>
    public Transform? raycastPoint;
    public int layerMask;
    /// <summary>Set while stopped for a light; cars behind read it.</summary>
    public bool trafficStop;
    public bool AIActive = true;
    /// <summary>The node or junction most recently reached.</summary>
    public Transform? currentNode;
    /// <summary>The path node reached before <see cref="currentNode"/>; a junction never sends the car back into it.</summary>
    public Transform? lastNode;
    public Transform? nextNode;
    public WayMove wayMove = WayMove.Center;
    /// <summary>The nodeState of the end node by which the car entered its path.</summary>
    public string? myStatue;
    /// <summary>Throttle: positive forward, negative reverse.</summary>
    public float AIAccel;
    /// <summary>Steering, positive to the right, in fractions of full lock.</summary>
    public float AISteer;
    public bool AIBrake;
    public bool oneWay;
    /// <summary>Sideways lane offset, metres to the right of the node line.</summary>
    public float widthDistance;
    public float minWidthDistance;
    /// <summary>The node width the offset was last drawn for.</summary>
    public float maxWidthDistance;
    /// <summary>The car's speed as the driving model writes it (metres per second × 2.7).</summary>
    public float vehicleSpeed;
    /// <summary>Horn on civilian cars, siren on police cars.</summary>
    public AudioSource? horn;
    /// <summary>Brake held from outside; the car also steers aside.</summary>
    public bool forceBrake;
    public bool automaticGear;
    public bool neutralGear;
    public int currentGear;
    public float motorRPM;
    public float powerShift;

    private float randomDir;
    private int randomAngle;
    private float waitingTime;
    private float raycastSteer;
    private float currentFwdSpeed;
    private float stopTimer;
    private float targetAngle;
    private int randomWays;
    private bool wayActive;
    private bool waysActive;
    private bool RearGear;
    private Transform? player;
    private Node? nodeComponenet;
    private CopVehicleAI? copAI;
    private float hittingTimer;

    // What currentNode carries, looked up once per node reached.
    private Transform? lookedUp;
    private Node? lookedUpNode;
    private WaysControl? lookedUpJunction;

    internal bool Blocked => RearGear;
    internal float WaitingTime => waitingTime;
    internal float StopTimer => stopTimer;
    internal float HittingTimer => hittingTimer;
    internal float TargetAngle => targetAngle;
    internal float RaycastSteer => raycastSteer;

    public override void Start()
    {
        copAI = GetComponent<CopVehicleAI>();
        randomDir = Rng.Range(0, 10) > 4 ? 1f : -1f;
        randomAngle = Rng.Range(10, 30);
        player = AIContoller.manager?.player?.transform;
        currentFwdSpeed = forwardSpeed;
        if (vehicleStatus == VehicleStatus.AI)
        {
            AIActive = true;
            if (copAI is null && currentNode is not null && currentNode.gameObject.GetComponent<Node>() is { } node)
                oneWay = node.mode == Node.OnWay;
        }
        else AIActive = false;
        if (copAI is not null && horn is not null)
        {
            horn.loop = true;
            horn.Play();
        }
    }

    public override void Update()
    {
        if (!AIActive) return;
        var dt = Time.deltaTime;

        trafficStop = false;
        AIBrake = forceBrake;
        currentFwdSpeed = forwardSpeed;
        if (raycastSteer != 0f) raycastSteer = Mathf.SmoothStep(raycastSteer, 0f, 10f * dt);

        var feelers = Feel();

        if (!player.IsAlive()) player = AIContoller.manager?.player?.transform;
        var nose = raycastPoint ?? transform;
        if (player is not null && Vector3.DistanceSquared(player.position, nose.position) < ViewpointBrakeDistance * ViewpointBrakeDistance)
            AIBrake = true;

        if (RearGear)
        {
            if (waitingTime > 0f) waitingTime = Mathf.MoveTowards(waitingTime, 0f, dt);
            else if (feelers.hit)
            {
                if (stopTimer < 1f)
                {
                    stopTimer = Mathf.MoveTowards(stopTimer, 1f, dt);
                    AIBrake = true;
                }
                hittingTimer = 0f;
            }
            else
            {
                hittingTimer = Mathf.MoveTowards(hittingTimer, 1f, dt);
                if (hittingTimer == 1f)
                {
                    RearGear = false;
                    stopTimer = 0f;
                }
            }
        }

        if (!AIBrake && !RearGear) AIAccel = currentFwdSpeed / 50f;
        else if (stopTimer == 1f) AIAccel = currentFwdSpeed / -100f;
        else AIAccel = 0f;

        raycastSteer = Mathf.SmoothStep(raycastSteer, (feelers.left + feelers.right) * 50f, 5f * dt);

        var steerTarget = forceBrake ? randomDir * randomAngle / 60f
            : stopTimer == 0f ? targetAngle / 60f : targetAngle / -40f;
        AISteer = Mathf.SmoothStep(AISteer, steerTarget, steerSpeed / 3f);

        AIControl();

        if (nextNode is not null)
        {
            var local = transform.InverseTransformPoint(nextNode.position);
            targetAngle = MathF.Atan2(local.X + widthDistance, local.Z) * Mathf.Rad2Deg;
            targetAngle = Mathf.Clamp(targetAngle + raycastSteer, -MaxTargetAngle, MaxTargetAngle);
        }
    }

    /// <summary>This frame's feeler results: the side corrections and whether any ray hit.</summary>
    private (float left, float right, bool hit) Feel()
    {
        var nose = raycastPoint ?? transform;
        float a = rayCastAngle, l = rayCastLentgh, b = rayCastBackLentgh;
        float left = 0f, right = 0f;
        var any = false;
        // In ray order: a later ray on a side overrides an earlier one.
        for (var ray = 0; ray < 6; ray++)
        {
            var (x, direction, length) = ray switch
            {
                0 => (-1f, new Vector3(-a, 0f, 7f * l), 7f * l),
                1 => (0f, new Vector3(0f, 0f, 10f * l), 10f * l),
                2 => (1f, new Vector3(a, 0f, 7f * l), 7f * l),
                3 => (-1f, new Vector3(-3f * a, 0f, 6f * l), 6f * l),
                // The back ray's length is signed like its direction, so with positive settings it never reaches anything.
                4 => (0f, new Vector3(0f, 0f, -b * l), -b * l),
                _ => (1f, new Vector3(3f * a, 0f, 6f * l), 6f * l),
            };
            var origin = nose.position + nose.TransformDirection(new Vector3(x, 0f, 0f));
            if (!Physics.Raycast(origin, nose.TransformDirection(direction), out var hit, length, layerMask,
                    QueryTriggerInteraction.Ignore))
                continue;

            var d = hit.distance;
            switch (ray)
            {
                case 0 or 3:
                    if (vehicleSpeed > 10f) currentFwdSpeed -= 1f;
                    left = 10f - d;
                    if (d < 0.5f) BlockedStart(2f, 5f);
                    break;
                case 2 or 5:
                    if (vehicleSpeed > 10f) currentFwdSpeed -= 1f;
                    right = d - 10f;
                    if (d < 0.5f) BlockedStart(2.5f, 5f);
                    break;
                case 1:
                    if (d < 5f) BlockedStart(2f, 10f);
                    left = 5f;
                    break;
                default:
                    if (vehicleSpeed > 0f) AIBrake = true;
                    break;
            }

            any = true;
            // Someone on foot ahead, on a crossing most likely: the car holds back rather than steer round them.
            if (ray != 4 && hit.collider?.gameObject.layer == Layers.People) AIBrake = true;
            // Queue behind a car waiting at a light when it heads the same way, within 120 degrees.
            if (hit.transform?.root.gameObject.GetComponent<AIVehicle>() is { trafficStop: true } other &&
                MathF.Abs(Quaternion.Dot(transform.rotation, other.transform.rotation)) > 0.5f)
                AIBrake = other.AIBrake || forceBrake;
        }
        return (left, right, any);
    }

    /// <summary>Starts the blocked wait once (one horn blast), then keeps the car blocked.</summary>
    private void BlockedStart(float minWait, float maxWait)
    {
        if (waitingTime == 0f && !RearGear)
        {
            waitingTime = copAI is not null ? CopWait : Rng.Range(minWait, maxWait);
            // A police siren already sounds on its loop.
            if (horn is not null && !horn.isPlaying) horn.Play();
        }
        RearGear = true;
    }

    /// <summary>Route following: reaching nodes, choosing ways at junctions, and the light at the path's exit.</summary>
    public void AIControl()
    {
        var nose = raycastPoint ?? transform;
        if (nextNode is not null && Vector3.DistanceSquared(nose.position, nextNode.position) < nextNodeDistance * nextNodeDistance)
            currentNode = nextNode;
        if (currentNode is null) return;
        LookUp(currentNode);

        if (lookedUpJunction is { } junction)
        {
            if (waysActive) return;
            if (copAI is not null)
            {
                for (var k = 1; k <= junction.ways; k++)
                {
                    var way = junction.GetWay(k);
                    // A route planned away from the hero came into the junction by the arm's arriving node.
                    if (way is null || !copAI.nodes.Contains(way)) way = junction.GetWayIn(k);
                    if (way is null || !copAI.nodes.Contains(way)) continue;
                    nextNode = way;
                    break;
                }
                if (nextNode is not null) copAI.nodes.Remove(nextNode);
            }
            else nextNode = RandomWay(nextNode, junction.ways);
            waysActive = true;
            return;
        }

        nodeComponenet = lookedUpNode;
        if (nodeComponenet is null) return;
        widthDistanceRefrash(nodeComponenet);
        var state = nodeComponenet.nodeState;
        var atExit = (state == Node.NextPoint && myStatue == Node.PreviousPoint) ||
                     (state == Node.PreviousPoint && myStatue == Node.NextPoint);
        if (atExit && nodeComponenet.trafficMode != TrafficMode.Go)
        {
            AIBrake = true;
            trafficStop = true;
        }

        if (copAI is not null)
        {
            lastNode = currentNode;
            if (nodeComponenet.nextNode is { } ahead && copAI.nodes.Contains(ahead)) nextNode = ahead;
            else if (nodeComponenet.previousNode is { } behind && copAI.nodes.Contains(behind)) nextNode = behind;
            if (nextNode is not null) copAI.nodes.Remove(nextNode);
        }
        else if (wayMove == WayMove.Left)
        {
            lastNode = currentNode;
            nextNode = nodeComponenet.previousNode;
        }
        else if (wayMove == WayMove.Right)
        {
            lastNode = currentNode;
            nextNode = nodeComponenet.nextNode;
        }
        waysActive = false;
    }

    /// <summary>
    /// Picks a way of the junction <paramref name="node"/> at random, never the one the car arrived by. With one
    /// way, or none but the arrival way, no way is chosen and the junction itself is returned: the car stays on it.
    /// </summary>
    public Transform? RandomWay(Transform? node, int maxWays)
    {
        if (maxWays == 1 || node is null) return node;
        var junction = node == lookedUp ? lookedUpJunction : node.gameObject.GetComponent<WaysControl>();
        if (junction is null) return node;
        if (!AnyWayOpen(junction, maxWays)) return node;

        wayActive = false;
        Transform? chosen = null;
        while (!wayActive)
        {
            randomWays = Rng.Range(1, maxWays + 1);
            chosen = junction.GetWay(randomWays);
            wayActive = chosen is not null && !junction.IsWayOf(randomWays, lastNode);
        }

        var way = chosen!;
        oneWay = junction.GetWayMode(randomWays) == 0;
        wayMove = int.TryParse(way.gameObject.name, out var number) && number < 2 ? WayMove.Right : WayMove.Left;
        myStatue = way.gameObject.GetComponent<Node>()?.nodeState;

        maxWidthDistance -= 0.1f;
        if (lastNode is not null && lastNode.gameObject.GetComponent<Node>() is { } last) widthDistanceRefrash(last);
        return way;
    }

    private bool AnyWayOpen(WaysControl junction, int maxWays)
    {
        for (var k = 1; k <= maxWays; k++)
            if (junction.GetWay(k) is not null && !junction.IsWayOf(k, lastNode))
                return true;
        return false;
    }

    /// <summary>Draws a fresh lane offset when the node's width differs from the one the offset was drawn for.</summary>
    public void widthDistanceRefrash(Node node)
    {
        var w = node.widthDistance;
        if (!oneWay)
        {
            minWidthDistance = TwoWayMinOffset;
            if (maxWidthDistance == w) return;
            maxWidthDistance = Mathf.Clamp(w, TwoWayMinOffset, TwoWayMaxOffset);
            widthDistance = Rng.Range(TwoWayMinOffset, maxWidthDistance);
        }
        else
        {
            if (maxWidthDistance == w) return;
            maxWidthDistance = w;
            widthDistance = Rng.Range(-w, w);
        }
    }

    private void LookUp(Transform node)
    {
        if (node == lookedUp && lookedUp.IsAlive()) return;
        lookedUp = node;
        lookedUpJunction = node.gameObject.GetComponent<WaysControl>();
        lookedUpNode = lookedUpJunction is null ? node.gameObject.GetComponent<Node>() : null;
    }
}
