using Skyreach.Platform.Core;

namespace Skyreach.Platform.Storage;

/// <summary>Where the user's saved progress and host settings live.</summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "SKYREACH_DATA_DIR";
    public const string FolderName = "skyreach";

    /// <summary>
    /// The data folder: <paramref name="commandLineDir"/> (from --data-dir) or SKYREACH_DATA_DIR when given,
    /// else the platform's per-user data folder + "skyreach". Created when missing.
    /// </summary>
    /// <remarks>
    /// A folder that cannot be created is logged and its path still returned: the store then runs in memory
    /// rather than stopping the game.
    /// </remarks>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable, !(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()));

    /// <summary>The file of saved progress in <paramref name="dir"/>.</summary>
    public static string PrefsFile(string dir) => Path.Combine(dir, "prefs.db");

    /// <summary>The host's settings file in <paramref name="dir"/>.</summary>
    public static string SettingsFile(string dir) => Path.Combine(dir, "settings.json");

    internal static string Resolve(string? commandLineDir, Func<string, string?> environment, bool xdgLayout)
    {
        var dir = Path.GetFullPath(Choose(commandLineDir, environment, xdgLayout));
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The data folder {dir} could not be created ({e.Message}); progress and settings will not be saved.");
        }
        return dir;
    }

    internal static string Choose(string? commandLineDir, Func<string, string?> environment, bool xdgLayout)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return commandLineDir;
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv;

        if (!xdgLayout)
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
