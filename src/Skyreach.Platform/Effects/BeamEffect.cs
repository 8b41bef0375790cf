using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Effects;

/// <summary>A glowing straight beam between two world points, never longer than <see cref="maxLength"/>.</summary>
public sealed class BeamEffect : Behaviour
{
    public Vector3 start;
    public Vector3 end;
    public float maxLength = 100f;
    public float width = 0.12f;
    public Color color = new(1f, 0.15f, 0.1f);

    /// <summary>The bright centre of the beam.</summary>
    public Color coreColor = new(1f, 0.9f, 0.8f);

    /// <summary>The end actually drawn: the requested end, brought in to the maximum length.</summary>
    public Vector3 DrawnEnd
    {
        get
        {
            var d = end - start;
            var len = d.Length();
            return len > maxLength && len > 0f ? start + d / len * maxLength : end;
        }
    }

    public void SetEndpoints(Vector3 from, Vector3 to)
    {
        start = from;
        end = to;
    }

    public override void OnEnable() => engine.Service<EffectsSystem>().Add(this);
    public override void OnDisable() => engine.Service<EffectsSystem>().Remove(this);
}
