namespace Skyreach.Platform.Hosting;

/// <summary>A bad script: the message names the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message);
