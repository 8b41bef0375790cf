using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.UI;

namespace Skyreach.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: tests build a scene, script input, step frames of a fixed length and assert.
/// Exceptions thrown by game callbacks fail the step that ran them.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(BuildSettings? build = null, int seed = 1, float frameTime = 1f / 60f)
    {
        Engine = new EngineLoop(build ?? new BuildSettings(), seed);
        Engine.MakeCurrent();
        Engine.LogSink.Printer = null;
        FrameTime = frameTime;
    }

    public EngineLoop Engine { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>When set (the default), an exception from a game callback is rethrown after the frame.</summary>
    public bool ThrowOnException { get; set; } = true;

    public InputState Input => Engine.InputState;
    public LogSink Log => Engine.LogSink;
    public int Frame => Engine.TimeState.frameCount;

    public void LoadScene(string indexOrName)
    {
        Engine.MakeCurrent();
        Engine.LoadSceneNow(indexOrName);
        ThrowIfFailed();
    }

    public void Step(int frames = 1)
    {
        Engine.MakeCurrent();
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(FrameTime);
            ThrowIfFailed();
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds; false if it did not within maxFrames.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Press(KeyCode key) => Input.SetKey(key, true);
    public void Release(KeyCode key) => Input.SetKey(key, false);

    /// <summary>Holds a named virtual button ("Jump", "Fire1", ...).</summary>
    public void Press(string button) => Input.SetButton(button, true);
    public void Release(string button) => Input.SetButton(button, false);

    public void Tap(KeyCode key)
    {
        Press(key);
        Step();
        Release(key);
    }

    public void Tap(string button)
    {
        Press(button);
        Step();
        Release(button);
    }

    /// <summary>Presses and releases the mouse at the centre of the active widget with this name (two frames).</summary>
    public void Click(string widget)
    {
        Engine.MakeCurrent();
        if (!Engine.Service<UiSystem>().TryFindWidget(widget, out _, out var rect))
            throw new InvalidOperationException($"No active widget named '{widget}'.");
        Input.SetPointer(rect.center);
        Input.SetKey(KeyCode.Mouse0, true);
        Step();
        Input.SetKey(KeyCode.Mouse0, false);
        Step();
    }

    public void SetAxis(string name, float value) => Input.SetAxis(name, value);

    public void MovePointer(Vector2 position) => Input.SetPointer(position);

    private void ThrowIfFailed()
    {
        if (!ThrowOnException || Engine.UnhandledExceptions.Count == 0) return;
        var errors = Engine.UnhandledExceptions.ToArray();
        Engine.UnhandledExceptions.Clear();
        throw errors.Length == 1
            ? new InvalidOperationException("A game callback failed: " + errors[0].Message, errors[0])
            : new AggregateException("Game callbacks failed.", errors);
    }

    public void Dispose() => Engine.Dispose();
}
