using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Hero.Grapple;

/// <summary>The hero's rope reads against the city's dark towers: a light cord, wide enough far off, its wave seen.</summary>
public sealed class RopeLookTests
{
    [Fact]
    public void The_rope_is_a_light_cord_at_least_two_pixels_wide_where_it_meets_a_tower_forty_metres_off()
    {
        using var host = new HeadlessHost();
        var line = HeroTemplate.Build().GetComponent<LineRenderer>()!;

        // Relative luminance of the cord's colour: the towers' glass and frames are mostly below 0.2.
        var c = line.endColor;
        Assert.True(0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b > 0.6f, $"the rope's colour {c} is too dark");
        // On the 720-pixel-high, 60° view: a metre at 40 m spans 720 / (2 × 40 × tan 30°) ≈ 15.6 pixels.
        var pixels = line.endWidth * 720f / (2f * 40f * MathF.Tan(MathF.PI / 6f));
        Assert.True(pixels >= 2f, $"the rope's far end is {pixels:0.0} pixels wide at 40 m");
        Assert.True(line.startWidth <= line.endWidth, "the near end need not be wider than the far one");
    }

    [Fact]
    public void The_ropes_wave_still_shows_a_third_of_a_second_into_a_pull()
    {
        var d = HeroDefinition.Standard.Rope;
        var s = new Spring();
        s.SetStrength(d.Strength);
        s.SetDamper(d.Damper);
        s.SetVelocity(d.Velocity);
        var peak = 0f;
        var late = 0f;
        // 90 frames a second, as the game runs.
        for (var t = 0f; t < 0.4f; t += 1f / 90f)
        {
            s.Update(1f / 90f);
            if (t < 0.15f) peak = MathF.Max(peak, MathF.Abs(s.Value));
            else if (t > 0.28f) late = MathF.Max(late, MathF.Abs(s.Value));
        }
        // A third of a second in, the swing is still a quarter of its first, in metres of wave: plainly seen.
        Assert.True(late >= 0.25f * peak, $"the wave died to {late / peak:P0} of its first swing");
        Assert.True(late * d.WaveHeight >= 0.1f, $"the late wave is only {late * d.WaveHeight:0.00} m high");
    }
}
