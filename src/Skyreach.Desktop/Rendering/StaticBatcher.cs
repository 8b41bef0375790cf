using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>One static renderer as the batcher sees it.</summary>
public readonly record struct StaticPart(Mesh mesh, Matrix4x4 localToWorld, Material material, int layer, bool castShadows = true);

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

/// <summary>
/// Merges static renderers on the CPU into one mesh per area cell, material and layer, so the city costs a
/// draw call per cell and material rather than per building. Given the sun, it also parts each cell's faces into
/// those the sun can reach and those turned away from it, which no shadow can fall on.
/// </summary>
public static class StaticBatcher
{
    public const float DefaultCellSize = 128f;

    public static (int x, int z) CellOf(Vector3 p, float cellSize) =>
        ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));

    /// <summary>Groups and merges the parts; parts without triangles are skipped.</summary>
    /// <param name="sunDirection">The way sunlight travels; when given, faces turned away from it go to batches of their own.</param>
    public static List<StaticBatch> Build(IEnumerable<StaticPart> parts, float cellSize = DefaultCellSize, Vector3? sunDirection = null) =>
        Build(parts, cellSize, casters: false, sunDirection);

    /// <summary>
    /// The shadow casters among the parts, one mesh per cell whatever their material and layer: the shadow pass
    /// draws only depth, so a cell costs it a single draw call. A batch's material and layer are its first part's.
    /// </summary>
    public static List<StaticBatch> BuildCasters(IEnumerable<StaticPart> parts, float cellSize = DefaultCellSize) =>
        Build(parts, cellSize, casters: true, sunDirection: null);

    private enum Faces { All, Sunward, Away }

    private static List<StaticBatch> Build(IEnumerable<StaticPart> parts, float cellSize, bool casters, Vector3? sunDirection)
    {
        var byKey = new Dictionary<(int, int, int, Material?, bool), StaticBatch>();
        var result = new List<StaticBatch>();
        foreach (var part in parts)
        {
            var mesh = part.mesh;
            var verts = mesh.vertices;
            if (verts.Length == 0 || mesh.triangles.Length < 3) continue;
            if (casters && (!part.castShadows || part.material.transparent)) continue;
            var m = part.localToWorld;
            var worldBounds = mesh.bounds.Transformed(m);
            var cell = CellOf(worldBounds.center, cellSize);
            // Both sides of a double-sided surface may face the sun; an unlit one never needs it.
            var split = sunDirection is { } sun && !casters && !part.material.doubleSided;
            var (sunward, away) = split ? CountFaces(mesh, m, sunDirection!.Value, part.material.unlit) : (1, 0);
            if (sunward > 0) Add(sunward: true, away > 0 ? Faces.Sunward : Faces.All);
            if (away > 0) Add(sunward: false, sunward > 0 ? Faces.Away : Faces.All);

            void Add(bool sunward, Faces faces)
            {
                var key = casters ? (cell.x, cell.z, 0, null, true) : (cell.x, cell.z, part.layer, part.material, sunward);
                if (!byKey.TryGetValue(key, out var batch))
                {
                    batch = new StaticBatch { material = part.material, layer = part.layer, cell = cell, bounds = worldBounds, sunward = sunward };
                    byKey[key] = batch;
                    result.Add(batch);
                }
                Append(batch, mesh, m, faces, sunDirection ?? default);
                var b = batch.bounds;
                b.Encapsulate(worldBounds);
                batch.bounds = b;
                batch.parts++;
            }
        }
        return result;
    }

    /// <summary>A triangle's outward face in world space; the game's winding makes cross(b − a, c − a) point out.</summary>
    private static Vector3 FaceNormal(Vector3[] verts, int a, int b, int c, Matrix4x4 m)
    {
        var pa = Vector3.Transform(verts[a], m);
        var n = Vector3.Cross(Vector3.Transform(verts[b], m) - pa, Vector3.Transform(verts[c], m) - pa);
        // A mirroring transform turns the winding round.
        return m.GetDeterminant() < 0f ? -n : n;
    }

    private static bool FacesSun(Vector3 faceNormal, Vector3 sun) => Vector3.Dot(faceNormal, sun) < -1e-6f * faceNormal.Length();

    private static (int sunward, int away) CountFaces(Mesh mesh, Matrix4x4 m, Vector3 sun, bool unlit)
    {
        var tris = mesh.triangles;
        var verts = mesh.vertices;
        int toward = 0, away = 0;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            if (!unlit && FacesSun(FaceNormal(verts, a, b, c, m), sun)) toward++;
            else away++;
        }
        return (toward, away);
    }

    private static void Append(StaticBatch batch, Mesh mesh, Matrix4x4 m, Faces faces, Vector3 sun)
    {
        var baseIndex = batch.positions.Count;
        var verts = mesh.vertices;
        var normals = mesh.normals;
        var uvs = mesh.uv;
        var colors = mesh.colors;
        var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        for (var i = 0; i < verts.Length; i++)
        {
            batch.positions.Add(Vector3.Transform(verts[i], m));
            var n = normals.Length == verts.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            var len = n.Length();
            batch.normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            batch.uvs.Add(uvs.Length == verts.Length ? uvs[i] : Vector2.Zero);
            batch.colors.Add(colors.Length == verts.Length ? colors[i] : Color.white);
        }
        // A mirroring scale turns the triangles inside out; swapping two corners turns them back.
        var flip = m.GetDeterminant() < 0f;
        var tris = mesh.triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            if (faces != Faces.All && FacesSun(FaceNormal(verts, a, b, c, m), sun) != (faces == Faces.Sunward)) continue;
            batch.triangles.Add(baseIndex + a);
            batch.triangles.Add(baseIndex + (flip ? c : b));
            batch.triangles.Add(baseIndex + (flip ? b : c));
        }
    }
}
