/*
 * Synthesises the sounds of weapons and of what they hit: shots, a rocket, an explosion, a laser,
 * a grapple line and bullet impacts. A public property returns the clip of its entry, which pairs
 * a name and a loop flag with the method that renders the samples. The render methods start from
 * an empty buffer and a fixed seed, build the sound from filtered noise, thumps and rings, and end
 * in FinishOneShot, or in FinishLoop for the hum. Where a sample loop assigns to the buffer it has
 * to run before the helpers that add to it, or it would wipe out their layers.
 */
using Skyreach.Platform.Audio;
using static Skyreach.Content.Assets.Synth;

namespace Skyreach.Content.Assets;

public static partial class Sounds
{
    /// <summary>
    /// Both guns use one renderer. The rifle's crack is shorter than the pistol's (3 ms against 5),
    /// while its boom, body and tail last longer and it is driven harder.
    /// </summary>
    private static readonly SoundEntry pistol = new("PistolShot", false, () => RenderGunshot(101, 0.55f, 0.005f, 220f, 55f, 0.09f, 1800f, 0.07f, 0.18f, 2.5f, 0.085f));
    private static readonly SoundEntry rifle = new("RifleShot", false, () => RenderGunshot(102, 0.8f, 0.003f, 180f, 45f, 0.14f, 2500f, 0.1f, 0.3f, 3f, 0.11f));
    private static readonly SoundEntry rocket = new("RocketLaunch", false, RenderRocket);
    private static readonly SoundEntry dryFire = new("DryFire", false, RenderDryFire);
    private static readonly SoundEntry shellDrop = new("ShellDrop", false, RenderShellDrop);
    private static readonly SoundEntry explosion = new("Explosion", false, RenderExplosion);
    /// <summary>
    /// The loop flag has to agree with the renderer: true here because RenderLaserHum ends in
    /// FinishLoop, which joins the end to the start.
    /// </summary>
    private static readonly SoundEntry laserHum = new("LaserHum", true, RenderLaserHum);
    private static readonly SoundEntry ropeZip = new("RopeZip", false, RenderRopeZip);
    private static readonly SoundEntry glassImpact = new("GlassImpact", false, RenderGlassImpact);
    private static readonly SoundEntry metalImpact = new("MetalImpact", false, RenderMetalImpact);

    public static AudioClip PistolShot => pistol.Clip;
    public static AudioClip RifleShot => rifle.Clip;
    public static AudioClip RocketLaunch => rocket.Clip;

    /// <summary>The trigger pulled on an empty gun.</summary>
    public static AudioClip DryFire => dryFire.Clip;

    /// <summary>A spent brass case bouncing on the ground.</summary>
    public static AudioClip ShellDrop => shellDrop.Clip;

    /// <summary>Three seconds: the blast, then a long low rumble.</summary>
    public static AudioClip Explosion => explosion.Clip;

    /// <summary>A loop: the beam's electric hum.</summary>
    public static AudioClip LaserHum => laserHum.Clip;

    /// <summary>The grapple's line shooting out.</summary>
    public static AudioClip RopeZip => ropeZip.Clip;

    /// <summary>A bullet striking glass.</summary>
    public static AudioClip GlassImpact => glassImpact.Clip;

    /// <summary>A bullet striking metal and glancing off.</summary>
    public static AudioClip MetalImpact => metalImpact.Clip;

    /// <summary>
    /// Decays and the echo delay are in seconds, cutoffs and boom pitches in hertz. The boom slides
    /// from boomFrom down to boomTo, and drive sets how hard the mix is squashed.
    /// </summary>
    private static float[] RenderGunshot(int seed, float length, float crackDecay, float boomFrom, float boomTo,
        float boomDecay, float bodyCutoff, float bodyDecay, float tailDecay, float drive, float echoDelay)
    {
        var s = Buffer(length);
        var rng = Noise(seed);
        var body = Biquad.LowPass(bodyCutoff, 0.7f, Rate);
        // The tail is darker than the body: 0.3 of the pistol's 1800 Hz is 540 Hz.
        var tail = Biquad.LowPass(bodyCutoff * 0.3f, 0.7f, Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // One draw feeds the crack, body and tail, so they are three shadings of the same
            // noise and the generator moves on once per sample.
            var n = White(rng);
            // The muzzle crack is broadband and over in a few milliseconds; the gas and the room carry on.
            s[i] = n * Decay(t, crackDecay)
                + body.Process(n) * AttackDecay(t, 0.001f, bodyDecay) * 1.4f
                + tail.Process(n) * Decay(t, tailDecay) * 0.7f;
        }
        Thump(s, 0f, boomFrom, boomTo, 0.02f, boomDecay, 1.2f);
        // Squashing comes after the boom is added, so noise and boom are bent together as one
        // blast. The echo follows, so it repeats the finished shot and is not driven itself.
        Saturate(s, drive);
        Echo(s, echoDelay, 0.3f, 1200f);
        // A fade-in of 0.5 ms is 11 samples, short enough to keep the crack hard. The pistol's
        // tail is still near 0.05 of its start at 0.55 s, so the fade-out is needed to end it
        // without a click.
        return FinishOneShot(s, 0.0005f, 0.03f);
    }

    private static float[] RenderRocket()
    {
        var s = Buffer(1.8f);
        var rng = Noise(103);
        var roar = Biquad.LowPass(2500f, 0.8f, Rate);
        var hiss = Biquad.HighPass(4000f, 0.7f, Rate);
        var whistle = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The roar dulls as it goes: its cutoff starts at 2500 Hz and sinks towards 700 Hz,
            // updated once in 32 samples, about 1.5 ms.
            if ((i & 31) == 0) roar.SetLowPass(700f + 1800f * MathF.Exp(-t / 0.5f), 0.8f, Rate);
            var n = White(rng);
            var motor = AttackDecay(t, 0.08f, 0.6f);
            var f = 500f + 700f * MathF.Exp(-t / 0.4f);
            // The whistle falls from 1200 Hz towards 500 Hz, so its cycles are summed sample by
            // sample to keep the wave unbroken.
            whistle += f / Rate;
            s[i] = roar.Process(n) * motor * 1.5f
                + hiss.Process(n) * AttackDecay(t, 0.03f, 0.25f) * 0.4f
                + Sine(whistle) * Swell(t, 1.6f) * 0.12f;
        }
        // The ignition's bang under the roar.
        Thump(s, 0f, 160f, 50f, 0.05f, 0.2f, 0.8f);
        Burst(s, rng, 0f, 900f, 0.5f, 0.002f, 0.05f, 1.5f);
        Saturate(s, 1.5f);
        return FinishOneShot(s, 0.001f, 0.1f);
    }

    private static float[] RenderDryFire()
    {
        var s = Buffer(0.12f);
        var rng = Noise(104);
        // The trigger's click, then the hammer falling on nothing.
        Burst(s, rng, 0f, 4500f, 3f, 0.0002f, 0.0015f, 2f);
        Ring(s, 0f, 2800f, 0.012f, 0.3f);
        Thump(s, 0f, 400f, 200f, 0.005f, 0.008f, 0.2f);
        // The hammer comes 28 ms after the trigger, at sample 617, as a second and slightly softer
        // click.
        Burst(s, rng, 0.028f, 3800f, 3f, 0.0002f, 0.0012f, 1.6f);
        Ring(s, 0.028f, 3400f, 0.01f, 0.25f);
        // Even with a fade-in of 0, FinishOneShot ramps the first 8 samples, about 0.4 ms.
        return FinishOneShot(s, 0f, 0.01f);
    }

    private static float[] RenderShellDrop()
    {
        var s = Buffer(0.7f);
        var rng = Noise(105);
        // Each bounce comes sooner and softer; a thin tube rings at roughly 1 : 2.76 : 5.4.
        ReadOnlySpan<float> at = [0f, 0.16f, 0.27f, 0.35f, 0.4f];
        // Needs a level for each time in the list above, as the loop below indexes both by the
        // same k.
        ReadOnlySpan<float> level = [1f, 0.6f, 0.4f, 0.25f, 0.15f];
        for (var k = 0; k < at.Length; k++)
        {
            // One random pitch per bounce keeps the three partials in ratio. The highest possible
            // is 1500 * 1.03 * 5.4, about 8343 Hz, which stays under the 11025 Hz that this sample
            // rate can carry.
            var f = 1500f * rng.Range(0.97f, 1.03f);
            Ring(s, at[k], f, 0.1f, level[k]);
            Ring(s, at[k], f * 2.76f, 0.06f, level[k] * 0.6f);
            Ring(s, at[k], f * 5.4f, 0.035f, level[k] * 0.35f);
            Burst(s, rng, at[k], 6000f, 1.5f, 0.0002f, 0.001f, level[k] * 0.8f);
        }
        return FinishOneShot(s);
    }

    private static float[] RenderExplosion()
    {
        var s = Buffer(3f);
        var rng = Noise(106);
        var rumble = Biquad.LowPass(400f, 0.9f, Rate);
        var roar = Biquad.BandPass(700f, 0.7f, Rate);
        var crackle = Biquad.BandPass(1800f, 1.5f, Rate);
        // A 6 Hz corner gives a coefficient of about 0.0017, so each sample moves the wobble only
        // slightly towards its noise.
        var wobbleA = OnePole(6f);
        var wobble = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            if ((i & 31) == 0) rumble.SetLowPass(90f + 310f * MathF.Exp(-t / 0.6f), 0.9f, Rate);
            var n = White(rng);
            // A slow random swell makes the rumble roll instead of just fading.
            wobble += wobbleA * (White(rng) * 15f - wobble);
            // So slow a filter lets little noise through, hence the factor of 15 above, which
            // leaves a typical swing of about 0.25 round 0.7. The clamp keeps a rare large swing
            // from silencing the rumble or turning it negative.
            var roll = Math.Clamp(0.7f + wobble, 0.2f, 1.4f);
            // Debris is sparse single-sample clicks that make the crackle filter ring. The chance
            // of 0.004 per sample means about 88 a second at first and 32 a second after half a
            // second. A hit takes an extra draw, so changing the chance alters the noise that
            // follows.
            var debris = rng.Value01() < 0.004f * Decay(t, 0.5f) ? White(rng) * 3f : 0f;
            s[i] = n * Decay(t, 0.015f)
                + rumble.Process(n) * AttackDecay(t, 0.02f, 0.8f) * roll * 3f
                + roar.Process(n) * AttackDecay(t, 0.005f, 0.25f) * 1.2f
                + crackle.Process(debris) * 0.6f;
        }
        Thump(s, 0f, 110f, 32f, 0.12f, 0.55f, 1.6f);
        Saturate(s, 1.8f);
        // The rumble has not died out at three seconds, so the last 0.3 s are faded.
        return FinishOneShot(s, 0.0005f, 0.3f);
    }

    private static float[] RenderLaserHum()
    {
        // Every part repeats a whole number of times a second, so a one-second loop closes on itself.
        const float loop = 1f, fade = 0.05f;
        // The extra 0.05 s is not heard as added length: FinishLoop blends it into the head and
        // returns 22050 samples, exactly one second.
        var s = Buffer(loop + fade);
        var rng = Noise(107);
        var fizz = Biquad.HighPass(5000f, 0.7f, Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var buzz = 0f;
            // Harmonics 1 to 8 of 110 Hz, weaker as they rise, with the even ones cut to 0.6 for a
            // hollower buzz.
            for (var h = 1; h <= 8; h++) buzz += Sine(110.0 * h * t) / h * ((h & 1) == 1 ? 1f : 0.6f);
            // The 440 Hz tone has its phase swung 55 times a second. A new pitch here must also be
            // a whole number of hertz, or the loop point will jump.
            var shimmer = (float)Math.Sin(2.0 * Math.PI * 440.0 * t + 1.5 * Math.Sin(2.0 * Math.PI * 55.0 * t));
            var throb = 1f + 0.15f * Sine(6.0 * t);
            s[i] = (buzz * 0.5f + shimmer * 0.3f) * throb + fizz.Process(White(rng)) * 0.05f;
        }
        // The tones in the tail line up with those in the head, so a linear fade, whose weights
        // sum to 1, holds their level. An equal-power fade would swell them by up to 1.41 at its
        // middle.
        return FinishLoop(s, fade, false);
    }

    private static float[] RenderRopeZip()
    {
        var s = Buffer(0.45f);
        var rng = Noise(108);
        var band = Biquad.BandPass(600f, 4f, Rate);
        double zip = 0, whistle = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The noise band climbs from 600 Hz towards 4500 Hz, most of the way within the first
            // quarter of a second.
            if ((i & 15) == 0) band.SetBandPass(600f + 3900f * (1f - MathF.Exp(-t / 0.08f)), 4f, Rate);
            // The line rattles through the launcher faster and faster.
            zip += (90f + 300f * t) / Rate;
            // Each cycle of zip is loud for its first half and 0.4 as loud for the second: zip at
            // 3.7 gives 0.4. The rate grows from 90 to 225 cycles a second over the clip.
            var rattle = zip % 1.0 < 0.5 ? 1f : 0.4f;
            whistle += (1500f + 1100f * MathF.Exp(-t / 0.1f)) / Rate;
            s[i] = band.Process(White(rng)) * AttackDecay(t, 0.01f, 0.12f) * rattle * 2f
                + Sine(whistle) * Swell(t, 0.35f) * 0.15f;
        }
        Thump(s, 0f, 900f, 300f, 0.01f, 0.02f, 0.4f);
        return FinishOneShot(s, 0.001f, 0.03f);
    }

    private static float[] RenderGlassImpact()
    {
        var s = Buffer(0.6f);
        var rng = Noise(109);
        var crack = Biquad.HighPass(2500f, 0.7f, Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            s[i] = crack.Process(White(rng)) * Decay(t, 0.006f) * 1.2f;
        }
        // The pane rings at many unrelated pitches; then the shards tinkle down.
        for (var k = 0; k < 12; k++)
            Ring(s, 0f, rng.Range(2200f, 10000f), rng.Range(0.02f, 0.12f), rng.Range(0.1f, 0.3f));
        // A shard is two rings of unrelated pitch struck together. The later it falls the softer
        // it is: at 0.45 s its level is scaled by 0.55.
        for (var k = 0; k < 10; k++)
        {
            var at = rng.Range(0.03f, 0.45f);
            var level = rng.Range(0.05f, 0.15f) * (1f - at);
            Ring(s, at, rng.Range(3000f, 9500f), rng.Range(0.01f, 0.03f), level);
            Ring(s, at, rng.Range(3000f, 9500f), rng.Range(0.01f, 0.03f), level * 0.7f);
        }
        return FinishOneShot(s, 0.0005f, 0.03f);
    }

    private static float[] RenderMetalImpact()
    {
        var s = Buffer(0.5f);
        var rng = Noise(110);
        Burst(s, rng, 0f, 2500f, 0.8f, 0.0003f, 0.004f, 2f);
        // The partials are not multiples of one pitch, which makes the ring metallic. This list
        // and the two below are read by the same index and must keep equal lengths.
        ReadOnlySpan<float> partial = [1210f, 2870f, 4130f, 5590f, 7340f];
        ReadOnlySpan<float> decay = [0.18f, 0.12f, 0.09f, 0.07f, 0.05f];
        ReadOnlySpan<float> level = [0.5f, 0.35f, 0.3f, 0.2f, 0.12f];
        for (var k = 0; k < partial.Length; k++) Ring(s, 0f, partial[k], decay[k], level[k]);
        // The ricochet: the bullet whines away, falling in pitch.
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            phase += (2200f + 1200f * MathF.Exp(-t / 0.15f)) / Rate;
            // Added rather than assigned, because the strike and its rings are already in the
            // buffer. The whine falls from 3400 Hz towards 2200 Hz.
            s[i] += Sine(phase) * AttackDecay(t, 0.02f, 0.12f) * 0.2f;
        }
        return FinishOneShot(s, 0.0005f, 0.03f);
    }
}
