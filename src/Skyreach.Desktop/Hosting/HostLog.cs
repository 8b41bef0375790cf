using Skyreach.Platform.Core;

namespace Skyreach.Desktop.Hosting;

/// <summary>Prints the engine's log and keeps this session's copy in skyreach.log in the data folder.</summary>
public sealed class HostLog : IDisposable
{
    private StreamWriter? file;

    public HostLog(string dataDir)
    {
        Path = System.IO.Path.Combine(dataDir, "skyreach.log");
        try
        {
            file = new StreamWriter(Path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            LogSink.WriteToConsole(LogLevel.Warning, $"The log file {Path} cannot be written ({e.Message}).");
        }
    }

    public string Path { get; }

    public bool HasFile => file is not null;

    public void Print(LogLevel level, string text)
    {
        LogSink.WriteToConsole(level, text);
        Write(level, text);
    }

    /// <summary>Into the file only: details that would flood the console.</summary>
    public void Write(LogLevel level, string text)
    {
        if (file is null) return;
        try
        {
            file.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + text);
        }
        catch (IOException)
        {
            file = null;
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
