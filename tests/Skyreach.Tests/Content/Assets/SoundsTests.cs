/*
 * Measures the generated clips in the sound catalogue as plain sample arrays: level, offset,
 * length, repeatability and how they begin and end. AllClips and Loops turn the catalogue into
 * theory rows of names, and each test looks its entry up again by name, so a new catalogue entry
 * is covered without touching the tests. Seamless judges whether a loop joins; two tests feed it
 * tones with known good and bad joins to show that its limits tell them apart.
 */
using System.Reflection;
using Skyreach.Platform.Audio;
using SoundBank = Skyreach.Content.Assets.Sounds;

namespace Skyreach.Tests.Content.Assets;

public class SoundsTests
{
    public static TheoryData<string> AllClips() => new(SoundBank.Catalogue.Select(e => e.Name));

    public static TheoryData<string> Loops() => new(SoundBank.Catalogue.Where(e => e.Loops).Select(e => e.Name));

    /// <summary>
    /// Single throws for a missing name and for a duplicate one, so lookups depend on catalogue
    /// names being unique.
    /// </summary>
    private static AudioClip Clip(string name) => SoundBank.Catalogue.Single(e => e.Name == name).Clip;

    /// <summary>
    /// Root mean square, summed in double so that many small squares keep their precision. An empty
    /// span gives NaN, which fails the comparisons made with it.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s) sum += x * x;
        return (float)System.Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_audible_within_peak_and_free_of_dc(string name)
    {
        var clip = Clip(name);
        var s = clip.samples.ToArray();
        Assert.Equal(name, clip.name);
        Assert.Equal(22050, clip.frequency);
        Assert.InRange(clip.length, 0.05f, 5f);
        // Checked before the peak because Max ranks NaN below every number and would pass over it.
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(Rms(s) > 0.02f, $"rms {Rms(s)}");
        Assert.InRange(s.Average(), -0.005f, 0.005f);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_renders_the_same_samples_each_time(string name)
    {
        var entry = SoundBank.Catalogue.Single(e => e.Name == name);
        // Two separate builds are compared sample by sample, so unseeded randomness in a clip
        // would show.
        Assert.Equal(entry.Build().samples.ToArray(), entry.Build().samples.ToArray());
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void One_shots_start_and_end_at_rest(string name)
    {
        var entry = SoundBank.Catalogue.Single(e => e.Name == name);
        if (entry.Loops) return;
        var s = entry.Clip.samples.ToArray();
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"first {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"last {s[^1]}");
    }

    /// <summary>Whether the clip, played round and round, joins without a jump in value, slope or level.</summary>
    private static bool Seamless(float[] s, out string why)
    {
        // The average first and second differences inside the clip serve as the yardstick for the
        // join. The loop starts at 2 because a bend needs two earlier samples.
        double meanStep = 0, meanBend = 0;
        for (var i = 2; i < s.Length; i++)
        {
            meanStep += MathF.Abs(s[i] - s[i - 1]);
            meanBend += MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
        }
        meanStep /= s.Length - 2;
        meanBend /= s.Length - 2;
        var n = s.Length;
        var step = MathF.Abs(s[0] - s[n - 1]);
        // Two bends straddle the join, one centred on the last sample and one on the first; the
        // worse counts.
        var bend = MathF.Max(MathF.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), MathF.Abs(s[1] - 2 * s[0] + s[n - 1]));
        // Windows of 100 ms span whole cycles of the engines and rotor, so their levels compare.
        var window = 22050 / 10;
        var level = Rms(s.AsSpan(0, window)) / Rms(s.AsSpan(n - window));
        why = $"step {step} (mean {meanStep}), bend {bend} (mean {meanBend}), level ratio {level}";
        // The limits scale with the clip's own movement, and the added 0.01 keeps very smooth
        // clips from failing on tiny differences.
        return step <= 4 * meanStep + 0.01 && bend <= 4 * meanBend + 0.01 && level is > 0.5f and < 2f;
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_run_on_from_their_last_sample_into_their_first(string name)
    {
        Assert.True(Seamless(Clip(name).samples.ToArray(), out var why), why);
    }

    [Theory]
    [InlineData(110.25f)] // cut at a peak: a jump
    [InlineData(110.5f)]  // cut at a zero crossing going the wrong way: a kink
    public void A_tone_cut_off_mid_cycle_is_not_seamless(float hz)
    {
        var s = new float[22050];
        // At 110.25 Hz the last sample is near 0.9 and the first is 0, far above a step limit of
        // about 0.08. At 110.5 Hz the step is only about 0.03, but the bend is about 0.057 against
        // a limit near 0.012.
        for (var i = 0; i < s.Length; i++) s[i] = 0.9f * MathF.Sin(2f * MathF.PI * hz * i / 22050f);
        Assert.False(Seamless(s, out var why), why);
    }

    [Fact]
    public void A_tone_of_whole_cycles_is_seamless()
    {
        var s = new float[22050];
        for (var i = 0; i < s.Length; i++) s[i] = 0.9f * MathF.Sin(2f * MathF.PI * 110f * i / 22050f);
        Assert.True(Seamless(s, out var why), why);
    }

    [Fact]
    public void Variants_of_a_sound_differ()
    {
        var families = new[] { SoundBank.Footsteps, SoundBank.PunchHits, SoundBank.Whooshes };
        // Fixing the counts keeps an empty family from passing the pair loops below without a
        // comparison.
        Assert.Equal([4, 3, 2], families.Select(f => f.Count));
        foreach (var family in families)
            for (var a = 0; a < family.Count; a++)
                for (var b = a + 1; b < family.Count; b++)
                    Assert.NotEqual(family[a].samples.ToArray(), family[b].samples.ToArray());
    }

    [Fact]
    public void Every_public_clip_is_in_the_catalogue_and_built_once()
    {
        var names = SoundBank.Catalogue.Select(e => e.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        var props = typeof(SoundBank).GetProperties(BindingFlags.Public | BindingFlags.Static);
        foreach (var p in props.Where(p => p.PropertyType == typeof(AudioClip)))
        {
            var clip = (AudioClip)p.GetValue(null)!;
            Assert.Contains(clip.name, names);
            Assert.Same(clip, p.GetValue(null));
        }
        // Counts public static properties of any type, so the loop above cannot pass merely
        // because reflection found next to nothing.
        Assert.True(props.Length >= 20);
    }

    [Theory]
    [InlineData("PistolShot", 0.3f, 1f)]
    [InlineData("RifleShot", 0.5f, 1f)]
    [InlineData("Explosion", 2f, 4f)]
    [InlineData("Footstep1", 0.05f, 0.25f)]
    [InlineData("ButtonClick", 0.03f, 0.1f)]
    public void Clips_last_as_long_as_their_kind_of_sound(string name, float min, float max)
    {
        Assert.InRange(Clip(name).length, min, max);
    }

    [Fact]
    public void The_explosion_is_mostly_low_rumble_after_the_blast()
    {
        // Sample-to-sample change measures brightness: the rumble tail must be far darker than white noise.
        var s = Clip("Explosion").samples.ToArray();
        // One second of sound starting half a second in, so the clip must last at least 1.5 s or
        // the slice throws.
        var tail = s.AsSpan(22050 / 2, 22050);
        var diff = new float[tail.Length - 1];
        for (var i = 1; i < tail.Length; i++) diff[i - 1] = tail[i] - tail[i - 1];
        // For white noise this ratio is about 1.41, the square root of two; for a 110 Hz tone it
        // is about 0.03.
        Assert.True(Rms(diff) < 0.25f * Rms(tail), $"diff {Rms(diff)} vs {Rms(tail)}");
        Assert.True(Rms(tail) > 0.02f);
    }
}
