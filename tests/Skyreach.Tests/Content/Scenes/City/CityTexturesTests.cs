using Skyreach.Content.Assets;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityTexturesTests
{
    public static readonly TheoryData<int> Styles = new() { 0, 1, 2, 3, 4 };

    [Fact]
    public void Textures_repeat_for_a_seed_and_change_with_it()
    {
        Assert.Equal(CityTextures.Facade(2, 7).pixels.ToArray(), CityTextures.Facade(2, 7).pixels.ToArray());
        Assert.Equal(CityTextures.FacadeEmission(2, 7).pixels.ToArray(), CityTextures.FacadeEmission(2, 7).pixels.ToArray());
        Assert.NotEqual(CityTextures.FacadeEmission(2, 7).pixels.ToArray(), CityTextures.FacadeEmission(2, 8).pixels.ToArray());
        Assert.NotEqual(CityTextures.Facade(0, 7).pixels.ToArray(), CityTextures.Facade(1, 7).pixels.ToArray());
        Assert.Equal(CityTextures.Asphalt(7).pixels.ToArray(), CityTextures.Asphalt(7).pixels.ToArray());
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Emission_lights_the_glass_of_lit_windows_only(int style)
    {
        var s = CityTuning.Styles[style];
        var albedo = CityTextures.Facade(style, 11);
        var glow = CityTextures.FacadeEmission(style, 11);
        var lit = CityTextures.LitWindows(style, 11);
        var cellW = albedo.width / CityTuning.FacadeTileColumns;
        var cellH = albedo.height / CityTuning.FacadeTileFloors;
        var litCount = 0;

        for (var f = 0; f < CityTuning.FacadeTileFloors; f++)
            for (var c = 0; c < CityTuning.FacadeTileColumns; c++)
            {
                // A pane of glass a quarter of the way across the cell, low in the window (below any blind).
                var gx = c * cellW + (int)((s.WindowLeft + 0.25f * (s.WindowRight - s.WindowLeft)) * cellW);
                var gy = f * cellH + (int)((s.WindowTop + 0.85f * (s.WindowBottom - s.WindowTop)) * cellH);
                var g = glow.GetPixel(gx, gy);
                Assert.Equal(lit[c, f], g.r + g.g + g.b > 0.5f);
                if (lit[c, f]) { litCount++; Assert.True(g.r >= g.b * 0.8f, "lit windows glow warm or white"); }

                // The top row of every cell is wall: spandrel above the window, never lit.
                var w = glow.GetPixel(c * cellW + cellW / 2, f * cellH);
                Assert.Equal(Color.black, w);
                Assert.InRange(albedo.GetPixel(c * cellW + cellW / 2, f * cellH).r, s.Wall.r * 0.95f, s.Wall.r * 1.05f);
            }
        Assert.InRange(litCount, 1, CityTuning.FacadeTileColumns * CityTuning.FacadeTileFloors - 1);
    }
}
