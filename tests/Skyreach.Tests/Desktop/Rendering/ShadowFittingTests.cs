using System.Numerics;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.Platform.Math;
using Plane = Skyreach.Platform.Rendering.Plane;

namespace Skyreach.Tests.Desktop.Rendering;

public class ShadowFittingTests
{
    private const int Resolution = 1024;
    private const int Step = 64;
    private const float Reach = 160f;
    private static readonly float TanHalfFov = MathF.Tan(30f * MathF.PI / 180f);
    private const float Aspect = 16f / 9f;

    // The city's sun: pitched 50° down, turned −35°.
    private static readonly Vector3 Sun = Vector3.Transform(Vector3.UnitZ, Rot.Euler(50f, -35f, 0f));

    private static ShadowCascade Fit(Vector3 eye, float distance = 24f, Vector3? light = null) =>
        ShadowFitting.Fit(eye, ShadowFitting.ViewRadius(TanHalfFov, Aspect, distance), light ?? Sun, Resolution, Step, Reach);

    private static IEnumerable<Vector3> ViewCorners(Vector3 eye, Quaternion view, float distance)
    {
        var f = Vector3.Transform(Vector3.UnitZ, view);
        var r = Vector3.Transform(Vector3.UnitX, view);
        var u = Vector3.Transform(Vector3.UnitY, view);
        foreach (var d in new[] { 0.1f, distance * 0.5f, distance })
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sy in new[] { -1f, 1f })
                    yield return eye + f * d + r * (sx * d * TanHalfFov * Aspect) + u * (sy * d * TanHalfFov);
    }

    public static TheoryData<float, float, float, float, float, float> Views => new()
    {
        // eye x, y, z, pitch, yaw, distance
        { 0f, 1.8f, 0f, 0f, 0f, 24f },
        { -42.9f, 80.6f, 24.8f, 25f, 135f, 170f },
        { 310.4f, 3f, -270.2f, -40f, 290f, 90f },
        { 5f, 120f, 5f, 89f, 10f, 24f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void What_the_view_shows_lies_inside_the_box_clear_of_its_edge(float x, float y, float z, float pitch, float yaw, float distance)
    {
        var eye = new Vector3(x, y, z);
        var c = Fit(eye, distance);
        var inner = c.halfSize - ShadowFitting.EdgeTexels * c.texelSize + 1e-3f;
        // Half a step either way while the eye wanders, on top of the picture's own reach.
        foreach (var wander in new[] { Vector3.Zero, c.right * 0.49f * Step * c.texelSize, -c.up * 0.49f * Step * c.texelSize })
        {
            var moved = Fit(eye + wander, distance);
            if (moved != c) continue;
            foreach (var corner in ViewCorners(eye + wander, Rot.Euler(pitch, yaw, 0f), distance))
            {
                var p = c.ToLight(corner);
                Assert.True(MathF.Abs(p.X) <= inner && MathF.Abs(p.Y) <= inner, $"{corner} lies at {p}, beyond {inner}");
                Assert.InRange(p.Z, -c.nearDistance + Reach, c.farDistance);
            }
        }
        // Casters up to the reach toward the sun still fall inside.
        Assert.True(c.nearDistance >= Reach);
    }

    [Fact]
    public void Walking_keeps_the_box_until_a_step_is_crossed_and_then_moves_it_by_whole_texels()
    {
        var start = new Vector3(12f, 1.8f, -30f);
        var first = Fit(start);
        var mark = new Vector3(20f, 0f, -10f);
        var phase = first.ToLight(mark) / first.texelSize;
        var changes = 0;
        var previous = first;
        for (var i = 1; i <= 400; i++)
        {
            // Centimetre steps across 20 m: the box holds for many of them, then jumps.
            var c = Fit(start + new Vector3(0.037f, 0.011f, 0.023f) * i);
            Assert.Equal(first.halfSize, c.halfSize);
            if (c == previous) continue;
            changes++;
            previous = c;
            var p = c.ToLight(mark) / c.texelSize;
            // The mark sits at the same place inside its texel: the grid moved by whole texels.
            Assert.True(CircularDistance(Fraction(phase.X), Fraction(p.X)) < 0.01f, $"step {i}: {p.X} against {phase.X}");
            Assert.True(CircularDistance(Fraction(phase.Y), Fraction(p.Y)) < 0.01f, $"step {i}: {p.Y} against {phase.Y}");
        }
        Assert.InRange(changes, 1, 400 / 20);
    }

    private static float Fraction(float v) => v - MathF.Floor(v);

    private static float CircularDistance(float a, float b)
    {
        var d = MathF.Abs(a - b);
        return MathF.Min(d, 1f - d);
    }

    [Fact]
    public void The_texel_grid_runs_with_the_level_world_axis_that_lies_flattest_across_the_light()
    {
        var (right, up, forward) = ShadowFitting.LightAxes(Sun);
        // A wall's top edge along x casts a shadow edge along one row of texels, so it does not step.
        Assert.Equal(0f, Vector3.Dot(Vector3.UnitX, up), 4);
        Assert.True(Vector3.Dot(Vector3.UnitX, right) > 0f);
        Assert.Equal(0f, Vector3.Dot(right, forward), 4);
        Assert.Equal(0f, Vector3.Dot(up, forward), 4);
        // A sun low in the east lies along x; then z runs across it.
        var east = ShadowFitting.LightAxes(Vector3.Normalize(new Vector3(-1f, -0.3f, 0.05f)));
        Assert.Equal(0f, Vector3.Dot(Vector3.UnitZ, east.up), 4);
    }

    [Fact]
    public void Clip_space_runs_across_the_box_and_along_the_light()
    {
        var c = Fit(new Vector3(0f, 1.8f, 0f));
        var m = c.WorldToClip();
        Vector3 Clip(Vector3 world) => Vector3.Transform(world, m);

        Approx.Equal(new Vector3(1f, 0f, Clip(c.center).Z), Clip(c.center + c.right * c.halfSize));
        Approx.Equal(new Vector3(0f, -1f, Clip(c.center).Z), Clip(c.center - c.up * c.halfSize));
        Assert.Equal(-1f, Clip(c.center - c.forward * c.nearDistance).Z, 4);
        Assert.Equal(1f, Clip(c.center + c.forward * c.farDistance).Z, 4);
        // Farther from the sun is deeper.
        Assert.True(Clip(c.center + Sun).Z > Clip(c.center).Z);
    }

    [Fact]
    public void The_box_turns_like_a_camera_so_faces_keep_their_winding()
    {
        // A camera with no turn looks along +Z with +X to the right and +Y up; a sun shining that way must agree.
        var (right, up, forward) = ShadowFitting.LightAxes(Vector3.UnitZ);
        Approx.Equal(Vector3.UnitX, right);
        Approx.Equal(Vector3.UnitY, up);
        Approx.Equal(Vector3.UnitZ, forward);
        foreach (var light in new[] { Sun, -Vector3.UnitY, new Vector3(0.3f, -0.2f, -0.9f) })
        {
            var axes = ShadowFitting.LightAxes(light);
            Assert.Equal(1f, Vector3.Dot(Vector3.Cross(axes.up, axes.forward), axes.right), 4);
        }
    }

    [Fact]
    public void The_culling_planes_keep_only_what_the_box_can_hold()
    {
        var c = Fit(new Vector3(0f, 1.8f, 0f));
        Span<Plane> planes = stackalloc Plane[6];
        c.GetPlanes(planes);
        var small = new Vector3(1f, 1f, 1f);

        Assert.True(Frustum.TestPlanesAabb(planes, new Bounds(c.center, small)));
        // A tower up the sun's way casts into the box: it is kept.
        Assert.True(Frustum.TestPlanesAabb(planes, new Bounds(c.center - c.forward * (Reach * 0.9f), small)));
        Assert.False(Frustum.TestPlanesAabb(planes, new Bounds(c.center - c.forward * (c.nearDistance + 2f), small)));
        Assert.False(Frustum.TestPlanesAabb(planes, new Bounds(c.center + c.forward * (c.farDistance + 2f), small)));
        Assert.False(Frustum.TestPlanesAabb(planes, new Bounds(c.center + c.right * (c.halfSize + 2f), small)));
        Assert.False(Frustum.TestPlanesAabb(planes, new Bounds(c.center - c.up * (c.halfSize + 2f), small)));
    }
}
