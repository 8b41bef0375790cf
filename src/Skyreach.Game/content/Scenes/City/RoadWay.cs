namespace Skyreach.Content.Scenes.City;

/// <summary>
/// A junction's way into one arm: <see cref="Out"/> is the first node of the carriageway leaving the junction
/// (what drivers choose), <see cref="In"/> the last node of the one arriving (where traffic waits for the light).
/// Node indices; −1 for none.
/// </summary>
public sealed record RoadWay(JunctionArms Arm, int Out, int In);
