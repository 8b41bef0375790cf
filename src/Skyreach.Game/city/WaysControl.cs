using System.Numerics;
using System.Text.Json;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.City;

/// <summary>
/// A junction with up to four ways: the end nodes of the paths that leave it, which drivers choose from. With
/// <see cref="TCActive"/> it runs a light cycle of phases and publishes each phase's permission on its nodes.
/// </summary>
/// <remarks>
/// A street whose two carriageways are paths of their own also names, per way, the end node by which traffic of
/// that arm arrives (<see cref="way1In"/> …). That node takes the way's light, and a car that arrived by it does
/// not turn back into the way.
/// </remarks>
public sealed class WaysControl : Behaviour, IDumpState
{
    public const float AmberSeconds = 3f;
    /// <summary>Farther than this from the viewpoint the cycle holds still.</summary>
    public const float CycleDistance = 300f;

    /// <summary>Ways 1 … ways are the ones drivers and route planning use.</summary>
    public int ways = 1;
    public bool TCActive;
    /// <summary>Current phase, counted from 1.</summary>
    public int TrafficNumber = 1;
    /// <summary>One mask per phase: bit j set means way j + 1 goes in that phase.</summary>
    public int[] trafficNumbers = new int[3];
    /// <summary>Seconds of each phase's go interval.</summary>
    public float TrafficTime;
    /// <summary>Number of phases in the cycle.</summary>
    public int TrafficWays = 2;
    public Transform? way1;
    public Transform? way2;
    public Transform? way3;
    public Transform? way4;
    /// <summary>1 = two-way road, 0 = one-way road.</summary>
    public int way1Mode;
    public int way2Mode;
    public int way3Mode;
    public int way4Mode = 1;
    public string[] trafficMode = ["Way1", "Way2", "Way3", "Way4"];
    /// <summary>Seconds left of the go interval.</summary>
    public float TrafficTimer;
    /// <summary>Seconds left of the amber interval; exactly 3 while the go interval runs.</summary>
    public float TrafficWaitTimer = AmberSeconds;
    /// <summary>Editor display only.</summary>
    public float stopDistance = 4f;
    public Transform? way1In;
    public Transform? way2In;
    public Transform? way3In;
    public Transform? way4In;

    /// <summary>
    /// Lights that answer the traffic: a green rests on its phase while no car calls at a red, and ends early, after
    /// <see cref="minGreen"/> (at once when no car calls at its ways any more), once another phase has a call and no car of its own is within <see cref="extendDistance"/>
    /// of its stop line or due there within <see cref="gapSeconds"/> (the gap-out). The go interval
    /// (<see cref="TrafficTime"/>) becomes the longest a call at a red waits for the green to end. Off, the cycle is
    /// the plain timed one.
    /// </summary>
    public bool actuated;

    /// <summary>
    /// Seconds a green lasts at least before a call elsewhere can end it, when <see cref="actuated"/>, while a car still
    /// calls at its ways.
    /// </summary>
    public float minGreen = 4f;

    /// <summary>A node counts as called for this long after a car last called there, seconds.</summary>
    public const float CallHold = 0.25f;

    /// <summary>
    /// A car this near its stop line, standing or not, holds a green against a call across: the head of a queue that
    /// is moving off, or the one behind it.
    /// </summary>
    public float extendDistance = 12f;

    /// <summary>
    /// A car due at its stop line within this many seconds at its speed holds a green against a call across; one
    /// farther off would keep a whole queue across waiting for it, and meets the next green instead.
    /// </summary>
    public float gapSeconds = 2.5f;

    private float greenFor;

    /// <summary>Seconds the current green has lasted.</summary>
    internal float GreenFor => greenFor;
    /// <summary>The cars that have chosen their way through this junction, in the order they chose it.</summary>
    private readonly List<AIVehicle> through = new(16);

    /// <summary>How many cars are listed as coming through; some may since have gone on.</summary>
    internal int ThroughCount => through.Count;

    internal AIVehicle Through(int i) => through[i];

    /// <summary>Lists a car that has chosen its way through this junction, and drops those gone elsewhere.</summary>
    internal void Expect(AIVehicle car)
    {
        for (var i = through.Count - 1; i >= 0; i--)
            if (!through[i].IsAlive() || through[i].PlannedJunction != this) through.RemoveAt(i);
        if (!through.Contains(car)) through.Add(car);
    }

    private readonly Node?[] waysConnected = new Node?[4];
    private readonly Node?[] waysArriving = new Node?[4];
    private Transform? player;

    /// <summary>Way k (1 … 4), or null.</summary>
    public Transform? GetWay(int k) => k switch { 1 => way1, 2 => way2, 3 => way3, 4 => way4, _ => null };

    /// <summary>The node by which traffic of way k's arm arrives, or null.</summary>
    public Transform? GetWayIn(int k) => k switch { 1 => way1In, 2 => way2In, 3 => way3In, 4 => way4In, _ => null };

    /// <summary>Way k's road kind: 1 two-way, 0 one-way.</summary>
    public int GetWayMode(int k) => k switch { 1 => way1Mode, 2 => way2Mode, 3 => way3Mode, 4 => way4Mode, _ => 0 };

    /// <summary>Whether the way leads back into the arm that node belongs to.</summary>
    public bool IsWayOf(int k, Transform? node) => node is not null && (GetWay(k) == node || GetWayIn(k) == node);

    public override void Awake()
    {
        for (var k = 1; k <= 4; k++)
        {
            var way = GetWay(k);
            if (way is null || ways <= k - 1) continue;
            if (way.gameObject.GetComponent<Node>() is { } node) node.mode = GetWayMode(k) == 1 ? Node.TwoWay : Node.OnWay;
        }
    }

    public override void Start()
    {
        for (var k = 1; k <= 4; k++)
        {
            if (GetWay(k) is { } way) waysConnected[k - 1] = way.gameObject.GetComponent<Node>();
            if (GetWayIn(k) is { } arriving) waysArriving[k - 1] = arriving.gameObject.GetComponent<Node>();
        }
        TrafficWaitTimer = AmberSeconds;
        player = AIContoller.manager?.player?.transform;
        if (!TCActive) return;
        TrafficTimer = TrafficTime;
        TrafficController();
    }

    public override void Update()
    {
        if (!TCActive) return;
        if (!player.IsAlive() && (player = AIContoller.manager?.player?.transform) is null) return;
        if (Vector3.DistanceSquared(player.position, transform.position) > CycleDistance * CycleDistance) return;

        var dt = Time.deltaTime;
        if (actuated) Actuate(dt);
        else TrafficTimer = Mathf.MoveTowards(TrafficTimer, 0f, dt);
        if (TrafficTimer == 0f)
        {
            TrafficWaitTimer = Mathf.MoveTowards(TrafficWaitTimer, 0f, dt);
            if (TrafficWaitTimer == 0f)
            {
                if (actuated) TrafficNumber = NextCalledPhase();
                else
                {
                    if (TrafficNumber >= TrafficWays) TrafficNumber = 0;
                    TrafficNumber++;
                }
                TrafficTimer = TrafficTime;
                greenFor = 0f;
                TrafficWaitTimer = AmberSeconds;
            }
        }
        TrafficController();
    }

    /// <summary>
    /// The go interval of an answering junction: it counts down only against a call at a red, and ends at once when
    /// its own ways have gone quiet and the shortest green is over.
    /// </summary>
    private void Actuate(float dt)
    {
        if (TrafficTimer == 0f) return;
        greenFor += dt;
        var current = TrafficNumber - 1;
        var rival = false;
        for (var i = 0; i < TrafficWays && i < trafficNumbers.Length; i++)
            if (i != current && PhaseCalled(i)) { rival = true; break; }
        if (!rival) return;
        // The shortest green is for the traffic it was given to: once none of that calls any more, a car across is
        // not kept waiting for an empty road.
        if ((greenFor >= minGreen || !PhaseCalled(current)) && !PhaseHeld(current)) TrafficTimer = 0f;
        else TrafficTimer = Mathf.MoveTowards(TrafficTimer, 0f, dt);
    }

    /// <summary>The phase after the current one that has a call, in cycle order; the next one when none has.</summary>
    private int NextCalledPhase()
    {
        var count = Math.Min(TrafficWays, trafficNumbers.Length);
        if (count <= 0) return 1;
        var from = Math.Clamp(TrafficNumber, 1, count);
        for (var step = 1; step <= count; step++)
        {
            var phase = (from - 1 + step) % count;
            if (PhaseCalled(phase)) return phase + 1;
        }
        return from % count + 1;
    }

    /// <summary>Whether a car has called at a way of phase i (index from 0).</summary>
    private bool PhaseCalled(int i)
    {
        if (i < 0 || i >= trafficNumbers.Length) return false;
        var wayCount = Math.Min(trafficMode.Length, waysConnected.Length);
        for (var j = 0; j < wayCount; j++)
        {
            if ((trafficNumbers[i] & (1 << j)) == 0) continue;
            if (waysConnected[j] is { } leaving && leaving.Called(CallHold)) return true;
            if (waysArriving[j] is { } arriving && arriving.Called(CallHold)) return true;
        }
        return false;
    }

    /// <summary>Whether a car of phase i is near enough its stop line, or due there soon enough, to hold its green.</summary>
    private bool PhaseHeld(int i)
    {
        if (i < 0 || i >= trafficNumbers.Length) return false;
        var wayCount = Math.Min(trafficMode.Length, waysConnected.Length);
        for (var j = 0; j < wayCount; j++)
        {
            if ((trafficNumbers[i] & (1 << j)) == 0) continue;
            if (waysConnected[j] is { } leaving && leaving.CalledNear(CallHold, extendDistance, gapSeconds)) return true;
            if (waysArriving[j] is { } arriving && arriving.CalledNear(CallHold, extendDistance, gapSeconds)) return true;
        }
        return false;
    }

    /// <summary>Writes the current phase's permissions onto the ways of every phase.</summary>
    public void TrafficController()
    {
        var wayCount = Math.Min(trafficMode.Length, waysConnected.Length);
        for (var i = 0; i < trafficNumbers.Length; i++)
            for (var j = 0; j < wayCount; j++)
            {
                if ((trafficNumbers[i] & (1 << j)) == 0) continue;
                // The go interval is the only time the amber countdown stands at its full length.
                var permission = TrafficWaitTimer == AmberSeconds
                    ? i == TrafficNumber - 1 ? TrafficMode.Go : TrafficMode.Stop
                    : TrafficMode.Wait;
                Publish(waysConnected[j], permission);
                Publish(waysArriving[j], permission);
            }
    }

    private static void Publish(Node? node, TrafficMode permission)
    {
        if (node is null) return;
        node.trafficMode = permission;
        node.trafficNode = true;
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("junction");
        writer.WriteBoolean("TCActive", TCActive);
        writer.WriteNumber("TrafficNumber", TrafficNumber);
        writer.WriteStartArray("ways");
        for (var k = 1; k <= 4; k++)
        {
            var way = GetWay(k);
            var arriving = GetWayIn(k);
            if (way is null && arriving is null) continue;
            writer.WriteStartObject();
            writer.WriteString("name", k <= trafficMode.Length ? trafficMode[k - 1] : "Way" + k);
            if (way is not null) writer.WriteString("node", way.gameObject.GetPath());
            if (arriving is not null) writer.WriteString("in", arriving.gameObject.GetPath());
            // The arriving node is where traffic obeys the light, so its permission is the way's.
            var shown = (arriving ?? way)!.gameObject.GetComponent<Node>();
            if (shown is not null) writer.WriteString("trafficMode", shown.trafficMode.ToString());
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
