namespace Skyreach.Platform.Core;

/// <summary>Collects an engine's log lines and passes them on to the host's printer.</summary>
public sealed class LogSink
{
    private const int MaxKept = 2000;
    // Room for all that is kept, so a line logged every frame (a diagnostic left on) never grows the list.
    private readonly List<LogEntry> entries = new(MaxKept);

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
