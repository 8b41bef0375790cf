using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Hero;

namespace Skyreach.Tests.Hero.Abilities;

public sealed class WallCrawlingSystemTests
{
    // The crawl's documented distances, in metres: the snap-on target lies 0.3 out from the wall; the jump drops the
    // hero 1 back off it; running out of wall steps it 0.5 up and 1 forward onto the ledge.
    private const float WallGap = 0.3f;
    private const float DropOff = 1f;
    private const float LedgeRise = 0.5f;
    private const float LedgeStep = 1f;

    // The start-up ray begins 0.2 behind the origin and reaches 1 m (100 m after a pull); the wall face is at z = 3.
    [Theory]
    [InlineData(2.5f, 0f, false, true)]
    [InlineData(1.5f, 0f, false, false)]
    [InlineData(2.5f, 90f, false, false)]
    [InlineData(2.5f, -60f, false, false)]
    [InlineData(-60f, 0f, true, true)]
    [InlineData(-60f, 0f, false, false)]
    [InlineData(-98f, 0f, true, false)]
    public void A_crawl_starts_only_at_a_wall_in_reach_straight_ahead(float z, float yaw, bool afterPull, bool attaches)
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 0f, z), heroYaw: yaw);
        f.Settle();

        f.Crawling.StartCrawling(afterPull);

        Assert.Equal(attaches, f.Crawling.isCrawling);
        if (attaches) Assert.Equal(AbilityFixture.WallFaceZ - WallGap, f.Crawling.newPosition.Z, 3);
        else Assert.Equal(Vector3.Zero, f.Crawling.newPosition);
    }

    [Fact]
    public void Walking_into_the_wall_attaches_the_hero_facing_it_at_chest_height()
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 0f, -1f));
        f.Settle();
        f.Stick(0f, 1f);

        Assert.True(f.Host.Until(() => f.Crawling.isCrawling, 120), "The hero never started crawling.");
        Assert.True(f.Host.Until(() => f.Crawling.newPosition == Vector3.Zero, 30));
        f.Stick(0f, 0f);
        f.Host.Step(2);

        // The snap-on target: the wall point 1 m above the feet, 0.3 m out, facing into the wall.
        // The capsule then rests against the face, a contact margin out.
        Assert.InRange(f.Position.Z, AbilityFixture.WallFaceZ - WallGap - 0.05f, AbilityFixture.WallFaceZ - 0.15f);
        // The stick was still held in the frame the snap ended: allow two frames of climbing on top.
        Assert.InRange(f.Position.Y, 0.9f, 1.0f + HeroDefinition.Standard.Crawling.Speed * 2f * f.Host.FrameTime + 0.02f);
        Assert.True(Vector3.Dot(f.Hero.transform.forward, Vector3.UnitZ) > 0.999f);
        Assert.True(f.Animator.GetBool("isCrawling"));
        Assert.False(f.User.enabled);
        Assert.False(f.Motor.enabled);
        Assert.False(f.Gliding.enabled);
        Assert.False(f.Body.useGravity);
        Assert.Equal(Vector3.Zero, f.Capsule.center);
        Assert.Equal(HeroDefinition.Standard.Crawling.CameraOffset, f.CameraScript.targetOffset);
    }

    [Fact]
    public void Without_input_the_hero_hangs_still_on_the_wall()
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        var at = f.Position;

        f.Host.Step(60);

        Assert.True(f.Crawling.isCrawling);
        Assert.True(f.Body.isKinematic);
        Assert.True(Vector3.Distance(at, f.Position) < 1e-3f, $"drifted to {f.Position}");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void With_input_the_hero_climbs_at_crawl_speed_whatever_the_deflection(float deflection)
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        var at = f.Position;

        f.Stick(0f, deflection);
        // The request reaches the crawl one frame late.
        f.Host.Step();
        f.Host.StepSeconds(1f);

        Assert.False(f.Body.isKinematic);
        Assert.Equal(HeroDefinition.Standard.Crawling.Speed, f.Position.Y - at.Y, 1);
        Assert.InRange(f.Position.Z, at.Z - 0.05f, at.Z + 0.05f);
        Assert.Equal(1f, f.Animator.GetFloat("Forward"));
    }

    [Fact]
    public void The_heading_on_the_wall_turns_gradually_toward_the_input()
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        f.Stick(0f, 1f);
        f.Host.Step(60);
        Assert.True(f.Hero.transform.up.Y > 0.999f, "climbing straight up keeps the body upright");

        f.Stick(1f, 0f);
        f.Host.Step(2);
        // 5 % a frame: one frame into the turn the body has rolled only a few degrees.
        var roll = Vector3.Dot(f.Hero.transform.up, Vector3.UnitX);
        Assert.InRange(MathF.Abs(roll), 0.01f, 0.15f);

        f.Host.StepSeconds(3f);
        // Fully turned: the body's up lies along the wall and the hero crawls sideways.
        var x = f.Position.X;
        f.Host.Step(10);
        Assert.True(MathF.Abs(f.Hero.transform.up.X) > 0.99f, $"up is {f.Hero.transform.up}");
        Assert.Equal(HeroDefinition.Standard.Crawling.Speed * 0.2f, MathF.Abs(f.Position.X - x), 1);
        Assert.True(f.Crawling.isCrawling);
    }

    [Fact]
    public void Pushing_right_crawls_to_the_right_of_the_view()
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        var start = f.Position;
        f.Stick(1f, 0f);
        f.Host.StepSeconds(1f);

        var along = Vector3.Dot(f.Position - start, f.CameraScript.transform.right);
        Assert.True(along > 1f, $"moved {along} m along the view's right");
    }

    [Fact]
    public void Jump_drops_the_hero_one_unit_back_off_the_wall_upright_with_gravity_on()
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        f.Stick(0f, 1f);
        f.Host.StepSeconds(1f);
        f.Stick(1f, 1f);
        f.Host.Step(20);
        f.Stick(0f, 0f);
        f.Host.Step(2);
        var hanging = f.Position;

        // The press reaches the crawl next frame, which ends it; the frame after winds it up.
        f.Jump();
        f.Host.Step();
        Assert.False(f.Crawling.isCrawling);
        f.Host.Step();

        Assert.False(f.Crawling.wasCrawling);
        Assert.Equal(hanging.X, f.Position.X, 3);
        Assert.Equal(hanging.Y, f.Position.Y, 3);
        Assert.Equal(hanging.Z - DropOff, f.Position.Z, 3);
        Assert.True(f.Hero.transform.up.Y > 0.9999f);
        Assert.True(f.Body.useGravity);
        Assert.False(f.Body.isKinematic);
        Assert.True(f.User.enabled && f.Motor.enabled && f.Gliding.enabled);
        Assert.Equal(HeroDefinition.Standard.Body.CapsuleCenter, f.Capsule.center);
        Assert.Equal(AbilityFixture.OriginalOffset, f.CameraScript.targetOffset);

        // Gravity takes it down to the street; it does not stick back on. (The motor's ground flag is stale until it steps.)
        f.Host.Step();
        Assert.False(f.Motor.m_IsGrounded);
        Assert.True(f.Host.Until(() => f.Motor.m_IsGrounded, 200));
        Assert.InRange(f.Position.Y, -0.05f, 0.1f);
        Assert.False(f.Crawling.isCrawling);
    }

    [Fact]
    public void Jump_with_the_stick_held_still_drops_off()
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        f.Stick(0f, 1f);
        f.Host.StepSeconds(0.5f);

        f.Jump();
        f.Host.Step(3);

        Assert.False(f.Crawling.isCrawling);
        Assert.True(f.Position.Z < AbilityFixture.WallFaceZ - 1f);
    }

    [Fact]
    public void A_jump_in_the_frame_the_wall_runs_out_counts_as_running_out()
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        var hanging = f.Position;

        f.Jump();
        // The crawl sees the press in the next frame, with the wall gone from in front of it.
        f.Wall!.SetActive(false);
        f.Host.Step();
        f.Host.Step();

        Assert.False(f.Crawling.isCrawling);
        Assert.False(f.Crawling.cancledWithJump);
        Assert.Equal(hanging.Y + LedgeRise, f.Position.Y, 2);
        Assert.Equal(hanging.Z + LedgeStep, f.Position.Z, 2);
    }

    [Fact]
    public void Running_out_of_wall_at_the_top_steps_onto_the_ledge()
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        f.Stick(0f, 1f);

        Assert.True(f.Host.Until(() => !f.Crawling.isCrawling, 400), "The hero never reached the top.");
        var atEdge = f.Position;
        f.Host.Step();

        // Upright, 0.5 up and 1 forward from where the wall ran out: over the parapet and onto the roof.
        Assert.Equal(atEdge + new Vector3(0f, LedgeRise, LedgeStep), f.Position);
        Assert.True(atEdge.Y > AbilityFixture.WallTop - 0.2f);
        f.Stick(0f, 0f);
        f.Host.Step();
        Assert.True(f.Host.Until(() => f.Motor.m_IsGrounded, 200));
        Assert.Equal(AbilityFixture.WallTop, f.Position.Y, 1);
        Assert.InRange(f.Position.Z, AbilityFixture.WallFaceZ, AbilityFixture.WallFaceZ + AbilityFixture.WallDepth);
        Assert.False(f.Crawling.isCrawling);
    }

    // Straight down from where a walk-in attaches, down from 3 m higher, and down and a little to the side (the body
    // rolled some 166°, crabbing along the foot of the wall).
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.5f, 0f, -1f)]
    [InlineData(0.5f, 0.25f, -1f)]
    public void Crawling_down_to_the_ground_stands_the_hero_up_a_unit_back_off_the_wall(float climbSeconds, float h, float v)
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        if (climbSeconds > 0f)
        {
            f.Stick(0f, 1f);
            f.Host.StepSeconds(climbSeconds);
        }
        f.Stick(h, v);

        // The heading turns over, then the crawl comes down at 6 m/s until the body meets the street.
        Assert.True(f.Host.Until(() => !f.Crawling.isCrawling, 100), $"Still crawling at {f.Position}.");
        var atFoot = f.Position;
        Assert.True(f.Crawling.cancledOnGround);
        // Head down, the body reaches 0.9 m under its middle: it stops there, not buried in the pavement.
        Assert.InRange(atFoot.Y, 0.75f, 0.9f + WallCrawlingSystem.GroundMargin);

        // The frame after, the wind-up: on his feet on the street, a unit back off the wall, in the motor's hands.
        f.Host.Step();
        Assert.False(f.Crawling.wasCrawling);
        Assert.False(f.Crawling.cancledOnGround);
        // The physics step between the two may still ease the body a centimetre out of the wall's face.
        Assert.InRange(f.Position.X, atFoot.X - 0.02f, atFoot.X + 0.02f);
        Assert.InRange(f.Position.Z, atFoot.Z - DropOff - 0.02f, atFoot.Z - DropOff + 0.02f);
        Assert.Equal(f.GroundTop, f.Position.Y, 3);
        Assert.True(f.Hero.transform.up.Y > 0.9999f);
        Assert.False(f.Animator.GetBool("isCrawling"));
        Assert.True(f.Body.useGravity);
        Assert.False(f.Body.isKinematic);
        Assert.True(f.User.enabled && f.Motor.enabled && f.Gliding.enabled);
        Assert.Equal(HeroDefinition.Standard.Body.CapsuleCenter, f.Capsule.center);
        Assert.Equal(AbilityFixture.OriginalOffset, f.CameraScript.targetOffset);

        // Still facing the wall, the stick held away from it walks him off; he does not stick back on.
        f.Host.StepSeconds(1f);
        Assert.False(f.Crawling.isCrawling);
        Assert.True(f.Motor.m_IsGrounded);
        Assert.InRange(f.Position.Y, f.GroundTop - 0.05f, f.GroundTop + 0.1f);
        Assert.True(f.Position.Z < atFoot.Z - DropOff - 1f, $"walked only to {f.Position}");
    }

    // Across, diagonally up and straight up, from as low on the wall as the body hangs clear of the street with that
    // heading (as a rope can leave him): the street is within reach, but the crawl is not coming down.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    public void Crawling_across_or_up_from_the_foot_of_the_wall_keeps_crawling(float h, float v)
    {
        using var f = new AbilityFixture();
        f.AttachToWall();
        var heading = Vector3.Normalize(new Vector3(h, v, 0f));
        var body = HeroDefinition.Standard.Body;
        var lowest = (body.CapsuleHeight * 0.5f - body.CapsuleRadius) * MathF.Abs(heading.Y) + body.CapsuleRadius;
        var foot = new Vector3(f.Position.X, f.GroundTop + lowest + 0.02f, f.Position.Z);
        f.Hero.transform.position = foot;
        f.Host.Step();

        f.Stick(h, v);
        f.Host.StepSeconds(1f);

        Assert.True(f.Crawling.isCrawling, $"Stood up at {f.Position}.");
        Assert.False(f.Motor.enabled);
        // Most of a second at 6 m/s along the input, none of it down into the street.
        var along = Vector3.Dot(f.Position - foot, heading);
        Assert.True(along > HeroDefinition.Standard.Crawling.Speed * 0.8f, $"crawled only to {f.Position}");
        Assert.True(f.Position.Y > foot.Y - 0.02f, $"sank to {f.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_into_the_wall_with_the_stick_held_climbs_it(bool cameDownFirst)
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 0f, -1f));
        f.Settle();
        if (cameDownFirst)
        {
            // Up the wall, all the way back down, and onto his feet; the last crawl was heading straight down.
            f.Stick(0f, 1f);
            Assert.True(f.Host.Until(() => f.Crawling.isCrawling, 120), "The hero never started crawling.");
            f.Host.StepSeconds(0.5f);
            f.Stick(0f, -1f);
            Assert.True(f.Host.Until(() => !f.Crawling.isCrawling && !f.Crawling.wasCrawling, 150), "He never came down.");
            Assert.True(f.Host.Until(() => f.Motor.m_IsGrounded, 30));
        }

        f.Stick(0f, 1f);
        Assert.True(f.Host.Until(() => f.Crawling.isCrawling, 120), "The hero never started crawling.");
        f.Host.StepSeconds(1f);

        Assert.True(f.Crawling.isCrawling);
        Assert.True(f.Position.Y > 1f + HeroDefinition.Standard.Crawling.Speed * 0.8f, $"only up to {f.Position}");
        Assert.True(f.Hero.transform.up.Y > 0.999f);
    }

    [Fact]
    public void A_grapple_pull_started_on_the_wall_ends_the_crawl_in_the_same_frame()
    {
        using var f = new AbilityFixture();
        f.AttachToWall();

        f.RaiseGrappleFlag();
        f.Host.Step();

        Assert.False(f.Crawling.isCrawling);
        Assert.False(f.Crawling.wasCrawling);
        Assert.False(f.Animator.GetBool("isCrawling"));
        Assert.True(f.User.enabled);
    }

    [Fact]
    public void A_snap_on_target_at_the_world_origin_counts_as_no_target()
    {
        // A wall face at z = 0.3 and the feet 1 m under the origin: the wall point lies 0.3 ahead of the origin.
        using var f = new AbilityFixture(heroAt: new Vector3(0f, -1f, -0.5f), groundTop: -1f, wallFaceZ: 0.3f);
        f.Settle();
        f.Hero.transform.position = new Vector3(0f, -1f, -0.5f);

        f.Crawling.StartCrawling(false);
        Assert.True(f.Crawling.isCrawling);
        Assert.Equal(Vector3.Zero, f.Crawling.newPosition);
        f.Host.Step(10);

        // Left where it stood, not pulled to the origin.
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, -0.5f), f.Position) < 1e-3f, $"moved to {f.Position}");
        Assert.True(f.Crawling.isCrawling);
    }
}
