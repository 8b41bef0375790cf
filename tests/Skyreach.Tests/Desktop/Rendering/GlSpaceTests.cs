/*
 * Checks GlSpace, which turns the game's coordinates into GL's by flipping the sign of z and
 * builds projections with GL's depth range of -1 to 1. Points, matrices and rotations are tested
 * alone first. Then the whole chain of view, projection and viewport is compared with the camera's
 * own WorldToScreenPoint, so that what is drawn lands where game code expects it.
 */
using System.Numerics;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.Platform.Math;

namespace Skyreach.Tests.Desktop.Rendering;

public class GlSpaceTests
{
    /// <summary>
    /// The z mirror is its own inverse, so S * m * S mirrors back into game space, applies m and
    /// mirrors out again.
    /// </summary>
    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(1f, 1f, -1f);

    [Fact]
    public void A_mirrored_matrix_is_the_transform_seen_through_the_z_mirror()
    {
        var m = Matrix4x4.CreateScale(1.5f, 2f, 0.5f) * Matrix4x4.CreateFromQuaternion(Rot.Euler(20f, 40f, 10f))
            * Matrix4x4.CreateTranslation(3f, -2f, 7f);
        var mirrored = GlSpace.Mirror(m);
        Assert.Equal(S * m * S, mirrored);
        var p = new Vector3(0.3f, -1.2f, 2f);
        // Moving a point and then mirroring it must equal mirroring it first and then applying the
        // mirrored matrix.
        Approx.Equal(GlSpace.Mirror(Vector3.Transform(p, m)), Vector3.Transform(GlSpace.Mirror(p), mirrored));
    }

    [Fact]
    public void A_mirrored_rotation_turns_mirrored_vectors_the_same_way()
    {
        var q = Rot.Euler(30f, 75f, -20f);
        var v = new Vector3(0.2f, 0.5f, 1f);
        // A mirror reverses the sense of a turn, so the rotation has to be converted along with
        // the vector it acts on.
        Approx.Equal(GlSpace.Mirror(Vector3.Transform(v, q)), Vector3.Transform(GlSpace.Mirror(v), GlSpace.Mirror(q)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projections_put_the_near_plane_at_minus_one_and_the_far_plane_at_plus_one(bool orthographic)
    {
        var p = orthographic ? GlSpace.Orthographic(5f, 16f / 9f, 0.3f, 1500f) : GlSpace.Perspective(60f, 16f / 9f, 0.3f, 1500f);
        // A GL camera looks down negative z, so a point at this distance ahead has z = -distance.
        // Dividing by W matters for the perspective case; in the orthographic one W stays 1.
        float Ndc(float distance)
        {
            var c = Vector4.Transform(new Vector4(0f, 0f, -distance, 1f), p);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.3f), 3);
        Assert.Equal(1f, Ndc(1500f), 3);
        // Only the range is checked because the two projections spread depth differently: at 100
        // the perspective one gives about 0.994 and the orthographic one about -0.867.
        Assert.InRange(Ndc(100f), -1f, 1f);
    }

    public static TheoryData<Vector3, float, float, Vector3> Views => new()
    {
        // Camera position, yaw, pitch, a world point it sees.
        { Vector3.Zero, 0f, 0f, new Vector3(2f, 1f, 10f) },
        { new Vector3(5f, 2f, -3f), 90f, 10f, new Vector3(20f, 0f, -6f) },
        { new Vector3(-4f, 30f, 8f), -135f, 35f, new Vector3(-30f, 0f, -10f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_gl_view_puts_a_point_on_the_same_pixel_as_the_game_camera(Vector3 position, float yaw, float pitch, Vector3 point)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cam");
        go.transform.position = position;
        go.transform.rotation = Rot.Euler(pitch, yaw, 0f);
        var cam = go.AddComponent<Camera>();
        // The cast keeps this from being an integer division, which would drop the fraction of the
        // aspect.
        var aspect = host.Engine.ScreenState.width / (float)host.Engine.ScreenState.height;

        var view = GlSpace.Mirror(cam.worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(GlSpace.Mirror(point), 1f), view * GlSpace.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        // Maps -1..1 to pixels. Y is turned over because GL's top is +1 while the screen's top row
        // is 0.
        var pixel = new Vector2((ndc.X + 1f) * 0.5f * cam.pixelWidth, (1f - ndc.Y) * 0.5f * cam.pixelHeight);

        var expected = cam.WorldToScreenPoint(point);
        // A point behind the camera can also divide out to a plausible pixel, so this is ruled out
        // before the positions are compared.
        Assert.True(expected.Z > 0f, "the point must be in front of the camera");
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), pixel) < 0.05f, $"engine {expected}, GL {pixel}");
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void World_space_geometry_through_the_world_to_gl_matrix_lands_where_the_game_camera_puts_it(Vector3 position,
        float yaw, float pitch, Vector3 point)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cam");
        go.transform.position = position;
        go.transform.rotation = Rot.Euler(pitch, yaw, 0f);
        var cam = go.AddComponent<Camera>();
        var aspect = host.Engine.ScreenState.width / (float)host.Engine.ScreenState.height;

        var viewProjection = GlSpace.Mirror(cam.worldToCameraMatrix) * GlSpace.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        // The point goes in unmirrored, since WorldToGl, as the leftmost factor, does the
        // mirroring first. Geometry kept in world space can thus be drawn without converting its
        // vertices.
        var clip = Vector4.Transform(new Vector4(point, 1f), GlSpace.WorldToGl * viewProjection);
        var pixel = new Vector2((clip.X / clip.W + 1f) * 0.5f * cam.pixelWidth, (1f - clip.Y / clip.W) * 0.5f * cam.pixelHeight);

        var expected = cam.WorldToScreenPoint(point);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), pixel) < 0.05f, $"engine {expected}, GL {pixel}");
    }

    [Fact]
    public void Right_stays_right_and_up_stays_up()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var vp = GlSpace.Mirror(cam.worldToCameraMatrix) * GlSpace.Perspective(60f, 16f / 9f, 0.3f, 100f);
        Vector2 Ndc(Vector3 world)
        {
            var c = Vector4.Transform(new Vector4(GlSpace.Mirror(world), 1f), vp);
            return new Vector2(c.X / c.W, c.Y / c.W);
        }
        // The point is 2 to the side and 10 ahead of an unturned camera at the origin. The margin
        // of 0.1 rules out a flipped axis as well as a point stuck near the centre.
        Assert.True(Ndc(new Vector3(2f, 0f, 10f)).X > 0.1f);
        Assert.True(Ndc(new Vector3(-2f, 0f, 10f)).X < -0.1f);
        Assert.True(Ndc(new Vector3(0f, 2f, 10f)).Y > 0.1f);
    }
}
