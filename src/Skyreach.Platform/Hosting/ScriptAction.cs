/*
 * Names the actions of a script step, which ScriptRunner.BeforeFrame carries out.
 */
namespace Skyreach.Platform.Hosting;

public enum ScriptAction { Press, Release, Tap, Axis, Look, Wheel, Click, Screenshot, Dump, Quit }
