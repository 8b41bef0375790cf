using Skyreach.Platform.Audio;

namespace Skyreach.Content.Assets;

/// <summary>One synthesised clip: built on first use and kept.</summary>
internal sealed class SoundEntry
{
    private readonly Func<float[]> render;
    private AudioClip? clip;

    public SoundEntry(string name, bool loops, Func<float[]> render)
    {
        Name = name;
        Loops = loops;
        this.render = render;
    }

    public string Name { get; }

    /// <summary>Made to be played with loop on: its end runs on into its start.</summary>
    public bool Loops { get; }

    public AudioClip Clip => clip ??= Build();

    /// <summary>A fresh copy, rendered again from scratch.</summary>
    public AudioClip Build() => new(Name, render(), Synth.Rate);
}
