namespace Skyreach.Desktop.Hosting;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or one error line.</summary>
public sealed record CommandLineResult(Options? Options, bool ShowHelp, string? Error)
{
    public static CommandLineResult Run(Options options) => new(options, false, null);
    public static CommandLineResult Help() => new(null, true, null);
    public static CommandLineResult Fail(string error) => new(null, false, error);
}
