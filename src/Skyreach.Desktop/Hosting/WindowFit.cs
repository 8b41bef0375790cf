using Skyreach.Platform.Storage;

namespace Skyreach.Desktop.Hosting;

/// <summary>Fits the window asked for (settings or --size) into the display it opens on.</summary>
public static class WindowFit
{
    /// <summary>
    /// The size to open at instead, scaled down evenly to fit the display, or null when the size already fits or
    /// the display's size is unknown. Never below the window's minimum size.
    /// </summary>
    public static (int Width, int Height)? Fit(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || (width <= displayWidth && height <= displayHeight)) return null;
        var scale = Math.Min(displayWidth / (double)width, displayHeight / (double)height);
        return (Math.Max(HostSettings.MinWidth, (int)(width * scale)), Math.Max(HostSettings.MinHeight, (int)(height * scale)));
    }
}
