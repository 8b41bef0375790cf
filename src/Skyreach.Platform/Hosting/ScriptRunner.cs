using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.UI;

namespace Skyreach.Platform.Hosting;

/// <summary>
/// Plays an <see cref="InputScript"/> into an engine: call <see cref="BeforeFrame"/> before each Tick and
/// <see cref="AfterFrame"/> after it. Times count the engine's unscaled seconds, so a paused game does not stall it.
/// </summary>
public sealed class ScriptRunner(InputScript script, EngineLoop engine)
{
    private int next;
    private readonly List<Action> releaseNextFrame = new();
    private readonly List<string> screenshots = new();
    private readonly List<string> dumps = new();

    /// <summary>Screenshot files asked for in the frame that just ran (the host writes them after rendering).</summary>
    public IReadOnlyList<string> PendingScreenshots => screenshots;

    public IReadOnlyList<string> PendingDumps => dumps;

    public bool QuitRequested { get; private set; }

    /// <summary>Applies every step due by the end of the coming frame.</summary>
    public void BeforeFrame(float frameTime)
    {
        var input = engine.InputState;
        foreach (var release in releaseNextFrame) release();
        releaseNextFrame.Clear();
        screenshots.Clear();
        dumps.Clear();
        var now = engine.TimeState.unscaledTime + frameTime;
        while (next < script.Steps.Count && script.Steps[next].time <= now + 1e-5f)
        {
            var s = script.Steps[next++];
            switch (s.action)
            {
                case ScriptAction.Press: SetHeld(input, s.name, true); break;
                case ScriptAction.Release: SetHeld(input, s.name, false); break;
                case ScriptAction.Tap:
                    SetHeld(input, s.name, true);
                    releaseNextFrame.Add(() => SetHeld(input, s.name, false));
                    break;
                case ScriptAction.Axis: input.SetAxis(s.name, s.x); break;
                case ScriptAction.Look: input.AddPointerDelta(new Vector2(s.x, s.y)); break;
                case ScriptAction.Wheel: input.AddWheel(s.x); break;
                case ScriptAction.Click: Click(input, s); break;
                case ScriptAction.Screenshot: screenshots.Add(s.name); break;
                case ScriptAction.Dump: dumps.Add(s.name); break;
                case ScriptAction.Quit: QuitRequested = true; break;
            }
        }
    }

    private void Click(InputState input, ScriptStep s)
    {
        using var entered = engine.Enter();
        if (!engine.Service<UiSystem>().TryFindWidget(s.name, out _, out var rect))
            throw new ScriptException($"{script.File}:{s.line}: no active widget named '{s.name}' at {s.time:0.###} s");
        input.SetPointer(rect.center);
        input.SetKey(KeyCode.Mouse0, true);
        releaseNextFrame.Add(() => input.SetKey(KeyCode.Mouse0, false));
    }

    private static void SetHeld(InputState input, string name, bool held)
    {
        if (KeyNames.TryParse(name, out var key)) input.SetKey(key, held);
        else input.SetButton(name, held);
    }
}
