using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Combat;

/// <summary>
/// Stretches a bullet's glowing streak back along its flight: a bullet covers metres between two frames, so a streak
/// of its recent path is what the eye would see. The streak starts at the muzzle and grows to its full length.
/// </summary>
public sealed class BulletTracer : Behaviour
{
    /// <summary>A unit cube along the bullet's Z axis, scaled and placed here each frame.</summary>
    public Transform? streak;

    /// <summary>Full length of the streak in metres.</summary>
    public float length = 5f;

    /// <summary>Width and height of the streak in metres.</summary>
    public float width = 0.02f;

    private Vector3 origin;

    // From the muzzle, on every flight of a reused bullet too.
    public override void OnEnable() => origin = transform.position;

    public override void LateUpdate()
    {
        if (streak is null) return;
        var shown = MathF.Min(length, Vector3.Distance(origin, transform.position));
        streak.localPosition = new Vector3(0f, 0f, -shown * 0.5f);
        streak.localScale = new Vector3(width, width, MathF.Max(shown, 1e-3f));
    }
}
