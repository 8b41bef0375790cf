namespace Skyreach.Platform.Audio;

/// <summary>
/// One voice as the mixer sees it: a copy of the engine's values taken once a frame, so mixing never reads
/// live scene objects.
/// </summary>
public struct MixVoice
{
    public ReadOnlyMemory<float> samples;
    public int frequency;

    /// <summary>The engine's play head in seconds of clip time when the copy was taken.</summary>
    public float playHead;

    /// <summary>Real seconds of the frame the copy was taken in.</summary>
    public float frameStep;

    public float gain;
    public float pan;
    public float pitch;
    public bool loop;
    public bool paused;

    /// <summary>The mixer's own state for this voice; only the mixer writes it.</summary>
    public MixCursor cursor;
}
