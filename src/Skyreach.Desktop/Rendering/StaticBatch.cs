using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>Static geometry of one area cell, one material and one layer, already in world space.</summary>
public sealed class StaticBatch
{
    public required Material material { get; init; }
    public required int layer { get; init; }
    public required (int x, int z) cell { get; init; }

    /// <summary>Its faces turn toward the sun (or it was built without one); the others can skip the shadow lookups.</summary>
    public bool sunward { get; init; } = true;
    public Bounds bounds { get; set; }
    public int parts { get; set; }
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> colors = new();
    public readonly List<int> triangles = new();
}
