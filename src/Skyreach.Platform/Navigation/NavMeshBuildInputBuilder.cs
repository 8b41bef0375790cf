using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>Collects the shapes of a bake in the order the content lays them out, then checks them once.</summary>
public sealed class NavMeshBuildInputBuilder
{
    private readonly List<NavMeshBuildPolygon> polygons = new();
    private readonly List<NavMeshBuildCutout> cutouts = new();

    public NavMeshBuildSettings Settings { get; set; } = new();

    public int PolygonCount => polygons.Count;
    public int CutoutCount => cutouts.Count;

    public NavMeshBuildInputBuilder AddPolygon(string name, IReadOnlyList<Vector3> vertices, int area = NavMesh.WalkableArea)
    {
        polygons.Add(new NavMeshBuildPolygon(name, vertices.ToArray(), area));
        return this;
    }

    /// <summary>A flat axis-aligned rectangle at height y.</summary>
    public NavMeshBuildInputBuilder AddRectangle(string name, float minX, float minZ, float maxX, float maxZ, float y,
        int area = NavMesh.WalkableArea) =>
        AddPolygon(name, [new(minX, y, minZ), new(maxX, y, minZ), new(maxX, y, maxZ), new(minX, y, maxZ)], area);

    public NavMeshBuildInputBuilder AddCutout(string name, IReadOnlyList<Vector2> footprint)
    {
        cutouts.Add(new NavMeshBuildCutout(name, footprint.ToArray()));
        return this;
    }

    public NavMeshBuildInputBuilder AddCutoutRectangle(string name, float minX, float minZ, float maxX, float maxZ) =>
        AddCutout(name, [new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)]);

    /// <summary>A box footprint: centre (x, z), full size along its own axes, turned by yaw degrees.</summary>
    public NavMeshBuildInputBuilder AddCutoutBox(string name, Vector2 centre, Vector2 size, float yawDegrees)
    {
        var r = yawDegrees * (MathF.PI / 180f);
        // A positive yaw turns +Z toward +X.
        var right = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * (size.X * 0.5f);
        var forward = new Vector2(MathF.Sin(r), MathF.Cos(r)) * (size.Y * 0.5f);
        return AddCutout(name, [centre - right - forward, centre + right - forward, centre + right + forward, centre - right + forward]);
    }

    public NavMeshBuildInput Build() => new(polygons, cutouts, Settings);
}
