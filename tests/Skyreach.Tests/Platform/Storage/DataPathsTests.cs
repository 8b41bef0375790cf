/*
 * Checks how DataPaths picks the data folder, creates it and names the files inside. Choose is
 * tested with made-up variables, while Resolve works on real folders inside a scope removed after
 * each test.
 */
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Platform.Storage;

public sealed class DataPathsTests : IDisposable
{
    private readonly StorageScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The order is command line, SKYREACH_DATA_DIR, XDG_DATA_HOME, then HOME. Blank text counts as
    /// not given, and a relative XDG path is passed over. The first two are used as they stand; the
    /// XDG folder gets "skyreach" added.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/u", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData("", "  ", "/xdg", "/home/u", "/xdg/skyreach")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/skyreach")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/skyreach")]
    public void The_data_folder_comes_from_the_first_setting_given(string? cli, string? env, string? xdg, string home, string expected)
    {
        var vars = new Dictionary<string, string?> { ["SKYREACH_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var chosen = DataPaths.Choose(cli, name => vars.GetValueOrDefault(name), xdgLayout: true);

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), chosen);
    }

    [Fact]
    public void Resolve_creates_the_folder_and_names_the_files_in_it()
    {
        // Two missing levels, so parent folders must be created too.
        var wanted = Path.Combine(scope.Folder, "deep", "data");

        var dir = DataPaths.Resolve(wanted);

        Assert.Equal(wanted, dir);
        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.Combine(dir, "prefs.db"), DataPaths.PrefsFile(dir));
        Assert.Equal(Path.Combine(dir, "settings.json"), DataPaths.SettingsFile(dir));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_still_returned()
    {
        // A plain file cannot hold a subfolder, so creating "data" under it fails.
        File.WriteAllText(scope.File("blocker"), "");
        var wanted = Path.Combine(scope.Folder, "blocker", "data");

        Assert.Equal(wanted, DataPaths.Resolve(wanted));
        Assert.Contains(scope.Warnings(), w => w.Contains(wanted));
    }
}
