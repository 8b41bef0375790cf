using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Combat;

/// <summary>Fades the explosion's light from its start intensity to nothing, then switches it off.</summary>
public sealed class ExplosionFlash : Behaviour
{
    // All three set by the explosion's template.
    public Light? flash;
    public float startIntensity;
    public float fadeSeconds;

    private float elapsed;

    public override void OnEnable()
    {
        elapsed = 0f;
        if (flash is not null) flash.intensity = startIntensity;
    }

    public override void Update()
    {
        if (flash is null || !flash.enabled) return;
        elapsed += Time.deltaTime;
        var t = fadeSeconds > 0f ? elapsed / fadeSeconds : 1f;
        if (t >= 1f)
        {
            flash.intensity = 0f;
            flash.enabled = false;
            return;
        }
        flash.intensity = startIntensity * (1f - t);
    }
}
