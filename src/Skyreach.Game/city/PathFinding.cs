using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.City;

/// <summary>
/// Finds the road node nearest a point that can be seen from there, and plans a chain of road nodes and junctions
/// leading away from it: the police cars drive such a chain backwards, towards the hero.
/// </summary>
public sealed class PathFinding : Behaviour
{
    /// <summary>A search that has grown this wide without meeting a road node gives up: the scene has none.</summary>
    public const float MaxSearchRadius = 8192f;

    /// <summary>The first search radius when none is set.</summary>
    public const float FallbackRadius = 1f;

    private const float EyeAhead = 2f;
    private const float EyeHeight = 1.5f;

    /// <summary>Metres of the first search; every empty search doubles it.</summary>
    public float nodeDetectionRadius;

    /// <summary>Steps walked along the network, each one node or one junction with its way out.</summary>
    public int pathLength;

    public int nodeLayer;

    private float radius;
    private Transform? nearestNode;
    private Collider[] found = new Collider[64];

    internal float Radius => radius;
    internal Transform? NearestNode => nearestNode;

    /// <summary>
    /// The nearest road node in sight of a point 2 m ahead of from and 1.5 m up, among the first nodes a doubling
    /// search meets; none when no node there is in sight, or the scene has no node at all.
    /// </summary>
    public Transform? FindNode(Transform from)
    {
        if (!from.IsAlive()) return null;
        var centre = from.position;
        radius = nodeDetectionRadius > 0f ? nodeDetectionRadius : FallbackRadius;
        int count;
        while ((count = Collect(centre, radius)) == 0)
        {
            if (radius >= MaxSearchRadius) return null;
            radius *= 2f;
        }
        SortByDistance(centre, count);

        var eye = centre + from.forward * EyeAhead + new Vector3(0f, EyeHeight, 0f);
        Transform? seen = null;
        for (var i = 0; i < count; i++)
        {
            var node = found[i].transform;
            // Nodes are triggers: the line must see them, and anything in between hides them.
            if (seen is null && Physics.Linecast(eye, node.position, out var hit, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Collide) &&
                hit.collider is { } c && c.gameObject.layer == Layers.Node)
                seen = node;
            found[i] = null!;
        }
        return seen;
    }

    /// <summary>
    /// A route that starts at the node nearest target and walks away from it for <see cref="pathLength"/> steps:
    /// along nextNode links with otherSide, else previousNode links, and at each junction out by a way other than the
    /// arm it came in by (back the way it came when the junction has no other). On one-way roads it walks against the
    /// flow, whatever otherSide says, and leaves a junction only by an arm traffic arrives by, so that the car, driving
    /// the route backwards, goes with the traffic. Empty when no node is in sight.
    /// </summary>
    public List<Transform> GetPathNodes(Transform target, bool otherSide)
    {
        var route = new List<Transform>();
        GetPathNodes(target, otherSide, route);
        return route;
    }

    /// <summary>The same route, written into route (cleared first) instead of a new list.</summary>
    public void GetPathNodes(Transform target, bool otherSide, List<Transform> route)
    {
        route.Clear();
        var way = nearestNode = FindNode(target);
        var forward = otherSide;
        for (var step = 0; step < pathLength && way is not null; step++)
        {
            if (way.gameObject.GetComponent<WaysControl>() is { } junction)
            {
                var previous = route.Count > 0 ? route[^1] : null;
                route.Add(way);
                var chosen = PickWay(junction, previous);
                if (chosen is null) break;
                route.Add(chosen);
                if (chosen.gameObject.GetComponent<Node>() is not { } first) break;
                // Either rule walks away from the junction on a well-formed path.
                forward = otherSide ? !IsJunction(first.nextNode) : IsJunction(first.previousNode);
                way = chosen;
                continue;
            }
            if (way.gameObject.GetComponent<Node>() is not { } node) break;
            if (!route.Contains(way)) route.Add(way);
            // One-way traffic runs along nextNode links; the car drives this walk the other way round.
            way = node.mode == Node.OnWay || !forward ? node.previousNode : node.nextNode;
        }
    }

    /// <summary>
    /// A random way of the junction that does not lead back into the arm of previous and that a car can drive into the
    /// junction by; with a single way, or none other than that arm, the way back. None when the junction has no way.
    /// </summary>
    private static Transform? PickWay(WaysControl junction, Transform? previous)
    {
        var ways = junction.ways;
        var anySet = false;
        var anyOther = false;
        for (var k = 1; k <= ways; k++)
        {
            if (Inbound(junction, k) is null) continue;
            anySet = true;
            if (ways == 1 || !junction.IsWayOf(k, previous)) anyOther = true;
        }
        if (!anySet) return null;
        while (true)
        {
            var k = Rng.Range(1, ways + 1);
            var way = Inbound(junction, k);
            if (way is null) continue;
            if (!anyOther || ways == 1 || !junction.IsWayOf(k, previous)) return way;
        }
    }

    /// <summary>
    /// The node of way k by which traffic reaches the junction: a two-way arm's one node, a one-way arm's arriving
    /// node; none for a one-way arm that only leaves.
    /// </summary>
    private static Transform? Inbound(WaysControl junction, int k) =>
        junction.GetWayMode(k) == 1 ? junction.GetWay(k) ?? junction.GetWayIn(k) : junction.GetWayIn(k);

    private static bool IsJunction(Transform? t) => t is not null && t.gameObject.GetComponent<WaysControl>() is not null;

    private int Collect(Vector3 centre, float r)
    {
        while (true)
        {
            var n = Physics.OverlapSphereNonAlloc(centre, r, found, nodeLayer, QueryTriggerInteraction.Collide);
            if (n < found.Length) return n;
            // A full buffer may have left the nearest out.
            Array.Resize(ref found, found.Length * 2);
        }
    }

    private void SortByDistance(Vector3 centre, int count)
    {
        // Few candidates: an insertion sort, stable, so equal distances keep the query's order.
        for (var i = 1; i < count; i++)
        {
            var c = found[i];
            var d = Vector3.DistanceSquared(c.transform.position, centre);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(found[j].transform.position, centre) > d)
            {
                found[j + 1] = found[j];
                j--;
            }
            found[j + 1] = c;
        }
    }
}
