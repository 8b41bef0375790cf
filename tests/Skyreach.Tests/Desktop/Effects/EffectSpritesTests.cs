/*
 * Checks the pixel arrays EffectSprites generates, four bytes to a pixel and row after row: a
 * round white spot that fades through its alpha, and an opaque cord profile shaded from edge to
 * middle.
 */
using Skyreach.Desktop.Effects;

namespace Skyreach.Tests.Desktop.Effects;

public class EffectSpritesTests
{
    [Fact]
    public void The_soft_sprite_is_white_full_in_the_middle_and_fades_out_towards_the_rim()
    {
        const int size = 32;
        var px = EffectSprites.Soft(size);
        Assert.Equal(size * size * 4, px.Length);
        // Alpha is the fourth byte of a pixel, so pixel (1, 0) has its alpha at byte 7.
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];

        Assert.InRange(Alpha(size / 2, size / 2), 250, 255);
        Assert.Equal(0, Alpha(0, 0));
        Assert.InRange(Alpha(size - 1, size / 2), 0, 2);
        for (var x = size / 2; x < size - 1; x++) Assert.True(Alpha(x, size / 2) >= Alpha(x + 1, size / 2));
        Assert.All(Enumerable.Range(0, size * size), i => Assert.Equal(255, px[i * 4]));
        // Round, not square: along the diagonal it is gone sooner.
        Assert.True(Alpha(size / 2 + 10, size / 2 + 10) < Alpha(size / 2 + 10, size / 2));
    }

    [Fact]
    public void The_cord_profile_is_opaque_and_brightest_along_the_middle()
    {
        const int height = 16;
        var px = EffectSprites.Cord(height);
        Assert.Equal(2 * height * 4, px.Length);
        // The cord image is two pixels wide, so a row takes 8 bytes. This reads the first byte of
        // the row's left pixel.
        byte Grey(int row) => px[row * 2 * 4];

        Assert.All(Enumerable.Range(0, 2 * height), i => Assert.Equal(255, px[i * 4 + 3]));
        Assert.True(Grey(height / 2) > Grey(0) + 60);
        Assert.Equal(Grey(0), Grey(height - 1));
    }
}
