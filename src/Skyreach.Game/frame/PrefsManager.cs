using Skyreach.Platform.Core;
using Skyreach.Platform.Storage;

namespace Skyreach.Frame;

/// <summary>The saved-progress access object: key names of the store, and reads and writes through it.</summary>
public sealed class PrefsManager : Behaviour
{
    private static PrefsManager? manager;

    public string coinPrefName = "Coins";
    public string currentLevelPrefName = "CurrentLevel";
    public string unlockLevelsPrefname = "UnlockedLevel";
    public string audioString = "audio";
    public string characterPrefsString = "Character";
    public string selectedCharacterString = "SelectedCharacter";
    public string timeline = "timeline";

    /// <summary>The scene's PrefsManager, looked up again once the cached one is gone with its scene.</summary>
    public static PrefsManager? Instance
    {
        get
        {
            // Read once: an engine on another thread may swap the cache between the test and the return.
            var cached = manager;
            if (!cached.IsAlive()) manager = cached = FindObjectOfType<PrefsManager>();
            return cached;
        }
    }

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

    /// <summary>An indexed key: the prefix and the decimal index with no separator ("hair" and 10 give "hair10").</summary>
    public static string IndexedKey(string prefix, int index) =>
        prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
