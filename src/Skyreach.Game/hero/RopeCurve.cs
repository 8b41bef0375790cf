namespace Skyreach.Hero;

/// <summary>
/// A fixed curve over 0..1 through (time, value) keys, eased between them; shapes the rope's wave along its length.
/// </summary>
public sealed class RopeCurve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <param name="keys">Pairs of (time, value) in rising time order; at least one.</param>
    public RopeCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].time <= keys[i - 1].time)
                throw new ArgumentException("Curve keys must be in rising time order.", nameof(keys));
            times[i] = keys[i].time;
            values[i] = keys[i].value;
        }
    }

    /// <summary>Full at the hand, fading to nothing where the rope is pinned to the target.</summary>
    public static RopeCurve Rope { get; } = new((0f, 0f), (0.3f, 1f), (1f, 0f));

    /// <summary>The value at time; flat beyond the first and last keys.</summary>
    public float Evaluate(float time)
    {
        if (time <= times[0]) return values[0];
        var last = times.Length - 1;
        if (time >= times[last]) return values[last];
        var i = 1;
        while (times[i] < time) i++;
        var t = (time - times[i - 1]) / (times[i] - times[i - 1]);
        // Smoothstep, so the wave has no kinks at the keys.
        t = t * t * (3f - 2f * t);
        return values[i - 1] + (values[i] - values[i - 1]) * t;
    }
}
