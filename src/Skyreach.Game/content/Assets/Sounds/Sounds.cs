using Skyreach.Platform.Audio;
using static Skyreach.Content.Assets.Synth;

namespace Skyreach.Content.Assets;

/// <summary>
/// The game's sounds, synthesised: the game ships no recordings. Each clip is rendered on first use from fixed
/// seeds (mono, 22050 Hz, peak 0.9). Clips marked as loops are meant to be played with loop on. The clips are
/// read-only data shared by every engine; each is rendered once, whichever thread asks first.
/// </summary>
public static partial class Sounds
{
    private static readonly SoundEntry click = new("ButtonClick", false, RenderClick);
    private static readonly SoundEntry coin = new("CoinPickup", false, RenderCoin);
    // Lazy: the entries live in the other parts of this class, whose initialisers may run after this one.
    private static readonly Lazy<IReadOnlyList<SoundEntry>> catalogue = new(ListCatalogue);

    public static AudioClip ButtonClick => click.Clip;

    /// <summary>A bright two-note chime.</summary>
    public static AudioClip CoinPickup => coin.Clip;

    /// <summary>Every clip the game has, variants included.</summary>
    internal static IReadOnlyList<SoundEntry> Catalogue => catalogue.Value;

    private static IReadOnlyList<SoundEntry> ListCatalogue() => Array.AsReadOnly<SoundEntry>(
    [
        click, coin,
        .. footsteps, .. punches, .. whooshes, .. cries,
        pistol, rifle, rocket, dryFire, shellDrop, explosion, laserHum, ropeZip, glassImpact, metalImpact,
        carEngine, motorbikeEngine, helicopterRotor, horn, siren, crash, skid, roll, nitro, doorOpen, doorClose,
        wind,
    ]);

    private static IReadOnlyList<AudioClip> Clips(SoundEntry[] entries) => Array.AsReadOnly(Array.ConvertAll(entries, e => e.Clip));

    private static float[] RenderClick()
    {
        var s = Buffer(0.06f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // A short falling blip with a fast decay.
            var freq = 1800f - 9000f * t;
            s[i] = MathF.Sin(2f * MathF.PI * freq * t) * MathF.Exp(-t * 90f);
        }
        return FinishOneShot(s, 0f, 0.005f);
    }

    private static float[] RenderCoin()
    {
        var s = Buffer(0.65f);
        Note(s, 0f, 988f, 0.12f, 0.7f);
        Note(s, 0.075f, 1319f, 0.2f, 1f);
        return FinishOneShot(s);

        static void Note(float[] s, float start, float f, float decay, float level)
        {
            // A bell: the fundamental, a bright octave and a faint twelfth that dies first.
            Ring(s, start, f, decay, level);
            Ring(s, start, 2f * f, decay * 0.6f, level * 0.3f);
            Ring(s, start, 3f * f, decay * 0.35f, level * 0.12f);
        }
    }
}
