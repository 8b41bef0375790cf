using Skyreach.Platform.Core;

namespace Skyreach.Desktop.Hosting;

/// <summary>
/// Prints the engine's log and keeps a copy in the data folder: each session is added to skyreach.log under a line
/// naming its start and process. A second game running at the same time writes skyreach-PROCESS.log instead, so
/// neither cuts into the other's lines; a log grown past <see cref="RollOverBytes"/> moves to skyreach.old.log.
/// </summary>
public sealed class HostLog : IDisposable
{
    public const string FileName = "skyreach.log";
    public const string OldFileName = "skyreach.old.log";

    /// <summary>Size at which a session starts the log afresh, keeping the earlier sessions in the old file.</summary>
    public const long RollOverBytes = 1 << 20;

    private StreamWriter? file;

    public HostLog(string dataDir) : this(dataDir, DateTimeOffset.Now, Environment.ProcessId)
    {
    }

    /// <summary>A log for a session that started at <paramref name="started"/> in process <paramref name="processId"/>.</summary>
    public HostLog(string dataDir, DateTimeOffset started, int processId)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        string? problem = null;
        try
        {
            file = OpenShared(Path, dataDir);
        }
        catch (IOException)
        {
            // Another game holds the shared log: this session gets a file of its own.
            Path = System.IO.Path.Combine(dataDir, $"skyreach-{processId}.log");
            file = TryOpen(Path, out problem);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
        }
        if (file is null)
        {
            LogSink.WriteToConsole(LogLevel.Warning, $"The log file {Path} cannot be written ({problem}).");
            return;
        }
        Write(LogLevel.Info, $"--- Skyreach session started {started:yyyy-MM-dd HH:mm:ss zzz}, process {processId} ---");
    }

    /// <summary>The file this session writes to.</summary>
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
            file.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + LogText.Clean(text));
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

    /// <summary>The shared log, held for this session alone; an IOException when another game holds it.</summary>
    private static StreamWriter OpenShared(string path, string dataDir)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None);
        if (stream.Length < RollOverBytes) return Writer(stream);
        stream.Dispose();
        File.Move(path, System.IO.Path.Combine(dataDir, OldFileName), overwrite: true);
        return Writer(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None));
    }

    private static StreamWriter? TryOpen(string path, out string? problem)
    {
        problem = null;
        try
        {
            return Writer(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static StreamWriter Writer(FileStream stream) => new(stream) { AutoFlush = true };
}
