/*
 * Reads the generated city textures back pixel by pixel and holds them to the figures in
 * CityTuning. The layout tests treat a facade as a grid of FacadeTileColumns by FacadeTileFloors
 * cells: they divide the texture's size by those counts to get a cell in pixels, then place sample
 * points by the style's window fractions. Row 0 is the top of the wall and y grows downward.
 * Relief samples go through Direction, which turns a colour back into a surface direction.
 */
using Skyreach.Content.Assets;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityTexturesTests
{
    /// <summary>
    /// These are indices into CityTuning.Styles, so a style at index 5 or above would go untested
    /// until it is listed here.
    /// </summary>
    public static readonly TheoryData<int> Styles = new() { 0, 1, 2, 3, 4 };

    [Fact]
    public void Textures_repeat_for_a_seed_and_change_with_it()
    {
        // ToArray makes the comparison go by content, element by element.
        Assert.Equal(CityTextures.Facade(2, 7).pixels.ToArray(), CityTextures.Facade(2, 7).pixels.ToArray());
        Assert.Equal(CityTextures.FacadeEmission(2, 7).pixels.ToArray(), CityTextures.FacadeEmission(2, 7).pixels.ToArray());
        Assert.NotEqual(CityTextures.FacadeEmission(2, 7).pixels.ToArray(), CityTextures.FacadeEmission(2, 8).pixels.ToArray());
        // Here the seed stays at 7 and only the style differs, so two styles must not share one
        // picture.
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
        // Integer division: the sample points stay on the cells only while the tile counts divide
        // the texture size evenly.
        var cellW = albedo.width / CityTuning.FacadeTileColumns;
        var cellH = albedo.height / CityTuning.FacadeTileFloors;
        var litCount = 0;

        for (var f = 0; f < CityTuning.FacadeTileFloors; f++)
            for (var c = 0; c < CityTuning.FacadeTileColumns; c++)
            {
                // A pane of glass a quarter of the way across the cell, low in the window (below any blind).
                var gx = c * cellW + (int)((s.WindowLeft + 0.25f * (s.WindowRight - s.WindowLeft)) * cellW);
                // With a window from 0.2 to 0.8 of the cell, 0.85 of the way down it is 0.2 + 0.85
                // * 0.6 = 0.71 of the cell's height.
                var gy = f * cellH + (int)((s.WindowTop + 0.85f * (s.WindowBottom - s.WindowTop)) * cellH);
                var g = glow.GetPixel(gx, gy);
                // The equality works both ways: a dark window that glows fails just as a lit one
                // that stays black does.
                Assert.Equal(lit[c, f], g.r + g.g + g.b > 0.5f);
                if (lit[c, f]) { litCount++; Assert.True(g.r >= g.b * 0.8f, "lit windows glow warm or white"); }

                // The top row of every cell is wall: spandrel above the window, never lit.
                var w = glow.GetPixel(c * cellW + cellW / 2, f * cellH);
                Assert.Equal(Color.black, w);
                Assert.InRange(albedo.GetPixel(c * cellW + cellW / 2, f * cellH).r, s.Wall.r * 0.95f, s.Wall.r * 1.05f);
            }
        // At least one window lit and at least one dark, or the loop above would have tried only
        // one of the two cases.
        Assert.InRange(litCount, 1, CityTuning.FacadeTileColumns * CityTuning.FacadeTileFloors - 1);
    }

    /// <summary>
    /// Maps each channel from 0..1 to -1..1, so 0.5 means no lean and the colour (0.5, 0.5, 1) is a
    /// surface facing straight out of the wall.
    /// </summary>
    private static (float x, float y, float z) Direction(Texture2D relief, int x, int y)
    {
        var c = relief.GetPixel(x, y);
        return (c.r * 2f - 1f, c.g * 2f - 1f, c.b * 2f - 1f);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Relief_faces_out_of_the_wall_flat_on_the_glass_and_turns_at_the_window_s_edges(int style)
    {
        var s = CityTuning.Styles[style];
        var relief = CityTextures.FacadeRelief(style);
        Assert.Equal((CityTuning.FacadeTextureSize, CityTuning.FacadeTextureSize), (relief.width, relief.height));
        var cellW = relief.width / CityTuning.FacadeTileColumns;
        var cellH = relief.height / CityTuning.FacadeTileFloors;
        for (var y = 0; y < relief.height; y += 3)
            for (var x = 0; x < relief.width; x += 3)
            {
                var (nx, ny, nz) = Direction(relief, x, y);
                // Directions should have length 1; the 3% of play leaves room for channels stored
                // in coarse steps.
                Assert.InRange(MathF.Sqrt(nx * nx + ny * ny + nz * nz), 0.97f, 1.03f);
                Assert.True(nz > 0.3f, $"({x}, {y}) faces into the wall");
            }

        // The middle of a pane is flat glass.
        var gx = (int)((s.WindowLeft + 0.25f * (s.WindowRight - s.WindowLeft)) * cellW);
        var gy = (int)((s.WindowTop + 0.5f * (s.WindowBottom - s.WindowTop)) * cellH);
        Assert.True(Direction(relief, gx, gy).z > 0.99f);
        // Going down through the head of the window the surface steps back: somewhere there it leans away.
        var top = (int)MathF.Round(s.WindowTop * cellH);
        // Looks at eight rows starting two above the window head, clamped so that a head near the
        // top edge does not ask for a negative row. Either sign of y counts as a lean.
        var leaning = Enumerable.Range(Math.Max(0, top - 2), 8).Select(y => Direction(relief, gx, y)).Count(d => MathF.Abs(d.y) > 0.2f);
        Assert.True(leaning >= 2, $"{s.Name}: the window head has no relief");
    }

    [Fact]
    public void Punched_windows_stand_on_a_lighter_sill_that_catches_the_light_from_above()
    {
        const int brick = 0;
        var s = CityTuning.Styles[brick];
        var albedo = CityTextures.Facade(brick, 3);
        var relief = CityTextures.FacadeRelief(brick);
        var cellH = albedo.height / CityTuning.FacadeTileFloors;
        var cellW = albedo.width / CityTuning.FacadeTileColumns;
        var x = (int)(0.5f * (s.WindowLeft + s.WindowRight) * cellW) + 3;
        // The window ends at this row, so the sill is sampled from here downward.
        var bottom = (int)MathF.Round(s.WindowBottom * cellH);
        // The sill's top: rows run down the wall, so a face that looks up leans toward smaller rows.
        Assert.True(Direction(relief, x, bottom).y < -0.2f);
        // One row further down, the sill's red must be more than 10% above the wall's.
        Assert.True(albedo.GetPixel(x, bottom + 1).r > s.Wall.r * 1.1f);
    }
}
