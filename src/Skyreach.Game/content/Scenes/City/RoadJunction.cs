using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// A junction of the road network with its ways (way k is <c>Ways[k − 1]</c>). A signalled one runs a light cycle
/// of <see cref="Phases"/> (a mask of ways per phase, bit j for way j + 1), each going for
/// <see cref="TrafficTime"/> seconds, starting at phase <see cref="FirstPhase"/>.
/// </summary>
public sealed record RoadJunction(int Index, string Name, Vector3 Position, IReadOnlyList<RoadWay> Ways, bool Signalled,
    IReadOnlyList<int> Phases, float TrafficTime, int FirstPhase);
