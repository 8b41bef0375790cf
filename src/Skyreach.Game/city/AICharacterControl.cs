using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;

namespace Skyreach.City;

/// <summary>
/// Walks a person with a navigation agent on a child object: wandering to random points of the walkable mesh, or
/// chasing the hero, always through the hero's motor. A car faster than 10 m/s turns the person into a ragdoll.
/// </summary>
public class AICharacterControl : Behaviour, IReusable
{
    public const string VehicleTag = "Vehicle";
    public const string HitReactionState = "HitReaction";

    /// <summary>A vehicle faster than this, in metres per second, knocks a person down for good.</summary>
    public const float LethalVehicleSpeed = 10f;

    /// <summary>Stopping distance when wandering, or chasing with bare hands, metres.</summary>
    public const float CloseStoppingDistance = 0.2f;

    /// <summary>A wanderer whose agent wants less than this (m/s) has arrived and picks a new point.</summary>
    public const float ArrivedSpeed = 0.1f;

    private static readonly int HitReactionHash = Animator.StringToHash(HitReactionState);
    private static readonly int IsHoldingWeaponId = Animator.StringToHash("isHoldingWeapon");

    /// <summary>Set: the person stands where it is.</summary>
    public bool doNotMove;

    /// <summary>Root of the body's ragdoll bones.</summary>
    public Transform? playerRoot;

    public AudioClip[] deathSoundClips = [];

    public NavMeshAgent? agent { get; private set; }
    public ThirdPersonCharacter? character { get; private set; }

    // Set while chasing rather than wandering.
    private bool handledByExternalScript;
    private Vector3 minBoundsPoint;
    private Vector3 maxBoundsPoint;
    private float boundsSize = float.NegativeInfinity;
    private Animator? animator;
    private AIBehaviour? aiBehaviour;
    private NavMeshObstacle? obstacle;
    private bool dead;
    private Collider[] nearbyCars = new Collider[32];
    // The last look for traffic, kept between looks, and which frame of the cycle this person looks on.
    private bool trafficWait;
    private bool carOnTheWay;
    private int checkPhase;
    private const int TrafficCheckFrames = 4;

    // A kerb is 15 cm: a corner this much lower is a step down onto the road.
    private const float KerbDrop = 0.07f;
    private const float StepOffReach = 1.2f;
    private const float TrafficLookout = 40f;
    private const float MovingCarSpeed = 1.5f;
    // Seconds ahead a car counts as coming, and how far to either side of its line a person stands in its way.
    private const float TrafficSeconds = 4f;
    private const float LaneReach = 2.5f;
    private const float StandingCarReach = 16f;
    // How far over the road the walk is looked along: a street's width.
    private const float CrossReach = 14f;
    // Farther than this from its agent the body is pulled back, by this much of the walk per metre, at most that far.
    private const float OnWalkSlack = 0.12f;
    private const float PullBackGain = 1.5f;
    private const float MaxPullBack = 0.3f;
    /// <summary>Seconds a passer-by waits at one kerb before it gives up the crossing and walks elsewhere.</summary>
    public const float KerbPatience = 12f;
    private float kerbWait;

    internal bool Chasing => handledByExternalScript;
    internal bool WaitingAtKerb => kerbWait > 0f;
    internal float BoundsSize => boundsSize;

    private Vector3 agentRest;
    private bool given;

    public override void Awake()
    {
        if (GetComponentInChildren<NavMeshAgent>(true) is { } a) agentRest = a.transform.localPosition;
        given = true;
    }

    void IReusable.OnReuse()
    {
        if (!given) return;
        handledByExternalScript = false;
        trafficWait = carOnTheWay = false;
        kerbWait = 0f;
        dead = false;
        // The agent walked off its body's centre; a new person's stands on it. Its path went as it was switched off.
        if (agent is not null)
        {
            agent.transform.localPosition = agentRest;
            agent.isStopped = false;
        }
    }

    public override void Start()
    {
        agent = GetComponentInChildren<NavMeshAgent>();
        character = GetComponent<ThirdPersonCharacter>();
        animator = GetComponent<Animator>();
        aiBehaviour = GetComponent<AIBehaviour>();
        obstacle = GetComponent<NavMeshObstacle>();
        // From where the person starts, so that a run plays the same in another process.
        var at = transform.position;
        checkPhase = ((int)MathF.Floor(at.X * 3f + at.Z * 7f) % TrafficCheckFrames + TrafficCheckFrames) % TrafficCheckFrames;
        if (agent is not null)
        {
            agent.updateRotation = false;
            agent.updatePosition = true;
            // While its agent walks it, the body is an agent to the others, not an obstacle as well.
            if (obstacle is not null) obstacle.enabled = false;
        }
    }

    public override void Update()
    {
        if (agent is null || character is null || aiBehaviour is null) return;

        if (doNotMove)
        {
            agent.updatePosition = false;
            // Without a Move the motor would keep the last walk going.
            character.Move(Vector3.Zero, false, false, false, true, false);
            return;
        }
        if (animator is not null && animator.GetCurrentAnimatorStateInfo(0).shortNameHash == HitReactionHash)
        {
            agent.updatePosition = false;
            return;
        }

        bool sprint;
        if (aiBehaviour.agentBehaviour == AgentBehaviour.Aggressive)
        {
            switch (aiBehaviour.agentCurrentState)
            {
                case AgentState.RunTowards:
                    handledByExternalScript = true;
                    sprint = true;
                    GotoTarget();
                    break;
                case AgentState.Insane:
                    handledByExternalScript = true;
                    sprint = false;
                    GotoTarget();
                    break;
                default:
                    handledByExternalScript = false;
                    sprint = false;
                    break;
            }
        }
        else
        {
            // A frightened passer-by runs about.
            handledByExternalScript = false;
            sprint = aiBehaviour.agentCurrentState != AgentState.Normal;
        }

        if (handledByExternalScript)
        {
            agent.stoppingDistance = animator is not null && animator.GetBool(IsHoldingWeaponId)
                ? aiBehaviour.minDistanceForWeaponAttack
                : CloseStoppingDistance;
        }
        else
        {
            agent.stoppingDistance = CloseStoppingDistance;
            agent.updatePosition = true;
            if (!agent.enabled) return;
            if (agent.pathPending) return;
            // Held at the kerb the agent wants no speed, yet the walk is not over: it waits, unless patience ran out.
            if (kerbWait <= 0f) MuckAbout();
            else if (kerbWait > KerbPatience)
            {
                kerbWait = 0f;
                agent.isStopped = false;
                agent.SetDestination(GetRandomTargetPoint());
                return;
            }
        }

        // Kept back at the kerb while a car comes, and quick over the road when one comes after all: a passer-by
        // has no business under the traffic. The look for cars is taken every few frames, people in turn: a walker
        // covers a few centimetres in between, and the kerb is looked for well ahead.
        if (handledByExternalScript) trafficWait = carOnTheWay = false;
        else if ((Time.frameCount + checkPhase) % TrafficCheckFrames == 0)
        {
            trafficWait = TrafficComing();
            carOnTheWay = !trafficWait && OnTheRoad() && CarComing(transform.position, Heading(), standing: false);
        }
        var waiting = trafficWait;
        agent.isStopped = waiting;
        kerbWait = waiting ? kerbWait + Time.deltaTime : 0f;
        if (waiting)
        {
            character.Move(Vector3.Zero, false, false, false, true, false);
            return;
        }
        if (carOnTheWay) sprint = true;

        if (agent.remainingDistance > agent.stoppingDistance)
        {
            var move = agent.desiredVelocity / 2f + BackOntoWalk();
            KerbStep.Climb(character, move);
            character.Move(move, false, false, sprint, true, false);
        }
        else
        {
            // Arrived, but shoved off the walk: a step back onto it.
            var back = BackOntoWalk();
            character.Move(back, false, false, false, true, false);
        }
    }

    /// <summary>
    /// A pull back towards the agent, which keeps to the walkable mesh: the agent steers along the path from where
    /// it stands, and the body, turning late round corners and shoved by others, would otherwise walk on at the side
    /// it drifted to, off the kerb's edge or into a yard. Zero while the body keeps close to the agent.
    /// </summary>
    private Vector3 BackOntoWalk()
    {
        if (agent is null || !agent.isOnNavMesh) return Vector3.Zero;
        var off = Plan(agent.nextPosition - transform.position);
        var d = off.Length();
        if (d < OnWalkSlack) return Vector3.Zero;
        return off * (MathF.Min(d, MaxPullBack) * PullBackGain / d);
    }

    /// <summary>
    /// Whether the person stands on a kerb about to step down onto the road while a car comes its way: one of the
    /// traffic moving towards it that would pass within a lane's width inside the next few seconds, or standing close
    /// with its nose this way.
    /// </summary>
    internal bool TrafficComing()
    {
        if (agent is null || !agent.hasPath) return false;
        var at = transform.position;
        var heading = Heading();
        if (heading == Vector3.Zero) return false;
        // Only up on the kerb, with the walk about to step down to the road.
        if (!NavMesh.SamplePosition(at + heading * StepOffReach, out var ahead, StepOffReach, NavMesh.AllAreas) ||
            at.Y - ahead.position.Y < KerbDrop)
            return false;
        return CarComing(at, heading, standing: true);
    }

    /// <summary>The way the walk goes, level; while held back at a kerb, the way the path goes on. Zero when neither.</summary>
    private Vector3 Heading()
    {
        if (agent is null) return Vector3.Zero;
        var heading = Plan(agent.desiredVelocity);
        if (heading.LengthSquared() < 1e-4f)
        {
            if (!agent.isStopped) return Vector3.Zero;
            heading = Plan(agent.steeringTarget - transform.position);
            if (heading.LengthSquared() < 1e-4f) return Vector3.Zero;
        }
        return Vector3.Normalize(heading);
    }

    /// <summary>Whether the feet are down at road level: on a crossing, or off the kerb.</summary>
    private bool OnTheRoad()
    {
        var at = transform.position;
        return NavMesh.SamplePosition(at, out var under, StepOffReach, NavMesh.AllAreas) && under.position.Y < KerbDrop &&
               at.Y < KerbDrop;
    }

    /// <summary>
    /// Whether a car of the traffic comes where the walk from the point goes on over the road: moving to pass there
    /// within a lane's width inside the next few seconds, or (with standing) standing close short of it, nose that
    /// way, as at the lights.
    /// </summary>
    private bool CarComing(Vector3 at, Vector3 heading, bool standing)
    {
        int n;
        // A full buffer may have left cars out: it grows until every one near is in.
        while ((n = Physics.OverlapSphereNonAlloc(at, TrafficLookout, nearbyCars, 1 << Layers.Vehicles, QueryTriggerInteraction.Ignore)) ==
               nearbyCars.Length)
            Array.Resize(ref nearbyCars, nearbyCars.Length * 2);
        var coming = false;
        for (var i = 0; i < n; i++)
        {
            var body = nearbyCars[i].attachedRigidbody;
            nearbyCars[i] = null!;
            if (coming || body is null) continue;
            // Only the traffic: a parked car never comes.
            if (body.gameObject.GetComponent<AIVehicle>() is not { vehicleStatus: VehicleStatus.AI }) continue;
            var v = Plan(body.velocity);
            var speed = v.Length();
            if (!standing && speed < MovingCarSpeed) continue;
            // A car waiting at the lights may set off any moment: one standing close, nose this way, counts too.
            var course = speed >= MovingCarSpeed ? v / speed : Vector3.Normalize(Plan(body.transform.forward));
            var side = new Vector3(-course.Z, 0f, course.X);
            var car = Plan(body.position);
            var from = Plan(at) - car;
            var to = from + heading * CrossReach;
            // Where the walk meets the car's line, or the end of it nearer that line when the two do not meet.
            var s0 = Vector3.Dot(from, side);
            var s1 = Vector3.Dot(to, side);
            var t = s0 * s1 < 0f ? s0 / (s0 - s1) : MathF.Abs(s0) <= MathF.Abs(s1) ? 0f : 1f;
            var meet = from + (to - from) * t;
            if (MathF.Abs(Vector3.Dot(meet, side)) > LaneReach) continue;
            var along = Vector3.Dot(meet, course);
            if (along < 0f) continue;
            if (speed >= MovingCarSpeed ? along / speed > TrafficSeconds : along > StandingCarReach) continue;
            coming = true;
        }
        return coming;
    }

    private static Vector3 Plan(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Heads for the target, afresh every frame.</summary>
    public void GotoTarget()
    {
        if (agent is null) return;
        agent.updatePosition = true;
        if (aiBehaviour?.target is { } target && target.IsAlive()) agent.destination = target.transform.position;
    }

    /// <summary>One wander step: a new point once the last one is reached.</summary>
    public virtual void MuckAbout()
    {
        if (agent is null || agent.desiredVelocity.Length() >= ArrivedSpeed) return;
        agent.SetDestination(GetRandomTargetPoint());
    }

    /// <summary>
    /// A random point of the walkable mesh's box, taken onto the walking area (pavements, plazas, parks) within a
    /// hundredth of the box's diagonal. A miss gives a point at infinity, which no agent accepts.
    /// </summary>
    public Vector3 GetRandomTargetPoint()
    {
        if (boundsSize < 0f)
        {
            var vertices = NavMesh.CalculateTriangulation().vertices;
            minBoundsPoint = new Vector3(float.PositiveInfinity);
            maxBoundsPoint = new Vector3(float.NegativeInfinity);
            for (var i = 0; i < vertices.Count; i++)
            {
                minBoundsPoint = Vector3.Min(minBoundsPoint, vertices[i]);
                maxBoundsPoint = Vector3.Max(maxBoundsPoint, vertices[i]);
            }
            boundsSize = Vector3.Distance(minBoundsPoint, maxBoundsPoint);
        }
        var p = new Vector3(
            Rng.Range(minBoundsPoint.X, maxBoundsPoint.X),
            Rng.Range(minBoundsPoint.Y, maxBoundsPoint.Y),
            Rng.Range(minBoundsPoint.Z, maxBoundsPoint.Z));
        NavMesh.SamplePosition(p, out var hit, boundsSize / 100f, 1);
        return hit.position;
    }

    /// <summary>Despite the name, true switches the ragdoll on: bone bodies to physics, bone colliders on.</summary>
    public void DisableRagdoll(bool active)
    {
        if (!playerRoot.IsAlive()) return;
        foreach (var b in playerRoot.GetComponentsInChildren<Rigidbody>(true)) b.isKinematic = !active;
        foreach (var c in playerRoot.GetComponentsInChildren<Collider>(true)) c.enabled = active;
    }

    /// <summary>Falls as a ragdoll with a death cry, leaving its walking parts behind; runs once.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        Destroy(this);
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        if (GetComponent<Collider>() is { } own) own.isTrigger = true;
        if (animator is not null) animator.enabled = false;
        if (agent is not null) Destroy(agent);
        agent = null;
        if (character is not null) character.enabled = false;
        // The body left lying there is something to step round.
        if (obstacle is not null) obstacle.enabled = true;
        DisableRagdoll(true);
        // One cry a death: the health's own ragdoll routine may have started it already.
        if (deathSoundClips.Length > 0 && GetComponent<AudioSource>() is { isPlaying: false } source)
        {
            source.clip = deathSoundClips[Rng.Range(0, deathSoundClips.Length)];
            source.Play();
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.collider.CompareTag(VehicleTag)) return;
        // The speed it came in at, before the solver slowed it on this person.
        if (collision.otherVelocity.Length() > LethalVehicleSpeed) Die();
    }
}
