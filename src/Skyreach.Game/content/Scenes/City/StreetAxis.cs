namespace Skyreach.Content.Scenes.City;

/// <summary>Which world axis a street runs along.</summary>
public enum StreetAxis
{
    AlongX,
    AlongZ,
}
