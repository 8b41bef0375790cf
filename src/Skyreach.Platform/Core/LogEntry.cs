/*
 * Pairs a line's level with its text as LogSink keeps it, before any cleaning for the console.
 */
namespace Skyreach.Platform.Core;

public readonly record struct LogEntry(LogLevel level, string text);
