namespace Skyreach.Platform.Audio;

/// <summary>Where the mixer is inside one voice's clip, kept between blocks.</summary>
public sealed class MixCursor
{
    /// <summary>Read position in clip samples.</summary>
    internal double position;

    /// <summary>How far the mixer runs behind the engine's play head, in real seconds (the voice's first frame).</summary>
    internal float lag;

    internal float seenPlayHead;
    internal float leftGain;
    internal float rightGain;
    internal bool started;

    /// <summary>True once a clip that does not loop has been mixed to its end.</summary>
    public bool finished { get; internal set; }

    /// <summary>Back to the start, for another voice.</summary>
    internal void Reset()
    {
        position = 0.0;
        lag = 0f;
        seenPlayHead = 0f;
        leftGain = rightGain = 0f;
        started = false;
        finished = false;
    }

    /// <summary>Read position in seconds of clip time.</summary>
    public double Seconds(int frequency) => position / frequency;
}
