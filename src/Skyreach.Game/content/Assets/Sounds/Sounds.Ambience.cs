/*
 * Synthesises looping wind from one noise source, split into body, low rumble and howl that swell
 * with a shared gust curve; the clip is rendered on first use.
 */
using Skyreach.Platform.Audio;
using static Skyreach.Content.Assets.Synth;

namespace Skyreach.Content.Assets;

public static partial class Sounds
{
    private static readonly SoundEntry wind = new("Wind", true, RenderWind);

    /// <summary>A four-second loop of gusting wind, for rooftops and the helipad.</summary>
    public static AudioClip Wind => wind.Clip;

    private static float[] RenderWind()
    {
        const float loop = 4f, fade = 0.5f;
        var s = Buffer(loop + fade);
        var rng = Noise(301);
        var body = Biquad.BandPass(400f, 1.2f, Rate);
        var howl = Biquad.BandPass(1200f, 8f, Rate);
        var dark = OnePole(500f);
        var soften = Biquad.LowPass(1400f, 0.7f, Rate);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            // Gusts from slow waves that repeat every loop.
            var gust = 0.5f + 0.3f * Sine(0.25 * t) + 0.2f * Sine(0.75 * t + 0.15);
            // Retunes every 32 samples to save trigonometry; sample 0 qualifies, so the centres
            // given above are replaced before any filtering.
            if ((i & 31) == 0)
            {
                body.SetBandPass(350f + 250f * gust, 1.2f, Rate);
                howl.SetBandPass(900f + 600f * gust, 8f, Rate);
            }
            var n = White(rng);
            low += dark * (n - low);
            // Squaring gust makes the howl drop away faster: at gust 0.5 its factor is 0.15, while
            // the body keeps 0.75.
            s[i] = soften.Process(body.Process(n) * 1.5f + low * 0.8f) * (0.5f + 0.5f * gust) + howl.Process(n) * gust * gust * 0.6f;
        }
        return FinishLoop(s, fade, true);
    }
}
