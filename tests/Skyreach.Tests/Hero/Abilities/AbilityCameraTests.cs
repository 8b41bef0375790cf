using System.Numerics;
using Skyreach.Content.Templates;

namespace Skyreach.Tests.Hero.Abilities;

/// <summary>The camera's framing for the abilities: well back on a wall, over the body in a glide, and back again after.</summary>
public sealed class AbilityCameraTests
{
    [Fact]
    public void On_the_wall_the_camera_stands_well_back_and_after_the_crawl_returns()
    {
        using var f = new AbilityFixture();
        var resting = f.CameraScript.cameraDistance;
        f.AttachToWall();

        var crawl = HeroDefinition.Standard.Crawling;
        Assert.Equal(crawl.CameraDistance, f.CameraScript.cameraDistance);
        Assert.Equal(crawl.CameraOffset, f.CameraScript.targetOffset);
        Assert.True(crawl.CameraDistance > 2f * resting, "the camera must stand clear of the wall, not nose against it");

        f.Jump();
        f.Host.Step(2);
        Assert.Equal(resting, f.CameraScript.cameraDistance);
        Assert.Equal(AbilityFixture.OriginalOffset, f.CameraScript.targetOffset);
    }

    [Fact]
    public void In_a_glide_the_camera_rises_over_the_body_and_comes_back_when_it_ends()
    {
        using var f = new AbilityFixture(heroAt: new Vector3(0f, 40f, -40f), wall: false);
        var resting = f.CameraScript.cameraDistance;
        f.Stick(0f, 1f);
        Assert.True(f.Host.Until(() => f.InGlideState, 60));

        var glide = HeroDefinition.Standard.Gliding;
        Assert.Equal(glide.CameraDistance, f.CameraScript.cameraDistance);
        Assert.Equal(glide.CameraOffset, f.CameraScript.targetOffset);
        // Looking along the flight means from above it: the look point rises over the body.
        Assert.True(glide.CameraOffset.Y > AbilityFixture.OriginalOffset.Y);

        f.Stick(0f, 0f);
        f.Host.Step(2);
        Assert.Equal(resting, f.CameraScript.cameraDistance);
        Assert.Equal(AbilityFixture.OriginalOffset, f.CameraScript.targetOffset);
    }
}
