namespace Skyreach.Desktop.Rendering;

/// <summary>Reads the settings file's and the command line's words for a quality.</summary>
public static class ShadowQualities
{
    /// <summary>"high", "low" or "off" in any case; anything else is high, the default.</summary>
    public static ShadowQuality Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "off" => ShadowQuality.Off,
        "low" => ShadowQuality.Low,
        _ => ShadowQuality.High,
    };
}
