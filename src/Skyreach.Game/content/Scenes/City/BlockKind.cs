namespace Skyreach.Content.Scenes.City;

/// <summary>What fills a block inside its pavements.</summary>
public enum BlockKind
{
    Buildings,
    Park,
    Plaza,
}
