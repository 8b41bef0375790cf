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
public sealed class AIVehicle : Behaviour, IReusable
{
    /// <summary>Nearer than this to the viewpoint the car brakes.</summary>
    public const float ViewpointBrakeDistance = 5f;
    public const float MaxTargetAngle = 65f;
    /// <summary>Half the width, metres either side of the nose's line, in which the viewpoint counts as in the car's way.</summary>
    public const float ViewpointLaneHalfWidth = 1.5f;
    /// <summary>Lower bound of the lane offset on two-way roads, metres right of the node line.</summary>
    public const float TwoWayMinOffset = 3f;
    public const float TwoWayMaxOffset = 20f;
    public const float CopWait = 0.5f;

    /// <summary>How far ahead the car looks for the car in front of it in its lane, metres.</summary>
    public const float FollowLook = 30f;
    /// <summary>Radius of the ball swept ahead for the car in front: a little under half a car's width, metres.</summary>
    public const float FollowRadius = 0.8f;
    /// <summary>The gap left to the car in front at a standstill, metres from the nose.</summary>
    public const float StandGap = 2.5f;
    /// <summary>Seconds of the car's own speed kept as room beyond the stopping distance.</summary>
    public const float FollowTime = 0.6f;
    /// <summary>The deceleration the following rule counts on, metres per second squared.</summary>
    public const float FollowBraking = 4f;
    /// <summary>Metres of coasting room before the following rule brakes.</summary>
    public const float CoastRoom = 4f;
    /// <summary>Closing speed, metres per second, below which the car creeps up on the car in front instead of coasting.</summary>
    public const float CreepSpeed = 3f;
    /// <summary>Headings within this cosine of each other count as the same lane's direction.</summary>
    public const float SameWayCos = 0.7f;
    /// <summary>Speed units (m/s × 2.7) above which the car lifts off into a turn or a junction: about 7.5 m/s.</summary>
    public const float TurnSpeed = 20f;
    /// <summary>Heading errors beyond this many degrees count as a turn.</summary>
    public const float TurnAngle = 25f;
    /// <summary>Heading errors beyond this many degrees take about full lock.</summary>
    public const float TightTurnAngle = 45f;
    /// <summary>Speed units above which a car at about full lock lifts off: about 3 m/s, which the lock holds to the lane.</summary>
    public const float TightTurnSpeed = 8f;
    /// <summary>Seconds a car gives way to another standing across its nose before it counts itself blocked.</summary>
    public const float YieldPatience = 2f;
    /// <summary>Metres from its path's exit within which the car calls the light there: the amber and a little, at cruise.</summary>
    public const float CallDistance = 50f;

    /// <summary>
    /// Metres past the exit's first node the tail of the car in front must be before a car leaves its stop line for
    /// that exit: a car's length and the standing gap behind it, less the mouth between the junction and that node.
    /// </summary>
    public const float ExitRoom = 3f;
    /// <summary>Metres back from the exit's first node, into the junction, in which a car going out along the exit counts as in it.</summary>
    public const float ExitMouth = 6f;
    /// <summary>A car in the exit moving out at this many metres per second or more leaves room, wherever it is.</summary>
    public const float ClearingSpeed = 3f;
    /// <summary>Seconds of the exit car's speed counted as room it will have made by the time this car gets there.</summary>
    public const float ClearingSeconds = 2.5f;
    /// <summary>Metres short of its stop line within which the car looks whether its exit has room.</summary>
    public const float KeepClearLook = 30f;
    /// <summary>The deceleration, m/s², a car can stop for its line at without a panic stop: nearer than that, it goes on.</summary>
    public const float LineBraking = 6f;
    /// <summary>Metres short of the place it holds at that the car stands.</summary>
    public const float HoldGap = 0.5f;
    /// <summary>
    /// Metres past its stop line at which a car turning across the oncoming traffic waits for it: over the crossing,
    /// short of the lanes across the junction.
    /// </summary>
    public const float GiveWayCreep = 4f;
    /// <summary>An oncoming car due at the junction's middle within this many seconds is waited for.</summary>
    public const float GiveWaySeconds = 4f;
    /// <summary>An oncoming car with its nose this near its stop line on a green is about to come across, and is waited for.</summary>
    public const float GiveWayNear = 8f;
    /// <summary>
    /// Metres back from the exit's first node, into the junction, of the line the nose must pass before that node counts
    /// as reached: round a tight corner it lies within reach of the stop line, and a car that took it there steered for
    /// the next node on and cut the corner over the pavement.
    /// </summary>
    public const float MouthDepth = 6.5f;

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
    private Rigidbody? body;
    private float hittingTimer;

    // What currentNode carries, looked up once per node reached.
    private Transform? lookedUp;
    private Node? lookedUpNode;
    private WaysControl? lookedUpJunction;

    // What nextNode leads to, looked up once per target: a junction ahead, or the exit node the car will wait at.
    private Transform? aheadOf;
    private bool headingToJunction;
    private Node? exitAhead;

    /// <summary>Set while the car holds back for the car in front in its lane.</summary>
    private bool following;
    /// <summary>This frame the car in front, close ahead, waits at a light.</summary>
    private bool queuedAtLight;

    // The way out of the junction ahead, chosen before the car gets there so it can see whether the exit has room and
    // whether it turns across the traffic coming the other way. Kept until the car chooses at the next junction.
    private WaysControl? planJunction;
    private Node? planStop;
    private int planFrom;
    private int planTo;
    private int planOpposite;
    private bool planAcross;
    private Transform? planExit;
    private Vector3 planExitDirection;
    private float planExitWidth;
    /// <summary>The stop line the car crossed on a green: from there it clears the junction whatever the light does.</summary>
    private Node? committedAt;
    /// <summary>This frame the car holds at its line for want of room in its exit; or, turning across, waits in the mouth.</summary>
    private bool keepingClear;
    private bool givingWay;
    /// <summary>This frame the car lifts off to hold at its line or in the mouth.</summary>
    private bool easing;
    private readonly Collider[] exitProbe = new Collider[32];

    /// <summary>Set from choosing a way out until the nose is past the exit's mouth: till then its first node is not reached.</summary>
    private bool viaMouth;
    private Vector3 mouthPoint;
    private Vector3 mouthAlong;

    /// <summary>This frame the car gives way to a car crossing close ahead; and for how long it has, seconds.</summary>
    private bool yielding;
    private float yieldFor;

    internal bool Blocked => RearGear;
    internal float WaitingTime => waitingTime;
    internal float StopTimer => stopTimer;
    internal float HittingTimer => hittingTimer;
    internal float TargetAngle => targetAngle;
    internal float RaycastSteer => raycastSteer;
    internal bool Following => following;
    internal bool QueuedAtLight => queuedAtLight;
    internal bool Yielding => yielding;
    internal bool KeepingClear => keepingClear;
    internal bool GivingWay => givingWay;
    internal WaysControl? PlannedJunction => planJunction;

    // What the template said, for a pooled car's next life: the rest is working state, put back to its start.
    private (VehicleStatus status, bool active, WayMove way, string? statue, float width, int gear, float rpm, float shift, bool neutral) given;
    private bool hasGiven;

    public override void Awake()
    {
        given = (vehicleStatus, AIActive, wayMove, myStatue, widthDistance, currentGear, motorRPM, powerShift, neutralGear);
        hasGiven = true;
    }

    void IReusable.OnReuse()
    {
        if (!hasGiven) return;
        (vehicleStatus, AIActive, wayMove, myStatue, widthDistance, currentGear, motorRPM, powerShift, neutralGear) = given;
        trafficStop = false;
        currentNode = lastNode = nextNode = null;
        AIAccel = AISteer = 0f;
        AIBrake = false;
        oneWay = false;
        vehicleSpeed = 0f;
        forceBrake = false;
        waitingTime = raycastSteer = currentFwdSpeed = stopTimer = targetAngle = hittingTimer = yieldFor = 0f;
        randomWays = 0;
        wayActive = waysActive = RearGear = false;
        nodeComponenet = null;
        lookedUp = null;
        lookedUpNode = null;
        lookedUpJunction = null;
        aheadOf = null;
        headingToJunction = following = queuedAtLight = yielding = viaMouth = false;
        exitAhead = null;
    }

    public override void Start()
    {
        copAI = GetComponent<CopVehicleAI>();
        body = GetComponent<Rigidbody>();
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

        yielding = false;
        // The following rule first, so the feelers know whether the car holds back; its brake goes on after theirs.
        var followBrake = Follow();
        var feelers = Feel();
        if (followBrake) AIBrake = true;
        // A car held in a queue for a light waits at it like its head, so the car behind queues in turn.
        if (queuedAtLight && AIBrake) trafficStop = true;
        yieldFor = yielding ? yieldFor + dt : 0f;

        if (!player.IsAlive()) player = AIContoller.manager?.player?.transform;
        var nose = raycastPoint ?? transform;
        if (player is not null && InTheWay(nose, player.position)) AIBrake = true;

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

        // Coming into a turn it cannot make at its speed, the car brakes down to it.
        if (MathF.Abs(targetAngle) > TightTurnAngle && vehicleSpeed > 2f * TightTurnSpeed && !RearGear) AIBrake = true;
        HoldForJunction();

        if (!AIBrake && !RearGear) AIAccel = following || easing || Slowing() ? 0f : currentFwdSpeed / 50f;
        else if (stopTimer == 1f) AIAccel = currentFwdSpeed / -100f;
        else AIAccel = 0f;

        raycastSteer = Mathf.SmoothStep(raycastSteer, (feelers.left + feelers.right) * 50f, 5f * dt);

        var steerTarget = forceBrake ? randomDir * randomAngle / 60f
            : stopTimer == 0f ? targetAngle / 60f : targetAngle / -40f;
        AISteer = Mathf.SmoothStep(AISteer, steerTarget, steerSpeed / 3f);

        AIControl();
        LookAhead();
        // Backing away from what blocks it, the car lets the hand brake go: every brake above is for something ahead
        // (the car in front, a red, someone crossing), and held on the driven wheels it kept the car where it was for good.
        if (RearGear && stopTimer == 1f && !forceBrake) AIBrake = false;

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
                // A car ahead going this car's way is the following rule's, on whichever ray: steering off it would
                // take the car out of its lane, into the oncoming one or over the kerb.
                case 0 or 3:
                    if (vehicleSpeed > 10f) currentFwdSpeed -= 1f;
                    if (!SameWayCar(hit)) left = 10f - d;
                    if (d < 0.5f) BlockedStart(2f, 5f);
                    break;
                case 2 or 5:
                    if (vehicleSpeed > 10f) currentFwdSpeed -= 1f;
                    if (!SameWayCar(hit)) right = d - 10f;
                    if (d < 0.5f) BlockedStart(2.5f, 5f);
                    break;
                case 1:
                    // Queueing is not being blocked. A car or someone on foot crossing ahead is given way to; only one
                    // that stays put for a while blocks. Neither is swerved round: the swerve turns the nose, and the
                    // following probe with it, off a car still ahead, and the car drives into it or over the kerb.
                    if (SameWayCar(hit)) break;
                    var mover = IsMover(hit);
                    if (d < 5f)
                    {
                        if (!mover || yieldFor >= YieldPatience) BlockedStart(2f, 10f);
                        else
                        {
                            AIBrake = true;
                            yielding = true;
                        }
                    }
                    // Swerving round a car close across the nose while still rolling takes the probe off it. The swerve
                    // goes away from the side the thing stands on: a car parked at the kerb is passed on the road side.
                    if (!mover || (!following && d >= 5f))
                    {
                        var centre = hit.collider is { } c ? c.bounds.center : hit.point;
                        if (Vector3.Dot(centre - nose.position, nose.right) > 0.05f) right = -5f;
                        else left = 5f;
                    }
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
        // Holding back for a car ahead, the car keeps to its line: a swerve would take its nose off that car.
        if (following) left = right = 0f;
        return (left, right, any);
    }

    /// <summary>
    /// Keeps room to the car in front: brakes when the gap is inside the stopping distance at
    /// the speed it closes in (plus a reaction's worth and the standing gap), coasts a little before that. A queue
    /// thus stands a few metres apart and moves off as the gap ahead opens, without the blocked wait.
    /// </summary>
    /// <returns>Whether the car brakes for the car in front.</returns>
    private bool Follow()
    {
        following = false;
        queuedAtLight = false;
        var nose = raycastPoint ?? transform;
        var mask = layerMask & (1 << Layers.Vehicles);
        if (mask == 0) return false;
        // A swept ball as wide as a car rather than a thin ray: a nose a few degrees off the line of the queue still
        // sees the car in front. It starts inside this car's own body, which the cast passes through.
        var distance = float.PositiveInfinity;
        Transform? ahead = null;
        if (body is not null)
        {
            if (Physics.SphereCast(nose.position, FollowRadius, nose.forward, out var hit, body, FollowLook, mask,
                    QueryTriggerInteraction.Ignore) && hit.transform?.root is { } root && root != transform.root)
            {
                distance = hit.distance;
                ahead = root;
            }
        }
        else
        {
            var n = Physics.SphereCastNonAlloc(nose.position, FollowRadius, nose.forward, probe, FollowLook, mask,
                QueryTriggerInteraction.Ignore);
            // The nearest car that is not this one.
            for (var i = 0; i < n; i++)
            {
                var root = probe[i].transform?.root;
                if (root is not null && root != transform.root && probe[i].distance < distance)
                {
                    distance = probe[i].distance;
                    ahead = root;
                }
                probe[i] = default;
            }
        }
        if (ahead is null) return false;
        // The ball's travel falls short of the gap to a face square ahead by its radius.
        distance += FollowRadius;
        var own = vehicleSpeed / SpeedUnits;
        // The car in front counts with its speed along this car's way: one standing across the lane counts as still.
        var along = Vector3.Dot(ahead.forward, transform.forward);
        var other = ahead.gameObject.GetComponent<AIVehicle>();
        PassStanding(ahead, other);
        var lead = other is not null && along > SameWayCos ? other.vehicleSpeed / SpeedUnits * along : 0f;
        var closing = MathF.Max(0f, own - lead);
        var need = StandGap + closing * closing / (2f * FollowBraking) + own * FollowTime;
        // Within its room behind a car waiting at a light, a braking car waits at that light too (see Update).
        queuedAtLight = along > SameWayCos && other is { trafficStop: true } && distance < need + CoastRoom;
        if (distance < need)
        {
            following = true;
            return true;
        }
        // Coasting is for closing in at speed: below a creep the car keeps its throttle until it is within braking room,
        // or a car that coasted to a stop short of the queue would never close the gap.
        following = closing > CreepSpeed && distance < need + CoastRoom;
        return false;
    }

    private readonly RaycastHit[] probe = new RaycastHit[4];

    /// <summary>
    /// Whether the viewpoint stands in the car's way: within <see cref="ViewpointBrakeDistance"/> of the nose and on
    /// its line, not behind it nor off to the side. Someone standing on the pavement beside the lane would otherwise
    /// hold every car that passes him for as long as he stands there.
    /// </summary>
    private static bool InTheWay(Transform nose, Vector3 viewpoint)
    {
        var local = nose.InverseTransformPoint(viewpoint);
        return local.Z > -0.5f && local.LengthSquared() < ViewpointBrakeDistance * ViewpointBrakeDistance &&
               MathF.Abs(local.X) < ViewpointLaneHalfWidth;
    }

    /// <summary>
    /// Moves the car's line to the far side of its lane from a car standing in it that nobody drives (one parked at the
    /// kerb), so it passes rather than queueing behind a car that will never move off.
    /// </summary>
    private void PassStanding(Transform ahead, AIVehicle? other)
    {
        if (other is not null && (other.vehicleStatus == VehicleStatus.AI || other.vehicleSpeed > 1f)) return;
        // Which side of the lane's line it stands on, not of this car's nose: coming out of a turn the nose points
        // across the lane, and a car parked at the kerb may then lie left of it.
        var line = nextNode is { } to ? to.position - (currentNode is { } from && from != to ? from.position : transform.position) : transform.forward;
        var across = Vector3.Normalize(new Vector3(line.Z, 0f, -line.X) + new Vector3(1e-6f, 0f, 0f));
        var side = Vector3.Dot(ahead.position - (nextNode?.position ?? transform.position), across);
        float lo = oneWay ? -maxWidthDistance : TwoWayMinOffset, hi = maxWidthDistance;
        if (hi <= lo) return;
        widthDistance = side > 0f ? lo : hi;
    }

    /// <summary>Speed units per metre per second.</summary>
    private const float SpeedUnits = 2.7f;

    /// <summary>Whether a ray hit something that moves on by itself: another car or a person.</summary>
    private bool IsMover(in RaycastHit hit) =>
        hit.collider?.gameObject.layer == Layers.People ||
        (hit.transform?.root is { } other && other != transform.root && other.gameObject.layer == Layers.Vehicles);

    /// <summary>Whether a ray hit a car heading the same way as this one.</summary>
    private bool SameWayCar(in RaycastHit hit)
    {
        var other = hit.transform?.root;
        if (other is null || other == transform.root || other.gameObject.layer != Layers.Vehicles) return false;
        return Vector3.Dot(other.forward, transform.forward) > SameWayCos;
    }

    /// <summary>Whether the car should lift off for a turn ahead: heading into a junction or well off its heading, too fast.</summary>
    private bool Slowing()
    {
        // At full lock the car turns no tighter by going faster: pulling away at it, it runs wide over the kerb.
        if (MathF.Abs(targetAngle) > TightTurnAngle && vehicleSpeed > TightTurnSpeed) return true;
        if (vehicleSpeed <= TurnSpeed) return false;
        return headingToJunction || MathF.Abs(targetAngle) > TurnAngle;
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
        // The exit's node lies within reach of the stop line round a tight corner: it counts only from the mouth on.
        if (viaMouth && Vector3.Dot(nose.position - mouthPoint, mouthAlong) >= 0f) viaMouth = false;
        if (nextNode is not null && !viaMouth && !HeldAtExit() && Vector3.DistanceSquared(nose.position, nextNode.position) < nextNodeDistance * nextNodeDistance)
        {
            // The path node it leaves is the one it came by, even for a car set down at a stop line that reaches the
            // junction in its first frame: else it could choose to turn straight back into its own arm.
            if (currentNode is { } from && from != nextNode && (from == lookedUp ? lookedUpNode is not null : from.gameObject.GetComponent<Node>() is not null)) lastNode = from;
            currentNode = nextNode;
        }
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
            else if (planJunction == junction && planTo != 0 && junction.GetWay(planTo) is not null &&
                     !junction.IsWayOf(planTo, lastNode))
                nextNode = TakeWay(junction, planTo);
            else nextNode = RandomWay(nextNode, junction.ways);
            SetMouth(junction);
            committedAt = null;
            waysActive = true;
            return;
        }

        nodeComponenet = lookedUpNode;
        if (nodeComponenet is null) return;
        widthDistanceRefrash(nodeComponenet);
        var state = nodeComponenet.nodeState;
        var atExit = (state == Node.NextPoint && myStatue == Node.PreviousPoint) ||
                     (state == Node.PreviousPoint && myStatue == Node.NextPoint);
        // Past its stop line on a green the car has no more need of the light: it clears the junction even if the
        // light changes behind it. At a red it waits, wherever it stopped.
        var beforeLine = Vector3.Dot(nodeComponenet.transform.position - nose.position, transform.forward) > 0f;
        if (atExit && !beforeLine && nodeComponenet.trafficMode == TrafficMode.Go && copAI is null) committedAt = nodeComponenet;
        var committed = atExit && committedAt == nodeComponenet;
        // Held for room in its exit, the car asks for its green but does not keep it from the traffic across.
        if (atExit && !committed && (nodeComponenet.trafficMode != TrafficMode.Go || beforeLine))
            nodeComponenet.Call(keepingClear ? float.PositiveInfinity : 0f);
        if (atExit && !committed && nodeComponenet.trafficMode != TrafficMode.Go)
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
    /// Looks at what the target node leads to (once per target): whether it is a junction, and the exit node at which
    /// the car will wait, a few nodes on at most. Within <see cref="CallDistance"/> of that exit the car calls its
    /// light, so an answering junction can turn it green by the time the car gets there.
    /// </summary>
    private void LookAhead()
    {
        if (nextNode != aheadOf || (aheadOf is not null && !aheadOf.IsAlive()))
        {
            aheadOf = nextNode;
            headingToJunction = false;
            exitAhead = null;
            if (nextNode is not null && copAI is null && myStatue is not null)
            {
                headingToJunction = nextNode.gameObject.GetComponent<WaysControl>() is not null;
                var at = headingToJunction ? null : nextNode;
                for (var k = 0; k < ExitLookNodes && at is not null; k++)
                {
                    if (at.gameObject.GetComponent<Node>() is not { } node) break;
                    if (IsExit(node))
                    {
                        exitAhead = node;
                        break;
                    }
                    at = wayMove == WayMove.Left ? node.previousNode : wayMove == WayMove.Right ? node.nextNode : null;
                }
                // Crossing a junction the car keeps its plan for it until it is out: cars turning across it look at it.
                if (exitAhead is { } stop && !(lookedUp == currentNode && lookedUpJunction is not null)) Plan(stop);
            }
        }
        if (exitAhead is { } exit)
        {
            var d = Vector3.Distance(exit.transform.position, transform.position);
            if (d < CallDistance)
            {
                var speed = vehicleSpeed / SpeedUnits;
                exit.Call(d, speed > 0.5f ? d / speed : float.PositiveInfinity);
            }
        }
    }

    /// <summary>
    /// Whether the light at the exit the car stands on holds it. Checked before the junction beyond counts as reached:
    /// a car set down at its stop line has its nose within reach of the junction's middle and would never read the light.
    /// </summary>
    private bool HeldAtExit()
    {
        var node = currentNode == lookedUp ? lookedUpNode : currentNode?.gameObject.GetComponent<Node>();
        return node is not null && IsExit(node) && committedAt != node && node.trafficMode != TrafficMode.Go;
    }

    /// <summary>How many nodes on the car looks for the exit of its path.</summary>
    private const int ExitLookNodes = 6;

    /// <summary>Whether a node is the exit of the path the car is on: where it obeys the light.</summary>
    internal bool IsExit(Node node) =>
        (node.nodeState == Node.NextPoint && myStatue == Node.PreviousPoint) ||
        (node.nodeState == Node.PreviousPoint && myStatue == Node.NextPoint);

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

        return TakeWay(junction, randomWays);
    }

    /// <summary>Sets the car on way k of the junction: its direction, entry state and road kind, and a fresh lane offset.</summary>
    private Transform TakeWay(WaysControl junction, int k)
    {
        var way = junction.GetWay(k)!;
        oneWay = junction.GetWayMode(k) == 0;
        wayMove = LeavesAlongNext(way) ? WayMove.Right : WayMove.Left;
        myStatue = way.gameObject.GetComponent<Node>()?.nodeState;

        maxWidthDistance -= 0.1f;
        if (lastNode is not null && lastNode.gameObject.GetComponent<Node>() is { } last) widthDistanceRefrash(last);
        return way;
    }

    /// <summary>Whether a way's node, read as a number below 2, sends the car along the next links.</summary>
    private static bool LeavesAlongNext(Transform way) => int.TryParse(way.gameObject.name, out var number) && number < 2;

    private bool AnyWayOpen(WaysControl junction, int maxWays) => AnyWayOpen(junction, maxWays, lastNode);

    private static bool AnyWayOpen(WaysControl junction, int maxWays, Transform? arrivedBy)
    {
        for (var k = 1; k <= maxWays; k++)
            if (junction.GetWay(k) is not null && !junction.IsWayOf(k, arrivedBy))
                return true;
        return false;
    }

    /// <summary>
    /// Chooses the way out of the junction beyond the stop line <paramref name="stop"/> (once per junction), the arm
    /// facing the car's, and whether the way out turns across the traffic from it; and lists the car with the junction.
    /// </summary>
    private void Plan(Node stop)
    {
        var toward = wayMove == WayMove.Left ? stop.previousNode : stop.nextNode;
        var junction = toward is null ? null : toward.gameObject.GetComponent<WaysControl>();
        if (junction == planJunction && stop == planStop) return;
        planJunction = junction;
        planStop = stop;
        planFrom = planTo = planOpposite = 0;
        planAcross = false;
        planExit = null;
        committedAt = null;
        if (junction is null) return;
        var ways = junction.ways;
        for (var k = 1; k <= ways; k++)
            if (junction.IsWayOf(k, stop.transform)) { planFrom = k; break; }
        if (ways > 1 && AnyWayOpen(junction, ways, stop.transform))
        {
            do planTo = Rng.Range(1, ways + 1);
            while (junction.GetWay(planTo) is null || junction.IsWayOf(planTo, stop.transform));
        }

        var centre = junction.transform.position;
        var arm = Flat(stop.transform.position - centre);
        var facing = -0.7f;
        for (var k = 1; k <= ways; k++)
        {
            if (k == planFrom || (junction.GetWayIn(k) ?? junction.GetWay(k)) is not { } end) continue;
            var dot = Vector3.Dot(Flat(end.position - centre), arm);
            if (dot < facing) { facing = dot; planOpposite = k; }
        }
        if (planTo != 0 && junction.GetWay(planTo) is { } exit)
        {
            planExit = exit;
            var next = LeavesAlongNext(exit) ? exit.gameObject.GetComponent<Node>()?.nextNode : exit.gameObject.GetComponent<Node>()?.previousNode;
            planExitDirection = next is not null && next != junction.transform ? Flat(next.position - exit.position) : Flat(exit.position - centre);
            planExitWidth = exit.gameObject.GetComponent<Node>()?.widthDistance ?? 0f;
            // Traffic keeps right, so a way out on the left of the car's travel (−arm) crosses the oncoming traffic.
            planAcross = planOpposite != 0 && Vector3.Dot(Flat(exit.position - centre), new Vector3(arm.Z, 0f, -arm.X)) > 0.5f;
        }
        junction.Expect(this);
    }

    /// <summary>
    /// Puts the exit's mouth, which the nose must pass before the exit's first node counts as reached, on the exit's
    /// line <see cref="MouthDepth"/> back from that node towards the junction, never past the junction's middle.
    /// </summary>
    private void SetMouth(WaysControl junction)
    {
        viaMouth = false;
        if (nextNode is not { } exit || exit == junction.transform) return;
        var centre = junction.transform.position;
        var node = exit.gameObject.GetComponent<Node>();
        var onward = node?.nextNode is { } n && n != junction.transform ? n : node?.previousNode is { } p && p != junction.transform ? p : null;
        mouthAlong = onward is not null ? Flat(onward.position - exit.position) : Flat(exit.position - centre);
        var depth = Math.Clamp(Vector3.Dot(exit.position - centre, mouthAlong), 0f, MouthDepth);
        mouthPoint = exit.position - mouthAlong * depth;
        viaMouth = true;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }

    /// <summary>
    /// Keeps the junction ahead clear: short of its stop line on a green the car crosses it only if its exit has room
    /// for it; turning across the oncoming traffic it waits in the junction's mouth, past its line, until the cars
    /// coming the other way have gone by or are far enough off, and until its exit has room.
    /// </summary>
    private void HoldForJunction()
    {
        keepingClear = givingWay = easing = false;
        if (copAI is not null || RearGear || planJunction is not { } junction || planStop is not { } stop || planExit is null) return;
        if (exitAhead != stop && currentNode != stop.transform) return;
        var committed = committedAt == stop;
        // Short of the line at a red or an amber the light holds the car.
        if (!committed && stop.trafficMode != TrafficMode.Go) return;
        var nose = raycastPoint ?? transform;
        var toLine = Vector3.Dot(stop.transform.position - nose.position, transform.forward);
        if (toLine > KeepClearLook) return;
        var speed = vehicleSpeed / SpeedUnits;
        var room = ExitHasRoom();
        if (!committed && toLine > 0f && !room)
        {
            // Too near to stop short of the line, it goes on and waits in the mouth if it must.
            if (toLine >= speed * speed / (2f * LineBraking))
            {
                keepingClear = true;
                Hold(toLine);
                return;
            }
        }
        if (!planAcross) return;
        var toWait = toLine + GiveWayCreep;
        // Past the place it waits at, the car is in the crossing traffic's way: it goes on.
        if (toWait < -HoldGap) return;
        if (room && !Oncoming(junction)) return;
        givingWay = true;
        Hold(toWait);
    }

    /// <summary>Brakes to stand <see cref="HoldGap"/> short of a point that many metres ahead, coasting a little before.</summary>
    private void Hold(float distance)
    {
        var own = vehicleSpeed / SpeedUnits;
        var need = HoldGap + own * own / (2f * FollowBraking) + own * FollowTime;
        if (distance < need) AIBrake = true;
        else if (own > CreepSpeed && distance < need + CoastRoom) easing = true;
    }

    /// <summary>
    /// Whether the car's exit has room for it beyond the junction: no car stands in its first metres, nor in the mouth
    /// going out along it, unless it moves off fast enough to have made the room by the time this car gets there.
    /// </summary>
    private bool ExitHasRoom()
    {
        var exit = planExit!.position;
        var along = planExitDirection;
        var across = new Vector3(along.Z, 0f, -along.X);
        var half = (ExitRoom + ExitMouth) * 0.5f;
        var band = planExitWidth + 1f;
        var n = Physics.OverlapSphereNonAlloc(exit + along * (ExitRoom - half), MathF.Sqrt(half * half + band * band + 4f),
            exitProbe, 1 << Layers.Vehicles, QueryTriggerInteraction.Ignore);
        var room = true;
        for (var i = 0; i < n; i++)
        {
            var c = exitProbe[i];
            exitProbe[i] = null!;
            if (!room) continue;
            var root = c.transform.root;
            if (root == transform.root) continue;
            var bounds = c.bounds;
            var offset = bounds.center - exit;
            var reach = MathF.Abs(along.X) * bounds.extents.X + MathF.Abs(along.Z) * bounds.extents.Z;
            var tail = Vector3.Dot(offset, along) - reach;
            if (tail >= ExitRoom || tail + 2f * reach < -ExitMouth || MathF.Abs(Vector3.Dot(offset, across)) > band) continue;
            var heading = Vector3.Dot(root.forward, along);
            // Back in the mouth only a car going out this way counts: one crossing it is on its way elsewhere.
            if (tail < 0f && heading < 0.5f) continue;
            var other = root.gameObject.GetComponent<AIVehicle>();
            var speed = other is not null ? other.vehicleSpeed / SpeedUnits : c.attachedRigidbody?.velocity.Length() ?? 0f;
            var away = speed * heading;
            if (away >= ClearingSpeed || tail + away * ClearingSeconds >= ExitRoom) continue;
            room = false;
        }
        return room;
    }

    /// <summary>
    /// Whether a car coming from the arm facing this car's is in the junction, or about to come into it, on a way this
    /// car would turn across: one already in it, one past its line, one at its line on a green (unless it waits for
    /// the car in front of it, or for room), or one due at the middle within <see cref="GiveWaySeconds"/>.
    /// A car coming the other way that also turns across is waited for only once it is in the junction, so two of
    /// them never wait for each other.
    /// </summary>
    private bool Oncoming(WaysControl junction)
    {
        if (planOpposite == 0) return false;
        for (var i = 0; i < junction.ThroughCount; i++)
        {
            var other = junction.Through(i);
            if (other == this || !other.IsAlive() || !other.AIActive || other.planJunction != junction || other.planFrom != planOpposite) continue;
            if (other.currentNode == junction.transform) return true;
            if (other.planAcross || other.planStop is not { } stop) continue;
            if (other.exitAhead != stop && other.currentNode != stop.transform) continue;
            if (other.committedAt == stop) return true;
            if (stop.trafficMode != TrafficMode.Go || other.keepingClear || other.RearGear) continue;
            var speed = other.vehicleSpeed / SpeedUnits;
            if (speed < 0.5f && other.following) continue;
            var nose = (other.raycastPoint ?? other.transform).position;
            var toLine = Vector3.Distance(nose, stop.transform.position);
            if (toLine < GiveWayNear) return true;
            if (toLine + Vector3.Distance(stop.transform.position, junction.transform.position) < speed * GiveWaySeconds) return true;
        }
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
