using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero.Abilities;

/// <summary>A glide that meets a wall never leaves the hero hanging in the air against it.</summary>
public sealed class GlideIntoWallTests
{
    private const float FaceZ = 3f;

    private static HeroStage Stage(int wallLayer) => new(new HeroStageOptions
    {
        FrameTime = 0.02f,
        Seed = 11,
        // A 40 m tall tower 40 m wide, its face across the glide.
        Wall = (new Vector3(0f, 20f, FaceZ + 5f), new Vector3(40f, 40f, 10f), wallLayer),
        Camera = (new Vector3(0f, 3f, -6f), Rot.Euler(10f, 0f, 0f)),
        StillCameraOffset = AbilityFixture.OriginalOffset,
        HeroAt = new Vector3(0f, 25f, -12f),
        AbilityFeed = true,
    });

    /// <summary>Glides at the tower and returns the seconds until the hero's front is within a metre of its face.</summary>
    private static float GlideToTheFace(HeroStage s)
    {
        s.Stick(0f, 1f);
        Assert.True(s.Host.Until(() => s.InGlideState, 60), "the glide never began");
        var frames = 0;
        Assert.True(s.Host.Until(() => ++frames > 0 && s.Position.Z > FaceZ - 1.2f, 300), "the glide never reached the tower");
        return frames * 0.02f;
    }

    [Fact]
    public void Gliding_into_a_climbable_tower_turns_into_climbing_it_within_a_second()
    {
        using var s = Stage(Layers.Impact);
        GlideToTheFace(s);

        Assert.True(s.Host.Until(() => s.Crawling.isCrawling, 50), "no climb within a second of meeting the wall");
        Assert.False(s.Animator.GetBool("isGliding"));
        // Still pushing forward: he climbs the face.
        var y = s.Position.Y;
        s.Host.StepSeconds(0.5f);
        Assert.True(s.Position.Y > y + 1f, $"he hangs on the wall at {s.Position.Y} instead of climbing from {y}");
    }

    [Fact]
    public void Gliding_into_a_wall_that_cannot_be_climbed_ends_the_glide_and_he_falls()
    {
        using var s = Stage(Layers.Default);
        GlideToTheFace(s);

        Assert.True(s.Host.Until(() => !s.Animator.GetBool("isGliding"), 50), "still gliding a second after meeting the wall");
        Assert.False(s.Crawling.isCrawling);
        // Falling freely (twice gravity), not hanging against the face.
        var y = s.Position.Y;
        s.Host.StepSeconds(0.5f);
        Assert.True(y - s.Position.Y > 2f, $"he sank only {y - s.Position.Y} m in half a second");
    }

    [Fact]
    public void Something_solid_the_wall_ray_does_not_look_for_still_ends_a_glide_it_holds_back()
    {
        // People are not ground for the glide's rays, but a crowd of them still stops the body.
        using var s = Stage(Layers.People);
        GlideToTheFace(s);

        Assert.True(s.Host.Until(() => !s.Animator.GetBool("isGliding"), 50), "still gliding a second after meeting the wall");
        var y = s.Position.Y;
        s.Host.StepSeconds(0.5f);
        Assert.True(y - s.Position.Y > 2f, $"he sank only {y - s.Position.Y} m in half a second");
    }
}
