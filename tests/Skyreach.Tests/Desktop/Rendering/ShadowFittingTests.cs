using System.Numerics;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform;
using Skyreach.Platform.Rendering;
using Plane = Skyreach.Platform.Rendering.Plane;
using Skyreach.Tests.Platform.Math;

namespace Skyreach.Tests.Desktop.Rendering;

public class ShadowFittingTests
{
    private const int Resolution = 2048;
    private const float Reach = 400f;
    private static readonly float TanHalfFov = MathF.Tan(30f * MathF.PI / 180f);
    private const float Aspect = 16f / 9f;

    // The city's sun: pitched 50° down, turned −35°.
    private static readonly Vector3 Sun = Vector3.Transform(Vector3.UnitZ, Rot.Euler(50f, -35f, 0f));

    private static (Vector3 eye, Quaternion view) View(float x, float y, float z, float pitch, float yaw) =>
        (new Vector3(x, y, z), Rot.Euler(pitch, yaw, 0f));

    private static ShadowCascade Fit(Vector3 eye, Quaternion view, float near, float far, Vector3? light = null) =>
        ShadowFitting.Fit(eye, Vector3.Transform(Vector3.UnitZ, view), TanHalfFov, Aspect, near, far, light ?? Sun, Resolution, Reach);

    private static IEnumerable<Vector3> SliceCorners(Vector3 eye, Quaternion view, float near, float far)
    {
        var f = Vector3.Transform(Vector3.UnitZ, view);
        var r = Vector3.Transform(Vector3.UnitX, view);
        var u = Vector3.Transform(Vector3.UnitY, view);
        foreach (var d in new[] { near, far })
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sy in new[] { -1f, 1f })
                    yield return eye + f * d + r * (sx * d * TanHalfFov * Aspect) + u * (sy * d * TanHalfFov);
    }

    public static TheoryData<float, float, float, float, float, float, float> Views => new()
    {
        // eye x, y, z, pitch, yaw, slice near, far
        { 0f, 1.8f, 0f, 0f, 0f, 0.1f, 28f },
        { -42.9f, 80.6f, 24.8f, 25f, 135f, 28f, 200f },
        { 310f, 3f, -270f, -40f, 290f, 0.1f, 90f },
        { 5f, 120f, 5f, 89f, 10f, 20f, 70f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_corner_of_the_view_slice_lies_inside_the_box_clear_of_its_edge(float x, float y, float z, float pitch, float yaw,
        float near, float far)
    {
        var (eye, view) = View(x, y, z, pitch, yaw);
        var c = Fit(eye, view, near, far);
        // Snapping may move the box by half a texel either way.
        var inner = c.halfSize - (ShadowFitting.EdgeTexels - 0.5f) * c.texelSize + 1e-3f;
        // The whole sphere round the slice, not just the corners: the view may turn anywhere inside it.
        var (distance, radius) = ShadowFitting.SliceSphere(TanHalfFov, Aspect, near, far);
        var centre = eye + Vector3.Transform(Vector3.UnitZ, view) * distance;
        var rim = new[] { c.right, -c.right, c.up, -c.up }.Select(a => centre + a * radius);
        foreach (var corner in SliceCorners(eye, view, near, far).Concat(rim))
        {
            var p = c.ToLight(corner);
            Assert.True(MathF.Abs(p.X) <= inner && MathF.Abs(p.Y) <= inner, $"{corner} lies at {p}, beyond {inner}");
            Assert.InRange(p.Z, -c.nearDistance, c.farDistance);
        }
        // Casters up to the reach toward the sun still fall inside.
        Assert.True(c.nearDistance >= Reach);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_slice_sphere_is_no_larger_than_its_farthest_corner(float x, float y, float z, float pitch, float yaw, float near, float far)
    {
        var (eye, view) = View(x, y, z, pitch, yaw);
        var (distance, radius) = ShadowFitting.SliceSphere(TanHalfFov, Aspect, near, far);
        var centre = eye + Vector3.Transform(Vector3.UnitZ, view) * distance;
        var farthest = SliceCorners(eye, view, near, far).Max(p => Vector3.Distance(p, centre));
        Assert.Equal(farthest, radius, 2);
    }

    [Fact]
    public void Walking_moves_the_texel_grid_only_by_whole_texels()
    {
        var (eye, view) = View(12f, 1.8f, -30f, 10f, 40f);
        var mark = new Vector3(20f, 0f, -10f);
        float? fractionX = null, fractionY = null;
        for (var step = 0; step < 40; step++)
        {
            // Steps of a few centimetres: far less than a texel, so a grid that slid with the eye would show it.
            var c = Fit(eye + new Vector3(0.037f, 0.011f, 0.023f) * step, view, 0.1f, 28f);
            var p = c.ToLight(mark) / c.texelSize;
            var fx = p.X - MathF.Floor(p.X);
            var fy = p.Y - MathF.Floor(p.Y);
            fractionX ??= fx;
            fractionY ??= fy;
            Assert.True(CircularDistance(fractionX.Value, fx) < 0.01f, $"step {step}: the mark sits {fx} into its texel, not {fractionX}");
            Assert.True(CircularDistance(fractionY.Value, fy) < 0.01f, $"step {step}: the mark sits {fy} into its texel, not {fractionY}");
        }
    }

    private static float CircularDistance(float a, float b)
    {
        var d = MathF.Abs(a - b);
        return MathF.Min(d, 1f - d);
    }

    [Fact]
    public void Turning_the_camera_keeps_the_size_of_the_box()
    {
        var sizes = new[] { 0f, 33f, 90f, 181f, 270f }
            .Select(yaw => Fit(new Vector3(4f, 2f, 9f), Rot.Euler(-15f + yaw / 20f, yaw, 0f), 0.1f, 28f).halfSize)
            .Distinct()
            .ToList();
        Assert.Single(sizes);
    }

    [Fact]
    public void Clip_space_runs_across_the_box_and_along_the_light()
    {
        var c = Fit(new Vector3(0f, 1.8f, 0f), Quaternion.Identity, 0.1f, 28f);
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
        var c = Fit(new Vector3(0f, 1.8f, 0f), Quaternion.Identity, 0.1f, 28f);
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

    [Fact]
    public void A_caster_wholly_across_a_nearer_box_is_known_to_be_held_there()
    {
        var c = Fit(new Vector3(0f, 1.8f, 0f), Quaternion.Identity, 0.1f, 28f);
        var margin = 2f * c.texelSize;
        Assert.True(c.HoldsAcross(new Bounds(c.center, Vector3.One), margin));
        // Along the light it may stand anywhere: the box's outline across the sun is what decides.
        Assert.True(c.HoldsAcross(new Bounds(c.center - c.forward * 50f, Vector3.One), margin));
        Assert.False(c.HoldsAcross(new Bounds(c.center + c.right * (c.halfSize - margin), Vector3.One), margin));
        Assert.False(c.HoldsAcross(new Bounds(c.center, new Vector3(3f * c.halfSize, 1f, 1f)), margin));
    }
}
