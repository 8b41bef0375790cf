namespace Skyreach.Platform.Audio;

/// <summary>
/// Mono samples from −1 to 1 at a sample rate, made in code. A clip never changes once made (it keeps its own
/// copy of the samples), so one clip can be shared by every engine.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, ReadOnlySpan<float> samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.samples = samples.ToArray();
        this.frequency = frequency;
    }

    public string name { get; }
    public ReadOnlyMemory<float> samples { get; }
    public int frequency { get; }
    public int channels => 1;
    public int sampleCount => samples.Length;

    /// <summary>Length in seconds.</summary>
    public float length => samples.Length / (float)frequency;

    public override string ToString() => name;
}
