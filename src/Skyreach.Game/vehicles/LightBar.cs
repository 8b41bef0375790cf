using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Vehicles;

/// <summary>A police car's roof bar: its red and blue halves light in turn while it flashes.</summary>
public sealed class LightBar : Behaviour
{
    public MeshRenderer? red;
    public MeshRenderer? blue;
    public bool flashing;

    /// <summary>Seconds of one red-and-blue round.</summary>
    public float period;

    public override void Update()
    {
        var redOn = false;
        var blueOn = false;
        if (flashing && period > 0f)
        {
            redOn = Time.time % period < period * 0.5f;
            blueOn = !redOn;
        }
        Show(red, redOn);
        Show(blue, blueOn);
    }

    public override void OnDisable()
    {
        Show(red, false);
        Show(blue, false);
    }

    private static void Show(MeshRenderer? r, bool on)
    {
        if (r.IsAlive() && r.enabled != on) r.enabled = on;
    }
}
