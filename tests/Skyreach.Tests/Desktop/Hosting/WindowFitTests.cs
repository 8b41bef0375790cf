/*
 * Checks WindowFit.Fit with a table of window and display sizes, where a fitted width of 0 stands
 * for a null result.
 */
using Skyreach.Desktop.Hosting;

namespace Skyreach.Tests.Desktop.Hosting;

public class WindowFitTests
{
    /// <summary>
    /// 4000x3000 on 1920x1080 scales by 1080/3000 to 1440x1080. 16384x240 scaled to 1280 wide would
    /// be about 19 high, so its height stays at 240.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 0, 0)]
    [InlineData(1920, 1080, 1920, 1080, 0, 0)]
    [InlineData(4000, 3000, 1920, 1080, 1440, 1080)]
    [InlineData(16384, 16384, 1280, 720, 720, 720)]
    [InlineData(2000, 500, 1000, 1000, 1000, 250)]
    [InlineData(16384, 240, 1280, 720, 1280, 240)]
    [InlineData(4000, 3000, 0, 0, 0, 0)]
    public void A_window_larger_than_its_display_shrinks_evenly_to_fit_and_no_smaller_than_the_minimum(
        int width, int height, int displayWidth, int displayHeight, int fittedWidth, int fittedHeight)
    {
        var fitted = WindowFit.Fit(width, height, displayWidth, displayHeight);
        Assert.Equal(fittedWidth == 0 ? null : (fittedWidth, fittedHeight), fitted);
    }
}
