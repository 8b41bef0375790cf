/*
 * Turns the text of an input script into a list of checked steps sorted by time. Load reads the
 * file and hands its lines to Parse, which strips comments, splits each line into words and builds
 * one ScriptStep per action. Names of buttons and axes are checked against InputNames while
 * parsing, so a typing error shows up before the run starts. The first bad line raises a
 * ScriptException that gives file and line, and no partial script is returned.
 */
using System.Globalization;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Platform.Hosting;

/// <summary>
/// A timeline of input for scripted runs: one action per line, "SECONDS ACTION ARGS", '#' starts a comment.
/// </summary>
public sealed class InputScript
{
    private InputScript(string file, List<ScriptStep> steps)
    {
        File = file;
        Steps = steps;
    }

    public string File { get; }
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <param name="names">The buttons and axes the game reads; the platform's own when not given.</param>
    public static InputScript Load(string path, InputNames? names = null)
    {
        string[] lines;
        try
        {
            lines = System.IO.File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turns read failures into the exception type that parse errors use, so a caller
            // handles one kind for both.
            throw new ScriptException($"{path}: cannot read the script ({e.Message})");
        }
        return Parse(path, lines, names);
    }

    /// <param name="names">The buttons and axes the game reads; the platform's own when not given.</param>
    public static InputScript Parse(string file, IReadOnlyList<string> lines, InputNames? names = null)
    {
        names ??= InputNames.Platform;
        var steps = new List<ScriptStep>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            // Cuts at the first '#' wherever it stands, so no name or file argument can contain
            // one.
            if (hash >= 0) text = text[..hash];
            // A null separator splits on any white space, and empty entries are dropped, so
            // indentation and tabs do not matter; blank and comment-only lines yield no parts and
            // are skipped.
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            // Counted from 1 as editors do; it goes into error messages and into the step itself.
            var line = i + 1;
            string Where() => $"{file}:{line}";
            if (!TryFloat(parts[0], out var time) || time < 0f)
                throw new ScriptException($"{Where()}: '{parts[0]}' is not a time in seconds");
            if (parts.Length < 2) throw new ScriptException($"{Where()}: an action must follow the time");
            var verb = parts[1].ToLowerInvariant();
            void Need(int n, string usage)
            {
                // The 2 stands for the time and the verb: "1.5 look 3 4" has four parts and passes
                // Need(2). Arguments checked this way are single words, so a widget or file name
                // with a space is refused.
                if (parts.Length != n + 2) throw new ScriptException($"{Where()}: usage: SECONDS {usage}");
            }
            // Button and axis names may hold spaces ("Camera X"): the name is every word up to the value.
            string Button(string usage)
            {
                if (parts.Length < 3) throw new ScriptException($"{Where()}: usage: SECONDS {usage}");
                // Rejoins with single spaces, so a name typed with several spaces between its
                // words still matches.
                var name = string.Join(' ', parts[2..]);
                // Key names are tried first; a name that is no key must be among the game's
                // buttons.
                if (KeyNames.TryParse(name, out _) || names.Buttons.Contains(name)) return name;
                throw new ScriptException($"{Where()}: '{LogText.Escape(name)}' is neither a key nor a button{Hint(name, names.Buttons, "buttons")}");
            }
            ScriptStep step;
            switch (verb)
            {
                case "press": step = new(time, ScriptAction.Press, Button("press NAME"), 0, 0, line); break;
                case "release": step = new(time, ScriptAction.Release, Button("release NAME"), 0, 0, line); break;
                case "tap": step = new(time, ScriptAction.Tap, Button("tap NAME"), 0, 0, line); break;
                case "axis":
                    if (parts.Length < 4) throw new ScriptException($"{Where()}: usage: SECONDS axis NAME VALUE");
                    if (!TryFloat(parts[^1], out var v)) throw new ScriptException($"{Where()}: '{LogText.Escape(parts[^1])}' is not a number");
                    // The last word is the value and all between verb and value is the name: "2
                    // axis Camera X -0.5" gives "Camera X" and -0.5.
                    var axis = string.Join(' ', parts[2..^1]);
                    if (!names.Axes.Contains(axis))
                        throw new ScriptException($"{Where()}: '{LogText.Escape(axis)}' is not an axis{Hint(axis, names.Axes, "axes")}");
                    step = new(time, ScriptAction.Axis, axis, v, 0, line);
                    break;
                case "look":
                    Need(2, "look DX DY");
                    if (!TryFloat(parts[2], out var dx) || !TryFloat(parts[3], out var dy))
                        throw new ScriptException($"{Where()}: look takes two numbers");
                    step = new(time, ScriptAction.Look, "", dx, dy, line);
                    break;
                case "wheel":
                    Need(1, "wheel STEPS");
                    if (!TryFloat(parts[2], out var notches)) throw new ScriptException($"{Where()}: wheel takes a number");
                    step = new(time, ScriptAction.Wheel, "", notches, 0, line);
                    break;
                case "click": Need(1, "click WIDGET"); step = new(time, ScriptAction.Click, parts[2], 0, 0, line); break;
                case "screenshot": Need(1, "screenshot FILE"); step = new(time, ScriptAction.Screenshot, parts[2], 0, 0, line); break;
                case "dump": Need(1, "dump FILE"); step = new(time, ScriptAction.Dump, parts[2], 0, 0, line); break;
                case "quit": Need(0, "quit"); step = new(time, ScriptAction.Quit, "", 0, 0, line); break;
                default: throw new ScriptException($"{Where()}: unknown action '{parts[1]}'");
            }
            steps.Add(step);
        }
        // Stable by time, so lines with the same time run in file order.
        var ordered = steps.Select((s, k) => (s, k)).OrderBy(p => p.s.time).ThenBy(p => p.k).Select(p => p.s).ToList();
        return new InputScript(file, ordered);
    }

    /// <summary>A name differing only in case, else the list to choose from.</summary>
    private static string Hint(string name, IReadOnlySet<string> known, string kind)
    {
        // Suggests the known name that differs only in case, as with "jump" for "Jump"; failing
        // that, the message lists all known names.
        foreach (var k in known)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return $" (did you mean '{k}'?)";
        return $" ({kind}: {string.Join(", ", known)})";
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. The finite check refuses
    /// "NaN" and "Infinity", which the parser accepts and which would upset the sort by time or the
    /// input values.
    /// </summary>
    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
