/*
 * Filters audio one sample at a time: a factory or setter turns a frequency, a q and a sample rate
 * into coefficients by way of Prepare and Set, and Process applies them to the samples it
 * remembers. Setters leave that memory alone, so a sweep can retune the filter mid-stream. Being a
 * mutable struct, a copy carries on with its own memory.
 */
namespace Skyreach.Content.Assets;

/// <summary>A two-pole filter (the usual cookbook forms), run one sample at a time.</summary>
internal struct Biquad
{
    /// <summary>
    /// All zero until a setter runs, so a default filter puts out only zeros.
    /// </summary>
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad LowPass(float cutoff, float q, int rate)
    {
        var f = new Biquad();
        f.SetLowPass(cutoff, q, rate);
        return f;
    }

    public static Biquad BandPass(float centre, float q, int rate)
    {
        var f = new Biquad();
        f.SetBandPass(centre, q, rate);
        return f;
    }

    public static Biquad HighPass(float cutoff, float q, int rate)
    {
        var f = new Biquad();
        f.SetHighPass(cutoff, q, rate);
        return f;
    }

    public void SetLowPass(float cutoff, float q, int rate)
    {
        Prepare(cutoff, q, rate, out var cos, out var alpha);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Unity gain at the centre.</summary>
    public void SetBandPass(float centre, float q, int rate)
    {
        Prepare(centre, q, rate, out var cos, out var alpha);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float cutoff, float q, int rate)
    {
        Prepare(cutoff, q, rate, out var cos, out var alpha);
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older slot is filled first; the other order would lose the previous sample.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    private static void Prepare(float freq, float q, int rate, out float cos, out float alpha)
    {
        // Keep the corner below Nyquist so a sweep cannot blow the filter up.
        var w = 2f * MathF.PI * Math.Clamp(freq, 10f, rate * 0.45f) / rate;
        cos = MathF.Cos(w);
        // The floor on q keeps a zero or negative value from dividing by zero or flipping alpha's
        // sign.
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }

    private void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
    {
        // Dividing through by na0 here spares Process a division per sample.
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
    }
}
