namespace Skyreach.Platform.Hosting;

/// <summary>One line of a script: at a time (seconds from launch), an action with its arguments.</summary>
public sealed record ScriptStep(float time, ScriptAction action, string name, float x, float y, int line);
