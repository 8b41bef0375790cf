/*
 * Checks the grapple's whole pull, from the fire request to the hero standing upright again. Fire
 * sends a request and steps one frame, in which a hit turns the hero and starts the pull; each
 * physics step then moves him until he is near the point or lets go. Ending a pull takes two
 * stages: isGrappling drops first and the body, capsule, controls and camera are restored in the
 * next physics step, so tests use FinishPull or step once more before reading them. Most use a
 * Default-layer wall, which keeps crawling out of the result.
 */
using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero.Grapple;

public sealed class GrappleSystemTests
{
    /// <summary>Records the hero's position in each physics step, after the pull has moved it.</summary>
    private sealed class PullProbe : Behaviour
    {
        public readonly List<Vector3> positions = [];
        public override void FixedUpdate() => positions.Add(transform.position);
    }

    public enum Miss { Sky, OutOfRange, UndetectableLayer }

    [Theory]
    [InlineData(Miss.Sky)]
    [InlineData(Miss.OutOfRange)]
    [InlineData(Miss.UndetectableLayer)]
    public void A_fire_request_that_hits_nothing_does_nothing(Miss miss)
    {
        // The sky case looks up 60°: over the 31.5 m from camera to wall the ray climbs about 55
        // m, well above the wall's 20 m top.
        using var f = new GrappleFixture(cameraPitch: miss == Miss.Sky ? -60f : 0f,
            wallLayer: miss == Miss.UndetectableLayer ? Layers.People : Layers.Impact);
        // The wall is 31.5 m from the camera and 29.5 m from the hero, so a range of 20 falls
        // short from either.
        if (miss == Miss.OutOfRange) f.Grapple.grappleRange = 20f;
        // Lets the hero come to rest first, so that settling on the ground is not measured as
        // movement.
        f.Host.Step(5);
        var position = f.Position;
        var rotation = f.Hero.transform.rotation;

        f.Fire();
        f.Host.Step(10);

        Assert.False(f.Grapple.isGrappling);
        Assert.False(f.Animator.GetBool("grapple"));
        Assert.False(f.Body.isKinematic);
        Assert.True(f.User.enabled);
        Assert.Equal(0, f.Line.positionCount);
        Assert.True(Vector3.Distance(position, f.Position) < 0.05f, $"the hero moved to {f.Position}");
        Assert.True(Rot.Angle(rotation, f.Hero.transform.rotation) < 0.5f);
    }

    [Fact]
    public void A_hit_faces_the_hero_at_the_point_and_starts_the_pull()
    {
        // The ray meets the wall about 7 m up (1.6 + 31.5 × tan 10°), which gives the facing a
        // clear upward tilt.
        using var f = new GrappleFixture(cameraPitch: -10f);
        f.Fire();

        var point = f.Grapple.GetGrapplePoint();
        Assert.Equal(GrappleFixture.WallFaceZ, point.Z, 3);
        Assert.True(f.Grapple.isGrappling);
        Assert.True(f.Animator.GetBool("grapple"));
        Assert.Same(f.Wall.transform, f.Grapple.grappledTransform);
        // Full facing, pitch included: the point is above the feet, so the hero tilts up.
        var towards = Vector3.Normalize(point - f.Position);
        Assert.True(Vector3.Dot(f.Hero.transform.forward, towards) > 0.999f);
        Assert.True(f.Hero.transform.forward.Y > 0.1f);
    }

    [Fact]
    public void The_pull_stops_inside_five_units_of_the_point_not_at_it()
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        f.Fire();
        // Until returns false after 200 frames, so a pull that never ends fails here instead of
        // hanging.
        Assert.True(f.Host.Until(() => !f.Grapple.isGrappling, 200));

        // Arrived on the step that first brought it closer than 5 units.
        var d = f.DistanceToPoint;
        Assert.True(d < 5f, $"stopped {d} from the point");
        // One step earlier he was still at least 5 units away and a step covers grappleMoveSpeed,
        // so he cannot end up nearer than 5 minus that. The 1e-3 absorbs rounding.
        Assert.True(d >= 5f - f.Grapple.grappleMoveSpeed - 1e-3f, $"stopped {d} from the point, past the arrival zone");
        // It stays there: nothing pulls once the pull has ended.
        var at = f.Position;
        f.Host.Step(3);
        Assert.True(MathF.Abs(f.Position.Z - at.Z) < 0.05f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void The_pull_moves_a_fixed_distance_each_physics_step_whatever_the_rate(float step)
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        Time.fixedDeltaTime = step;
        var probe = f.Hero.AddComponent<PullProbe>();
        f.Fire();
        f.Host.Step(5);
        // Drops the steps of the pull's start, so only steady flight is measured.
        probe.positions.Clear();
        f.Host.Step(5);

        var p = probe.positions;
        // Five frames of 0.02 s span 0.1 s, which is 5 physics steps at 0.02 and 10 at 0.01. The
        // distance per step stays the same, so a shorter step makes the pull faster in metres per
        // second.
        Assert.Equal((int)MathF.Round(0.1f / step), p.Count);
        for (var i = 1; i < p.Count; i++)
            Assert.Equal(f.Grapple.grappleMoveSpeed, Vector3.Distance(p[i - 1], p[i]), 3);
    }

    [Fact]
    public void During_the_pull_the_body_is_kinematic_and_laid_along_the_flight_with_the_grapple_framing()
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        f.Fire();
        f.Host.Step(2);

        Assert.True(f.Body.isKinematic);
        // Direction 2 is the capsule's Z axis, along the hero's forward; 1 is the upright Y axis.
        Assert.Equal(2, f.Capsule.direction);
        Assert.False(f.User.enabled);
        Assert.False(f.Animator.GetBool("OnGround"));
        Assert.Equal(f.Grapple.grappleCameraOffset, f.CameraScript.targetOffset);
        // If the two offsets were equal, the check that the camera is restored would prove
        // nothing.
        Assert.NotEqual(GrappleFixture.OriginalOffset, f.Grapple.grappleCameraOffset);

        f.FinishPull();
        Assert.False(f.Body.isKinematic);
        Assert.Equal(1, f.Capsule.direction);
        Assert.True(f.User.enabled);
        Assert.Equal(GrappleFixture.OriginalOffset, f.CameraScript.targetOffset);
    }

    [Fact]
    public void After_the_pull_the_hero_stands_upright_with_the_yaw_it_took_facing_the_target()
    {
        // Aimed up and to the right, so the facing has pitch and yaw.
        using var f = new GrappleFixture(cameraPitch: -20f, cameraYaw: 15f, wallLayer: Layers.Default);
        f.Fire();
        // Fire has already turned the hero, so this is the facing whose yaw must survive the pull.
        var facing = Rot.EulerAngles(f.Hero.transform.rotation);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(facing.X, 0f)) > 5f, $"no pitch to undo: {facing}");

        f.FinishPull();
        var e = Rot.EulerAngles(f.Hero.transform.rotation);
        // DeltaAngle wraps around, so an angle read as 359.99° counts as −0.01° and not as a large
        // error.
        Assert.Equal(0f, Mathf.DeltaAngle(e.X, 0f), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(e.Z, 0f), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(e.Y, facing.Y), 2);
        Assert.True(facing.Y is > 5f and < 60f);
    }

    [Fact]
    public void A_second_press_lets_go_mid_flight()
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        f.Fire();
        f.Host.Step(3);
        f.Fire();
        // The press ends the pull in the frame update; the wind-up runs in the next physics step.
        f.Host.Step();

        Assert.False(f.Grapple.isGrappling);
        // The pull began about 29.5 m out and arrival needs less than 5, so more than 15 left
        // proves it was cut short.
        Assert.True(f.DistanceToPoint > 15f);
        Assert.False(f.Body.isKinematic);
        Assert.False(f.Animator.GetBool("grapple"));
    }
}
