using Skyreach.Platform.Audio;

namespace Skyreach.Content.Sounds;

/// <summary>The game's sounds, synthesised: the game ships no recordings.</summary>
public static class Sounds
{
    private const int Rate = 22050;
    private static readonly Lazy<AudioClip> click = new(() => Click());

    public static AudioClip ButtonClick => click.Value;

    private static AudioClip Click()
    {
        var n = Rate * 60 / 1000;
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // A short falling blip with a fast decay.
            var freq = 1800f - 9000f * t;
            var env = MathF.Exp(-t * 90f);
            samples[i] = MathF.Sin(2f * MathF.PI * freq * t) * env * 0.6f;
        }
        return new AudioClip("ButtonClick", samples, Rate);
    }
}
