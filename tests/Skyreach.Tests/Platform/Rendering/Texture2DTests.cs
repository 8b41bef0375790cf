/*
 * Checks that MakeReadOnly leaves a texture readable while its setters, Fill and Apply throw.
 */
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Platform.Rendering;

public class Texture2DTests
{
    [Fact]
    public void A_read_only_texture_keeps_its_pixels_and_refuses_every_change()
    {
        var t = new Texture2D(2, 2, "Shared");
        t.SetPixel(1, 0, new Color(1f, 0f, 0f));
        t.Apply();
        t.MakeReadOnly();

        Assert.True(t.isReadOnly);
        Assert.Equal(new Color(1f, 0f, 0f), t.GetPixel(1, 0));
        // Pixels are four bytes each in RGBA order, so pixel (1, 0) starts at byte 4.
        Assert.Equal([255, 0, 0, 255], t.pixels.Slice(4, 4).ToArray());
        var refused = new Action[]
        {
            () => t.SetPixel(0, 0, Color.white), () => t.Fill(Color.black), t.Apply,
            () => t.name = "Other", () => t.filterMode = FilterMode.Point, () => t.repeat = false,
        };
        Assert.All(refused, change => Assert.Contains("'Shared' is read-only", Assert.Throws<InvalidOperationException>(change).Message));
        Assert.Equal(new Color(1f, 0f, 0f), t.GetPixel(1, 0));
        // The version stays at 1 from the single successful Apply; the refused one must not raise
        // it.
        Assert.Equal(1, t.version);
    }
}
