using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>An axis-aligned rectangle on the ground plane, in world metres (X across, Z forward).</summary>
public readonly record struct CityRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public float Area => Width * Depth;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX + margin && x <= MaxX - margin && z >= MinZ + margin && z <= MaxZ - margin;

    public bool Contains(CityRect r, float tolerance = 1e-3f) =>
        r.MinX >= MinX - tolerance && r.MaxX <= MaxX + tolerance && r.MinZ >= MinZ - tolerance && r.MaxZ <= MaxZ + tolerance;

    /// <summary>True when the interiors meet; rectangles that only touch along an edge do not overlap.</summary>
    public bool Overlaps(CityRect o, float tolerance = 1e-3f) =>
        MinX < o.MaxX - tolerance && o.MinX < MaxX - tolerance && MinZ < o.MaxZ - tolerance && o.MinZ < MaxZ - tolerance;

    public CityRect Shrink(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    public Vector2 ClosestPoint(float x, float z) => new(Math.Clamp(x, MinX, MaxX), Math.Clamp(z, MinZ, MaxZ));

    public override string ToString() => $"[{MinX:0.#}, {MinZ:0.#} .. {MaxX:0.#}, {MaxZ:0.#}]";
}
