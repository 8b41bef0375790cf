namespace Skyreach.Content.Scenes.City;

/// <summary>
/// One carriageway of one street stretch, driven from junction <see cref="From"/> to junction <see cref="To"/>
/// through <see cref="Nodes"/> (indices into <see cref="CityRoadNetwork.Nodes"/>, in driving order).
/// </summary>
public sealed record RoadPath(int Index, string Name, int Street, int Stretch, JunctionArms Heading, int From, int To, IReadOnlyList<int> Nodes);
