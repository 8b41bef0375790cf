using Skyreach.Platform.Core;
using Skyreach.Platform.Storage;

namespace Skyreach.Frame;

/// <summary>The saved-progress access object: key names of the store (from <see cref="SavedKeys"/>), and reads and writes through it.</summary>
public sealed class PrefsManager : Behaviour
{
    public string coinPrefName = SavedKeys.Coins;
    public string currentLevelPrefName = SavedKeys.CurrentLevel;
    public string unlockLevelsPrefname = SavedKeys.UnlockedLevel;
    public string audioString = SavedKeys.Audio;
    public string characterPrefsString = SavedKeys.CharacterPrefix;
    public string selectedCharacterString = SavedKeys.SelectedCharacter;
    public string timeline = SavedKeys.Timeline;

    /// <summary>The scene's PrefsManager, looked up again once the cached one is gone with its scene.</summary>
    public static PrefsManager? Instance => SceneLookup.Current.Find<PrefsManager>();

    /// <summary>The integer stored under name; 0 when it was never written.</summary>
    public int GetPrefs(string name) => Prefs.GetInt(name);

    public void SetPrefs(string name, int value) => Prefs.SetInt(name, value);

    /// <summary>
    /// Adds to a saved count (coins) and returns the new count; a sum past the largest whole number stays at it,
    /// where plain addition would wrap round to a large debt.
    /// </summary>
    public static int AddClamped(string name, int amount)
    {
        var sum = (long)Prefs.GetInt(name) + amount;
        var value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        Prefs.SetInt(name, value);
        return value;
    }
}
