/*
 * Checks the mip chains that TextureMips builds: RGBA images halved level by level down to one
 * texel and stored end to end in one byte array. Image paints a source from a function of x and y,
 * and Level cuts one level back out of a chain. Colours must average as light and normal maps as
 * directions. The last test holds the reusable Builder to the same bytes as the static Build,
 * without allocating once its arrays have grown.
 */
using Skyreach.Desktop.Rendering;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Desktop.Rendering;

public class TextureMipsTests
{
    private static byte[] Image(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                // Rows follow each other without padding, four bytes a texel.
                var i = (y * width + x) * 4;
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (r, g, b, a);
            }
        return bytes;
    }

    /// <summary>The texels of one level of a chain.</summary>
    private static byte[] Level(byte[] chain, int width, int height, int level)
    {
        // Levels lie largest first, so the offset is the size of all those before. In a 16 by 8
        // chain, level 1 starts at byte 512 and is 8 * 4 * 4 = 128 bytes long.
        var offset = 0;
        for (var l = 0; l < level; l++)
        {
            var (w, h) = TextureMips.LevelSize(width, height, l);
            offset += w * h * 4;
        }
        var (lw, lh) = TextureMips.LevelSize(width, height, level);
        return chain[offset..(offset + lw * lh * 4)];
    }

    [Theory]
    [InlineData(512, 512, 10)]
    [InlineData(128, 64, 8)]
    [InlineData(8, 2, 4)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    public void The_chain_halves_down_to_one_texel_as_gl_expects(int width, int height, int levels)
    {
        // The longer side decides the count: 8 by 2 goes 8, 4, 2, 1, so four levels.
        Assert.Equal(levels, TextureMips.LevelCount(width, height));
        Assert.Equal((1, 1), TextureMips.LevelSize(width, height, levels - 1));
        var expected = Enumerable.Range(0, levels).Sum(l =>
        {
            var (w, h) = TextureMips.LevelSize(width, height, l);
            // Odd sizes round down and a side that has reached 1 stays there: 5 by 3 becomes 2 by
            // 1, then 1 by 1.
            Assert.Equal((Math.Max(1, width >> l), Math.Max(1, height >> l)), (w, h));
            return w * h * 4;
        });
        // The pixels are left at zero because only the length of the chain is checked.
        var chain = TextureMips.Build(new byte[width * height * 4], width, height, normalMap: false);
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void The_first_level_is_the_image_itself_and_a_flat_colour_stays_that_colour_all_the_way_down()
    {
        // Three different channel values catch both swapped channels and drift from converting to
        // light and back at each level.
        var image = Image(16, 8, (_, _) => (200, 90, 30, 255));
        var chain = TextureMips.Build(image, 16, 8, normalMap: false);
        Assert.Equal(image, Level(chain, 16, 8, 0));
        for (var l = 1; l < TextureMips.LevelCount(16, 8); l++)
        {
            var level = Level(chain, 16, 8, l);
            for (var i = 0; i < level.Length; i += 4)
                Assert.Equal((200, 90, 30, 255), (level[i], level[i + 1], level[i + 2], level[i + 3]));
        }
    }

    [Fact]
    public void Light_and_dark_average_as_light_so_far_patterns_keep_their_brightness()
    {
        // Black and white squares: half the light, which gamma-encoded is far above half the byte range.
        var chain = TextureMips.Build(Image(8, 8, (x, y) => (x + y) % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255)),
            8, 8, normalMap: false);
        // Level 3 of an 8 by 8 image is its single last texel, the average of the whole board.
        var last = Level(chain, 8, 8, 3);
        // Half the light encodes to about 188, while averaging the bytes directly would give about
        // 128.
        Assert.InRange(last[0], 180, 190);
        Assert.Equal(255, last[3]);
    }

    [Fact]
    public void Normal_map_levels_stay_unit_directions_and_opposite_slopes_even_out_to_flat()
    {
        // Ridges leaning left and right by turns, as a frame's two sides do.
        const byte lean = 218, back = 37, level0 = 128, opaque = 255; // about +0.71, -0.71 and 0
        // The lean alternates by column, so each 2 by 2 block holds two texels of either slope and
        // their x parts cancel.
        var image = Image(4, 4, (x, _) => x % 2 == 0 ? (lean, level0, lean, opaque) : (back, level0, lean, opaque));
        var chain = TextureMips.Build(image, 4, 4, normalMap: true);
        // Level 0 is the source and is skipped; levels 1 and 2 are 2 by 2 and 1 by 1.
        for (var l = 1; l < 3; l++)
        {
            var level = Level(chain, 4, 4, l);
            for (var i = 0; i < level.Length; i += 4)
            {
                float nx = level[i] / 127.5f - 1f, ny = level[i + 1] / 127.5f - 1f, nz = level[i + 2] / 127.5f - 1f;
                // Averaging leaves z at about 0.71 with x near 0, a vector too short. It has to be
                // stretched back to unit length, which is also why z is expected near 1 below. One
                // decimal allows for byte rounding.
                Assert.Equal(1f, MathF.Sqrt(nx * nx + ny * ny + nz * nz), 1);
                Assert.InRange(nx, -0.02f, 0.02f);
                Assert.True(nz > 0.99f);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_builder_makes_chain_after_chain_in_its_own_arrays_as_a_fresh_build_would(bool normalMap)
    {
        // The factors keep the values within a byte: 31 * 8 is 248, 15 * 16 is 240 and 46 * 5 is
        // 230.
        var big = Image(32, 16, (x, y) => ((byte)(x * 8), (byte)(y * 16), (byte)((x + y) * 5), 255));
        // Nine texels are followed by four, so buffers sized on the assumption that each level is
        // a quarter of the last would be too small.
        var tall = Image(1, 9, (_, y) => ((byte)(y * 28), 128, 255, (byte)(255 - y)));
        var builder = new TextureMips.Builder();
        // Fills the builder's arrays with another image first, so leftovers from it would show in
        // the comparisons below.
        builder.Build(big, 32, 16, normalMap);

        // A tall strip, whose second level is more than a quarter of its first, after a wide image.
        Assert.Equal(TextureMips.Build(tall, 1, 9, normalMap), builder.Build(tall, 1, 9, normalMap).ToArray());
        // Going back to the wide image shows that the smaller one in between did no harm.
        Assert.Equal(TextureMips.Build(big, 32, 16, normalMap), builder.Build(big, 32, 16, normalMap).ToArray());
        var allocated = Allocations.Quietest(() =>
        {
            // Both sizes have been built by now, so the arrays have no reason to grow inside the
            // measured span.
            var before = GC.GetAllocatedBytesForCurrentThread();
            builder.Build(tall, 1, 9, normalMap);
            builder.Build(big, 32, 16, normalMap);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
    }
}
