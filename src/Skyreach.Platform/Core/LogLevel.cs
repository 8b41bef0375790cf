/*
 * Grades a log line; LogSink.WriteToConsole sends Info to standard output and the others to
 * standard error.
 */
namespace Skyreach.Platform.Core;

public enum LogLevel { Info, Warning, Error }
