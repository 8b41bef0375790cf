/*
 * Feeds hand-built voices to AudioMixer and checks the interleaved stereo it writes, where even
 * indices are left and odd are right. Voice turns a clip into a MixVoice whose MixCursor carries
 * the reading position from one Mix call to the next, so a test of continuity has to pass the same
 * voice again. Between calls the tests themselves set playHead, gain or paused, the values an
 * engine would supply. Constant clips and whole-cycle sines let the expected samples be worked out
 * by hand.
 */
using Skyreach.Platform.Audio;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Loops by default and leaves the play head where the test puts it. A voice given no cursor
    /// gets a new one, so its position is not shared with another voice.
    /// </summary>
    private static MixVoice Voice(AudioClip clip, float gain = 1f, float pan = 0f, float pitch = 1f, bool loop = true,
        float playHead = 0f, MixCursor? cursor = null) => new()
    {
        samples = clip.samples,
        frequency = clip.frequency,
        playHead = playHead,
        gain = gain,
        pan = pan,
        pitch = pitch,
        loop = loop,
        cursor = cursor ?? new MixCursor(),
    };

    /// <summary>
    /// Compares neighbouring samples of one channel, hence the stride of 2 and the start at the
    /// channel's second sample. Zero counts as positive, so a sample of exactly 0 does not add a
    /// crossing of its own.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> stereo, int channel)
    {
        var count = 0;
        for (var i = channel + 2; i < stereo.Length; i += 2)
            if (stereo[i - 2] < 0f != stereo[i] < 0f) count++;
        return count;
    }

    [Fact]
    public void No_voices_mix_to_silence()
    {
        var buffer = new float[512];
        // Filled with a non-zero value so that a mixer that merely left the buffer alone, or added
        // to it, would fail.
        Array.Fill(buffer, 0.3f);
        new AudioMixer().Mix([], buffer, 44100);
        Assert.All(buffer, x => Assert.Equal(0f, x));
    }

    /// <summary>
    /// The shares are amplitudes whose squares add up to 1. At the centre each ear gets 0.5 × 0.8 ×
    /// 0.7071 = 0.283. Indices 10 and 11 are the left and right samples of frame 5, already at full
    /// level because a voice's first block does not ramp up.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 0.7071068f, 0.7071068f)]
    public void Pan_splits_the_power_between_the_ears(float pan, float leftShare, float rightShare)
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 1000).ToArray(), 44100);
        var buffer = new float[64];
        new AudioMixer().Mix([Voice(clip, gain: 0.8f, pan: pan)], buffer, 44100);
        Assert.Equal(0.4f * leftShare, buffer[10], 5);
        Assert.Equal(0.4f * rightShare, buffer[11], 5);
    }

    /// <summary>
    /// The mixer advances pitch × clipRate / outputRate clip samples per output frame. For 22050 Hz
    /// at pitch 1.5 into 48000 Hz that is about 0.689, which turns 441 Hz into 661.5 Hz. The clip
    /// holds 441 whole cycles, so looping back adds no stray crossing.
    /// </summary>
    [Theory]
    [InlineData(44100, 1f, 44100, 441f)]
    [InlineData(44100, 2f, 44100, 882f)]
    [InlineData(22050, 1f, 44100, 441f)]
    [InlineData(44100, 0.5f, 48000, 220.5f)]
    [InlineData(22050, 1.5f, 48000, 661.5f)]
    public void Pitch_and_rate_conversion_give_the_expected_frequency(int clipRate, float pitch, int outputRate, float hz)
    {
        var clip = AudioFixture.Sine(441f, 1f, clipRate);
        var buffer = new float[outputRate * 2];
        new AudioMixer().Mix([Voice(clip, pitch: pitch)], buffer, outputRate);
        // Two crossings a cycle over one second of output.
        Assert.InRange(ZeroCrossings(buffer, 0), 2 * hz - 3, 2 * hz + 3);
    }

    /// <summary>
    /// The cursor has to keep its fractional position between blocks, or each join would shift the
    /// wave. The play head stays at 0 while the cursor is about 48 ms on when the last block
    /// starts, so that much drift must also be tolerated here.
    /// </summary>
    [Fact]
    public void Mixing_in_uneven_blocks_matches_one_long_block()
    {
        var clip = AudioFixture.Sine(300f, 0.1f, 22050);
        var whole = new float[2 * 3000];
        new AudioMixer().Mix([Voice(clip, pitch: 1.3f, pan: 0.3f)], whole, 44100);

        var mixer = new AudioMixer();
        var voice = Voice(clip, pitch: 1.3f, pan: 0.3f);
        var pieces = new float[whole.Length];
        var at = 0;
        // The sizes add up to the 3000 frames of the single block, and include a block of one
        // frame.
        foreach (var frames in new[] { 1, 7, 250, 333, 1024, 1385 })
        {
            mixer.Mix([voice], pieces.AsSpan(at, frames * 2), 44100);
            at += frames * 2;
        }
        for (var i = 0; i < whole.Length; i++) Assert.Equal(whole[i], pieces[i], 5);
    }

    /// <summary>
    /// Clip and output share a rate, so the 100 samples cover frames 0 to 99. Frame 98 must still
    /// sound and frame 100 onwards must be zero; frame 99, the last sample, is left unchecked.
    /// </summary>
    [Fact]
    public void A_clip_that_does_not_loop_falls_silent_at_its_end()
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 100).ToArray(), 44100);
        var voice = Voice(clip, loop: false);
        var buffer = new float[2 * 200];
        new AudioMixer().Mix([voice], buffer, 44100);
        Assert.NotEqual(0f, buffer[2 * 98]);
        Assert.All(buffer[(2 * 100)..], x => Assert.Equal(0f, x));
        Assert.True(voice.cursor.finished);
    }

    /// <summary>
    /// Silence must not stop the clock: 4410 frames at 44100 Hz move the cursor 0.1 s even at gain
    /// 0, so unmuting later resumes at the right place.
    /// </summary>
    [Fact]
    public void A_muted_voice_is_silent_but_keeps_its_place()
    {
        var clip = AudioFixture.Sine(441f, 1f, 44100);
        var voice = Voice(clip, gain: 0f);
        var buffer = new float[2 * 4410];
        var mixer = new AudioMixer();
        mixer.Mix([voice], buffer, 44100);
        Assert.All(buffer, x => Assert.Equal(0f, x));
        Assert.Equal(0.1, voice.cursor.Seconds(44100), 6);
    }

    /// <summary>
    /// Unlike muting, pausing freezes the cursor: the first 441 frames take it to 0.01 s and the
    /// paused block leaves it there.
    /// </summary>
    [Fact]
    public void A_paused_voice_holds_its_place()
    {
        var clip = AudioFixture.Sine(441f, 1f, 44100);
        var voice = Voice(clip);
        var mixer = new AudioMixer();
        mixer.Mix([voice], new float[2 * 441], 44100);
        voice.paused = true;
        var buffer = new float[2 * 441];
        mixer.Mix([voice], buffer, 44100);
        Assert.All(buffer, x => Assert.Equal(0f, x));
        Assert.Equal(0.01, voice.cursor.Seconds(44100), 6);
    }

    [Fact]
    public void The_cursor_jumps_to_a_seeked_play_head_but_rides_out_small_drift()
    {
        var clip = AudioFixture.Sine(441f, 1f, 44100);
        var mixer = new AudioMixer();
        var voice = Voice(clip, loop: true);
        var block = new float[2 * 441];
        mixer.Mix([voice], block, 44100);

        // 30 ms of disagreement is the ordinary jitter between frames and blocks.
        voice.playHead = 0.04f;
        // The cursor stands at 0.01 s, so it ignores the 30 ms gap and simply plays on to 0.02 s.
        // Jumping for gaps this small would be heard as clicks.
        mixer.Mix([voice], block, 44100);
        Assert.Equal(0.02, voice.cursor.Seconds(44100), 6);

        voice.playHead = 0.5f;
        // Now the gap is 0.48 s, so the cursor moves to 0.5 s first and then plays 10 ms, ending
        // at 0.51 s.
        mixer.Mix([voice], block, 44100);
        Assert.Equal(0.51, voice.cursor.Seconds(44100), 4);
    }

    [Fact]
    public void Drift_across_the_loop_point_is_measured_the_short_way_round()
    {
        var clip = AudioFixture.Sine(441f, 1f, 44100);
        var mixer = new AudioMixer();
        // A new cursor takes the play head as its start, even though 0 is just 20 ms away round
        // the loop: 0.98 s plus 662 frames gives 0.995 s.
        var voice = Voice(clip, playHead: 0.98f);
        mixer.Mix([voice], new float[2 * 662], 44100);
        Assert.Equal(0.995, voice.cursor.Seconds(44100), 4);

        // The engine has wrapped to 0.005 s while the mixer is at 0.995 s: 10 ms apart, not 990.
        voice.playHead = 0.005f;
        // Playing on for 10 ms wraps 0.995 s round to 0.005 s. Had the cursor jumped to the play
        // head instead, it would end at 0.015 s.
        mixer.Mix([voice], new float[2 * 441], 44100);
        Assert.Equal(0.005, voice.cursor.Seconds(44100), 4);
    }

    /// <summary>
    /// Eight full-scale sines in phase, each at 0.7071 for the centre, would peak near 5.66. The
    /// sum must stay within ±1 yet come close to it, so plain scaling down of the mix would not do.
    /// SoftClip returns 0.5 and −0.7 exactly, and starts to bend by 0.8.
    /// </summary>
    [Fact]
    public void Loud_sums_are_bent_below_full_scale_and_quiet_ones_pass_unchanged()
    {
        var clip = AudioFixture.Sine(200f, 1f, 44100, 1f);
        var loud = new MixVoice[8];
        for (var i = 0; i < loud.Length; i++) loud[i] = Voice(clip);
        var buffer = new float[2 * 4410];
        new AudioMixer().Mix(loud, buffer, 44100);
        Assert.All(buffer, x => Assert.InRange(x, -1f, 1f));
        Assert.True(buffer.Max() > 0.95f);

        Assert.Equal(0.5f, AudioMixer.SoftClip(0.5f));
        Assert.Equal(-0.7f, AudioMixer.SoftClip(-0.7f));
        Assert.True(AudioMixer.SoftClip(0.8f) < 0.8f && AudioMixer.SoftClip(0.8f) > 0.79f);
    }

    [Fact]
    public void Changing_gain_ramps_across_the_block_instead_of_stepping()
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 44100).ToArray(), 44100);
        var mixer = new AudioMixer();
        var voice = Voice(clip, gain: 0f, pan: 1f);
        // Establishes gain 0 as the level to ramp from; a voice's first block would start at its
        // target level.
        mixer.Mix([voice], new float[2 * 100], 44100);
        voice.gain = 1f;
        var buffer = new float[2 * 100];
        mixer.Mix([voice], buffer, 44100);
        // Over 100 frames the gain at frame i is (i + 1) / 100, so the right ear gets 0.5 × 0.01
        // at frame 0, 0.5 × 0.5 at frame 49 and the full 0.5 at frame 99.
        Assert.Equal(0.005f, buffer[1], 5);
        Assert.Equal(0.25f, buffer[2 * 49 + 1], 5);
        Assert.Equal(0.5f, buffer[2 * 99 + 1], 5);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var clip = AudioFixture.Sine(441f, 1f, 22050);
        var voices = new MixVoice[16];
        for (var i = 0; i < voices.Length; i++) voices[i] = Voice(clip, pitch: 0.5f + i * 0.1f, pan: i / 8f - 1f);
        var mixer = new AudioMixer();
        var buffer = new float[2 * 1024];
        // Mixed once before counting, so that buffers set up on first use are not charged to the
        // steady state.
        mixer.Mix(voices, buffer, 44100);

        Assert.Equal(0, Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) mixer.Mix(voices, buffer, 44100);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }));
    }
}
