using Skyreach.Platform.Audio;
using static Skyreach.Content.Assets.Synth;

namespace Skyreach.Content.Assets;

public static partial class Sounds
{
    private static readonly SoundEntry carEngine = new("CarEngine", true, () => RenderEngine(201, 40, 0.006f, 900f, 0.25f));
    private static readonly SoundEntry motorbikeEngine = new("MotorbikeEngine", true, () => RenderEngine(202, 56, 0.003f, 1800f, 0.4f));
    private static readonly SoundEntry helicopterRotor = new("HelicopterRotor", true, RenderRotor);
    private static readonly SoundEntry horn = new("Horn", false, RenderHorn);
    private static readonly SoundEntry siren = new("PoliceSiren", true, RenderSiren);
    private static readonly SoundEntry crash = new("CarCrash", false, RenderCrash);
    private static readonly SoundEntry skid = new("TyreSkid", true, RenderSkid);
    private static readonly SoundEntry roll = new("TyreRoll", true, RenderRoll);
    private static readonly SoundEntry nitro = new("NitroBoost", true, RenderNitro);
    private static readonly SoundEntry doorOpen = new("CarDoorOpen", false, RenderDoorOpen);
    private static readonly SoundEntry doorClose = new("CarDoorClose", false, RenderDoorClose);

    /// <summary>A loop at idle; raise the source's pitch with the revs.</summary>
    public static AudioClip CarEngine => carEngine.Clip;

    /// <summary>A loop, rougher and higher than the car; raise the pitch with the revs.</summary>
    public static AudioClip MotorbikeEngine => motorbikeEngine.Clip;

    /// <summary>A loop: blade slap over the turbine's whine.</summary>
    public static AudioClip HelicopterRotor => helicopterRotor.Clip;

    public static AudioClip Horn => horn.Clip;

    /// <summary>A loop: one slow rise and fall of the wail every four seconds.</summary>
    public static AudioClip PoliceSiren => siren.Clip;

    /// <summary>Sheet metal folding, a thud and a rattle of glass.</summary>
    public static AudioClip CarCrash => crash.Clip;

    /// <summary>A loop: a tyre's squeal as it slides.</summary>
    public static AudioClip TyreSkid => skid.Clip;

    /// <summary>A loop: the hiss and rumble of tyres rolling on asphalt.</summary>
    public static AudioClip TyreRoll => roll.Clip;

    /// <summary>A loop: the boost's roaring hiss.</summary>
    public static AudioClip NitroBoost => nitro.Clip;

    public static AudioClip CarDoorOpen => doorOpen.Clip;
    public static AudioClip CarDoorClose => doorClose.Clip;

    /// <summary>
    /// An engine a second long: firing pulses a whole number of times a second (so the loop closes), each a
    /// little different, through a low-pass that stands in for the exhaust, over a low harmonic drone.
    /// </summary>
    private static float[] RenderEngine(int seed, int firingHz, float pulseDecay, float exhaustHz, float roughness)
    {
        const float fade = 0.1f;
        var s = Buffer(1f + fade);
        var rng = Noise(seed);
        var strength = new float[firingHz];
        for (var k = 0; k < strength.Length; k++) strength[k] = 1f - roughness * rng.Value01();
        var exhaust = Biquad.LowPass(exhaustHz, 1.2f, Rate);
        var rumble = Biquad.LowPass(300f, 0.7f, Rate);
        var crankHz = firingHz / 2.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            // Half a cycle late, so the loop point falls between two firings rather than on one.
            var cycles = t * firingHz + 0.5;
            var k = (int)cycles;
            var inCycle = (float)((cycles - k) / firingHz);
            var pulse = strength[k % firingHz] * Onset(inCycle) * MathF.Exp(-inCycle / pulseDecay);
            var drone = 0f;
            for (var h = 1; h <= 6; h++) drone += Sine(crankHz * h * t) * (h == 2 ? 0.5f : 0.15f / h);
            s[i] = exhaust.Process(pulse) * 2f + drone * 0.3f + rumble.Process(White(rng)) * (0.4f + 0.6f * pulse) * 0.3f;
        }
        return FinishLoop(s, fade, false);
    }

    /// <summary>A one-millisecond rise, so a pulse starts hard but without a click.</summary>
    private static float Onset(float t) => MathF.Min(1f, t / 0.001f);

    private static float[] RenderRotor()
    {
        // Eleven blade passes a second over a two-second loop: the slaps land on the same places every time round.
        const float loop = 2f, fade = 0.15f;
        const int bladeHz = 11;
        var s = Buffer(loop + fade);
        var rng = Noise(203);
        var slaps = bladeHz * (int)loop;
        var strength = new float[slaps];
        for (var k = 0; k < slaps; k++) strength[k] = rng.Range(0.8f, 1f);
        var chop = Biquad.LowPass(500f, 0.9f, Rate);
        var drone = Biquad.LowPass(200f, 0.7f, Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var cycles = t * bladeHz + 0.5;
            var k = (int)cycles;
            var inCycle = (float)((cycles - k) / bladeHz);
            var slap = strength[k % slaps] * Onset(inCycle) * MathF.Exp(-inCycle / 0.018f);
            var thud = Sine(70.0 * inCycle) * MathF.Exp(-inCycle / 0.03f);
            var n = White(rng);
            var whine = Sine(1150.0 * t) + 0.4f * Sine(2300.0 * t);
            s[i] = chop.Process(n) * slap * 2.5f + thud * slap * 0.5f
                + drone.Process(n) * (0.6f + 0.4f * slap) * 0.6f + whine * 0.03f;
        }
        return FinishLoop(s, fade, true);
    }

    private static float[] RenderHorn()
    {
        var s = Buffer(0.7f);
        var tone = Biquad.LowPass(3000f, 0.8f, Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // Two brassy notes a major third apart, as car horns are tuned.
            var x = Brass(400.0 * t) + Brass(500.0 * t);
            var env = MathF.Min(1f, t / 0.012f) * Math.Clamp((0.65f - t) / 0.05f, 0f, 1f);
            s[i] = tone.Process(x) * env;
        }
        Saturate(s, 1.5f);
        return FinishOneShot(s, 0.002f, 0.02f);

        static float Brass(double phase)
        {
            var v = 0f;
            for (var h = 1; h <= 20; h++) v += Sine(phase * h) / h * ((h & 1) == 1 ? 1f : 0.5f);
            return v;
        }
    }

    private static float[] RenderSiren()
    {
        // The pitch swings 600 → 1500 → 600 Hz once per loop; its mean, 1050 Hz, makes a whole number of cycles.
        const float loop = 4f, fade = 0.05f;
        var s = Buffer(loop + fade);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            s[i] = Sine(phase) + 0.35f * Sine(2.0 * phase) + 0.15f * Sine(3.0 * phase);
            phase += (1050.0 - 450.0 * Math.Cos(2.0 * Math.PI * t / loop)) / Rate;
        }
        return FinishLoop(s, fade, false);
    }

    private static float[] RenderCrash()
    {
        var s = Buffer(1.1f);
        var rng = Noise(211);
        // The hit: a low body thud and a wide crunch of noise.
        Thump(s, 0f, 120f, 45f, 0.05f, 0.18f, 1f);
        Burst(s, rng, 0f, 900f, 0.6f, 0.002f, 0.12f, 1.4f);
        Burst(s, rng, 0.03f, 2500f, 1.2f, 0.002f, 0.08f, 0.6f);
        // Panels buckling: a few clanging partials, then glass tinkling down.
        foreach (var (at, f, decay, level) in new[] { (0.01f, 310f, 0.25f, 0.3f), (0.02f, 487f, 0.18f, 0.25f), (0.05f, 733f, 0.12f, 0.2f) })
            Ring(s, at, f, decay, level);
        for (var k = 0; k < 14; k++)
            Ring(s, 0.12f + 0.05f * k + rng.Range(0f, 0.04f), rng.Range(3200f, 6200f), 0.03f, 0.18f * MathF.Exp(-k / 6f));
        Saturate(s, 1.8f);
        return FinishOneShot(s, 0.001f, 0.05f);
    }

    private static float[] RenderSkid()
    {
        // A squeal: a band of noise round 1.9 kHz whose pitch wavers five times a second (whole cycles in the loop).
        const float loop = 1.2f, fade = 0.1f;
        var s = Buffer(loop + fade);
        var rng = Noise(212);
        var band = Biquad.BandPass(1900f, 9f, Rate);
        var upper = Biquad.BandPass(3800f, 7f, Rate);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            phase += (1900.0 + 120.0 * Math.Sin(2.0 * Math.PI * 5.0 * t)) / Rate;
            var n = White(rng);
            s[i] = band.Process(n) * 3f + upper.Process(n) * 1.2f + Sine(phase) * 0.25f;
        }
        return FinishLoop(s, fade, true);
    }

    private static float[] RenderRoll()
    {
        const float loop = 1f, fade = 0.1f;
        var s = Buffer(loop + fade);
        var rng = Noise(213);
        var rumble = Biquad.LowPass(220f, 0.7f, Rate);
        var hiss = Biquad.BandPass(900f, 0.8f, Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var n = White(rng);
            s[i] = rumble.Process(n) * 2.5f + hiss.Process(n) * 0.35f;
        }
        return FinishLoop(s, fade, true);
    }

    private static float[] RenderNitro()
    {
        const float loop = 1f, fade = 0.1f;
        var s = Buffer(loop + fade);
        var rng = Noise(214);
        var roar = Biquad.LowPass(400f, 0.9f, Rate);
        var hiss = Biquad.HighPass(2500f, 0.7f, Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var n = White(rng);
            // A flutter of eight beats a second rides on the roar.
            var flutter = 0.8f + 0.2f * Sine(8.0 * t);
            s[i] = roar.Process(n) * 2.2f * flutter + hiss.Process(n) * 0.5f;
        }
        return FinishLoop(s, fade, true);
    }

    private static float[] RenderDoorOpen()
    {
        var s = Buffer(0.45f);
        var rng = Noise(215);
        // The latch lets go, then the hinge creaks.
        Burst(s, rng, 0f, 2200f, 3f, 0.001f, 0.012f, 1f);
        Ring(s, 0.004f, 1450f, 0.03f, 0.3f);
        var phase = 0.0;
        for (var i = (int)(0.06f * Rate); i < s.Length; i++)
        {
            var t = Time(i) - 0.06f;
            phase += (520.0 + 180.0 * t) / Rate;
            s[i] += Sine(phase) * 0.12f * Swell(t, 0.35f) * (0.7f + 0.3f * White(rng));
        }
        return FinishOneShot(s, 0.001f, 0.03f);
    }

    private static float[] RenderDoorClose()
    {
        var s = Buffer(0.4f);
        var rng = Noise(216);
        // A heavy, damped thunk and the latch catching just after it.
        Thump(s, 0f, 140f, 60f, 0.02f, 0.07f, 1f);
        Burst(s, rng, 0f, 600f, 0.8f, 0.001f, 0.04f, 0.9f);
        Burst(s, rng, 0.035f, 2600f, 3f, 0.001f, 0.01f, 0.6f);
        Ring(s, 0.036f, 1800f, 0.02f, 0.2f);
        return FinishOneShot(s, 0.001f, 0.03f);
    }
}
