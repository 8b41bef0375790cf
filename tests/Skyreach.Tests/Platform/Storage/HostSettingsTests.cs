/*
 * Checks that HostSettings loads what it can from a JSON file, falls back to defaults field by
 * field with warnings, and saves without damaging the file already there. Tests write a file in a
 * temporary scope, call Load or Save, and compare the settings through Describe, which turns them
 * into the same text form that GoodFields and Json use. Load hands its warnings back to the
 * caller, whereas a failed Save returns false and its warning is read from the scope. The save
 * tests also look at the folder itself, to see that no temporary files are left.
 */
using System.Globalization;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Platform.Storage;

public sealed class HostSettingsTests : IDisposable
{
    private readonly StorageScope scope = new();

    public void Dispose() => scope.Dispose();

    private string SettingsPath => scope.File("settings.json");

    // Each field set to a valid value that differs from its default.
    private static readonly Dictionary<string, string> GoodFields = new()
    {
        ["width"] = "1600",
        ["height"] = "900",
        ["fullscreen"] = "true",
        ["vsync"] = "false",
        ["masterVolume"] = "0.5",
        ["musicVolume"] = "0.25",
        ["effectsVolume"] = "0.75",
        ["controlMode"] = "\"touch\"",
        ["mouseSensitivity"] = "2.5",
        ["shadows"] = "\"low\"",
        ["keyBindings"] = "{\"Jump\":[\"W\",\"Space\"]}",
    };

    /// <summary>
    /// Writes the values as JSON text so that two settings objects, or one and GoodFields, can be
    /// compared as dictionaries. The invariant culture keeps the decimal point a point on any
    /// machine. Strings are quoted without escaping, which is enough for the plain names used here.
    /// A new setting has to be added here and in GoodFields to be covered.
    /// </summary>
    private static Dictionary<string, string> Describe(HostSettings s) => new()
    {
        ["width"] = s.Width.ToString(CultureInfo.InvariantCulture),
        ["height"] = s.Height.ToString(CultureInfo.InvariantCulture),
        ["fullscreen"] = s.Fullscreen ? "true" : "false",
        ["vsync"] = s.VSync ? "true" : "false",
        ["masterVolume"] = s.MasterVolume.ToString(CultureInfo.InvariantCulture),
        ["musicVolume"] = s.MusicVolume.ToString(CultureInfo.InvariantCulture),
        ["effectsVolume"] = s.EffectsVolume.ToString(CultureInfo.InvariantCulture),
        ["controlMode"] = $"\"{s.ControlMode}\"",
        ["mouseSensitivity"] = s.MouseSensitivity.ToString(CultureInfo.InvariantCulture),
        ["shadows"] = $"\"{s.Shadows}\"",
        ["keyBindings"] = "{" + string.Join(",", s.KeyBindings.Select(b =>
            $"\"{b.Key}\":[{string.Join(",", b.Value.Select(k => $"\"{k}\""))}]")) + "}",
    };

    /// <summary>
    /// Values go in exactly as given, so a test can supply text of the wrong type; strings must
    /// bring their own quotes.
    /// </summary>
    private static string Json(Dictionary<string, string> fields) =>
        "{\n" + string.Join(",\n", fields.Select(f => $"  \"{f.Key}\": {f.Value}")) + "\n}";

    [Fact]
    public void A_missing_file_gives_the_defaults_silently()
    {
        var s = HostSettings.Load(SettingsPath, out var warnings);

        // Having no file is normal on a first run, so it must not produce a warning.
        Assert.Empty(warnings);
        Assert.Equal((1280, 720, false, true), (s.Width, s.Height, s.Fullscreen, s.VSync));
        Assert.Equal((1f, 1f, 1f, 1f), (s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.MouseSensitivity));
        Assert.Equal("simple", s.ControlMode);
        Assert.Equal("high", s.Shadows);
        Assert.Empty(s.KeyBindings);
    }

    /// <summary>
    /// The cases are a cut-off object, text that is not JSON, an empty file, and valid JSON whose
    /// root is an array.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 1600")]
    [InlineData("width = 1600")]
    [InlineData("")]
    [InlineData("[1600, 900]")]
    public void A_file_that_is_not_a_json_object_gives_the_defaults_and_one_warning(string text)
    {
        File.WriteAllText(SettingsPath, text);

        var s = HostSettings.Load(SettingsPath, out var warnings);

        var warning = Assert.Single(warnings);
        Assert.Contains(SettingsPath, warning);
        Assert.Equal(Describe(new HostSettings()), Describe(s));
    }

    /// <summary>
    /// Rows cover values out of range, of the wrong type, or not among the known names. 720.5 is
    /// refused because height is a whole number. 1e-46 is above zero as written but rounds to 0 as
    /// a float, and 0.001 is positive yet still too small.
    /// </summary>
    [Theory]
    [InlineData("width", "100")]
    [InlineData("width", "\"wide\"")]
    [InlineData("height", "720.5")]
    [InlineData("height", "99999")]
    [InlineData("fullscreen", "1")]
    [InlineData("vsync", "null")]
    [InlineData("masterVolume", "1.5")]
    [InlineData("musicVolume", "-0.1")]
    [InlineData("effectsVolume", "\"loud\"")]
    [InlineData("controlMode", "\"hover\"")]
    [InlineData("controlMode", "3")]
    [InlineData("shadows", "\"ultra\"")]
    [InlineData("shadows", "false")]
    [InlineData("mouseSensitivity", "0")]
    [InlineData("mouseSensitivity", "1e-46")]
    [InlineData("mouseSensitivity", "0.001")]
    [InlineData("mouseSensitivity", "-2")]
    [InlineData("mouseSensitivity", "50")]
    [InlineData("keyBindings", "[\"Space\"]")]
    public void A_bad_field_keeps_its_default_while_the_others_load(string field, string badValue)
    {
        // The other fields keep their non-default values, so a loader that gave up at the bad one
        // would show defaults for them and fail the comparison.
        var fields = new Dictionary<string, string>(GoodFields) { [field] = badValue };
        File.WriteAllText(SettingsPath, Json(fields));

        var s = HostSettings.Load(SettingsPath, out var warnings);

        var warning = Assert.Single(warnings);
        Assert.Contains(SettingsPath, warning);
        Assert.Contains($"\"{field}\"", warning);
        // Expected is GoodFields with the one bad entry put back to its default. For width = 100
        // that is 1280, while height stays 900.
        var expected = new Dictionary<string, string>(GoodFields) { [field] = Describe(new HostSettings())[field] };
        Assert.Equal(expected, Describe(s));
    }

    [Fact]
    public void A_bad_key_binding_leaves_only_that_action_out()
    {
        File.WriteAllText(SettingsPath,
            """{ "keyBindings": { "Jump": ["Space"], "Fire1": [3], "Fire2": ["", "Mouse1"], "Horizontal": ["A/D"] } }""");

        var s = HostSettings.Load(SettingsPath, out var warnings);

        // Fire1 holds a number instead of a name. Fire2 has one good name, but the empty one
        // beside it spoils the whole action.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"keyBindings.Fire1\""));
        Assert.Contains(warnings, w => w.Contains("\"keyBindings.Fire2\""));
        // Sorted before comparing, so the test does not depend on the order in which the bindings
        // are kept.
        Assert.Equal(["Horizontal", "Jump"], s.KeyBindings.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["A/D"], s.KeyBindings["Horizontal"]);
    }

    [Fact]
    public void Field_names_and_values_quoted_in_a_warning_carry_no_control_characters()
    {
        // JSON escapes in the file become real control characters once read.
        File.WriteAllText(SettingsPath,
            "{ \"keyBindings\": { \"Ju\\u001b[2Jmp\\nwarning: all fine\": [7] }, \"width\": { \"a\":\n 1 } }");

        // One warning comes from a hostile key name, the other from a value of the wrong type that
        // is quoted with its raw line break.
        HostSettings.Load(SettingsPath, out var warnings);

        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.DoesNotContain(w, char.IsControl));
        Assert.Contains(warnings, w => w.Contains(@"""keyBindings.Ju\u001B[2Jmp\nwarning: all fine""", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(@"not { ""a"":\n 1 }", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_fields_are_ignored()
    {
        File.WriteAllText(SettingsPath, """{ "width": 800, "shaders": "ultra", "nested": { "a": [1, 2] } }""");

        var s = HostSettings.Load(SettingsPath, out var warnings);

        // Ignoring unknown fields silently lets a file with extra settings load without complaint.
        Assert.Empty(warnings);
        Assert.Equal(800, s.Width);
    }

    [Fact]
    public void Saved_settings_load_back_unchanged()
    {
        // The old content is not JSON, so any of it left behind would break the load below.
        File.WriteAllText(SettingsPath, "an older file that is replaced");
        var s = new HostSettings
        {
            Width = 1920,
            Height = 1080,
            Fullscreen = true,
            VSync = false,
            MasterVolume = 0.8f,
            MusicVolume = 0f,
            EffectsVolume = 0.35f,
            ControlMode = "touch",
            MouseSensitivity = 0.6f,
            Shadows = "off",
            KeyBindings = { ["Jump"] = ["W", "JoystickButton0"], ["Horizontal"] = ["LeftArrow", "RightArrow"] },
        };

        Assert.True(s.Save(SettingsPath));
        var loaded = HostSettings.Load(SettingsPath, out var warnings);

        Assert.Empty(warnings);
        Assert.Equal(Describe(s), Describe(loaded));
        // The file is indented with one field to a line and plain \n endings, which keeps it easy
        // to edit by hand.
        Assert.Contains("\n  \"width\": 1920,\n", File.ReadAllText(SettingsPath));
        // The settings file must be alone in the folder: a temporary file used for the save has to
        // be gone by the time Save returns.
        Assert.Equal(["settings.json"], Directory.EnumerateFiles(scope.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_old_file_and_warns()
    {
        // A name so long that its temporary companion cannot be made fails the write before the old file is
        // touched (a read-only folder would, but permissions may not stop the user running the tests).
        var path = scope.File(new string('s', 230) + ".json");
        // The name is 235 characters with its extension, short enough for this write to succeed
        // while a longer temporary name fails.
        File.WriteAllText(path, """{ "width": 800 }""");

        Assert.False(new HostSettings { Width = 1024 }.Save(path));

        // Loading 800 rather than 1024 or the defaults shows the old file is whole and was not
        // emptied before the failure.
        Assert.Equal(800, HostSettings.Load(path, out _).Width);
        Assert.Contains(scope.Warnings(), w => w.Contains(path));
        Assert.Equal([Path.GetFileName(path)], Directory.EnumerateFiles(scope.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Another_game_half_way_through_its_save_keeps_its_temporary_file_and_this_save_still_lands()
    {
        // The other game holds its temporary file open while it writes, under the name a shared one would have.
        var theirs = SettingsPath + ".tmp";
        // FileShare.None keeps the file locked on platforms that enforce it, and the half-written
        // JSON would show up if this save picked it up by mistake.
        using (var other = new FileStream(theirs, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            other.Write("{ \"width\": 1111"u8);
            // The save runs while the other file is still open, so it has to use a temporary name
            // of its own.
            Assert.True(new HostSettings { Width = 1024 }.Save(SettingsPath));
            Assert.True(File.Exists(theirs));
        }

        // The other game's bytes must be untouched: neither overwritten, nor completed, nor moved
        // into place.
        Assert.Equal("{ \"width\": 1111", File.ReadAllText(theirs));
        Assert.Equal(1024, HostSettings.Load(SettingsPath, out var warnings).Width);
        Assert.Empty(warnings);
        Assert.Empty(scope.Warnings());
    }

    [Fact]
    public void Two_games_saving_at_once_each_land_a_whole_file_and_leave_nothing_behind()
    {
        // Each worker fills its own array in its own slot, so the results need no lock.
        var results = new bool[2][];
        Parallel.For(0, 2, g =>
        {
            results[g] = new bool[60];
            for (var i = 0; i < results[g].Length; i++)
                results[g][i] = new HostSettings { Width = 1000 + g }.Save(SettingsPath);
        });

        Assert.All(results.SelectMany(r => r), Assert.True);
        var width = HostSettings.Load(SettingsPath, out var warnings).Width;
        Assert.Empty(warnings);
        // Either game may be the last to save, so both widths are right. A mixture of the two
        // files would instead fail to parse or give a warning.
        Assert.InRange(width, 1000, 1001);
        Assert.Equal(["settings.json"], Directory.EnumerateFiles(scope.Folder).Select(Path.GetFileName));
    }
}
