using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Vehicles;

/// <summary>A lamp of a car: its glowing lens shows exactly while the lamp is enabled.</summary>
public sealed class CarLamp : Behaviour
{
    /// <summary>Brightness; the driving model enables the lamp only while it is not 0.</summary>
    public float intensity;
    /// <summary>The lit lens; off while the lamp is.</summary>
    public MeshRenderer? glow;

    public override void OnEnable()
    {
        if (glow.IsAlive()) glow.enabled = true;
    }

    public override void OnDisable()
    {
        if (glow.IsAlive()) glow.enabled = false;
    }
}
