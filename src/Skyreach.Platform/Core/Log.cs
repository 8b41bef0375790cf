/*
 * Sends each line to the current engine's sink, or straight to the console when there is none.
 */
namespace Skyreach.Platform.Core;

/// <summary>The engine's log: the host prints it, tests read it.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var engine = EngineLoop.Current;
        // Without an engine, nothing is kept for Entries or Contains.
        if (engine is not null) engine.LogSink.Write(level, text);
        else LogSink.WriteToConsole(level, text);
    }
}
