/*
 * Tests DynamicBatcher, which collects small meshes with a material and a matrix and merges those
 * that can be drawn together into shared vertex and index arrays in mirrored GL space. A frame
 * runs Clear, then Add for each piece, then either Build for all the groups or Merge for one group
 * at a time. Expected vertices are worked out by hand with Vector3.Transform and GlSpace.Mirror
 * and compared with the flat arrays. The later tests reuse one batcher over several frames, to
 * show that old pieces are not counted and buffers stop growing.
 */
using System.Numerics;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.Platform.Math;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Desktop.Rendering;

public class DynamicBatcherTests
{
    private static readonly Mesh Cube = Mesh.Primitive(PrimitiveType.Cube);
    private static readonly Material Tyre = new("Tyre", Color.black);
    private static readonly Material Paint = new("Paint", Color.white);

    private static Matrix4x4 At(float x, float y = 0f, float z = 0f) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// Positions are flat, three floats to a vertex, so vertex i starts at i * 3.
    /// </summary>
    private static Vector3 Position(DynamicBatch b, int i) => new(b.positions[i * 3], b.positions[i * 3 + 1], b.positions[i * 3 + 2]);

    /// <summary>
    /// Copies the cube with one colour on all its vertices, so the merged colour bytes tell which
    /// piece a vertex came from.
    /// </summary>
    private static Mesh Painted(Color c)
    {
        var colours = new Color[Cube.vertexCount];
        Array.Fill(colours, c);
        return new Mesh { name = "Painted", vertices = Cube.vertices, normals = Cube.normals, uv = Cube.uv, colors = colours, triangles = Cube.triangles };
    }

    /// <summary>A mesh of n vertices in triples, one triangle each.</summary>
    private static Mesh Strip(int n)
    {
        var v = new Vector3[n];
        // x equals the vertex index, so a vertex can be recognised by its place after merging. The
        // triangles below use whole triples only: 7 vertices give indices 0 to 5.
        for (var i = 0; i < n; i++) v[i] = new Vector3(i, i % 3, 0f);
        return new Mesh { name = "Strip", vertices = v, triangles = Enumerable.Range(0, n / 3 * 3).ToArray() };
    }

    [Fact]
    public void Pieces_sharing_a_material_merge_into_one_batch_in_the_order_they_first_came()
    {
        var b = new DynamicBatcher(depthOnly: false);
        b.Add(Tyre, Cube, At(0));
        b.Add(Paint, Cube, At(1));
        b.Add(Tyre, Cube, At(2));
        b.Add(Tyre, Cube, At(3));
        var lamp = new Material("Lamp", Color.red);
        b.Add(lamp, Cube, At(4));

        Assert.Equal(3, b.Count);
        Assert.Same(Tyre, b[0].material);
        Assert.Equal(3, b[0].Count);
        Assert.Same(Paint, b[1].material);
        Assert.Same(lamp, b[2].material);
        Assert.Equal(1, b[2].Count);
        // A lone piece keeps its own mesh and place; only groups are merged.
        Assert.Same(Cube, b[2].FirstMesh);
        Assert.Equal(At(4), b[2].FirstMatrix);
        b.Build();
        // A group of one gets no merged vertices even after Build, so whoever draws it must use
        // FirstMesh and FirstMatrix instead.
        Assert.Equal(0, b[2].VertexCount);
        Assert.Equal(Cube.vertexCount * 3, b[0].VertexCount);
    }

    [Fact]
    public void Merged_vertices_are_the_pieces_moved_into_gl_space_with_their_colours_and_indices_following()
    {
        var b = new DynamicBatcher(depthOnly: false);
        var red = Painted(Color.red);
        var blue = Painted(Color.blue);
        // System.Numerics multiplies row vectors, so the left factor applies first: the piece
        // turns about its own origin and is then moved.
        var first = Matrix4x4.CreateFromQuaternion(Rot.Euler(0f, 90f, 0f)) * At(5, 0, 10);
        var second = Matrix4x4.CreateScale(2f) * At(-3, 1, 4);
        b.Add(Paint, red, first);
        b.Add(Paint, blue, second);
        b.Build();

        var batch = b[0];
        var n = Cube.vertexCount;
        Assert.Equal(2 * n, batch.VertexCount);
        Assert.Equal(2 * Cube.triangles.Length, batch.IndexCount);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            // Pieces lie one after another in the order they were added, so vertex i of the second
            // piece is at n + i.
            Approx.Equal(GlSpace.Mirror(Vector3.Transform(Cube.vertices[i], first)), Position(batch, i));
            Approx.Equal(GlSpace.Mirror(Vector3.Transform(Cube.vertices[i], second)), Position(batch, n + i));
            // Colours take four bytes to a vertex, in the order red, green, blue, alpha.
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, batch.colors[(i * 4)..(i * 4 + 4)]);
            Assert.Equal(new byte[] { 0, 0, 255, 255 }, batch.colors[((n + i) * 4)..((n + i) * 4 + 4)]);
        }
        for (var i = 0; i < 2 * n; i++)
        {
            lo = Vector3.Min(lo, Position(batch, i));
            hi = Vector3.Max(hi, Position(batch, i));
        }
        // The merged mesh spans both pieces' boxes, mirrored: the first's 1 m cube round (5, 0, 10), the second's 2 m one round (−3, 1, 4).
        Approx.Equal(new Vector3(-4f, -0.5f, -10.5f), lo);
        Approx.Equal(new Vector3(5.5f, 2f, -3f), hi);
        // The second piece's corners are its own, shifted past the first's.
        Assert.Equal(Cube.triangles[0] + n, batch.indices[Cube.triangles.Length]);
        // The array can be longer than the merged data, so a reader must stop at IndexCount.
        Assert.All(batch.indices[..batch.IndexCount], i => Assert.InRange(i, 0, 2 * n - 1));
    }

    /// <summary>
    /// The scale (-2, 1, 1) has a negative determinant and mirrors the piece, while in (1, -1, -3)
    /// the two flips cancel out. Both cases must end with the same winding.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-2f, 1f, 1f)]
    [InlineData(1f, -1f, -3f)]
    public void Faces_stay_counter_clockwise_from_outside_in_gl_space_under_any_transform(float sx, float sy, float sz)
    {
        var b = new DynamicBatcher(depthOnly: false);
        var centre = new Vector3(7f, 2f, -4f);
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(Rot.Euler(0f, 30f, 0f)) * Matrix4x4.CreateTranslation(centre);
        b.Add(Paint, Cube, m);
        // The same piece goes in twice because a lone one would not be merged.
        b.Add(Paint, Cube, m);
        b.Build();

        // Drawn one by one, a mirroring piece swapped the culled face; merged, its corners are swapped instead.
        var batch = b[0];
        var glCentre = GlSpace.Mirror(centre);
        for (var t = 0; t < batch.IndexCount; t += 3)
        {
            var p = Position(batch, batch.indices[t]);
            var q = Position(batch, batch.indices[t + 1]);
            var r = Position(batch, batch.indices[t + 2]);
            // The cross product points to the side from which the corners run counter-clockwise. A
            // positive dot product with the line from the cube's centre to the triangle's middle
            // means that side is the outside.
            Assert.True(Vector3.Dot(Vector3.Cross(q - p, r - p), (p + q + r) / 3f - glCentre) > 0f, $"triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Normals_turn_with_the_piece_as_the_lit_program_turns_them()
    {
        var b = new DynamicBatcher(depthOnly: false);
        var turn = Rot.Euler(0f, 90f, 0f);
        var m = Matrix4x4.CreateScale(3f, 1f, 1f) * Matrix4x4.CreateFromQuaternion(turn) * At(1, 2, 3);
        b.Add(Paint, Cube, m);
        // This piece only makes the group big enough to merge; the loop below checks the first
        // piece's vertices.
        b.Add(Paint, Cube, At(0));
        b.Build();

        var batch = b[0];
        for (var i = 0; i < Cube.vertexCount; i++)
        {
            var n = new Vector3(batch.normals[i * 3], batch.normals[i * 3 + 1], batch.normals[i * 3 + 2]);
            // The scale stretches the normal but never tilts it off the turned face's.
            Approx.Equal(GlSpace.Mirror(Vector3.Transform(Cube.normals[i], turn)), Vector3.Normalize(n));
        }
    }

    [Fact]
    public void The_shadow_batcher_groups_by_sidedness_whatever_the_material_and_fills_positions_alone()
    {
        var b = new DynamicBatcher(depthOnly: true);
        // Being double-sided sets the leaves apart, so the four pieces fall into two groups: tyre
        // with paint, and the two leaves.
        var leaves = new Material("Leaves", Color.green) { doubleSided = true };
        b.Add(Tyre, Cube, At(0));
        b.Add(leaves, Cube, At(1));
        b.Add(Paint, Cube, At(2));
        b.Add(leaves, Cube, At(3));
        b.Build();

        Assert.Equal(2, b.Count);
        Assert.False(b[0].material.doubleSided);
        Assert.True(b[1].material.doubleSided);
        Assert.Equal(2, b[0].Count);
        Assert.Equal(2, b[1].Count);
        Assert.Equal(2 * Cube.vertexCount, b[0].VertexCount);
        // A depth-only batch leaves these arrays empty, so code that draws shadows must not read
        // them.
        Assert.Empty(b[0].normals);
        Assert.Empty(b[0].colors);
    }

    [Fact]
    public void A_batch_closes_before_16_bit_indices_run_out_and_the_next_piece_opens_another()
    {
        var b = new DynamicBatcher(depthOnly: false);
        var piece = Strip(DynamicBatcher.MaxPieceVertices);
        // Whole pieces only, hence the integer division. The loop runs to fit inclusive and so
        // adds one piece too many, which must open the second batch.
        var fit = MeshChunker.MaxVerticesPerChunk / piece.vertexCount;
        for (var i = 0; i <= fit; i++) b.Add(Tyre, piece, At(i));
        b.Build();

        Assert.Equal(2, b.Count);
        Assert.Equal(fit, b[0].Count);
        Assert.Equal(1, b[1].Count);
        Assert.True(b[0].VertexCount <= MeshChunker.MaxVerticesPerChunk);
        // The last piece in the batch starts after fit - 1 others. With 300 vertices to a piece
        // and four that fit, the highest index would be 900 + 299 = 1199.
        Assert.Equal((fit - 1) * piece.vertexCount + piece.triangles.Max(), b[0].indices[..b[0].IndexCount].Max());
        // A piece too big to be worth moving on the CPU is refused.
        var big = Strip(DynamicBatcher.MaxPieceVertices + 3);
        Assert.False(DynamicBatcher.Takes(big));
        // Add throws rather than skipping the piece, so callers ask Takes first.
        Assert.Throws<ArgumentException>(() => b.Add(Tyre, big, At(0)));
    }

    [Fact]
    public void Each_frame_starts_afresh_and_a_smaller_frame_counts_only_its_own_pieces()
    {
        var b = new DynamicBatcher(depthOnly: false);
        // This frame is larger than the next and has another material first, so anything left over
        // would show in the counts below.
        for (var i = 0; i < 4; i++) b.Add(Tyre, Cube, At(i));
        b.Add(Paint, Cube, At(9));
        b.Build();

        b.Clear();
        Assert.Equal(0, b.Count);
        b.Add(Paint, Cube, At(0));
        b.Add(Paint, Cube, At(20));
        b.Build();

        Assert.Equal(1, b.Count);
        Assert.Same(Paint, b[0].material);
        Assert.Equal(2 * Cube.vertexCount, b[0].VertexCount);
        Assert.Equal(2 * Cube.triangles.Length, b[0].IndexCount);
        Approx.Equal(GlSpace.Mirror(Cube.vertices[0] + new Vector3(20, 0, 0)), Position(b[0], Cube.vertexCount));
    }

    [Fact]
    public void Groups_merged_one_at_a_time_share_buffers_that_stop_growing_once_the_biggest_has_been_merged()
    {
        var b = new DynamicBatcher(depthOnly: false);
        // Four of these make 6000 vertices, far more than two cubes need. Each must still be
        // within MaxPieceVertices, or Add would throw.
        var big = Strip(1500);
        void Frame(bool bigFirst)
        {
            b.Clear();
            // Paint: four big pieces; tyres: two cubes. Which comes first depends on the order renderers are met in.
            for (var pass = 0; pass < 2; pass++)
            {
                // With bigFirst the first pass adds the paint and the second the tyres; without it
                // the passes swap, and so do the group indices.
                if ((pass == 0) == bigFirst)
                    for (var i = 0; i < 4; i++) b.Add(Paint, big, At(i));
                else
                    for (var i = 0; i < 2; i++) b.Add(Tyre, Cube, At(i));
            }
            // Each merge reuses the buffers of the one before, so a group has to be drawn before
            // the next is merged.
            for (var i = 0; i < b.Count; i++) b.Merge(i);
        }
        // This warm-up frame grows the buffers to their full size before anything is measured.
        Frame(bigFirst: true);

        // The big group now comes second: the buffers it grew still hold it, so nothing is allocated.
        var allocated = Allocations.Quietest(() =>
        {
            // The counter covers this thread only, so tests running in parallel do not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(bigFirst: false);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);

        // A merge holds its group until the next one.
        var tyres = b.Merge(0);
        Assert.Same(Tyre, tyres.material);
        Assert.Equal(2 * Cube.vertexCount, tyres.VertexCount);
        Approx.Equal(GlSpace.Mirror(Cube.vertices[0] + new Vector3(1, 0, 0)), Position(tyres, Cube.vertexCount));
        // From here on tyres may no longer be read, as this merge takes over the buffers.
        var paint = b.Merge(1);
        Assert.Equal(4 * big.vertexCount, paint.VertexCount);
        // Vertex 5 of the fourth piece is at 3 * 1500 + 5 = 4505, and that piece was moved by 3
        // along x.
        Approx.Equal(GlSpace.Mirror(big.vertices[5] + new Vector3(3, 0, 0)), Position(paint, 3 * big.vertexCount + 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Merge(2));
    }
}
