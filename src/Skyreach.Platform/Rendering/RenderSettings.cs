using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>The active scene's sky, ambient light and fog; reset to defaults when a scene loads.</summary>
public sealed class RenderSettingsState
{
    public Color ambientLight = new(0.35f, 0.38f, 0.45f);
    public bool fog;
    public Color fogColor = new(0.7f, 0.75f, 0.8f);
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    public float fogStartDistance = 100f;
    public float fogEndDistance = 600f;
    public Color skyTopColor = new(0.25f, 0.45f, 0.8f);
    public Color skyHorizonColor = new(0.75f, 0.82f, 0.9f);
    public Color groundColor = new(0.3f, 0.3f, 0.3f);
    public Light? sun;
}

public static class RenderSettings
{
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
