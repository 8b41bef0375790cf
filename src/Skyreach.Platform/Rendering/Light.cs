using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

/// <summary>A light; the scene's sun is a directional light shining along its forward direction.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    public override void OnEnable() => engine.Rendering().Add(this);
    public override void OnDisable() => engine.Rendering().Remove(this);
}
