/*
 * Checks how MeshChunker cuts a mesh into pieces small enough for a vertex limit and lays them out
 * as flat arrays for GL. Most tests build a small mesh by hand, split it, and read corners back
 * through At, which turns three consecutive floats into a vector. Source z is negated on the way
 * into a piece and two corners of each triangle trade places, so expected values here are mirrored
 * and reordered to match. The last test holds the reusable Splitter to the same output as the
 * static Split.
 */
using System.Numerics;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Desktop.Rendering;

public class MeshChunkerTests
{
    /// <summary>
    /// Vertex i occupies floats i * 3 to i * 3 + 2, so vertex 2 is read from positions 6, 7 and 8.
    /// The index is local to the piece, not to the source mesh.
    /// </summary>
    private static Vector3 At(MeshChunker.Chunk c, int i) => new(c.positions[i * 3], c.positions[i * 3 + 1], c.positions[i * 3 + 2]);

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    public void Outside_faces_wind_counter_clockwise_in_gl_space(PrimitiveType type)
    {
        var mesh = Mesh.Primitive(type);
        // Assert.Single also requires that the primitive fits in one piece under the default
        // limit, so the loop below sees the whole surface.
        var chunk = Assert.Single(MeshChunker.Split(mesh.vertices, mesh.normals, mesh.uv, mesh.colors, mesh.triangles));
        for (var t = 0; t < chunk.IndexCount; t += 3)
        {
            var a = At(chunk, chunk.indices[t]);
            var b = At(chunk, chunk.indices[t + 1]);
            var c = At(chunk, chunk.indices[t + 2]);
            // Counter-clockwise seen from outside: the right-hand normal points away from the centre.
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with two corners at the same spot has a zero cross product and faces
            // nowhere; the strict comparison below would fail on it.
            if (n.LengthSquared() < 1e-12f) continue;
            // The centroid serves as the outward direction, which holds only for a convex shape
            // around the origin.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"triangle {t / 3} of the {type} faces inward");
        }
    }

    [Fact]
    public void Positions_and_normals_cross_mirrored_and_colours_become_bytes()
    {
        // No two coordinates repeat, so a swapped axis or corner shows up in the comparison.
        Vector3[] v = [new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Color[] c = [Color.red, Color.green, new Color(0f, 0f, 1f, 0.5f)];
        // The empty list stands for a mesh without uv; the splitter has to accept it beside full
        // normals and colours.
        var chunk = Assert.Single(MeshChunker.Split(v, n, [], c, [0, 1, 2]));
        // Corners come out a, c, b: the mirror flips handedness, the swap flips it back.
        var corners = chunk.indices.Select(i => At(chunk, i)).ToArray();
        // Comparing through the indices, not the raw positions, leaves the splitter free to store
        // vertices in whatever order it likes.
        Assert.Equal([new Vector3(1, 2, -3), new Vector3(7, 8, -9), new Vector3(4, 5, -6)], corners);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(-1f, chunk.normals[i * 3 + 2]));
        // The corner swap puts source vertex 2, the half-transparent blue one, second in the
        // triangle, so its new index is looked up before its colour is read.
        var blue = chunk.indices[1];
        // Four bytes a vertex, in the order r, g, b, a. The alpha of 0.5 gives 127.5, which has to
        // round up to 128 and not be cut to 127.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, chunk.colors[(blue * 4)..(blue * 4 + 4)]);
        Assert.All(chunk.uvs, uv => Assert.Equal(0f, uv));
    }

    [Fact]
    public void A_mesh_over_the_index_limit_is_cut_into_pieces_that_keep_every_triangle()
    {
        // A strip of quads: 2 vertices a column, 2 triangles a quad.
        const int columns = 40;
        // 40 columns make 80 vertices and 39 quads, so 78 triangles or 234 indices, far over the
        // limit of 10 vertices a piece.
        var verts = new Vector3[columns * 2];
        for (var i = 0; i < columns; i++)
        {
            verts[i * 2] = new Vector3(i, 0, 0);
            verts[i * 2 + 1] = new Vector3(i, 1, 0);
        }
        var tris = new List<int>();
        // The last column has no neighbour to its right, hence i + 1. Both triangles of a quad
        // share the diagonal from i * 2 to i * 2 + 3, so vertices are reused within a piece and
        // repeated across a cut.
        for (var i = 0; i + 1 < columns; i++)
            tris.AddRange([i * 2, i * 2 + 1, i * 2 + 3, i * 2, i * 2 + 3, i * 2 + 2]);

        var chunks = MeshChunker.Split(verts, [], [], [], tris.ToArray(), maxVertices: 10);

        Assert.True(chunks.Count > 1);
        // The lower bound is 3 because a piece with fewer vertices could not hold a triangle with
        // distinct corners.
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, 10));
        // The set comparison below ignores repeats, so this count is what catches a triangle
        // written twice.
        Assert.Equal(tris.Count, chunks.Sum(c => c.IndexCount));
        // Every source triangle is still there, corner for corner (mirrored, with two corners swapped).
        var expected = Enumerable.Range(0, tris.Count / 3)
            .Select(t => (GlPoint(verts[tris[t * 3]]), GlPoint(verts[tris[t * 3 + 2]]), GlPoint(verts[tris[t * 3 + 1]]))).ToHashSet();
        var actual = chunks.SelectMany(c => Enumerable.Range(0, c.IndexCount / 3)
            .Select(t => (At(c, c.indices[t * 3]), At(c, c.indices[t * 3 + 1]), At(c, c.indices[t * 3 + 2])))).ToHashSet();
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The expected side of the mirroring: only z changes sign.
    /// </summary>
    private static Vector3 GlPoint(Vector3 v) => new(v.X, v.Y, -v.Z);

    [Fact]
    public void A_skinned_mesh_s_bones_and_weights_travel_with_its_vertices_into_every_piece()
    {
        // A strip whose vertex i follows bones i % 5 and i % 3 with a weight of its own.
        const int columns = 30;
        var verts = new Vector3[columns * 2];
        var weights = new BoneWeight[verts.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            // Integer division gives the column and the remainder the row, so vertex 7 sits at (3,
            // 1, 0). No two vertices share a position, which lets the check below find the source
            // by position alone.
            verts[i] = new Vector3(i / 2, i % 2, 0);
            // Vertex 7 gets bones 2 and 1 with weight 7/60; the differing cycles and weights
            // expose a skin entry attached to the wrong vertex.
            weights[i] = new BoneWeight(i % 5, i % 3, i / (float)verts.Length);
        }
        var tris = new List<int>();
        for (var i = 0; i + 1 < columns; i++)
            tris.AddRange([i * 2, i * 2 + 1, i * 2 + 3, i * 2, i * 2 + 3, i * 2 + 2]);

        var chunks = MeshChunker.Split(verts, [], [], [], tris.ToArray(), maxVertices: 12, boneWeights: weights);

        Assert.True(chunks.Count > 1);
        foreach (var c in chunks)
        {
            // Three values a vertex: first bone, second bone, and the weight of the first.
            Assert.Equal(c.VertexCount * 3, c.skin.Length);
            for (var k = 0; k < c.VertexCount; k++)
            {
                // Undoes the mirrored z to search the source. A position that is not there gives
                // -1, and the lookup in weights then throws, failing the test.
                var source = Array.IndexOf(verts, new Vector3(c.positions[k * 3], c.positions[k * 3 + 1], -c.positions[k * 3 + 2]));
                Assert.Equal(weights[source].boneIndex0, c.skin[k * 3]);
                Assert.Equal(weights[source].boneIndex1, c.skin[k * 3 + 1]);
                Assert.Equal(weights[source].weight0, c.skin[k * 3 + 2]);
            }
        }
        // Without bone weights the skin array is empty rather than filled with zeros.
        Assert.All(MeshChunker.Split(verts, [], [], [], tris.ToArray()), c => Assert.Empty(c.skin));
    }

    [Fact]
    public void Triangles_with_indices_outside_the_mesh_are_dropped()
    {
        Vector3[] v = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        // The list reads as (0, 1, 2), then (0, 1, 3) with an index past the end, then (-1, 0, 1)
        // with a negative one, then two leftovers that make no triangle. Only the first survives.
        var chunk = Assert.Single(MeshChunker.Split(v, [], [], [], [0, 1, 2, 0, 1, 3, -1, 0, 1, 2, 1]));
        Assert.Equal(3, chunk.IndexCount);
    }

    [Fact]
    public void An_empty_mesh_gives_no_pieces()
    {
        Assert.Empty(MeshChunker.Split([], [], [], [], []));
        // A vertex alone is not enough: two indices form no whole triangle, so there is nothing to
        // put in a piece.
        Assert.Empty(MeshChunker.Split([Vector3.Zero], [], [], [], [0, 0]));
    }

    [Fact]
    public void A_splitter_cuts_mesh_after_mesh_into_its_own_arrays_as_a_fresh_split_would()
    {
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        var splitter = new MeshChunker.Splitter();
        void Split(Mesh m) => splitter.Split(m.vertices, m.normals, m.uv, m.colors, m.triangles, maxVertices: 100);
        // The larger mesh goes first so the splitter's arrays grow before the measurement starts.
        Split(sphere);

        // Once it has held the sphere, the cube and the sphere again fit in the arrays it has.
        var allocated = Allocations.Quietest(() =>
        {
            // The counter covers this thread alone, so work on other threads does not disturb the
            // difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Split(cube);
            Split(sphere);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);

        // The sphere was split last, so this also shows that nothing of it leaks into the cube's
        // pieces.
        var kept = splitter.Split(cube.vertices, cube.normals, cube.uv, cube.colors, cube.triangles, maxVertices: 100);
        var fresh = MeshChunker.Split(cube.vertices, cube.normals, cube.uv, cube.colors, cube.triangles, maxVertices: 100);
        Assert.Equal(fresh.Count, kept.Count);
        for (var i = 0; i < fresh.Count; i++)
        {
            // Kept arrays may be longer than the cube needs, so they are compared only over the
            // fresh array's length; the counts above say how much of them is in use.
            var (a, b) = (fresh[i], kept[i]);
            Assert.Equal((a.VertexCount, a.IndexCount, a.Skinned), (b.VertexCount, b.IndexCount, b.Skinned));
            Assert.Equal(a.positions, b.positions[..a.positions.Length]);
            Assert.Equal(a.normals, b.normals[..a.normals.Length]);
            Assert.Equal(a.uvs, b.uvs[..a.uvs.Length]);
            Assert.Equal(a.colors, b.colors[..a.colors.Length]);
            Assert.Equal(a.indices, b.indices[..a.indices.Length]);
        }
    }
}
