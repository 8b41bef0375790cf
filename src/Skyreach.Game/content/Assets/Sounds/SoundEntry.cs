using Skyreach.Platform.Audio;

namespace Skyreach.Content.Assets;

/// <summary>
/// One synthesised clip: built on first use and kept. Clips are read-only data shared by every engine in the
/// process, so the first use builds it once even when engines on two threads ask at the same time.
/// </summary>
internal sealed class SoundEntry
{
    private readonly Func<float[]> render;
    private readonly Lazy<AudioClip> clip;

    public SoundEntry(string name, bool loops, Func<float[]> render)
    {
        Name = name;
        Loops = loops;
        this.render = render;
        clip = new Lazy<AudioClip>(Build);
    }

    public string Name { get; }

    /// <summary>Made to be played with loop on: its end runs on into its start.</summary>
    public bool Loops { get; }

    public AudioClip Clip => clip.Value;

    /// <summary>A fresh copy, rendered again from scratch.</summary>
    public AudioClip Build() => new(Name, render(), Synth.Rate);
}
