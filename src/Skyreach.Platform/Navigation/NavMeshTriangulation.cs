using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// The walkable surface as triangles: world-space vertices, three indices per triangle (clockwise seen from above,
/// as meshes are wound) and each triangle's area index. Shared by every caller of the same mesh: read only.
/// </summary>
public sealed class NavMeshTriangulation
{
    private NavMeshTriangulation(Vector3[] vertices, int[] indices, int[] areas)
    {
        this.vertices = vertices.AsReadOnly();
        this.indices = indices.AsReadOnly();
        this.areas = areas.AsReadOnly();
        if (vertices.Length == 0) return;
        var lo = vertices[0];
        var hi = lo;
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>An empty triangulation, for a scene without a mesh.</summary>
    public static NavMeshTriangulation Empty { get; } = new([], [], []);

    public IReadOnlyList<Vector3> vertices { get; }
    public IReadOnlyList<int> indices { get; }

    /// <summary>One area index per triangle.</summary>
    public IReadOnlyList<int> areas { get; }

    /// <summary>The box round every vertex.</summary>
    public Bounds bounds { get; }

    internal static NavMeshTriangulation From(NavMeshData data)
    {
        var vertexCount = 0;
        var triangleCount = 0;
        foreach (var p in data.polys)
        {
            vertexCount += p.vertCount;
            triangleCount += p.vertCount - 2;
        }
        var vertices = new Vector3[vertexCount];
        var indices = new int[triangleCount * 3];
        var areas = new int[triangleCount];
        var v = 0;
        var t = 0;
        for (var pi = 0; pi < data.polys.Length; pi++)
        {
            ref readonly var p = ref data.polys[pi];
            var first = v;
            for (var i = 0; i < p.vertCount; i++) vertices[v++] = data.ToWorld(pi, data.verts[p.vertStart + i]);
            // Polygons run anticlockwise in plan; a mesh's upward face runs the other way round.
            for (var i = 1; i + 1 < p.vertCount; i++)
            {
                indices[t * 3] = first;
                indices[t * 3 + 1] = first + i + 1;
                indices[t * 3 + 2] = first + i;
                areas[t++] = p.area;
            }
        }
        return new NavMeshTriangulation(vertices, indices, areas);
    }
}
