using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Hero;

public class PlayerCameraTests
{
    private const int Settle = 180;

    /// <summary>A camera looking along +Z (yaw 0, pitch 0) behind a hero at the origin, in simple mode unless told.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(bool withPlayer = true, ControlMode mode = ControlMode.simple)
        {
            Host = new HeadlessHost(seed: 17, frameTime: 1f / 60f);
            new GameObject("GameControl").AddComponent<GameControl>().controlMode = mode;
            if (withPlayer) Player = new GameObject("Hero") { tag = "Player" };
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.transform.position = new Vector3(0f, 1.5f, -3f);
            Camera = camera.AddComponent<PlayerCamera>();
        }

        public HeadlessHost Host { get; }
        public GameObject? Player { get; }
        public PlayerCamera Camera { get; }
        public Transform View => Camera.transform;

        /// <summary>Pitch in degrees, negative looking up.</summary>
        public float Pitch => View.eulerAngles.X > 180f ? View.eulerAngles.X - 360f : View.eulerAngles.X;

        /// <summary>How far the camera sits behind its look point (the pivot 1.5 m up and 0.1 m ahead, turned with it).</summary>
        public float Distance(Vector3 targetPosition) =>
            Vector3.Distance(View.position, targetPosition + View.TransformDirection(new Vector3(0f, 1.5f, 0.1f)));

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(370f, 10f)]
    [InlineData(-370f, -10f)]
    [InlineData(100f, 60f)]
    [InlineData(-100f, -40f)]
    // One pass of ±360 only: 800 − 360 is still beyond the limit.
    [InlineData(800f, 60f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, PlayerCamera.ClampAngle(angle, -40f, 60f), 4);

    [Theory]
    [InlineData(-12f)]  // placed looking up: stored as 348°
    [InlineData(20f)]
    public void A_camera_placed_at_a_pitch_keeps_it(float pitch)
    {
        using var rig = new Rig();
        rig.View.rotation = Rot.Euler(pitch, 0f, 0f);
        rig.Host.Step(Settle);
        Assert.Equal(pitch, rig.Pitch, 1);
    }

    [Theory]
    [InlineData(-5f, 60f)]   // mouse down: looks down to the lower limit
    [InlineData(5f, -40f)]   // mouse up: looks up to the upper limit
    public void Pitch_input_beyond_the_limits_is_held_at_the_limit(float mouseY, float limit)
    {
        using var rig = new Rig();
        rig.Host.SetAxis("Mouse Y", mouseY);
        rig.Host.Step(Settle);
        Assert.Equal(limit, rig.Pitch, 2);

        // Still pushing: no further.
        rig.Host.Step(30);
        Assert.Equal(limit, rig.Pitch, 2);

        // Let go: it stays there instead of springing back.
        rig.Host.SetAxis("Mouse Y", 0f);
        rig.Host.Step(Settle);
        Assert.Equal(limit, rig.Pitch, 2);
    }

    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(5f, 2.5f - 40f / 30f)]   // fully up: 1.33 closer
    [InlineData(-5f, 2.5f)]              // fully down: no further away
    public void Distance_shortens_when_looking_up_and_not_when_looking_down(float mouseY, float expected)
    {
        using var rig = new Rig();
        rig.Host.SetAxis("Mouse Y", mouseY);
        rig.Host.Step(30);
        // Released so the sway settles back to the pivot.
        rig.Host.SetAxis("Mouse Y", 0f);
        rig.Host.Step(Settle);

        Assert.Equal(expected, rig.Distance(Vector3.Zero), 3);
    }

    private const float Dt = 1f / 60f;

    /// <summary>
    /// One frame of critical damping, written out from its definition: ω = 2 / smoothTime, x = ω·dt,
    /// e = 1 / (1 + x + 0.48x² + 0.235x³).
    /// </summary>
    private static float Damped(float current, float target, ref float velocity, float smoothTime)
    {
        var omega = 2f / smoothTime;
        var x = omega * Dt;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * Dt;
        velocity = (velocity - omega * temp) * e;
        return target + (change + temp) * e;
    }

    [Fact]
    public void Distance_settles_in_from_its_start_of_ten_over_two_tenths_of_a_second()
    {
        using var rig = new Rig();
        float expected = 10f, velocity = 0f;
        for (var i = 0; i < 30; i++)
        {
            rig.Host.Step();
            expected = Damped(expected, 2.5f, ref velocity, 0.2f);
            Assert.Equal(expected, rig.Distance(Vector3.Zero), 3);
        }
        rig.Host.Step(Settle);
        Assert.Equal(2.5f, rig.Distance(Vector3.Zero), 3);
    }

    // One frame of input turns the requested angle at once (yaw 10 × 150 × 0.02 = 30°, pitch 5 × 3 = 15° down); the
    // view follows over the smoothing time.
    [Theory]
    [InlineData("Mouse X", 10f, 0.15f)]
    [InlineData("Mouse Y", -5f, 0.15f)]
    [InlineData("Mouse X", 10f, 0.4f)]
    public void The_view_follows_the_requested_angles_with_critical_damping_over_smoothTime(string axis, float input,
        float smoothTime)
    {
        using var rig = new Rig();
        rig.Camera.smoothTime = smoothTime;
        rig.Host.Step(Settle);
        var yaw = axis == "Mouse X";
        var goal = yaw ? input * 150f * 0.02f : -input * 150f * 0.02f;

        rig.Host.SetAxis(axis, input);
        rig.Host.Step();
        rig.Host.SetAxis(axis, 0f);
        float expected = 0f, velocity = 0f;
        expected = Damped(expected, goal, ref velocity, smoothTime);
        for (var i = 0; i < 40; i++)
        {
            Assert.Equal(expected, yaw ? rig.View.eulerAngles.Y : rig.Pitch, 2);
            rig.Host.Step();
            expected = Damped(expected, goal, ref velocity, smoothTime);
        }
    }

    // The sway follows the platform's mouse axes (simple mode) or the camera stick (touch mode) ÷ 5, held within 0.4
    // sideways and 0.2 up or down; looking up lowers the look point. Turning is off so only the sway moves the view.
    [Theory]
    [InlineData(ControlMode.simple, "Mouse X", 1f, 0.2f, 0f)]
    [InlineData(ControlMode.simple, "Mouse X", 5f, 0.4f, 0f)]
    [InlineData(ControlMode.simple, "Mouse X", -5f, -0.4f, 0f)]
    [InlineData(ControlMode.simple, "Mouse Y", 0.5f, 0f, -0.1f)]
    [InlineData(ControlMode.simple, "Mouse Y", 5f, 0f, -0.2f)]
    [InlineData(ControlMode.simple, "Mouse Y", -5f, 0f, 0.2f)]
    [InlineData(ControlMode.touch, "Camera X", 1f, 0.2f, 0f)]
    [InlineData(ControlMode.touch, "Camera Y", -5f, 0f, 0.2f)]
    [InlineData(ControlMode.touch, "Mouse X", 5f, 0f, 0f)]
    public void Look_input_sways_the_look_point_a_little_within_its_limits(ControlMode mode, string axis, float input,
        float sideways, float up)
    {
        using var rig = new Rig(mode: mode);
        rig.Camera.xSpeed = 0f;
        rig.Camera.ySpeed = 0f;
        rig.Host.Step(Settle);
        var resting = rig.View.position;

        rig.Host.SetAxis(axis, input);
        rig.Host.Step(Settle);

        // Looking along +Z, the view's right is +X.
        var sway = rig.View.position - resting;
        Assert.Equal(sideways, sway.X, 3);
        Assert.Equal(up, sway.Y, 3);
        Assert.Equal(0f, sway.Z, 3);

        rig.Host.SetAxis(axis, 0f);
        rig.Host.Step(Settle);
        Assert.True(Vector3.Distance(resting, rig.View.position) < 1e-3f, "the sway did not settle back");
    }

    [Fact]
    public void The_sway_eases_in_through_the_input_damping_then_the_look_point_damping()
    {
        using var rig = new Rig();
        rig.Camera.xSpeed = 0f;
        rig.Host.Step(Settle);
        var resting = rig.View.position.X;

        rig.Host.SetAxis("Mouse X", 1f);
        float input = 0f, inputVelocity = 0f, point = 0f, pointVelocity = 0f;
        for (var i = 0; i < 30; i++)
        {
            rig.Host.Step();
            // The input ÷ 5 over 0.1 s, then the look point toward it over smoothRotate (0.1 s).
            input = Damped(input, 1f / 5f, ref inputVelocity, 0.1f);
            point = Damped(point, Math.Clamp(input, -0.4f, 0.4f), ref pointVelocity, 0.1f);
            Assert.Equal(point, rig.View.position.X - resting, 3);
        }
    }

    [Theory]
    [InlineData(1 << Layers.Wall, -1.2f)]     // blocked: at the wall's face, no margin
    [InlineData(0, -2.5f)]                    // empty mask: never blocked
    [InlineData(1 << Layers.Buildings, -2.5f)] // the wall's layer is not in the mask
    public void A_wall_behind_the_hero_pulls_the_camera_to_the_hit_distance(int mask, float backZ)
    {
        using var rig = new Rig();
        // A slab 1.2 m behind the hero's pivot, across the ray from the pivot straight back.
        var wall = new GameObject("Wall") { layer = Layers.Wall, isStatic = true };
        var box = wall.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, -1.7f);
        box.size = new Vector3(10f, 6f, 1f);
        rig.Camera.lineOfSightMask = mask;

        rig.Host.Step(Settle);

        // Position = pivot + (0, 1.5, 0.1) + back × d.
        var p = rig.View.position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(1.5f, p.Y, 4);
        Assert.Equal(0.1f + backZ, p.Z, 4);
    }

    /// <summary>Walls the sight ray at the feet does not meet, where the lens (higher, over the shoulder) would go.</summary>
    public static TheoryData<string, Vector3, Vector3, float> WallsOffTheSightRay() => new()
    {
        // name, box centre, box size, shoulder shift
        { "a ledge over a doorway behind him", new Vector3(0f, 3.5f, -3.5f), new Vector3(6f, 4f, 5f), 0f },
        { "a wall beside the shoulder he looks over", new Vector3(1.1f, 2f, 0f), new Vector3(1f, 6f, 10f), 0.5f },
        { "a corner behind the shoulder", new Vector3(2.2f, 2f, -3f), new Vector3(3f, 6f, 3f), 0.6f },
    };

    [Theory]
    [MemberData(nameof(WallsOffTheSightRay))]
    public void The_lens_and_its_near_plane_stay_out_of_walls_the_sight_ray_misses(string what, Vector3 centre, Vector3 size, float shoulder)
    {
        using var rig = new Rig();
        var lens = rig.Camera.gameObject.AddComponent<Camera>();
        lens.nearClipPlane = 0.1f;
        var wall = new GameObject("Wall") { layer = Layers.Wall, isStatic = true };
        var box = wall.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
        rig.Camera.lineOfSightMask = 1 << Layers.Wall;
        rig.Camera.targetOffset = new Vector3(shoulder, 0f, 0f);
        // Looking slightly up, as a player does at a tower.
        rig.Camera.requestedPitch = -10f;

        rig.Host.Step(Settle);

        // Fov 60 at 16:9 with a 0.1 m near plane: its corners are 0.154 m from the lens.
        var h = MathF.Tan(30f * MathF.PI / 180f);
        var reach = 0.1f * MathF.Sqrt(1f + h * h + h * h * lens.aspect * lens.aspect);
        Assert.False(Physics.CheckSphere(rig.View.position, reach * 0.98f, 1 << Layers.Wall),
            $"{what}: the near plane at {rig.View.position} reaches into the wall");
        // Still looking at the hero from behind, not pushed through to the far side.
        Assert.True(rig.View.position.Z < 0.1f, $"{what}: the camera is in front of the hero at {rig.View.position}");
    }

    [Fact]
    public void A_camera_told_to_start_settled_starts_at_its_own_pose_and_resting_distance()
    {
        using var rig = new Rig();
        rig.View.rotation = Rot.Euler(12f, 200f, 0f);
        rig.Camera.startSettled = true;
        rig.Host.Step();
        var first = rig.View.rotation;
        var firstDistance = rig.Distance(Vector3.Zero);
        rig.Host.Step(Settle);

        Assert.True(Quaternion.Dot(first, rig.View.rotation) > 0.99999f, "the view swung round after the first frame");
        Assert.Equal(2.5f, firstDistance, 3);
        Assert.Equal(2.5f, rig.Distance(Vector3.Zero), 3);
    }

    [Fact]
    public void A_trigger_volume_behind_the_hero_never_pulls_the_camera_in()
    {
        using var rig = new Rig();
        // A mission marker on a blocking layer, across the view 1.2 m behind the pivot.
        var marker = new GameObject("MissionMarker") { layer = Layers.Wall, isStatic = true };
        var box = marker.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, -1.7f);
        box.size = new Vector3(10f, 6f, 1f);
        box.isTrigger = true;
        rig.Camera.lineOfSightMask = 1 << Layers.Wall;

        rig.Host.Step(Settle);

        Assert.Equal(0.1f - 2.5f, rig.View.position.Z, 4);
    }

    [Fact]
    public void AdjustLineOfSight_is_the_hit_distance_or_the_current_distance()
    {
        using var rig = new Rig();
        var wall = new GameObject("Wall") { layer = Layers.Wall, isStatic = true };
        var box = wall.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0f, -5.5f);
        box.size = new Vector3(4f, 4f, 1f);
        rig.Camera.lineOfSightMask = 1 << Layers.Wall;
        rig.Host.Step(Settle);

        // The reach is the settled distance, 2.5: the wall 5 m back is beyond it; 2 m back is within.
        Assert.Equal(2.5f, rig.Camera.AdjustLineOfSight(Vector3.Zero, -Vector3.UnitZ), 3);
        Assert.Equal(2f, rig.Camera.AdjustLineOfSight(new Vector3(0f, 0f, -3f), -Vector3.UnitZ), 4);
    }

    [Fact]
    public void A_new_targetOffset_shifts_sideways_at_once_and_raises_the_look_point_smoothly()
    {
        using var rig = new Rig();
        rig.Host.Step(Settle);
        var before = rig.View.position;

        rig.Camera.targetOffset = new Vector3(0.7f, 0.5f, 0f);
        rig.Host.Step();
        var next = rig.View.position;

        // Looking along +Z, the camera's right is +X; the rise is one frame of damping over smoothRotate (0.1 s).
        Assert.Equal(0.7f, next.X - before.X, 4);
        var velocity = 0f;
        Assert.Equal(Damped(0f, 0.5f, ref velocity, 0.1f), next.Y - before.Y, 3);

        rig.Host.Step(60);
        Assert.Equal(0.5f, rig.View.position.Y - before.Y, 3);
        Assert.Equal(0.7f, rig.View.position.X - before.X, 4);
    }

    [Fact]
    public void Without_a_player_the_camera_does_not_move()
    {
        using var rig = new Rig(withPlayer: false);
        rig.View.rotation = Rot.Euler(10f, 30f, 0f);
        var position = rig.View.position;
        var rotation = rig.View.rotation;

        rig.Host.SetAxis("Mouse X", 1f);
        rig.Host.SetAxis("Mouse Y", 1f);
        rig.Host.Step(60);

        Assert.Equal(position, rig.View.position);
        Assert.Equal(rotation, rig.View.rotation);
        Assert.Null(rig.Camera.target);
    }

    [Fact]
    public void A_new_player_is_picked_up_after_the_old_one_is_destroyed()
    {
        using var rig = new Rig();
        rig.Host.Step(Settle);
        Assert.Same(rig.Player!.transform, rig.Camera.target);

        Object.Destroy(rig.Player);
        rig.Host.Step();
        var resting = rig.View.position;
        rig.Host.Step(10);
        // Nobody to follow: the camera holds still.
        Assert.Equal(resting, rig.View.position);

        var next = new GameObject("Hero 2") { tag = "Player" };
        next.transform.position = new Vector3(40f, 0f, 10f);
        rig.Host.Step(Settle);

        Assert.Same(next.transform, rig.Camera.target);
        Assert.Equal(2.5f, rig.Distance(next.transform.position), 3);
    }

    [Fact]
    public void The_camera_keeps_its_target_while_it_lives()
    {
        using var rig = new Rig();
        var other = new GameObject("Decoy").transform;
        rig.Camera.target = other;
        rig.Host.Step(Settle);

        // Only an empty or destroyed target sends it looking for the "Player" tag.
        Assert.Same(other, rig.Camera.target);
    }

    [Theory]
    [InlineData(ControlMode.simple, "Mouse X", true)]
    [InlineData(ControlMode.simple, "Camera X", false)]
    [InlineData(ControlMode.touch, "Camera X", true)]
    [InlineData(ControlMode.touch, "Mouse X", false)]
    [InlineData((ControlMode)0, "Mouse X", false)]
    [InlineData((ControlMode)0, "Camera X", false)]
    public void Each_control_mode_turns_the_camera_from_its_own_axes(ControlMode mode, string axis, bool turns)
    {
        using var rig = new Rig(mode: mode);
        rig.Host.SetAxis(axis, 0.5f);
        rig.Host.Step(30);
        rig.Host.SetAxis(axis, 0f);
        rig.Host.Step(Settle);

        // 0.5 × 150 × 0.02 = 1.5° a frame for 30 frames.
        var yaw = rig.View.eulerAngles.Y;
        if (turns) Assert.Equal(45f, yaw, 2);
        else Assert.True(yaw < 0.01f || yaw > 359.99f, $"turned to {yaw}");
    }

    [Fact]
    public void A_drag_up_and_right_on_the_touch_field_turns_right_and_looks_up()
    {
        using var rig = new Rig(mode: ControlMode.touch);
        UiFactory.EventSystem();
        var hud = HudBuilder.Build();
        HudBuilder.ApplyControlMode(hud, true);
        rig.Host.Step();

        // An empty spot on the right half, clear of the buttons; 4 px right and 2 px up a frame.
        var at = new Vector2(800f, 250f);
        rig.Host.MovePointer(at);
        rig.Host.Press(KeyCode.Mouse0);
        rig.Host.Step();
        for (var i = 0; i < 5; i++)
        {
            at += new Vector2(4f, -2f);
            rig.Host.MovePointer(at);
            rig.Host.Step();
        }
        rig.Host.Release(KeyCode.Mouse0);
        rig.Host.Step(Settle);

        // 5 frames × 4 px × 150 × 0.02 = 60° right; 5 × 2 px × 3 = 30° up.
        Assert.Equal(60f, rig.View.eulerAngles.Y, 2);
        Assert.Equal(-30f, rig.Pitch, 2);
    }

    [Fact]
    public void Start_takes_the_cameras_yaw_and_pitch_and_sets_the_pointer_visibility()
    {
        using var rig = new Rig();
        rig.View.rotation = Rot.Euler(20f, 135f, 0f);
        rig.Camera.visibleMouseCursor = false;
        rig.Host.Step(Settle);

        Assert.False(Cursor.visible);
        Assert.Equal(135f, rig.View.eulerAngles.Y, 2);
        Assert.Equal(20f, rig.Pitch, 2);
    }
}
