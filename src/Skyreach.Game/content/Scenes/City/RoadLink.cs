namespace Skyreach.Content.Scenes.City;

/// <summary>A road node's link: another node of the network or a junction, by index, or nothing.</summary>
public readonly record struct RoadLink(RoadLinkKind Kind, int Index)
{
    public static readonly RoadLink None = new(RoadLinkKind.None, -1);

    public static RoadLink ToNode(int index) => new(RoadLinkKind.Node, index);

    public static RoadLink ToJunction(int index) => new(RoadLinkKind.Junction, index);
}
