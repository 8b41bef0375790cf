/*
 * Turns the program's arguments into one result: options to run with, a request for help, or a
 * one-line error. Parse walks the list once, and a local function fetches each option's value,
 * moving the loop on when that value is the next argument. Each case checks its own value; the
 * rules that tie options together run after the loop, so options may come in any order. The first
 * error met ends the parse, and nothing gathered so far is returned with it. Numbers are read in
 * the invariant culture, so a command line means the same on every machine.
 */
using System.Globalization;
using Skyreach.Platform.Storage;

namespace Skyreach.Desktop.Hosting;

/// <summary>Reads the game's command line. Pure: no files are opened and nothing is printed.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults and choices named here are plain text, not built from the constants or lists
    /// the parser checks against, so a change to either must be made here by hand.
    /// </summary>
    public const string Usage = """
        usage: skyreach [options]

          --data-dir DIR             where saves and settings live (also SKYREACH_DATA_DIR)
          --seed N                   seed of the game's random draws (scripted runs default to 1)
          --scene N|NAME             first scene: 0 splash (default), 1 or MainMenu, 3 or City
          --mute                     no sound
          --fullscreen               start in full screen
          --size WxH                 window size in pixels (default 1280x720)
          --control-mode simple|touch  keyboard and mouse, or the on-screen controls
          --shadows high|low|off     sun shadows for this run (settings.json keeps its own)
          --frame-time SECONDS       every frame advances the game by exactly this much
          --script FILE              play a script of timed input; real input is ignored
          --screenshot FILE --at S   write one screenshot at S seconds
          --dump FILE                at quit, write the scene objects and renderer figures as JSON
          --quit-after SECONDS       quit after that much time
          --help                     show this text
        """;

    /// <summary>The frame time of a render benchmark given none: a 90 Hz frame.</summary>
    public const float BenchFrameTime = 1f / 90f;

    /// <summary>Reads the arguments; an error is one line without the program's name.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // Replaced by a changed copy at each option, so a repeated option takes its last value:
        // "--seed 1 --seed 2" runs with 2.
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Null means no "=" was given, while "--script=" leaves an empty string; the flag
            // cases and Value() rely on that difference.
            string? inline = null;
            // Only the first "=" splits, so "--data-dir=a=b" yields the value "a=b". The index
            // must be above 2 for a name to stand between the dashes and the sign; "--=x" has it
            // at 2, stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? error = null;
            // Sets the shared error and returns an empty string when there is no value, so callers
            // test error before judging the text; otherwise their own message would replace
            // "expected a value".
            string Value()
            {
                if (inline is not null) return inline;
                // Advancing the loop's own index keeps the value from being read again as an
                // argument. A following option is not swallowed: "--script --mute" fails for want
                // of a value. A value that starts with a dash and a letter must therefore be given
                // inline, as "--script=-x".
                if (i + 1 < args.Count && !IsOption(args[i + 1])) return args[++i];
                error = $"{arg}: expected a value";
                return "";
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Returns at once, so arguments after it are not checked, while an error
                    // before it has already won.
                    return CommandLineResult.Help();
                case "--mute":
                    if (inline is not null) return Flag(arg);
                    o = o with { Mute = true };
                    break;
                case "--fullscreen":
                    if (inline is not null) return Flag(arg);
                    o = o with { Fullscreen = true };
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    if (error is null && string.IsNullOrWhiteSpace(v)) error = $"{arg}: expected a folder, got '{v}'";
                    // Runs even after an error, which does no harm: the check below the switch
                    // returns the failure and drops the options.
                    o = o with { DataDir = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (error is null)
                    {
                        // The sign is allowed, so "-5" is a valid seed; spaces, separators,
                        // decimals and numbers beyond an int's range are refused.
                        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) o = o with { Seed = seed };
                        else error = $"{arg}: expected a whole number, got '{v}'";
                    }
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (error is null && string.IsNullOrWhiteSpace(v)) error = $"{arg}: expected a scene number or name, got '{v}'";
                    // Trimmed because the benchmark rule after the loop compares it with exactly
                    // "0", and swaps that for the city even when it was typed. Whether the scene
                    // exists is not checked here.
                    o = o with { Scene = v.Trim() };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (error is null)
                    {
                        if (!TrySize(v, out var w, out var h)) error = $"{arg}: expected WxH, got '{v}'";
                        else if (w < HostSettings.MinWidth || h < HostSettings.MinHeight || w > HostSettings.MaxSize || h > HostSettings.MaxSize)
                            error = $"{arg}: expected a size from {HostSettings.MinWidth}x{HostSettings.MinHeight} to {HostSettings.MaxSize}x{HostSettings.MaxSize}, got '{v}'";
                        else o = o with { Width = w, Height = h };
                    }
                    break;
                }
                case "--frame-time":
                {
                    var v = Value();
                    if (error is null)
                    {
                        // Above a second a frame is no longer a frame; the engine would cap the step anyway.
                        if (TrySeconds(v, out var s) && s > 0f && s <= 1f) o = o with { FrameTime = s };
                        else error = $"{arg}: expected seconds above 0 and at most 1, got '{v}'";
                    }
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (error is null && string.IsNullOrWhiteSpace(v)) error = $"{arg}: expected a file, got '{v}'";
                    o = o with { Script = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (error is null && string.IsNullOrWhiteSpace(v)) error = $"{arg}: expected a file, got '{v}'";
                    o = o with { Screenshot = v };
                    break;
                }
                case "--at":
                {
                    var v = Value();
                    if (error is null)
                    {
                        if (TrySeconds(v, out var s) && s >= 0f) o = o with { ScreenshotAt = s };
                        else error = $"{arg}: expected seconds (0 or more), got '{v}'";
                    }
                    break;
                }
                case "--dump":
                {
                    var v = Value();
                    if (error is null && string.IsNullOrWhiteSpace(v)) error = $"{arg}: expected a file, got '{v}'";
                    o = o with { Dump = v };
                    break;
                }
                case "--quit-after":
                {
                    var v = Value();
                    if (error is null)
                    {
                        if (TrySeconds(v, out var s) && s >= 0f) o = o with { QuitAfter = s };
                        else error = $"{arg}: expected seconds (0 or more), got '{v}'";
                    }
                    break;
                }
                case "--control-mode":
                {
                    var v = Value();
                    if (error is null)
                    {
                        // Keeps the list's own spelling rather than the typed one, so later code
                        // can compare it exactly whatever case the user wrote.
                        var mode = HostSettings.ControlModes.FirstOrDefault(m => string.Equals(m, v.Trim(), StringComparison.OrdinalIgnoreCase));
                        if (mode is null) error = $"{arg}: expected {string.Join(" or ", HostSettings.ControlModes)}, got '{v}'";
                        else o = o with { ControlMode = mode };
                    }
                    break;
                }
                case "--shadows":
                {
                    var v = Value();
                    if (error is null)
                    {
                        var quality = HostSettings.ShadowQualities.FirstOrDefault(q => string.Equals(q, v.Trim(), StringComparison.OrdinalIgnoreCase));
                        if (quality is null) error = $"{arg}: expected {string.Join(", ", HostSettings.ShadowQualities)}, got '{v}'";
                        else o = o with { Shadows = quality };
                    }
                    break;
                }
                case "--bench-render":
                {
                    // Not in the usage text: a tool for measuring the renderer, documented with the benchmarks.
                    var v = Value();
                    if (error is null)
                    {
                        if (TrySeconds(v, out var s) && s >= 0f) o = o with { BenchRender = s };
                        else error = $"{arg}: expected seconds (0 or more), got '{v}'";
                    }
                    break;
                }
                default:
                    return CommandLineResult.Fail(IsOption(arg)
                        ? $"unknown option '{arg}' (see --help)"
                        : $"unexpected argument '{arg}' (see --help)");
            }
            if (error is not null) return CommandLineResult.Fail(error);
        }

        // Checked only once all arguments are read, so "--at 5 --screenshot a.png" is as good as
        // the reverse.
        if (o.Screenshot is not null && o.ScreenshotAt is null) return CommandLineResult.Fail("--screenshot: needs --at SECONDS");
        if (o.ScreenshotAt is not null && o.Screenshot is null) return CommandLineResult.Fail("--at: needs --screenshot FILE");
        // A benchmark is silent, plays the same every time and starts in the city unless told otherwise.
        if (o.BenchRender is not null)
            o = o with { Mute = true, FrameTime = o.FrameTime ?? BenchFrameTime, Scene = o.Scene == "0" ? "City" : o.Scene };
        return CommandLineResult.Run(o);
    }

    /// <summary>
    /// Reached for any inline text, even an empty one: "--mute=" is refused as well as "--mute=1".
    /// </summary>
    private static CommandLineResult Flag(string arg) => CommandLineResult.Fail($"{arg}: takes no value");

    // A lone "-" or a negative number is a value, not an option.
    private static bool IsOption(string s) => s.Length > 1 && s[0] == '-' && !char.IsDigit(s[1]) && s[1] != '.';

    /// <summary>
    /// Accepts digits only around a single separator: "800x600" passes, "800 x 600", "-800x600" and
    /// "800x600x2" do not. The sizes are zeroed first because the tests stop at the first failure;
    /// "800xabc" still leaves w at 800, so use them only on true. Limits are the caller's to check.
    /// </summary>
    private static bool TrySize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Trim().Split('x', 'X', '×');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }

    /// <summary>
    /// Finiteness is tested because "NaN" and "Infinity" parse as floats. Negative numbers pass,
    /// leaving each caller to set its range: "--at -1" gets here as a value and is refused there.
    /// </summary>
    private static bool TrySeconds(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
