using System.Numerics;
using System.Text.Json;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Vehicles;

namespace Skyreach.City;

/// <summary>
/// A patrol car's chase: at start it plans a route over the road network leading away from the hero, is put at its
/// far end and driven back along it by the autopilot with the siren on; within <see cref="StopDistance"/> of the
/// route's first node it brakes for good, lets its officer out and turns him on the hero. A hero who gets far from
/// that node while the car is still far off has the route's end planned again from where he is, when the car can
/// reach him that way in no longer a drive.
/// </summary>
public sealed class CopVehicleAI : Behaviour, IDumpState, IReusable
{
    public const string PlayerTag = "Player";

    /// <summary>Metres from the route's first node, the one nearest the hero, at which the car brakes.</summary>
    public const float StopDistance = 15f;

    /// <summary>Seconds from braking until the officer is asked out of a car.</summary>
    public const float StopWait = 2f;
    public const float DoorWait = 1f;

    /// <summary>Seconds from the officer being asked out until he attacks.</summary>
    public const float HostileWait = 3f;

    /// <summary>Metres over the route's last node the car is put down from.</summary>
    public const float PlaceHeight = 2f;

    /// <summary>
    /// Metres the hero may get from the route's first node, while the car is at least as far from it, before the
    /// route's end is planned again from where he is.
    /// </summary>
    public const float ReplanDistance = 30f;

    /// <summary>Seconds between two tries at a new end.</summary>
    public const float ReplanInterval = 1f;

    /// <summary>The remaining route, nearest the hero first; the autopilot takes entries from it as it drives.</summary>
    public List<Transform> nodes = new();

    /// <summary>The officer seated in the car.</summary>
    public GameObject? driver;

    public AIBehaviour? aiBehaviour;
    public AIVehicle? aiVehicle;
    public PathFinding? pathFinding;

    private bool stopCheck;
    private Transform? firstNode;
    private Transform? playerTransform;
    private CarComponents? carComponents;
    private bool otherSide;
    private float replanWait;
    private readonly List<Transform> replan = new();

    // The arrival's steps, timed in LateUpdate rather than by a routine, which a car stopping would make anew each time.
    private ArrivalStep arrival;
    private float arrivalDue;

    private enum ArrivalStep { None, Braking, Door, Hostile }

    internal bool Stopping => stopCheck;
    internal Transform? FirstNode => firstNode;

    // Back from the pool the chase plans again from nothing, its siren silent until the autopilot starts it.
    void IReusable.OnReuse()
    {
        nodes.Clear();
        replan.Clear();
        stopCheck = false;
        arrival = ArrivalStep.None;
        firstNode = null;
        replanWait = 0f;
        if (aiVehicle?.horn is { } siren) siren.Stop();
    }

    public override void Start()
    {
        playerTransform = GameObject.FindWithTag(PlayerTag)?.transform;
        pathFinding = FindObjectOfType<PathFinding>();
        aiVehicle = GetComponent<AIVehicle>();
        carComponents = GetComponent<CarComponents>();
        aiBehaviour = driver?.GetComponent<AIBehaviour>();

        otherSide = Rng.Range(0, 10) > 4;
        // Without a planner or a hero the car keeps whatever route it was handed.
        if (pathFinding is null || playerTransform is null) return;
        pathFinding.GetPathNodes(playerTransform, otherSide, nodes);
        if (nodes.Count == 0)
        {
            // No road in sight of the hero: the car is never seen, and gives its place back for the next try.
            GiveUp();
            return;
        }

        var last = nodes[^1];
        transform.position = last.position + new Vector3(Rng.Range(-2, 2), PlaceHeight, Rng.Range(-2, 2));
        firstNode = nodes[0];
        if (aiVehicle is not null) aiVehicle.currentNode = last;
        nodes.RemoveAt(nodes.Count - 1);
        // Nose along the route: the autopilot would otherwise start with a turn on the spot.
        if (nodes.Count > 0)
        {
            var ahead = nodes[^1].position - transform.position;
            ahead.Y = 0f;
            if (ahead.LengthSquared() > 1e-4f) transform.rotation = Rot.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
        }
    }

    public override void Update()
    {
        if (firstNode is null || aiVehicle is null) return;
        var d = (transform.position - firstNode.position).LengthSquared();
        if (d >= StopDistance * StopDistance)
        {
            if (!stopCheck && d >= ReplanDistance * ReplanDistance) FollowHero();
            return;
        }
        // Held for good: the car stays where it stopped, steered aside.
        aiVehicle.forceBrake = true;
        if (!stopCheck) Stop();
    }

    /// <summary>The arrival: a pause, the officer out of the car, a pause, then he attacks.</summary>
    public void Stop()
    {
        stopCheck = true;
        arrival = ArrivalStep.Braking;
        arrivalDue = Time.time + StopWait;
    }

    // After the frame's updates and routines, where a routine waiting out the same pauses would go on.
    public override void LateUpdate()
    {
        if (arrival == ArrivalStep.None || Time.time < arrivalDue) return;
        switch (arrival)
        {
            // A motorbike has no door to wait for: its rider turns once the pauses are over, still astride.
            case ArrivalStep.Braking when carComponents is not null:
                arrival = ArrivalStep.Door;
                arrivalDue = Time.time + DoorWait;
                return;
            case ArrivalStep.Door:
                if (driver.IsAlive() && driver.GetComponent<DriveVehicle>() is { } seat && carComponents is not null)
                    seat.drive = carComponents.driving;
                break;
            case ArrivalStep.Hostile:
                arrival = ArrivalStep.None;
                if (aiBehaviour.IsAlive()) aiBehaviour.agentCurrentState = AgentState.Insane;
                return;
        }
        arrival = ArrivalStep.Hostile;
        arrivalDue = Time.time + HostileWait;
    }

    /// <summary>
    /// The hero has run on from the route's first node: plans a route from where he is now and, if it meets the
    /// car's remaining one and is no longer from there, drives it from the meeting point instead of the old end. A
    /// new route that the car would not pass, or a longer one, leaves the old one as it is.
    /// </summary>
    private void FollowHero()
    {
        if (replanWait > 0f)
        {
            replanWait -= Time.deltaTime;
            return;
        }
        if (pathFinding is null || aiVehicle is null || !playerTransform.IsAlive() || firstNode is null) return;
        if (Vector3.DistanceSquared(playerTransform.position, firstNode.position) <= ReplanDistance * ReplanDistance) return;
        replanWait = ReplanInterval;
        pathFinding.GetPathNodes(playerTransform, otherSide, replan);
        // The new route's nearest entry to the hero that the car reaches anyway: its target, or one still ahead.
        for (var i = 0; i < replan.Count; i++)
        {
            var at = replan[i];
            var kept = at == aiVehicle.nextNode ? nodes.Count : nodes.IndexOf(at);
            if (kept < 0) continue;
            // Only a way in that is no longer: a car sent on after a fleeing hero arrives later, and his pursuers on
            // foot have him to themselves the longer.
            if (Length(at.position, replan, i) > Length(at.position, nodes, kept)) break;
            // What lies beyond the meeting point is the old end; the new one goes in its place.
            nodes.RemoveRange(0, kept);
            for (var k = i - 1; k >= 0; k--) nodes.Insert(0, replan[k]);
            firstNode = replan[0];
            break;
        }
        replan.Clear();
    }

    /// <summary>Metres driven from start through the first count entries of a route, listed nearest the hero first.</summary>
    private static float Length(Vector3 start, List<Transform> route, int count)
    {
        var metres = 0f;
        for (var k = count - 1; k >= 0; k--)
        {
            metres += Vector3.Distance(start, route[k].position);
            start = route[k].position;
        }
        return metres;
    }

    private void GiveUp()
    {
        firstNode = null;
        if (GetComponent<DespawnByDistance>() is { } despawn) despawn.enabled = false;
        if (WantedLevelManager.Instance is { } wanted)
        {
            wanted.currentNumberOfCopVehiclesInScene--;
            if (driver.IsAlive()) wanted.currentNumberOfCopNpcsInScene--;
        }
        // Never seen and still whole: it rests for the next try.
        ObjectPool.Current.Release(gameObject);
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("patrol");
        if (firstNode.IsAlive())
        {
            SceneDump.WriteVector(writer, "firstNode", firstNode.position);
            writer.WriteNumber("toFirstNode", Math.Round(Vector3.Distance(transform.position, firstNode.position), 3));
        }
        writer.WriteBoolean("stopping", stopCheck);
        writer.WriteBoolean("forceBrake", aiVehicle is { forceBrake: true });
        writer.WriteBoolean("siren", aiVehicle is { horn.isPlaying: true });
        if (driver.IsAlive()) writer.WriteString("officer", driver.GetPath());
        else writer.WriteNull("officer");
        writer.WriteEndObject();
    }
}
