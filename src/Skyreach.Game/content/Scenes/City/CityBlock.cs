namespace Skyreach.Content.Scenes.City;

/// <summary>
/// One block between four streets. <see cref="Area"/> runs kerb to kerb; <see cref="Interior"/> is what is left
/// inside the pavements, where buildings, park or plaza go.
/// </summary>
public sealed record CityBlock(int Column, int Row, BlockKind Kind, CityRect Area, CityRect Interior, IReadOnlyList<CityBuilding> Buildings, IReadOnlyList<CityTree> Trees)
{
    public string Name => $"Block_{Column}_{Row}";
}
