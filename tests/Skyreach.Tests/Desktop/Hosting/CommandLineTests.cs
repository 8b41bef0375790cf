/*
 * Checks CommandLine.Parse, which turns the argument array into options, a one-line error or a
 * request for help. Most tests go through two helpers: Parsed fails unless the arguments were
 * accepted, and Error fails unless they were refused. The expected messages are compared in full,
 * so rewording one in the parser means changing it here too. The last test reads the usage text
 * itself and so ties the documentation to the parser.
 */
using Skyreach.Desktop.Hosting;

namespace Skyreach.Tests.Desktop.Hosting;

public class CommandLineTests
{
    private static Options Parsed(params string[] args)
    {
        var r = CommandLine.Parse(args);
        // Checking the error first means that an unexpected refusal fails with the parser's own
        // message and not with a null reference later.
        Assert.Null(r.Error);
        Assert.False(r.ShowHelp);
        return r.Options!;
    }

    private static string Error(params string[] args)
    {
        var r = CommandLine.Parse(args);
        // A refusal must come without options, so that a caller cannot start on a half-read
        // command line.
        Assert.Null(r.Options);
        return Assert.IsType<string>(r.Error);
    }

    [Fact]
    public void No_arguments_start_the_splash_in_a_normal_run()
    {
        var o = Parsed();
        // The scene is kept as text, so both a number such as "0" and a name such as "City" fit in
        // it.
        Assert.Equal("0", o.Scene);
        Assert.Null(o.Seed);
        Assert.Null(o.FrameTime);
        Assert.False(o.Deterministic);
        Assert.False(o.Mute || o.Fullscreen);
    }

    [Fact]
    public void Every_option_is_read_into_its_field()
    {
        var o = Parsed("--data-dir", "/tmp/d", "--seed", "-7", "--scene", "City", "--mute", "--fullscreen", "--size", "1600x900",
            "--frame-time", "0.0166", "--script", "s.txt", "--screenshot", "shots/a.png", "--at", "1.5", "--dump", "d.json",
            "--quit-after", "2", "--control-mode", "TOUCH", "--shadows", "Low");
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("City", o.Scene);
        Assert.True(o.Mute && o.Fullscreen);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(0.0166f, o.FrameTime);
        Assert.Equal(("s.txt", "shots/a.png", 1.5f, "d.json", 2f), (o.Script, o.Screenshot, o.ScreenshotAt, o.Dump, o.QuitAfter));
        // The mode and shadow words are given as TOUCH and Low and stored in lower case, so code
        // that reads them can compare against one spelling.
        Assert.Equal("touch", o.ControlMode);
        Assert.Equal("low", o.Shadows);
        // None of the arguments above names this setting. It follows from the others, and is false
        // when no arguments are given.
        Assert.True(o.Deterministic);
    }

    [Fact]
    public void A_value_may_follow_an_equals_sign_and_a_later_option_wins()
    {
        var o = Parsed("--scene=1", "--seed=3", "--seed", "4");
        Assert.Equal("1", o.Scene);
        Assert.Equal(4, o.Seed);
    }

    /// <summary>
    /// A size can fail in two ways with different messages: 1280x is malformed, while 100x100 is
    /// well formed but below the minimum. Zero is refused as a frame time yet allowed for
    /// --quit-after. NaN reads as a valid float and compares false with any bound, so a range check
    /// must be written to reject it.
    /// </summary>
    [Theory]
    [InlineData("--size", "abc", "--size: expected WxH, got 'abc'")]
    [InlineData("--size", "1280x", "--size: expected WxH, got '1280x'")]
    [InlineData("--size", "100x100", "--size: expected a size from 320x240 to 16384x16384, got '100x100'")]
    [InlineData("--seed", "1.5", "--seed: expected a whole number, got '1.5'")]
    [InlineData("--frame-time", "0", "--frame-time: expected seconds above 0 and at most 1, got '0'")]
    [InlineData("--frame-time", "NaN", "--frame-time: expected seconds above 0 and at most 1, got 'NaN'")]
    [InlineData("--quit-after", "-1", "--quit-after: expected seconds (0 or more), got '-1'")]
    [InlineData("--control-mode", "joystick", "--control-mode: expected simple or touch, got 'joystick'")]
    [InlineData("--shadows", "ultra", "--shadows: expected high, low, off, got 'ultra'")]
    public void A_bad_value_is_one_line_naming_the_option_and_the_value(string option, string value, string expected)
    {
        Assert.Equal(expected, Error(option, value));
    }

    /// <summary>
    /// In the --script row the next word is an option, which must not be swallowed as the file
    /// name. --screenshot and --at work only as a pair, and each message names the missing partner.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed" }, "--seed: expected a value")]
    [InlineData(new[] { "--script", "--mute" }, "--script: expected a value")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "city" }, "unexpected argument 'city' (see --help)")]
    [InlineData(new[] { "--mute=yes" }, "--mute: takes no value")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot: needs --at SECONDS")]
    [InlineData(new[] { "--at", "2" }, "--at: needs --screenshot FILE")]
    public void Misused_options_are_refused(string[] args, string expected)
    {
        Assert.Equal(expected, Error(args));
    }

    [Fact]
    public void A_render_benchmark_runs_the_city_silently_at_a_fixed_step_unless_told_otherwise()
    {
        var o = Parsed("--bench-render", "6");
        Assert.Equal(6f, o.BenchRender);
        Assert.Equal(("City", true, CommandLine.BenchFrameTime), (o.Scene, o.Mute, o.FrameTime));
        Assert.True(o.Deterministic);

        // The benchmark only fills in what was not given: the scene and frame time named here win
        // over City and BenchFrameTime.
        var chosen = Parsed("--bench-render", "20", "--scene", "Sandbox", "--frame-time", "0.05");
        Assert.Equal(("Sandbox", 0.05f), (chosen.Scene, chosen.FrameTime));
        Assert.Equal("--bench-render: expected seconds (0 or more), got 'soon'", Error("--bench-render", "soon"));
        // Null means no benchmark was asked for, which 0 could not express because 0 seconds is an
        // accepted value.
        Assert.Null(Parsed().BenchRender);
    }

    [Fact]
    public void A_negative_number_is_taken_as_a_value_not_an_option()
    {
        // A leading minus alone must not make the value look missing, as it does for --script when
        // --mute follows.
        Assert.Equal(-3, Parsed("--seed", "-3").Seed);
    }

    [Fact]
    public void Help_wins_over_everything_after_it()
    {
        // On its own --bogus is an error, so the null Error shows that nothing after --help is
        // judged.
        var r = CommandLine.Parse(["--help", "--bogus"]);
        Assert.True(r.ShowHelp);
        Assert.Null(r.Error);
        Assert.Contains("--quit-after", CommandLine.Usage);
    }

    [Fact]
    public void Every_documented_option_is_accepted()
    {
        // The names are taken from the usage lines that begin with two dashes, up to the first
        // space. Wrapped description text must therefore not start a line with dashes.
        var options = CommandLine.Usage.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[0]).ToList();
        // Guards the loop below: if the usage layout changed and the list came out empty, the loop
        // would pass without testing anything.
        Assert.Contains("--control-mode", options);
        foreach (var o in options)
        {
            // Options without a case here are tried with the value 1, so a newly documented option
            // that cannot take 1 needs its own case. --at is refused without --screenshot, so it
            // must not head a usage line of its own.
            var args = o switch
            {
                "--help" or "--mute" or "--fullscreen" => [o],
                "--size" => [o, "800x600"],
                "--control-mode" => [o, "simple"],
                "--shadows" => [o, "off"],
                "--screenshot" => [o, "a.png", "--at", "1"],
                _ => new[] { o, "1" },
            };
            Assert.Null(CommandLine.Parse(args).Error);
        }
    }
}
