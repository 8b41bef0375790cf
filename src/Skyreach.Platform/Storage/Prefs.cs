using Skyreach.Platform.Core;

namespace Skyreach.Platform.Storage;

/// <summary>The game's saved progress: the <see cref="PreferenceStore"/> of the engine running on this thread.</summary>
/// <remarks>An engine without an attached store gets one in memory on first use, so nothing is saved.</remarks>
public static class Prefs
{
    /// <summary>The current engine's store.</summary>
    public static PreferenceStore Store
    {
        get
        {
            var engine = EngineLoop.Require();
            return engine.TryGetService<PreferenceStore>() ?? PreferenceStore.Attach(engine, PreferenceStore.OpenInMemory());
        }
    }

    /// <summary>The value under <paramref name="key"/>, 0 when absent.</summary>
    public static int GetInt(string key) => Store.GetInt(key);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>Stores the value; it is on disk when this returns, or soon after if another program holds the file.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);
}
