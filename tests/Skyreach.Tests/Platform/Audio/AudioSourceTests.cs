/*
 * Plays AudioSource components in a headless engine and checks the voices that result.
 * AudioFixture places a listener at the origin facing +Z, and builds a source while its object is
 * inactive, so that its settings are in place when activation starts the clip. Host.Step then runs
 * frames of 1/64 s, each of which moves play heads and works out gain and pan again, and the tests
 * read them from the source or from AudioSystem.Voices. Frame counts are chosen so that a clip is
 * still playing one frame before its end and gone on the next.
 */
using System.Numerics;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Audio;

public class AudioSourceTests
{
    // min 1 m, max 100 m: at 10 m the rolloff is (1/10 − 1/100) / (1 − 1/100).
    private const float At10m = 0.0909091f;

    /// <summary>
    /// Gain blends from 1 towards the rolloff, and pan from 0 towards the side the source is on. At
    /// blend 0.5 and 10 m to the right, gain is 0.5 + 0.5 × 0.0909 = 0.5455 and pan is 0.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 1f, At10m, 1f)]          // right
    [InlineData(-10f, 0f, 0f, 1f, At10m, -1f)]        // left
    [InlineData(0f, 0f, -10f, 1f, At10m, 0f)]         // behind
    [InlineData(0f, 0f, 150f, 1f, 0f, 0f)]            // beyond max distance
    [InlineData(10f, 0f, 0f, 0f, 1f, 0f)]             // flat: neither distance nor side counts
    [InlineData(10f, 0f, 0f, 0.5f, 0.5454545f, 0.5f)] // halfway between flat and positioned
    [InlineData(0.5f, 0f, 0f, 1f, 1f, 1f)]            // inside min distance
    public void Gain_and_pan_come_from_the_listeners_pose(float x, float y, float z, float blend, float gain, float pan)
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f), new Vector3(x, y, z), blend);
        f.Host.Step();
        var v = f.VoiceOf(s);
        Assert.Equal(gain, v.gain, 5);
        Assert.Equal(pan, v.pan, 5);
    }

    [Fact]
    public void Turning_the_listener_moves_the_sound_to_the_other_ear()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f), new Vector3(0f, 0f, 10f), 1f);
        // Facing −X, a source ahead along +Z is on the listener's right.
        f.Listener.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        // Gain and pan are refreshed by a frame, so each turn of the listener needs a step before
        // the voice is read.
        f.Host.Step();
        Assert.Equal(1f, f.VoiceOf(s).pan, 5);

        f.Listener.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        f.Host.Step();
        Assert.Equal(-1f, f.VoiceOf(s).pan, 5);
    }

    /// <summary>
    /// 0.5 volume × 0.5 shot scale × 0.8 master gives 0.2. The source is flat, so distance adds no
    /// factor, and its own clip is not started, which leaves the shot as the single voice.
    /// </summary>
    [Fact]
    public void Volume_one_shot_scale_and_master_volume_multiply()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f), play: false);
        s.volume = 0.5f;
        AudioListener.volume = 0.8f;
        s.PlayOneShot(AudioFixture.Clip(1f), 0.5f);
        f.Host.Step();
        Assert.Equal(0.2f, f.Audio.Voices.Single().gain, 5);
    }

    /// <summary>
    /// A 1 s clip takes 64 / pitch frames. At pitch 2 the head is at 31 × 2 / 64 = 0.96875 s after
    /// 31 frames, and the 32nd reaches the end and removes the voice.
    /// </summary>
    [Theory]
    [InlineData(1f, 64)]
    [InlineData(2f, 32)]
    [InlineData(0.5f, 128)]
    public void Pitch_scales_how_long_a_clip_plays(float pitch, int frames)
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.pitch = pitch;
        f.Host.Step(frames - 1);
        Assert.True(s.isPlaying);
        Assert.Equal((frames - 1) * AudioFixture.Frame * pitch, s.time, 6);
        f.Host.Step();
        Assert.False(s.isPlaying);
        Assert.Empty(f.Audio.Voices);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_play_head()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.loop = true;
        f.Host.Step(200);
        Assert.True(s.isPlaying);
        // 200 frames are 3.125 s, so after three full rounds the head is at 0.125 s.
        Assert.Equal(200f / 64f % 1f, s.time, 6);
    }

    [Fact]
    public void Turning_loop_off_lets_the_clip_run_to_its_end()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.loop = true;
        f.Host.Step(80);
        s.loop = false;
        // The 80 looped frames leave the head at 0.25 s. The remaining 0.75 s takes 48 frames, so
        // the clip must survive 47 and end on the next.
        f.Host.Step(47);
        Assert.True(s.isPlaying);
        f.Host.Step();
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// isPlaying tells about the source's own clip, so it stays false while shots sound. The shots
    /// last 16 and 32 frames, and each leaves both the engine's voices and the source's oneShots
    /// when it ends.
    /// </summary>
    [Fact]
    public void One_shots_each_get_a_voice_and_end_on_their_own()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f), play: false);
        s.PlayOneShot(AudioFixture.Clip(0.25f));
        s.PlayOneShot(AudioFixture.Clip(0.5f));
        Assert.Equal(2, f.Audio.Voices.Count);
        Assert.False(s.isPlaying);

        f.Host.Step(16);
        Assert.Single(f.Audio.Voices);
        f.Host.Step(16);
        Assert.Empty(f.Audio.Voices);
        Assert.Empty(s.oneShots);
    }

    [Fact]
    public void Mute_silences_but_keeps_the_play_head_running()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.mute = true;
        f.Host.Step(10);
        Assert.True(s.isPlaying);
        Assert.Equal(10f / 64f, s.time, 6);
        // The voice remains in the list at gain 0 with its head moving, so unmuting picks the clip
        // up where it would have been.
        Assert.Equal(0f, f.VoiceOf(s).gain);

        s.mute = false;
        f.Host.Step();
        Assert.Equal(11f / 64f, s.time, 6);
        Assert.Equal(1f, f.VoiceOf(s).gain);
    }

    [Fact]
    public void Pause_holds_the_clip_and_its_one_shots_until_unpaused()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        s.PlayOneShot(AudioFixture.Clip(0.25f));
        f.Host.Step(8);
        s.Pause();
        f.Host.Step(100);
        // A paused source reports that it is not playing, yet both voices stay. The 0.25 s shot
        // had 8 frames left, far fewer than the 100 that pass, so it would be gone if the pause
        // did not cover it.
        Assert.False(s.isPlaying);
        Assert.Equal(8f / 64f, s.time, 6);
        Assert.Equal(2, f.Audio.Voices.Count);

        s.UnPause();
        // Eight more frames complete the shot's 16, so it ends while the clip carries on at 0.25
        // s.
        f.Host.Step(8);
        Assert.True(s.isPlaying);
        Assert.Equal(16f / 64f, s.time, 6);
        Assert.Single(f.Audio.Voices);
    }

    [Fact]
    public void Sound_runs_on_real_time_while_the_game_is_paused()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        // Stops game time; 16 frames must still move the head by 0.25 s.
        Time.timeScale = 0f;
        f.Host.Step(16);
        Assert.Equal(0.25f, s.time, 6);
    }

    [Fact]
    public void Setting_time_seeks_within_the_clip()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        // A quarter of the clip is left, which is 16 frames: playing after 15, finished after one
        // more.
        s.time = 0.75f;
        f.Host.Step(15);
        Assert.True(s.isPlaying);
        f.Host.Step();
        Assert.False(s.isPlaying);

        s.Play();
        // A time past the end is held to the clip's length instead of wrapping or being refused.
        s.time = 5f;
        Assert.Equal(1f, s.time);
    }

    [Fact]
    public void Play_restarts_from_the_top()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f));
        f.Host.Step(20);
        // Play on a sounding source replaces its voice: the head goes from 20/64 back to 0, and no
        // second voice is added.
        s.Play();
        f.Host.Step();
        Assert.Equal(1f / 64f, s.time, 6);
        Assert.Single(f.Audio.Voices);
    }

    [Fact]
    public void Stop_and_disable_end_every_voice_of_the_source()
    {
        using var f = new AudioFixture();
        var a = f.Source(AudioFixture.Clip(1f));
        var b = f.Source(AudioFixture.Clip(1f));
        var other = f.Source(AudioFixture.Clip(1f));
        a.PlayOneShot(AudioFixture.Clip(1f));
        b.PlayOneShot(AudioFixture.Clip(1f));
        b.PlayOneShot(AudioFixture.Clip(1f));
        f.Host.Step();

        // No step follows, so the voices must go at once, within the calls. Of six voices, a loses
        // two and b three, leaving the one that belongs to the third source.
        a.Stop();
        b.enabled = false;
        Assert.False(a.isPlaying);
        Assert.False(b.isPlaying);
        Assert.Equal(other, f.Audio.Voices.Single().source);
    }

    /// <summary>
    /// Both ways of starting sound are ignored without an exception while the component is
    /// disabled.
    /// </summary>
    [Fact]
    public void A_disabled_source_plays_nothing()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip(1f), play: false);
        s.enabled = false;
        s.Play();
        s.PlayOneShot(AudioFixture.Clip(1f));
        Assert.Empty(f.Audio.Voices);
    }

    /// <summary>
    /// Room for voices must already exist by the time sound starts. Sources are therefore created
    /// and stepped before counting, and none has played yet, so growing a list on Play or
    /// PlayOneShot would show up as bytes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(120)]
    public void More_sound_at_once_than_ever_before_starts_without_allocating(int sources)
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip(1f);
        var speakers = new AudioSource[sources];
        for (var i = 0; i < sources; i++) speakers[i] = f.Source(clip, play: false);
        f.Host.Step();

        // A crowd's steps and a street's engines all sounding together for the first time mid-game.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in speakers) s.Play();
        foreach (var s in speakers) s.PlayOneShot(clip);
        // Read before the asserts, whose own allocations would otherwise be counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2 * sources, f.Audio.Voices.Count);
        Assert.Equal(0, bytes);
    }
}
