/*
 * Checks the triangles EffectGeometry writes into an EffectBuffer for particles, lines and beams,
 * and the sort order and side vectors behind them. Each test builds an EffectView, calls one
 * method and reads positions, uvs and colours back by index, so the tests depend on the vertex
 * order inside a quad: 0, 1, 2 and 5 are its four corners. The particle tests first run a real
 * ParticleSystem in a HeadlessHost with a set seed and frame time, which makes the particles
 * repeatable.
 */
using System.Numerics;
using Skyreach.Desktop.Effects;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.Platform.Math;

namespace Skyreach.Tests.Desktop.Effects;

public class EffectGeometryTests
{
    // A camera at the origin looking down +Z, as the game's default camera does.
    private static readonly EffectView Front = new(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, false);

    /// <summary>
    /// Stopping with clear and setting the rate to zero leaves Emit as the source of particles, so
    /// a test can count on exactly the number it asked for. The 10 steps at the callers' 0.02 s
    /// frame make 0.2 s of a 1 s lifetime: the particles are alive, have begun to grow and are only
    /// partly faded.
    /// </summary>
    private static ParticleSystem Burst(HeadlessHost host, int count)
    {
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.Stop(clear: true);
        ps.rateOverTime = 0f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 2f;
        ps.startSpeedMin = 0f;
        ps.startSpeedMax = 1f;
        ps.startSizeMin = 0.2f;
        ps.startSizeMax = 0.6f;
        ps.startLifetimeMin = ps.startLifetimeMax = 1f;
        ps.endSizeMultiplier = 2f;
        ps.startColor = new Color(1f, 0.5f, 0.2f);
        ps.endColor = new Color(1f, 0f, 0f, 0f);
        ps.transform.position = new Vector3(0f, 1f, 10f);
        ps.Emit(count);
        host.Step(10);
        return ps;
    }

    /// <summary>
    /// Averages the four distinct corners. Vertices 3 and 4 belong to the quad's second triangle
    /// and are left out, since counting a shared corner twice would pull the result off centre.
    /// </summary>
    private static Vector3 Centre(ReadOnlySpan<EffectVertex> quad) =>
        (quad[0].position + quad[1].position + quad[2].position + quad[5].position) * 0.25f;

    [Fact]
    public void Billboards_sit_on_each_particle_square_to_the_camera_at_its_current_size_and_colour()
    {
        using var host = new HeadlessHost(seed: 3, frameTime: 0.02f);
        var ps = Burst(host, 12);
        // The camera is turned 45 degrees about the vertical and stands off the origin, so quads
        // built along the world axes instead of the view's right and up would fail here.
        var view = new EffectView(new Vector3(3f, 4f, -2f), Vector3.Normalize(new Vector3(1f, 0f, -1f)),
            Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 0f, 1f)), false);
        var buffer = new EffectBuffer();

        // An empty order means the particles are taken in their own sequence, which is why quad i
        // is compared with particle i below.
        var written = EffectGeometry.Billboards(buffer, ps, ps.Particles, default, view);

        Assert.Equal(12, written);
        Assert.Equal(12 * EffectGeometry.QuadVertices, buffer.Count);
        for (var i = 0; i < 12; i++)
        {
            var p = ps.Particles[i];
            var quad = buffer.Vertices.Slice(i * EffectGeometry.QuadVertices, EffectGeometry.QuadVertices);
            Approx.Equal(p.position, Centre(quad));
            var size = ps.SizeOf(p);
            Assert.True(size > p.startSize, "the particles have grown since they were born");
            // The edge from corner 0 to 1 runs along the view's right and the edge from 0 to 5
            // along its up. Both are one full size long, so size is the quad's whole width and not
            // its half.
            Approx.Equal(view.right * size, quad[1].position - quad[0].position);
            Approx.Equal(view.up * size, quad[5].position - quad[0].position);
            Assert.Equal(ps.ColorOf(p).ToBytes(), quad[3].color.ToBytes());
        }
    }

    [Fact]
    public void Billboards_follow_the_given_order_and_skip_faded_particles()
    {
        using var host = new HeadlessHost(seed: 3, frameTime: 0.02f);
        var ps = Burst(host, 3);
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        var buffer = new EffectBuffer();
        int[] order = [2, 0, 1];

        Assert.Equal(3, EffectGeometry.Billboards(buffer, ps, ps.Particles, order, Front));
        // Quad k must show particle order[k]: the first quad holds particle 2, the next particle
        // 0, the last particle 1.
        for (var k = 0; k < 3; k++)
            Approx.Equal(ps.Particles[order[k]].position, Centre(buffer.Vertices.Slice(k * 6, 6)));

        // At the very end of their lives they have faded to nothing.
        host.Step(40);
        // Burst's 10 frames and the 40 just stepped make 50 x 0.02 s = 1 s, the whole lifetime.
        // Without the Clear, the 18 vertices of the first call would still be in the count.
        buffer.Clear();
        Assert.Equal(0, EffectGeometry.Billboards(buffer, ps, ps.Particles, default, Front));
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void Blended_particles_sort_farthest_from_the_camera_first()
    {
        using var host = new HeadlessHost(seed: 8, frameTime: 0.02f);
        var ps = Burst(host, 30);
        var view = Front with { eye = new Vector3(1f, 2f, -4f), forward = Vector3.Normalize(new Vector3(0.2f, -0.1f, 1f)) };
        // Both arrays are longer than the 30 particles, as reused scratch space may be. Only the
        // first 30 entries are read back.
        var keys = new float[40];
        var order = new int[40];

        EffectGeometry.SortBackToFront(ps.Particles, view, keys, order);

        var depths = order.Take(30).Select(i => view.Depth(ps.Particles[i].position)).ToArray();
        Assert.Equal(depths.OrderByDescending(d => d), depths);
        // The depths alone could look sorted with a particle missing and another listed twice, so
        // this also demands that each index from 0 to 29 occurs exactly once.
        Assert.Equal(Enumerable.Range(0, 30), order.Take(30).Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Strip_sides_are_square_to_the_line_and_to_the_view(bool orthographic)
    {
        var view = Front with { eye = new Vector3(0f, 2f, -5f), orthographic = orthographic };
        Vector3[] points = [new(-2f, 0f, 3f), new(0f, 1f, 5f), new(2f, 3f, 4f), new(3f, 3f, 9f)];
        var sides = new Vector3[points.Length];

        EffectGeometry.Sides(points, view, sides);

        for (var i = 0; i < points.Length; i++)
        {
            // The direction at a point is taken between its two neighbours, clamped at the ends:
            // point 1 uses points[2] - points[0], while point 0 uses points[1] - points[0].
            var tangent = points[Math.Min(i + 1, 3)] - points[Math.Max(i - 1, 0)];
            Assert.Equal(1f, sides[i].Length(), 4);
            Assert.Equal(0f, Vector3.Dot(sides[i], tangent), 4);
            Assert.Equal(0f, Vector3.Dot(sides[i], view.ToViewer(points[i])), 3);
        }
    }

    [Fact]
    public void A_repeated_point_or_a_segment_aimed_at_the_eye_keeps_the_previous_side()
    {
        // The last two points lie on one ray from the eye, the middle two coincide.
        Vector3[] points = [new(-1f, 0f, 5f), new(0f, 0f, 5f), new(0f, 0f, 5f), new(0f, 0f, 10f)];
        var sides = new Vector3[points.Length];

        EffectGeometry.Sides(points, Front, sides);

        // The line runs along X and is seen along Z, so its sides lie along Y. Abs leaves the sign
        // open, but the next check makes all points share it, because a side that flipped between
        // two points would twist the strip.
        Approx.Equal(Vector3.UnitY, Vector3.Abs(sides[0]));
        Assert.All(sides, s => Approx.Equal(sides[0], s));
    }

    [Fact]
    public void Line_width_and_colour_blend_by_length_along_the_line_not_by_point_index()
    {
        // The middle point is a quarter of the way along.
        Vector3[] points = [new(0f, 0f, 5f), new(1f, 0f, 5f), new(4f, 0f, 5f)];
        var buffer = new EffectBuffer();
        var sides = new Vector3[3];

        // The segments are 1 and 3 long, so the middle point lies at 1 / 4 = 0.25. A width going
        // from 1 to 0 is 0.75 there; blending by index would give 0.5.
        var n = EffectGeometry.Line(buffer, points, Front, 1f, 0f, Color.black, Color.white, null, sides);

        Assert.Equal(2 * EffectGeometry.QuadVertices, n);
        var v = buffer.Vertices;
        // The first segment's far edge is the middle point: vertices 2 and 5 of its quad.
        Assert.Equal(0.75f, Vector3.Distance(v[2].position, v[5].position), 4);
        Approx.Equal(points[1], (v[2].position + v[5].position) * 0.5f);
        Assert.Equal(Color.Lerp(Color.black, Color.white, 0.25f).ToBytes(), v[2].color.ToBytes());
        Assert.Equal(1f, Vector3.Distance(v[0].position, v[1].position), 4);
        // The second quad starts at vertex 6, so 8 and 11 are its far edge, at the line's end,
        // where the width has come down to 0.
        Assert.Equal(0f, Vector3.Distance(v[8].position, v[11].position), 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_line_with_fewer_than_two_points_draws_nothing(int count)
    {
        var buffer = new EffectBuffer();
        var points = new Vector3[count];
        // A single point has no segment to widen, so nothing is appended and the returned count is
        // 0, just as for an empty span.
        Assert.Equal(0, EffectGeometry.Line(buffer, points, Front, 1f, 1f, Color.white, Color.white, null, new Vector3[2]));
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void A_lit_line_takes_the_light_of_the_cord_into_its_colour()
    {
        Vector3[] points = [new(-1f, 0f, 5f), new(1f, 0f, 5f)];
        var light = new EffectLight(-Vector3.UnitY, new Vector3(0.6f), new Vector3(0.2f));
        var buffer = new EffectBuffer();

        EffectGeometry.Line(buffer, points, Front, 0.1f, 0.1f, Color.white, Color.white, light, new Vector3[2]);

        // The line is white, so the vertex colour is the light itself. It is worked out from the
        // line's direction, X, and the direction from the first point to the viewer, because
        // vertex 0 belongs to that point.
        var expected = light.OnCord(Vector3.UnitX, Front.ToViewer(points[0]));
        Assert.Equal(new Color(expected.X, expected.Y, expected.Z).ToBytes(), buffer.Vertices[0].color.ToBytes());
    }

    [Fact]
    public void A_beam_is_a_glow_and_a_thinner_core_whose_caps_reach_half_a_width_past_each_end()
    {
        var start = new Vector3(-2f, 0f, 6f);
        var end = new Vector3(3f, 1f, 8f);
        var buffer = new EffectBuffer();

        EffectGeometry.Beam(buffer, start, end, Front, 0.4f, Color.red, Color.white);

        Assert.Equal(EffectGeometry.BeamVertices, buffer.Count);
        // The glow comes first, as three quads of six vertices: the start cap at 0 to 5, the body
        // at 6 to 11 and the end cap at 12 to 17. The core follows in the same layout, so index 6
        // of either slice begins its body.
        var glow = buffer.Vertices[..18];
        var core = buffer.Vertices[18..];
        Assert.All(glow.ToArray(), v => Assert.Equal(Color.red.ToBytes(), v.color.ToBytes()));
        Assert.All(core.ToArray(), v => Assert.Equal(Color.white.ToBytes(), v.color.ToBytes()));
        Assert.Equal(0.4f, Vector3.Distance(glow[6].position, glow[7].position), 4);
        Assert.Equal(0.4f * EffectGeometry.BeamCoreShare, Vector3.Distance(core[6].position, core[7].position), 4);

        // The outer corners of the caps sit half a width out along the beam as seen on screen, and the sprite's
        // rim (u = 0 or 1) is mapped there.
        var capStart = (glow[0].position + glow[1].position) * 0.5f;
        var capEnd = (glow[14].position + glow[17].position) * 0.5f;
        Assert.Equal(0.2f, Vector3.Distance(capStart, start), 4);
        Assert.Equal(0.2f, Vector3.Distance(capEnd, end), 4);
        Assert.Equal(0f, glow[0].uv.X);
        Assert.Equal(1f, glow[14].uv.X);
        // The body stays on the sprite's middle column, so the beam is evenly bright along its
        // length and the fade at its ends comes from the caps alone.
        Assert.All(glow.Slice(6, 6).ToArray(), v => Assert.Equal(0.5f, v.uv.X));
    }

    [Fact]
    public void A_beam_seen_end_on_is_one_round_glow_at_its_near_end()
    {
        var near = new Vector3(0f, 0f, 4f);
        var far = new Vector3(0f, 0f, 20f);
        var buffer = new EffectBuffer();

        // The far point is passed as the start, so the glow must settle on the end nearer the eye
        // and not simply on the first argument.
        EffectGeometry.Beam(buffer, far, near, Front, 0.5f, Color.red, Color.white);

        var glow = buffer.Vertices[..18].ToArray();
        // The bound is 0.5 x 1.414 = 0.707, roomy for a square reaching 0.25 each way, whose
        // corners are 0.354 out. A vertex left at the far end would be 16 away.
        Assert.All(glow, v => Assert.InRange(Vector3.Distance(v.position, near), 0f, 0.5f * MathF.Sqrt(2f) + 1e-4f));
        var ys = glow.Select(v => v.position.Y).ToArray();
        Assert.Equal(-0.25f, ys.Min(), 4);
        Assert.Equal(0.25f, ys.Max(), 4);
    }
}
