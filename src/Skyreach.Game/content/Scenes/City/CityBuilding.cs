using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// A building: a box on its footprint standing on the block at kerb height, <see cref="Floors"/> storeys tall.
/// Above <see cref="SetbackFloors"/> storeys (0 = none) the tower steps in by <see cref="SetbackInset"/> metres on every side.
/// </summary>
public sealed record CityBuilding(int Column, int Row, int Lot, CityRect Footprint, int Floors, int Style, int SetbackFloors = 0, float SetbackInset = 0f)
{
    public float Height => Floors * CityTuning.FloorHeight;
    public float BaseY => CityTuning.KerbHeight;

    /// <summary>World-space corner of the main box at the foot of the building.</summary>
    public Vector3 Min => new(Footprint.MinX, BaseY, Footprint.MinZ);

    /// <summary>World-space corner of the main box at the roof (parapet excluded).</summary>
    public Vector3 Max => new(Footprint.MaxX, BaseY + Height, Footprint.MaxZ);

    public bool HasSetback => SetbackFloors > 0 && SetbackFloors < Floors && SetbackInset > 0f;

    /// <summary>The footprint of the stepped-in upper part (the whole footprint when there is none).</summary>
    public CityRect UpperFootprint => HasSetback ? Footprint.Shrink(SetbackInset) : Footprint;

    public string Name => $"Building_{Column}_{Row}_{(char)('a' + Lot)}";
}
