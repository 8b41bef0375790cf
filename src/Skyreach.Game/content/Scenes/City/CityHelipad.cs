using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// The helicopter's pad: a square landing deck painted with its mark, flush with the ground of the block it stands in
/// (a plaza), with a clear circle round it for the rotor.
/// </summary>
/// <param name="Centre">The middle of the pad, at the deck's height.</param>
/// <param name="Size">The side of the square deck, metres.</param>
/// <param name="Clearance">Radius round the centre kept free of buildings and trees, metres.</param>
/// <param name="Yaw">Which way the mark's H reads, degrees (0 along +Z).</param>
public sealed record CityHelipad(int Column, int Row, Vector3 Centre, float Size, float Clearance, float Yaw)
{
    public string Name => "Helipad";

    public CityRect Area => new(Centre.X - Size * 0.5f, Centre.Z - Size * 0.5f, Centre.X + Size * 0.5f, Centre.Z + Size * 0.5f);
}
