using Skyreach.Platform;

namespace Skyreach.Content.Assets;

/// <summary>The building blocks the sounds are made of: noise, envelopes, filters and the final clean-up.</summary>
internal static class Synth
{
    public const int Rate = 22050;
    public const float Peak = 0.9f;
    private const float TwoPi = 2f * MathF.PI;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static float Time(int i) => i / (float)Rate;

    /// <summary>A fixed-seed generator: the same sound on every run and every machine.</summary>
    public static RandomSource Noise(int seed) => new(seed);

    public static float White(RandomSource rng) => rng.Range(-1f, 1f);

    /// <summary>Rises linearly over attack, then falls by e every decay seconds.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    public static float Decay(float t, float decay) => t < 0f ? 0f : MathF.Exp(-t / decay);

    /// <summary>0 → 1 → 0 as a raised sine over the length.</summary>
    public static float Swell(float t, float length) =>
        t <= 0f || t >= length ? 0f : 0.5f - 0.5f * MathF.Cos(TwoPi * t / length);

    public static float Sine(double phase) => (float)Math.Sin(2.0 * Math.PI * phase);

    /// <summary>One-pole low-pass coefficient for a corner frequency.</summary>
    public static float OnePole(float cutoff) => 1f - MathF.Exp(-TwoPi * cutoff / Rate);

    /// <summary>Adds a struck, decaying sine whose pitch falls from 'from' to 'to' (a drum-like thump).</summary>
    public static void Thump(float[] s, float start, float from, float to, float fall, float decay, float level)
    {
        var phase = 0.0;
        for (var i = (int)(start * Rate); i < s.Length; i++)
        {
            var t = Time(i) - start;
            var env = Decay(t, decay);
            if (env < 1e-4f) break;
            var f = to + (from - to) * MathF.Exp(-t / fall);
            phase += f / Rate;
            s[i] += Sine(phase) * env * level;
        }
    }

    /// <summary>Adds a ringing partial (metal, glass, brass) that starts at 'start'.</summary>
    public static void Ring(float[] s, float start, float freq, float decay, float level)
    {
        var first = (int)(start * Rate);
        for (var i = first; i < s.Length; i++)
        {
            var t = (i - first) / (float)Rate;
            var env = Decay(t, decay);
            if (env < 1e-4f) break;
            // A couple of samples of attack, so the strike is sharp but not a step.
            var attack = MathF.Min(1f, t * Rate / 3f);
            s[i] += MathF.Sin(TwoPi * freq * t) * env * attack * level;
        }
    }

    /// <summary>Adds a burst of band-passed noise.</summary>
    public static void Burst(float[] s, RandomSource rng, float start, float centre, float q, float attack, float decay, float level)
    {
        var filter = Biquad.BandPass(centre, q, Rate);
        for (var i = (int)(start * Rate); i < s.Length; i++)
        {
            var t = Time(i) - start;
            var env = AttackDecay(t, attack, decay);
            if (t > attack && env < 1e-4f) break;
            s[i] += filter.Process(White(rng)) * env * level;
        }
    }

    /// <summary>Bends loud peaks round, which makes gunshots and blasts sound hard rather than thin.</summary>
    public static void Saturate(float[] s, float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) / norm;
    }

    /// <summary>Adds a quieter, darker copy of the sound later on, as off a nearby wall.</summary>
    public static void Echo(float[] s, float delay, float level, float cutoff)
    {
        var d = (int)(delay * Rate);
        var a = OnePole(cutoff);
        var y = 0f;
        var copy = (float[])s.Clone();
        for (var i = d; i < s.Length; i++)
        {
            y += a * (copy[i - d] - y);
            s[i] += y * level;
        }
    }

    /// <summary>
    /// Makes a one-shot ready to play: takes out DC and rumble below hearing, fades the very ends so they start
    /// and stop at rest, and scales the peak to <see cref="Peak"/>.
    /// </summary>
    public static float[] FinishOneShot(float[] s, float fadeIn = 0.001f, float fadeOut = 0.01f)
    {
        BlockDc(s);
        RemoveMean(s);
        // A few samples at least: taking out the mean leaves the ends just off zero.
        var fin = Math.Min(s.Length / 2, Math.Max(8, (int)(fadeIn * Rate)));
        var fout = Math.Min(s.Length / 2, Math.Max(8, (int)(fadeOut * Rate)));
        for (var i = 0; i < fin; i++) s[i] *= i / (float)fin;
        for (var i = 0; i < fout; i++) s[s.Length - 1 - i] *= i / (float)fout;
        Normalise(s);
        return s;
    }

    /// <summary>
    /// Makes a loop from a sound rendered fade seconds longer than the loop: the extra tail is cross-faded into
    /// the head, so the last sample runs straight on into the first.
    /// </summary>
    public static float[] FinishLoop(float[] s, float fade, bool equalPower)
    {
        BlockDc(s);
        var f = (int)(fade * Rate);
        var n = s.Length - f;
        var loop = new float[n];
        Array.Copy(s, loop, n);
        for (var i = 0; i < f; i++)
        {
            var t = (i + 0.5f) / f;
            var into = equalPower ? MathF.Sin(t * MathF.PI / 2f) : t;
            var outOf = equalPower ? MathF.Cos(t * MathF.PI / 2f) : 1f - t;
            loop[i] = s[i] * into + s[n + i] * outOf;
        }
        RemoveMean(loop);
        Normalise(loop);
        return loop;
    }

    private static void BlockDc(float[] s)
    {
        // A one-pole high-pass at about 20 Hz.
        const float r = 0.9943f;
        float x1 = 0f, y1 = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var y = s[i] - x1 + r * y1;
            x1 = s[i];
            y1 = y;
            s[i] = y;
        }
    }

    private static void RemoveMean(float[] s)
    {
        var sum = 0.0;
        foreach (var x in s) sum += x;
        var mean = (float)(sum / s.Length);
        for (var i = 0; i < s.Length; i++) s[i] -= mean;
    }

    private static void Normalise(float[] s)
    {
        var peak = 0f;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak < 1e-9f) return;
        var k = Peak / peak;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }
}
