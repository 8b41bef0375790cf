using System.Globalization;
using System.Text.Json;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Storage;

/// <summary>The host's settings (window, sound, controls), kept in settings.json beside the saved progress.</summary>
/// <remarks>
/// Loading never fails: a bad file gives the defaults and a bad field keeps its default, each with a warning.
/// Unknown fields are ignored so older and newer builds can share a file.
/// </remarks>
public sealed class HostSettings
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSize = 16384;
    public const float MaxMouseSensitivity = 10f;

    /// <summary>Below a hundredth of the game's own feel the mouse all but stops turning the view.</summary>
    public const float MinMouseSensitivity = 0.01f;

    /// <summary>The control modes the game knows; the first is the default.</summary>
    public static IReadOnlyList<string> ControlModes { get; } = ["simple", "touch"];

    /// <summary>The sun-shadow qualities the window host draws; the first is the default.</summary>
    public static IReadOnlyList<string> ShadowQualities { get; } = ["high", "low", "off"];

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Window width in pixels.</summary>
    public int Width { get; set; } = DefaultWidth;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = DefaultHeight;

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Volumes are linear gains from 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>One of <see cref="ControlModes"/>.</summary>
    public string ControlMode { get; set; } = ControlModes[0];

    /// <summary>One of <see cref="ShadowQualities"/>; "off" is for machines that cannot afford the shadow pass.</summary>
    public string Shadows { get; set; } = ShadowQualities[0];

    /// <summary>Multiplies mouse movement; 1 is the game's own feel.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Action name ("Jump", "Horizontal", ...) → key names; actions not listed keep the built-in keys.</summary>
    public Dictionary<string, List<string>> KeyBindings { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Reads <paramref name="path"/>; a missing file gives the defaults without a warning.</summary>
    /// <param name="warnings">One line per problem, naming the file and the field; the caller logs them.</param>
    public static HostSettings Load(string path, out List<string> warnings)
    {
        ArgumentNullException.ThrowIfNull(path);
        warnings = new List<string>();
        var settings = new HostSettings();

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add($"Settings file {path} could not be read ({e.Message}); using the default settings.");
            return settings;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            warnings.Add($"Settings file {path} is not valid JSON ({e.Message}); using the default settings.");
            return settings;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"Settings file {path} does not hold a JSON object; using the default settings.");
                return settings;
            }
            var reader = new FieldReader(path, warnings);
            foreach (var field in doc.RootElement.EnumerateObject())
                settings.Read(field, reader);
        }
        return settings;
    }

    /// <summary>
    /// Writes the settings as indented JSON into a temporary file of this save's own, then puts it in place in one
    /// step: the old file stays whole until the new one is complete, and two games saving at once never touch
    /// each other's half-written file.
    /// </summary>
    /// <returns>False, after logging a warning, when the file could not be written.</returns>
    public bool Save(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer);
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file is harmless; the warning below is what matters.
            }
            Log.Warning($"Settings could not be saved to {path} ({e.Message}).");
            return false;
        }
    }

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("width", Width);
        w.WriteNumber("height", Height);
        w.WriteBoolean("fullscreen", Fullscreen);
        w.WriteBoolean("vsync", VSync);
        w.WriteNumber("masterVolume", MasterVolume);
        w.WriteNumber("musicVolume", MusicVolume);
        w.WriteNumber("effectsVolume", EffectsVolume);
        w.WriteString("controlMode", ControlMode);
        w.WriteNumber("mouseSensitivity", MouseSensitivity);
        w.WriteString("shadows", Shadows);
        w.WriteStartObject("keyBindings");
        foreach (var (action, keys) in KeyBindings)
        {
            w.WriteStartArray(action);
            foreach (var key in keys) w.WriteStringValue(key);
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Read(JsonProperty field, FieldReader r)
    {
        var v = field.Value;
        switch (field.Name.ToLowerInvariant())
        {
            case "width": Width = r.Int(field.Name, v, Width, MinWidth, MaxSize); break;
            case "height": Height = r.Int(field.Name, v, Height, MinHeight, MaxSize); break;
            case "fullscreen": Fullscreen = r.Bool(field.Name, v, Fullscreen); break;
            case "vsync": VSync = r.Bool(field.Name, v, VSync); break;
            case "mastervolume": MasterVolume = r.Float(field.Name, v, MasterVolume, 0f, 1f); break;
            case "musicvolume": MusicVolume = r.Float(field.Name, v, MusicVolume, 0f, 1f); break;
            case "effectsvolume": EffectsVolume = r.Float(field.Name, v, EffectsVolume, 0f, 1f); break;
            case "mousesensitivity": MouseSensitivity = r.Float(field.Name, v, MouseSensitivity, MinMouseSensitivity, MaxMouseSensitivity); break;
            case "controlmode": ControlMode = r.OneOf(field.Name, v, ControlMode, ControlModes); break;
            case "shadows": Shadows = r.OneOf(field.Name, v, Shadows, ShadowQualities); break;
            case "keybindings": KeyBindings = r.Bindings(field.Name, v, KeyBindings); break;
        }
    }

    /// <summary>Checks one field at a time so a bad field costs only itself.</summary>
    private readonly struct FieldReader(string path, List<string> warnings)
    {
        public int Int(string name, JsonElement v, int fallback, int min, int max)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min && n <= max) return n;
            return Reject(name, v, $"a whole number from {min} to {max}", fallback);
        }

        public bool Bool(string name, JsonElement v, bool fallback) => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => Reject(name, v, "true or false", fallback),
        };

        public float Float(string name, JsonElement v, float fallback, float min, float max)
        {
            // Checked as the float it becomes: a tiny number can pass as a double and round to nothing.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && (float)d is var f && f >= min && f <= max)
                return f;
            return Reject(name, v, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", fallback);
        }

        public string OneOf(string name, JsonElement v, string fallback, IReadOnlyList<string> allowed)
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString()!.Trim();
                foreach (var a in allowed)
                    if (string.Equals(a, s, StringComparison.OrdinalIgnoreCase)) return a;
            }
            return Reject(name, v, "one of " + string.Join(", ", allowed.Select(a => $"\"{a}\"")), fallback);
        }

        public Dictionary<string, List<string>> Bindings(string name, JsonElement v, Dictionary<string, List<string>> fallback)
        {
            if (v.ValueKind != JsonValueKind.Object)
                return Reject(name, v, "an object from action names to lists of key names", fallback);

            var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            foreach (var action in v.EnumerateObject())
            {
                var keys = Keys(action.Value);
                if (keys is null) Reject(name + "." + action.Name, action.Value, "a list of key names", 0);
                else result[action.Name] = keys;
            }
            return result;
        }

        private static List<string>? Keys(JsonElement v)
        {
            if (v.ValueKind != JsonValueKind.Array) return null;
            var keys = new List<string>(v.GetArrayLength());
            foreach (var k in v.EnumerateArray())
            {
                var s = k.ValueKind == JsonValueKind.String ? k.GetString()!.Trim() : "";
                if (s.Length == 0) return null;
                keys.Add(s);
            }
            return keys;
        }

        private T Reject<T>(string name, JsonElement v, string expected, T fallback)
        {
            var got = v.GetRawText();
            if (got.Length > 40) got = got[..40] + "...";
            warnings.Add($"Settings file {path}: \"{LogText.Escape(name)}\" must be {expected}, not {LogText.Escape(got)}; it keeps its default.");
            return fallback;
        }
    }
}
