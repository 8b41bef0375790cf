using System.Globalization;
using Skyreach.City;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Templates;
using Skyreach.Combat;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.Frame;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityStartTests
{
    private static GameObject LoadCity(FrameFixture f)
    {
        f.Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        // The orbit camera swings in from yaw 0 behind the loading screen; let it settle.
        f.Host.StepSeconds(1f);
        return GameObject.FindWithTag("Player")!;
    }

    [Fact]
    public void A_rope_fired_from_the_opening_view_lands_on_the_landmark_and_the_hero_climbs_it()
    {
        using var f = new FrameFixture();
        var hero = LoadCity(f);
        var landmark = CityScene.Layout.StartLandmark!;

        f.Host.Tap("Fire1");
        var crawling = hero.GetComponent<WallCrawlingSystem>()!;
        Assert.True(f.Host.Until(() => crawling.isCrawling, 180), "The hero was not crawling 3 s after the rope.");

        // Snapped onto the landmark's wall.
        Assert.True(f.Host.Until(() => crawling.newPosition == System.Numerics.Vector3.Zero, 60));
        var feet = hero.transform.position;
        var near = landmark.Footprint.ClosestPoint(feet.X, feet.Z);
        Assert.InRange(MathF.Sqrt(MathF.Pow(near.X - feet.X, 2) + MathF.Pow(near.Y - feet.Z, 2)), 0f, 0.8f);
        Assert.InRange(feet.Y, 2f, landmark.Height);
    }

    [Fact]
    public void The_city_counts_deaths_into_stars_from_the_first_death()
    {
        using var f = new FrameFixture();
        var hero = LoadCity(f);
        var wanted = WantedLevelManager.Instance!;
        Assert.Equal(WantedLevelsDefinition.Standard.MaxLevel, wanted.wantedLevelData.Count);
        // The officers the star brings would shoot the hero standing there, and his death would restart the city.
        hero.GetComponent<PlayerHealthManager>()!.health = 1e6f;
        // Nor may their stray shots kill a passer-by and hold the star up: this is about the count alone.
        wanted.maxCopNpcsInScene = 0;
        wanted.maxCopVehiclesInScene = 0;

        wanted.UpdateWantedLevel();
        Assert.Equal(1, wanted.currentWantedLevel);
        f.Host.StepSeconds(wanted.wantedLevelData[0].coolDownTime + 0.5f);
        Assert.Equal(0, wanted.currentWantedLevel);
    }

    [Fact]
    public void The_fallen_stay_out_of_the_heros_way_after_a_restart()
    {
        using var f = new FrameFixture();
        LoadCity(f);
        LoadCity(f);
        Assert.True(Skyreach.Platform.Physics.Physics.GetIgnoreLayerCollision(Layers.Player, Layers.Ragdoll));
    }

    [Fact]
    public void A_huge_look_in_a_script_leaves_the_camera_and_the_hero_whole()
    {
        using var f = new FrameFixture();
        var hero = LoadCity(f);
        var camera = Camera.main!.transform;
        // Twice in one frame: the pointer's movement on its own would overflow to infinity.
        var script = InputScript.Parse("huge", ["1.0 look 3e38 -3e38", "1.0 look 3e38 -3e38", "1.2 press W", "2.5 release W"]);
        var runner = new ScriptRunner(script, f.Engine);
        while (f.Engine.TimeState.unscaledTime < 4f)
        {
            runner.BeforeFrame(f.Host.FrameTime);
            f.Host.Step();
        }

        foreach (var t in new[] { camera, hero.transform })
        {
            var p = t.position;
            var r = t.rotation;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(r.X + r.Y + r.Z + r.W), $"{t.name} at {p}, turned {r}");
        }
    }
}
