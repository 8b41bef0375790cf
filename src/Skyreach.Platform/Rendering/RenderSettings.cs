/*
 * Offers the sky, ambient light, fog and sun values as static properties that store nothing
 * themselves. Each read or write goes through S to the settings object held by the engine's
 * RenderWorld, so a change made here is what that world's Settings shows.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access, because RenderWorld swaps in a new object when the scene is
    /// replaced; a cached one would go stale.
    /// </summary>
    private static RenderSettingsState S => EngineLoop.Require().Rendering().Settings;

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color skyTopColor { get => S.skyTopColor; set => S.skyTopColor = value; }
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
    public static Color groundColor { get => S.groundColor; set => S.groundColor = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }
}
