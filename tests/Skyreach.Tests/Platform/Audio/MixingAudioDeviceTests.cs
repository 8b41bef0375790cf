/*
 * Runs the engine and the mixing device together, from AudioSource calls down to output samples.
 * The fixture installs the device before any source exists; Host.Step then passes the voices'
 * state to the device, and device.Mix pulls sound from it, as an output stream would. A change to
 * a source is therefore followed by a step before the next mix is judged. The later tests count
 * the bytes allocated by steady playing and by volleys of short shots.
 */
using System.Numerics;
using Skyreach.Platform.Audio;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Audio;

public class MixingAudioDeviceTests
{
    private const int Rate = 44100;

    // One frame's worth of output at 44100 Hz with 1/64 s frames is 689 frames; mix a little more or less to
    // show the cursor does not need the two to match.
    private static float[] MixFrame(MixingAudioDevice device, int frames = 689)
    {
        var buffer = new float[frames * 2];
        device.Mix(buffer, Rate);
        return buffer;
    }

    /// <summary>
    /// Root mean square level of one channel. The sum is divided by the number of stereo frames,
    /// half the buffer's length.
    /// </summary>
    private static float Rms(float[] stereo, int channel)
    {
        var sum = 0.0;
        for (var i = channel; i < stereo.Length; i += 2) sum += stereo[i] * stereo[i];
        return (float)System.Math.Sqrt(sum / (stereo.Length / 2));
    }

    [Fact]
    public void A_source_on_the_right_is_louder_in_the_right_ear()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        // The source is 5 m away with 4 m of that to the right, a pan of 0.8, so the right ear
        // dominates while the left still hears something.
        var s = f.Source(AudioFixture.Sine(441f, 1f, 22050), new Vector3(4f, 0f, 3f), spatialBlend: 1f);
        s.loop = true;
        f.Host.Step();
        var buffer = MixFrame(device);
        Assert.True(Rms(buffer, 1) > 2f * Rms(buffer, 0), $"left {Rms(buffer, 0)} right {Rms(buffer, 1)}");
        Assert.True(Rms(buffer, 0) > 0f);
    }

    [Fact]
    public void Nothing_playing_mixes_to_silence()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        f.Host.Step();
        Assert.All(MixFrame(device), x => Assert.Equal(0f, x));
    }

    /// <summary>
    /// After one frame the play head is at 15.6 ms, beyond the 10 ms of sound, so a mixer that
    /// began there would skip the blip. Output frame 500 falls on clip sample 250, past the 220
    /// that are not silent.
    /// </summary>
    [Fact]
    public void A_voice_is_heard_from_its_first_sample()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        // A clip that is 0.25 until 10 ms in, then silent: the engine's play head is already past it after one frame.
        var samples = new float[22050];
        for (var i = 0; i < 220; i++) samples[i] = 0.25f;
        f.Source(new AudioClip("blip", samples, 22050));
        f.Host.Step();
        var buffer = MixFrame(device);
        Assert.NotEqual(0f, buffer[0]);
        Assert.Equal(0f, buffer[2 * 500]);
    }

    [Fact]
    public void A_clip_shorter_than_a_frame_still_plays_out_after_the_engine_is_done_with_it()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        var s = f.Source(AudioFixture.Clip(1f), play: false);
        s.PlayOneShot(AudioFixture.Sine(1000f, 0.01f, 22050));
        // One frame outlasts the 10 ms shot, so the engine drops its voice before a single sample
        // has been mixed. The device has to hold on to it until the mixer has played it.
        f.Host.Step();
        Assert.Empty(f.Audio.Voices);
        Assert.Equal(1, device.VoiceCount);
        Assert.True(Rms(MixFrame(device), 0) > 0.05f);

        // The mix above has finished the shot, and this step is where the device lets go of it.
        f.Host.Step();
        Assert.Equal(0, device.VoiceCount);
        Assert.All(MixFrame(device), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Stop_cuts_the_sound_at_once()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        var s = f.Source(AudioFixture.Sine(441f, 1f, 22050));
        f.Host.Step();
        Assert.True(Rms(MixFrame(device), 0) > 0.05f);
        // An early stop differs from a clip that ran out: the device must not play the rest.
        s.Stop();
        f.Host.Step();
        Assert.All(MixFrame(device), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void The_mixer_stays_with_the_play_head_over_many_frames_and_follows_a_seek()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        var s = f.Source(AudioFixture.Sine(441f, 2f, 22050));
        s.pitch = 1.25f;
        // The device attaches its cursor when the voice starts, so it can be read before the first
        // step. The cast ties this test to MixCursor being what the device stores.
        var cursor = (MixCursor)f.VoiceOf(s).deviceData!;
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            // Uneven pulls, as an output stream makes them.
            MixFrame(device, i % 2 == 0 ? 512 : 866);
        }
        // Sixty frames at pitch 1.25 take the head to 1.17 s, short of the clip's 2 s, so no wrap
        // disturbs the subtraction. The cursor may trail the head by up to 50 ms but must not lead
        // it.
        var behind = s.time - cursor.Seconds(22050);
        Assert.InRange(behind, 0.0, 0.05);

        s.time = 0.2f;
        f.Host.Step();
        MixFrame(device);
        // At this pitch a frame and a block each cover about 20 ms of clip, so the range leaves
        // room for both after the seek to 0.2 s.
        Assert.InRange(cursor.Seconds(22050), 0.2, 0.25);
    }

    [Fact]
    public void A_muted_source_mixes_to_silence()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        var s = f.Source(AudioFixture.Sine(441f, 1f, 22050));
        s.mute = true;
        f.Host.Step();
        Assert.All(MixFrame(device), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_steady_frame_with_mixing_allocates_nothing()
    {
        Assert.Equal(0, Allocations.Quietest(SteadyFramesThenStopAll));
    }

    [Fact]
    public void Short_shots_fired_one_after_another_with_mixing_allocate_nothing_once_warm()
    {
        Assert.Equal(0, Allocations.Quietest(VolleysOfShots));
    }

    /// <summary>
    /// Bytes allocated by six guns each firing a 50 ms shot every fifth frame, every shot played out to its end by
    /// the mixer, after as many frames of warming up.
    /// </summary>
    private static long VolleysOfShots()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        var shot = AudioFixture.Sine(441f, 0.05f, 22050);
        var guns = new List<AudioSource>();
        for (var i = 0; i < 6; i++)
        {
            guns.Add(f.Source(shot, new Vector3(i * 2f - 5f, 0f, 5f), spatialBlend: 1f, play: false));
        }
        // Reused for the whole run, because MixFrame makes a new buffer per call and would spoil
        // the count.
        var buffer = new float[2 * 689];
        var most = 0;
        void Fire(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // A 50 ms shot lasts 3.2 frames, so it is over before the next volley 5 frames
                // later and its voice can be reused.
                if (i % 5 == 0)
                    foreach (var g in guns) g.PlayOneShot(shot);
                f.Host.Step();
                device.Mix(buffer, Rate);
                most = System.Math.Max(most, device.VoiceCount);
            }
        }
        Fire(120);
        // Guards against passing for the wrong reason: if the shots never reached the device,
        // there would be nothing to allocate.
        Assert.True(most >= guns.Count, $"at most {most} voices sounded at once");

        var before = GC.GetAllocatedBytesForCurrentThread();
        Fire(120);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bytes allocated by 120 steady frames of 40 sources with mixing, and by stopping them all.</summary>
    private static long SteadyFramesThenStopAll()
    {
        var device = new MixingAudioDevice();
        using var f = new AudioFixture(device);
        var clip = AudioFixture.Sine(441f, 1f, 22050);
        var longShot = AudioFixture.Sine(441f, 10f, 22050);
        var sources = new List<AudioSource>();
        for (var i = 0; i < 40; i++)
        {
            var s = f.Source(clip, new Vector3(i - 20f, 0f, 5f), spatialBlend: 1f);
            s.loop = true;
            s.pitch = 0.8f + 0.01f * i;
            // The 10 s shot outlasts the 130 frames run here, about 2 s, so no voice ends on its
            // own while bytes are counted. With the looping clip this makes 80 voices.
            s.PlayOneShot(longShot, 0.5f);
            sources.Add(s);
        }
        var buffer = new float[2 * 689];
        // Engine frames and one mix come first, so that first-use allocations fall outside the
        // count.
        f.Host.Step(10);
        device.Mix(buffer, Rate);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            f.Host.Step();
            device.Mix(buffer, Rate);
        }
        // Stopping voices is on the same budget: no copies of the voice lists.
        foreach (var s in sources) s.enabled = false;
        f.Host.Step();
        // Taken before the assert, which may allocate.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(f.Audio.Voices);
        return allocated;
    }
}
