namespace Skyreach.Platform.Audio;

/// <summary>
/// Mixes voices into interleaved stereo: linear interpolation for pitch and rate, equal-power pan, and a soft
/// clip on the sum. Each voice's cursor runs free between the engine's frames and is pulled back to the
/// engine's play head when the two drift apart (a seek). Allocates nothing per block.
/// </summary>
public sealed class AudioMixer
{
    private const float Knee = 0.75f;

    /// <summary>Seconds of clip time the cursor may drift from the play head before it jumps to it.</summary>
    /// <remarks>The limit used is never under two blocks' worth, since the cursor moves a block at a time.</remarks>
    public float ResyncThreshold { get; set; } = 0.05f;

    private float blockSeconds;

    /// <summary>Fills the buffer (left, right, left, right …) with the voices at outputRate frames a second.</summary>
    public void Mix(ReadOnlySpan<MixVoice> voices, Span<float> stereo, int outputRate)
    {
        if (outputRate <= 0) throw new ArgumentOutOfRangeException(nameof(outputRate));
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0) return;
        blockSeconds = frames / (float)outputRate;
        for (var i = 0; i < voices.Length; i++) MixVoiceInto(in voices[i], stereo, frames, outputRate);
        for (var i = 0; i < frames * 2; i++) stereo[i] = SoftClip(stereo[i]);
    }

    /// <summary>Linear up to the knee, then bends smoothly towards ±1 and never past it.</summary>
    public static float SoftClip(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return x < 0f ? -bent : bent;
    }

    private void MixVoiceInto(in MixVoice v, Span<float> stereo, int frames, int outputRate)
    {
        var c = v.cursor;
        var samples = v.samples.Span;
        var n = samples.Length;
        if (c is null || n == 0 || v.frequency <= 0) return;
        var pitch = MathF.Max(0f, v.pitch);
        Follow(in v, c, n, pitch);

        // Equal power: left² + right² = gain², a centred voice is −3 dB in each ear.
        var angle = (Math.Clamp(v.pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        var left = v.gain * MathF.Cos(angle);
        var right = v.gain * MathF.Sin(angle);
        if (v.paused || pitch <= 0f || c.finished)
        {
            c.leftGain = left;
            c.rightGain = right;
            return;
        }

        var step = (double)pitch * v.frequency / outputRate;
        var pos = c.position;
        if (left == 0f && right == 0f && c.leftGain == 0f && c.rightGain == 0f)
        {
            // Muted: keep time without touching the samples.
            pos += step * frames;
            if (v.loop) pos %= n;
            else if (pos >= n) { pos = n; c.finished = true; }
            c.position = pos;
            return;
        }

        // Ramp the gains across the block so a moving source does not crackle.
        var l = c.leftGain;
        var r = c.rightGain;
        var dl = (left - l) / frames;
        var dr = (right - r) / frames;
        var first = samples[0];
        for (var i = 0; i < frames; i++)
        {
            var index = (int)pos;
            var frac = (float)(pos - index);
            var s0 = samples[index];
            var s1 = index + 1 < n ? samples[index + 1] : v.loop ? first : 0f;
            var s = s0 + (s1 - s0) * frac;
            l += dl;
            r += dr;
            stereo[2 * i] += s * l;
            stereo[2 * i + 1] += s * r;
            pos += step;
            if (pos >= n)
            {
                if (v.loop) pos %= n;
                else
                {
                    pos = n;
                    c.finished = true;
                    break;
                }
            }
        }
        c.position = pos;
        c.leftGain = left;
        c.rightGain = right;
    }

    /// <summary>Starts a new cursor where the voice began this frame, or pulls a drifting one back.</summary>
    private void Follow(in MixVoice v, MixCursor c, int n, float pitch)
    {
        var length = n / (double)v.frequency;
        if (!c.started)
        {
            // The engine already moved the play head through the voice's first frame; play that frame too.
            c.started = true;
            c.lag = MathF.Max(0f, v.frameStep);
            c.seenPlayHead = v.playHead;
            c.position = Place(v.playHead - c.lag * pitch, length, v.loop) * v.frequency;
            c.finished = !v.loop && c.position >= n;
            var angle = (Math.Clamp(v.pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
            c.leftGain = v.gain * MathF.Cos(angle);
            c.rightGain = v.gain * MathF.Sin(angle);
            return;
        }
        if (v.playHead == c.seenPlayHead) return;
        c.seenPlayHead = v.playHead;

        var expected = Place(v.playHead - c.lag * pitch, length, v.loop);
        var drift = expected - c.position / v.frequency;
        if (v.loop)
        {
            // Across the loop point the shorter way round is the real distance.
            drift -= length * Math.Round(drift / length);
        }
        var limit = MathF.Max(ResyncThreshold, 2f * blockSeconds * MathF.Max(1f, pitch));
        if (Math.Abs(drift) <= limit) return;
        c.position = expected * v.frequency;
        c.finished = !v.loop && expected >= length;
    }

    private static double Place(double seconds, double length, bool loop)
    {
        if (loop)
        {
            seconds %= length;
            return seconds < 0 ? seconds + length : seconds;
        }
        return Math.Clamp(seconds, 0, length);
    }
}
