/*
 * Synthesises the sounds a body makes: steps, blows, swings through the air and dying cries, each
 * kind as a set of variants. A public property reads its Lazy, which has Clips gather the clips of
 * the matching entry array, and those are made by the render methods here. A render method takes
 * an empty buffer and a seeded generator, mixes its layers into the buffer and hands it to
 * FinishOneShot last, since that step fades the ends and sets the peak. Variants of one kind share
 * a method and differ only in seed and tuning.
 */
using Skyreach.Platform.Audio;
using static Skyreach.Content.Assets.Synth;

namespace Skyreach.Content.Assets;

public static partial class Sounds
{
    /// <summary>
    /// The flag is false because these play once; the numbers are seed, thump pitch, body pitch and
    /// toe delay. An entry added here reaches both Footsteps and the catalogue, as both read the
    /// whole array.
    /// </summary>
    private static readonly SoundEntry[] footsteps =
    [
        new("Footstep1", false, () => RenderFootstep(11, 95f, 700f, 0.045f)),
        new("Footstep2", false, () => RenderFootstep(23, 110f, 820f, 0.05f)),
        new("Footstep3", false, () => RenderFootstep(37, 85f, 620f, 0.04f)),
        new("Footstep4", false, () => RenderFootstep(41, 120f, 900f, 0.055f)),
    ];

    private static readonly SoundEntry[] punches =
    [
        new("PunchHit1", false, () => RenderPunch(5, 70f, 1400f)),
        new("PunchHit2", false, () => RenderPunch(6, 60f, 1100f)),
        new("PunchHit3", false, () => RenderPunch(7, 85f, 1700f)),
    ];

    private static readonly SoundEntry[] whooshes =
    [
        new("Whoosh1", false, () => RenderWhoosh(3, 0.32f, 350f, 1600f)),
        new("Whoosh2", false, () => RenderWhoosh(4, 0.42f, 280f, 1200f)),
    ];

    private static readonly SoundEntry[] cries =
    [
        new("DeathCry1", false, () => RenderCry(13, 260f, 150f, 720f, 1150f)),
        new("DeathCry2", false, () => RenderCry(17, 190f, 110f, 650f, 1050f)),
        new("DeathCry3", false, () => RenderCry(19, 330f, 200f, 800f, 1300f)),
    ];

    /// <summary>
    /// The first read gathers the whole set, so asking for one footstep renders all four; later
    /// reads return the same list.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<AudioClip>> footstepClips = new(() => Clips(footsteps));
    private static readonly Lazy<IReadOnlyList<AudioClip>> punchClips = new(() => Clips(punches));
    private static readonly Lazy<IReadOnlyList<AudioClip>> whooshClips = new(() => Clips(whooshes));
    private static readonly Lazy<IReadOnlyList<AudioClip>> cryClips = new(() => Clips(cries));

    /// <summary>Shoes on concrete; pick one at random per step.</summary>
    public static IReadOnlyList<AudioClip> Footsteps => footstepClips.Value;

    public static IReadOnlyList<AudioClip> PunchHits => punchClips.Value;

    /// <summary>A fist or kick cutting the air.</summary>
    public static IReadOnlyList<AudioClip> Whooshes => whooshClips.Value;

    /// <summary>A person's last cry: a voiced "aah" breaking and falling away.</summary>
    public static IReadOnlyList<AudioClip> DeathCries => cryClips.Value;

    private static float[] RenderFootstep(int seed, float thumpHz, float bodyHz, float toeDelay)
    {
        var s = Buffer(0.16f);
        var rng = Noise(seed);
        // Heel: a dull thud with a little grit, then the softer toe.
        Thump(s, 0f, thumpHz * 1.6f, thumpHz, 0.01f, 0.022f, 0.5f);
        // The bursts draw from one generator in turn, and a burst's decay decides how many draws
        // it takes, so reordering or retuning one changes the noise in those after it.
        Burst(s, rng, 0f, bodyHz, 1.4f, 0.001f, 0.018f, 1.8f);
        Burst(s, rng, 0.002f, 3200f, 1.2f, 0.0005f, 0.006f, 0.12f);
        // The toe is pitched higher and dies sooner than the heel. For Footstep1 its delay of
        // 0.045 s starts it at sample 992.
        Burst(s, rng, toeDelay, bodyHz * 1.3f, 1.4f, 0.001f, 0.012f, 0.9f);
        Thump(s, toeDelay, thumpHz * 1.8f, thumpHz * 1.2f, 0.008f, 0.012f, 0.2f);
        return FinishOneShot(s);
    }

    private static float[] RenderPunch(int seed, float bodyHz, float slapHz)
    {
        var s = Buffer(0.3f);
        var rng = Noise(seed);
        // The body's thump, the slap of the hit and the snap of skin and cloth.
        Thump(s, 0f, bodyHz * 3f, bodyHz, 0.015f, 0.07f, 0.9f);
        Burst(s, rng, 0f, slapHz, 0.7f, 0.0005f, 0.014f, 2.2f);
        Burst(s, rng, 0f, 5000f, 1f, 0.0003f, 0.004f, 0.6f);
        Burst(s, rng, 0.004f, 400f, 0.8f, 0.002f, 0.04f, 0.8f);
        // Drive 2 lifts a sample of 0.5 to about 0.79 and leaves 1 at 1, thickening the quieter
        // layers against the hit.
        Saturate(s, 2f);
        return FinishOneShot(s);
    }

    private static float[] RenderWhoosh(int seed, float length, float lowHz, float highHz)
    {
        var s = Buffer(length + 0.05f);
        var rng = Noise(seed);
        var band = Biquad.BandPass(lowHz, 3.5f, Rate);
        var air = Biquad.BandPass(lowHz * 1.6f, 3f, Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // Held at 1 through the extra 0.05 s, where the shape is practically zero; beyond 1
            // the squared sine would swell again. The power below puts the peak at x = 0.315,
            // about 0.1 s into Whoosh1.
            var x = MathF.Min(1f, t / length);
            // The swing peaks early: quick to speed up, slower to die away.
            var shape = MathF.Sin(MathF.PI * MathF.Pow(x, 0.6f));
            // Retuning once in 16 samples, about 0.7 ms, follows the sweep closely without new
            // coefficients for each sample.
            if ((i & 15) == 0)
            {
                // Pitch follows loudness: at shape 0.5 Whoosh1 is centred on 350 + 1250 * 0.25 =
                // 662.5 Hz.
                var centre = lowHz + (highHz - lowHz) * shape * shape;
                band.SetBandPass(centre, 3.5f, Rate);
                air.SetBandPass(centre * 1.6f, 3f, Rate);
            }
            var n = White(rng);
            s[i] = (band.Process(n) + 0.25f * air.Process(n)) * shape * shape;
        }
        return FinishOneShot(s, 0.002f, 0.02f);
    }

    private static float[] RenderCry(int seed, float startHz, float endHz, float formant1, float formant2)
    {
        const float length = 0.75f;
        var s = Buffer(length);
        var rng = Noise(seed);
        var f1 = Biquad.BandPass(formant1, 5f, Rate);
        var f2 = Biquad.BandPass(formant2, 6f, Rate);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var x = t / length;
            // The voice cracks upward for a moment, then falls and dies away breathily.
            var pitch = startHz * (1f + 0.25f * MathF.Exp(-t * 30f)) * MathF.Pow(endHz / startHz, x) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 6f * t));
            // The pitch changes at each sample, so cycles are summed; multiplying pitch by time
            // would bend the note wrongly.
            phase += pitch / Rate;
            // The fraction of a cycle becomes a ramp from -1 to 1: phase 2.25 gives -0.5.
            var saw = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);
            var source = saw + 0.35f * White(rng) * x;
            var voiced = f1.Process(source) + 0.6f * f2.Process(source);
            s[i] = voiced * AttackDecay(t, 0.02f, 0.28f) * (1f - x * 0.5f);
        }
        Saturate(s, 1.5f);
        // The envelope is still near 0.04 when the buffer ends, so a long fade of 0.08 s brings
        // the voice to rest.
        return FinishOneShot(s, 0.004f, 0.08f);
    }
}
