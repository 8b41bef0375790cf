using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// A street crossing: the square where street <see cref="StreetAlongX"/> meets street <see cref="StreetAlongZ"/>
/// (indices into <see cref="CityLayout.Streets"/>). GridX and GridZ count junctions from the west and south edges.
/// </summary>
public sealed record CityJunction(int Index, int GridX, int GridZ, Vector3 Position, float Size, JunctionArms Arms, int StreetAlongX, int StreetAlongZ)
{
    public string Name => $"Junction_{GridX}_{GridZ}";

    public CityRect Area
    {
        get
        {
            var h = Size * 0.5f;
            return new CityRect(Position.X - h, Position.Z - h, Position.X + h, Position.Z + h);
        }
    }

    public int ArmCount => BitOperations.PopCount((uint)Arms);
}
