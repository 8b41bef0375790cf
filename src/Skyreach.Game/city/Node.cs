using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.City;

/// <summary>
/// One point of a road stretch. Its collider lives on the "Node" layer so the spawner's overlaps and the route
/// planner's line casts find it; a junction's light cycle writes <see cref="trafficMode"/>.
/// </summary>
public sealed class Node : Behaviour
{
    public const string NextPoint = "NextPoint";
    public const string PreviousPoint = "PreviousPoint";
    public const string TwoWay = "TwoWay";
    public const string OnWay = "OnWay";
    public const string OneWay = "OneWay";

    /// <summary>The point before this one; for the first node of a path, the junction behind it.</summary>
    public Transform? previousNode;
    /// <summary>The point after this one; for the last node of a path, the junction ahead.</summary>
    public Transform? nextNode;
    /// <summary>Half-width of the carriageway here, metres: it bounds a car's sideways lane offset.</summary>
    public float widthDistance = 5f;
    public Color nodeColor = Color.green;
    public TrafficMode trafficMode = TrafficMode.Go;
    /// <summary>"NextPoint" when <see cref="nextNode"/> is a junction, else "PreviousPoint"; none when unlinked.</summary>
    public string? nodeState;
    /// <summary>"TwoWay" or "OnWay" as the junctions write it, then copied along the path; "OneWay" otherwise.</summary>
    public string mode = OneWay;
    public string? parentPath;
    public bool firistNode;
    public bool lastNode;
    /// <summary>Set once a junction's light cycle has written <see cref="trafficMode"/>.</summary>
    public bool trafficNode;

    // The last call: a car waiting here, or about to arrive, asks its junction for the light. Of the calls made at
    // one moment the nearest car's distance and the soonest arrival are kept.
    private float calledAt = float.NegativeInfinity;
    private float callDistance = float.PositiveInfinity;
    private float callSeconds = float.PositiveInfinity;

    /// <summary>
    /// A car waits at this node (distance 0) or is that many metres from it, due in <paramref name="seconds"/> at its
    /// speed (never, standing); the junction's light cycle reads it.
    /// </summary>
    public void Call(float distance = 0f, float seconds = float.PositiveInfinity)
    {
        if (calledAt != Time.time)
        {
            callDistance = float.PositiveInfinity;
            callSeconds = float.PositiveInfinity;
        }
        calledAt = Time.time;
        if (distance < callDistance) callDistance = distance;
        if (seconds < callSeconds) callSeconds = seconds;
    }

    /// <summary>Whether a car within <paramref name="distance"/> metres has called at this node in the last <paramref name="seconds"/>.</summary>
    public bool Called(float seconds, float distance = float.PositiveInfinity) => Time.time - calledAt <= seconds && callDistance <= distance;

    /// <summary>
    /// Whether, in the last <paramref name="seconds"/>, a car has called from within <paramref name="distance"/> metres
    /// or is due at this node within <paramref name="due"/> seconds.
    /// </summary>
    public bool CalledNear(float seconds, float distance, float due) =>
        Time.time - calledAt <= seconds && (callDistance <= distance || callSeconds <= due);

    public override void Awake()
    {
        if (!previousNode.IsAlive()) Log.Error("previousNode is missing on : " + parentPath + " Node " + name);
        if (nextNode.IsAlive()) nodeState = nextNode.GetComponent<WaysControl>() is not null ? NextPoint : PreviousPoint;
        else Log.Error("NextNode is missing on : " + parentPath + " Node " + name);
    }
}
