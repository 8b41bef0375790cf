/*
 * Turns the command line into an exit code: help goes to standard output, an error to standard
 * error, and anything else starts the game.
 */
namespace Skyreach.Desktop.Hosting;

public static class Program
{
    public static int Main(string[] args)
    {
        // Matches only when the probe argument stands alone, and comes before Parse so the probe
        // opens no game.
        if (args is [WindowProbe.Argument]) return WindowProbe.RunChild();
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return DesktopHost.ExitOk;
        }
        if (parsed.Error is { } error)
        {
            Console.Error.WriteLine("skyreach: " + Platform.Core.LogText.Clean(error));
            return DesktopHost.ExitUsage;
        }
        // Options is set whenever neither help nor an error is, as CommandLineResult's factory
        // methods ensure.
        return DesktopHost.Run(parsed.Options!);
    }
}
