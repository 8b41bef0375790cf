using System.Numerics;
using System.Text;
using Skyreach.Platform;
using static Skyreach.Content.Scenes.City.RoadTuning;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// The city's road graph as data: one path per carriageway of every street stretch (traffic keeps right), a way
/// per arm at every junction, light cycles and traffic-light props on the junctions of three and four arms. Made
/// from a <see cref="CityLayout"/> and checked with it; <see cref="RoadNetworkBuilder"/> turns it into scene objects.
/// </summary>
/// <remarks>
/// Each way of a junction pairs the carriageway that leaves it (its first node "1", so a driver choosing it
/// travels along the next links, away from the junction on the right-hand side) with the carriageway that arrives
/// from the same arm (its last node, where the way's light applies). All paths are one-way roads.
/// </remarks>
public sealed class CityRoadNetwork
{
    /// <summary>The order in which a junction's arms become its ways 1 … 4.</summary>
    public static readonly IReadOnlyList<JunctionArms> ArmOrder = [JunctionArms.North, JunctionArms.East, JunctionArms.South, JunctionArms.West];

    internal CityRoadNetwork(IEnumerable<RoadPath> paths, IEnumerable<RoadNode> nodes, IEnumerable<RoadJunction> junctions, IEnumerable<RoadLight> lights)
    {
        Paths = paths.ToArray().AsReadOnly();
        Nodes = nodes.ToArray().AsReadOnly();
        Junctions = junctions.ToArray().AsReadOnly();
        Lights = lights.ToArray().AsReadOnly();
    }

    public IReadOnlyList<RoadPath> Paths { get; }
    public IReadOnlyList<RoadNode> Nodes { get; }
    public IReadOnlyList<RoadJunction> Junctions { get; }
    public IReadOnlyList<RoadLight> Lights { get; }

    /// <summary>The network of a layout's streets and junctions; its light timings come from the layout's seed.</summary>
    public static CityRoadNetwork FromLayout(CityLayout layout)
    {
        var paths = new List<RoadPath>();
        var nodes = new List<RoadNode>();
        // Per junction and arm: the first node of the carriageway leaving it, the last node of the one arriving.
        var outs = new Dictionary<(int, JunctionArms), int>();
        var ins = new Dictionary<(int, JunctionArms), int>();

        foreach (var s in layout.Streets)
        {
            var alongX = s.Axis == StreetAxis.AlongX;
            var stops = layout.Junctions.Where(j => j.StreetAlongX == s.Index || j.StreetAlongZ == s.Index)
                .OrderBy(j => alongX ? j.Position.X : j.Position.Z).ToList();
            for (var k = 0; k + 1 < stops.Count; k++)
            {
                var (j1, j2) = (stops[k], stops[k + 1]);
                var a = (alongX ? j1.Position.X : j1.Position.Z) + j1.Size * 0.5f;
                var b = (alongX ? j2.Position.X : j2.Position.Z) - j2.Size * 0.5f;
                if (b - a < MouthOffset + StopOffset + NodeSpacingMin) continue;
                // Heading along +X, the right-hand side is −Z; heading along +Z it is +X.
                var rightOfForward = alongX ? -CarriagewayHalfWidth : CarriagewayHalfWidth;
                var (forwardArm, backwardArm) = alongX ? (JunctionArms.East, JunctionArms.West) : (JunctionArms.North, JunctionArms.South);
                // Leaving j1 by its arm toward j2 and arriving at j2 by its arm toward j1, and back.
                AddPath(s, k, forwardArm, j1, j2, a + MouthOffset, b - StopOffset, rightOfForward, forwardArm, backwardArm);
                AddPath(s, k, backwardArm, j2, j1, b - MouthOffset, a + StopOffset, -rightOfForward, backwardArm, forwardArm);
            }
        }

        // The light timings are drawn in junction order, apart from the layout's own draws.
        var rng = new RandomSource(unchecked(layout.Seed * 73856093 + 19349663));
        var junctions = new List<RoadJunction>();
        var lights = new List<RoadLight>();
        foreach (var j in layout.Junctions)
        {
            var ways = new List<RoadWay>();
            foreach (var arm in ArmOrder)
            {
                var o = outs.GetValueOrDefault((j.Index, arm), -1);
                var i = ins.GetValueOrDefault((j.Index, arm), -1);
                if (o >= 0 || i >= 0) ways.Add(new RoadWay(arm, o, i));
            }
            var signalled = ways.Count >= 3;
            var phases = new List<int>();
            var time = 0f;
            var first = 1;
            if (signalled)
            {
                // North–south, then east–west: crossing directions never share a phase.
                int ns = 0, ew = 0;
                for (var w = 0; w < ways.Count; w++)
                    if (ways[w].Arm is JunctionArms.North or JunctionArms.South) ns |= 1 << w;
                    else ew |= 1 << w;
                phases.Add(ns);
                phases.Add(ew);
                var steps = (int)MathF.Round((TrafficTimeMax - TrafficTimeMin) / TrafficTimeStep);
                time = TrafficTimeMin + rng.Range(0, steps + 1) * TrafficTimeStep;
                first = rng.Range(1, phases.Count + 1);
                for (var w = 0; w < ways.Count; w++)
                    if (ways[w].In >= 0) lights.Add(LightAt(layout, j.Index, w + 1, nodes[ways[w].In], paths[nodes[ways[w].In].Path]));
            }
            junctions.Add(new RoadJunction(j.Index, j.Name, j.Position + new Vector3(0f, NodeLift, 0f), ways, signalled, phases, time, first));
        }
        return new CityRoadNetwork(paths, nodes, junctions, lights);

        void AddPath(CityStreet s, int stretch, JunctionArms heading, CityJunction from, CityJunction to, float start, float end,
            float across, JunctionArms fromArm, JunctionArms toArm)
        {
            var index = paths.Count;
            var gaps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(end - start) / NodeSpacingMax - 1e-4f));
            var list = new List<int>();
            for (var n = 0; n <= gaps; n++)
            {
                var along = start + (end - start) * n / gaps;
                var p = s.Axis == StreetAxis.AlongX
                    ? new Vector3(along, NodeLift, s.Start.Z + across)
                    : new Vector3(s.Start.X + across, NodeLift, along);
                var id = nodes.Count;
                var previous = n == 0 ? RoadLink.ToJunction(from.Index) : RoadLink.ToNode(id - 1);
                var next = n == gaps ? RoadLink.ToJunction(to.Index) : RoadLink.ToNode(id + 1);
                nodes.Add(new RoadNode(id, index, n + 1, p, NodeWidth, previous, next));
                list.Add(id);
            }
            paths.Add(new RoadPath(index, $"Road_{s.Name["Street_".Length..]}_{stretch}_{heading}", s.Index, stretch, heading, from.Index, to.Index, list));
            outs[(from.Index, fromArm)] = list[0];
            ins[(to.Index, toArm)] = list[^1];
        }
    }

    /// <summary>
    /// A prop on the pavement at the right-hand kerb of the arriving carriageway, facing its traffic; on the city's
    /// outer streets, which have no pavement beyond them, at the far kerb instead.
    /// </summary>
    private static RoadLight LightAt(CityLayout layout, int junction, int way, RoadNode stop, RoadPath path)
    {
        var travel = path.Heading switch
        {
            JunctionArms.North => Vector3.UnitZ,
            JunctionArms.South => -Vector3.UnitZ,
            JunctionArms.East => Vector3.UnitX,
            _ => -Vector3.UnitX,
        };
        var right = new Vector3(travel.Z, 0f, -travel.X);
        var p = stop.Position + right * (CarriagewayHalfWidth + PoleSetback);
        if (!layout.IsOnPavement(p, PoleSetback * 0.5f)) p = stop.Position - right * (CarriagewayHalfWidth + 2f * CarriagewayHalfWidth + PoleSetback);
        p.Y = CityTuning.KerbHeight;
        var facing = -travel;
        var yaw = MathF.Atan2(facing.X, facing.Z) * (180f / MathF.PI);
        return new RoadLight(junction, way, stop.Index, p, yaw < 0f ? yaw + 360f : yaw);
    }

    /// <summary>What is wrong with the graph, one line per fault; empty when it is sound.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        string NodeName(int i) => i >= 0 && i < Nodes.Count && Nodes[i].Path >= 0 && Nodes[i].Path < Paths.Count
            ? $"node {Nodes[i].Number} of {Paths[Nodes[i].Path].Name}"
            : $"node #{i}";
        bool IsNode(int i) => i >= 0 && i < Nodes.Count;
        bool IsJunction(int i) => i >= 0 && i < Junctions.Count;
        bool Arrives(RoadJunction j, int node) => j.Ways.Any(w => w.In == node);
        bool Leaves(RoadJunction j, int node) => j.Ways.Any(w => w.Out == node);

        for (var i = 0; i < Nodes.Count; i++)
        {
            var n = Nodes[i];
            if (n.Index != i) problems.Add($"{NodeName(i)} is filed as #{n.Index}");
            if (!(n.Width > 0f)) problems.Add($"{NodeName(i)} has width {n.Width}");
            CheckLink(i, n.Previous, previous: true);
            CheckLink(i, n.Next, previous: false);
        }

        foreach (var p in Paths)
        {
            if (p.Nodes.Count == 0) { problems.Add($"{p.Name} has no nodes"); continue; }
            for (var k = 0; k < p.Nodes.Count; k++)
            {
                var id = p.Nodes[k];
                if (!IsNode(id)) { problems.Add($"{p.Name} lists missing node #{id}"); continue; }
                var n = Nodes[id];
                if (n.Path != p.Index || n.Number != k + 1) problems.Add($"{p.Name} lists {NodeName(id)} as its node {k + 1}");
                if (k > 0 && IsNode(p.Nodes[k - 1]))
                {
                    var gap = Vector3.Distance(Nodes[p.Nodes[k - 1]].Position, n.Position);
                    if (gap > NodeSpacingMax + 1e-3f || gap < NodeSpacingMin - 1e-3f)
                        problems.Add($"{NodeName(id)} is {gap:0.#} m from the node before it");
                }
            }
            if (IsNode(p.Nodes[0]) && Nodes[p.Nodes[0]].Previous != RoadLink.ToJunction(p.From))
                problems.Add($"{p.Name} does not start at junction #{p.From}");
            if (IsNode(p.Nodes[^1]) && Nodes[p.Nodes[^1]].Next != RoadLink.ToJunction(p.To))
                problems.Add($"{p.Name} does not end at junction #{p.To}");
        }

        foreach (var j in Junctions)
        {
            if (j.Ways.Count is < 1 or > 4) problems.Add($"{j.Name} has {j.Ways.Count} ways");
            for (var w = 0; w < j.Ways.Count; w++)
            {
                var way = j.Ways[w];
                if (way.Out < 0 && way.In < 0) problems.Add($"{j.Name} way {w + 1} names no node");
                if (way.Out >= 0 && !(IsNode(way.Out) && Nodes[way.Out].Number == 1 && Nodes[way.Out].Previous == RoadLink.ToJunction(j.Index)))
                    problems.Add($"{j.Name} way {w + 1} leaves by {NodeName(way.Out)}, which is not the first node of a path from it");
                if (way.In >= 0 && !(IsNode(way.In) && Nodes[way.In].Next == RoadLink.ToJunction(j.Index) && IsLast(way.In)))
                    problems.Add($"{j.Name} way {w + 1} arrives by {NodeName(way.In)}, which is not the last node of a path to it");
            }
            if (!j.Signalled) continue;
            if (j.Phases.Count == 0) problems.Add($"{j.Name} is signalled but has no phases");
            if (!(j.TrafficTime > 0f)) problems.Add($"{j.Name} has a go interval of {j.TrafficTime} s");
            if (j.FirstPhase < 1 || j.FirstPhase > j.Phases.Count) problems.Add($"{j.Name} starts at phase {j.FirstPhase} of {j.Phases.Count}");
            var named = 0;
            foreach (var mask in j.Phases)
            {
                if ((mask & ~((1 << j.Ways.Count) - 1)) != 0) problems.Add($"{j.Name} has a phase naming a way it lacks");
                named |= mask;
            }
            for (var w = 0; w < j.Ways.Count; w++)
                if ((named & (1 << w)) == 0 && j.Ways[w].In >= 0) problems.Add($"{j.Name} way {w + 1} is in no phase");
        }

        foreach (var l in Lights)
        {
            var ok = IsJunction(l.Junction) && Junctions[l.Junction].Signalled && l.Way >= 1 && l.Way <= Junctions[l.Junction].Ways.Count &&
                     Junctions[l.Junction].Ways[l.Way - 1].In == l.Node;
            if (!ok) problems.Add($"the light at {NodeName(l.Node)} is not at a signalled junction's arriving way");
        }
        return problems;

        bool IsLast(int node) => Nodes[node].Path >= 0 && Nodes[node].Path < Paths.Count && Paths[Nodes[node].Path].Nodes.Count > 0 &&
                                 Paths[Nodes[node].Path].Nodes[^1] == node;

        void CheckLink(int i, RoadLink link, bool previous)
        {
            var which = previous ? "previous" : "next";
            switch (link.Kind)
            {
                case RoadLinkKind.None:
                    problems.Add($"{NodeName(i)} has no {which} link");
                    break;
                case RoadLinkKind.Node when !IsNode(link.Index):
                    problems.Add($"{NodeName(i)} links to missing node #{link.Index}");
                    break;
                case RoadLinkKind.Node:
                    var back = previous ? Nodes[link.Index].Next : Nodes[link.Index].Previous;
                    if (back != RoadLink.ToNode(i)) problems.Add($"{NodeName(i)} links to {NodeName(link.Index)}, which does not link back");
                    break;
                case RoadLinkKind.Junction when !IsJunction(link.Index):
                    problems.Add($"{NodeName(i)} links to missing junction #{link.Index}");
                    break;
                default:
                    var j = Junctions[link.Index];
                    if (previous ? !Leaves(j, i) : !Arrives(j, i)) problems.Add($"{NodeName(i)} links to {j.Name}, which has no way by it");
                    break;
            }
        }
    }

    /// <summary>Checks the graph and throws <see cref="InvalidOperationException"/> naming what is wrong.</summary>
    public void Validate()
    {
        var problems = Problems();
        if (problems.Count == 0) return;
        var text = new StringBuilder("The road network is not valid: ");
        text.AppendJoin("; ", problems.Take(8));
        if (problems.Count > 8) text.Append($"; and {problems.Count - 8} more");
        text.Append('.');
        throw new InvalidOperationException(text.ToString());
    }

    /// <summary>The same network with one node replaced (tests use it to break a good graph).</summary>
    internal CityRoadNetwork WithNode(RoadNode node) =>
        new(Paths, Nodes.Select(n => n.Index == node.Index ? node : n), Junctions, Lights);

    internal CityRoadNetwork WithJunction(RoadJunction junction) =>
        new(Paths, Nodes, Junctions.Select(j => j.Index == junction.Index ? junction : j), Lights);
}
