using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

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
