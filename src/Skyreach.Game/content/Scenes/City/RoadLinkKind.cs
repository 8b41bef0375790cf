namespace Skyreach.Content.Scenes.City;

/// <summary>What a road node's link leads to.</summary>
public enum RoadLinkKind
{
    None,
    Node,
    Junction,
}
