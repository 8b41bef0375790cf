namespace Skyreach.Platform.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string text);

/// <summary>The engine's log: the host prints it, tests read it.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var engine = EngineLoop.Current;
        if (engine is not null) engine.LogSink.Write(level, text);
        else LogSink.WriteToConsole(level, text);
    }
}

/// <summary>Collects an engine's log lines and passes them on to the host's printer.</summary>
public sealed class LogSink
{
    private readonly List<LogEntry> entries = new();
    private const int MaxKept = 2000;

    /// <summary>Printer for each line; the console by default.</summary>
    public Action<LogLevel, string>? Printer { get; set; } = WriteToConsole;

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(LogLevel level, string text)
    {
        if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 2);
        entries.Add(new LogEntry(level, text));
        Printer?.Invoke(level, text);
    }

    public bool Contains(string text) => entries.Exists(e => e.text.Contains(text, StringComparison.Ordinal));

    public void Clear() => entries.Clear();

    public static void WriteToConsole(LogLevel level, string text)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        text = LogText.Clean(text);
        w.WriteLine(level switch { LogLevel.Warning => "warning: " + text, LogLevel.Error => "error: " + text, _ => text });
    }
}
