using Skyreach.Platform.Input;

namespace Skyreach.Platform.Core;

/// <summary>
/// One running game: time, scenes, objects, input and the frame order. Hosts create it and call
/// <see cref="Tick"/> once per frame. The engine in use on the calling thread is <see cref="Current"/>.
/// </summary>
public sealed partial class EngineLoop : IDisposable
{
    [ThreadStatic] private static EngineLoop? current;

    public EngineLoop(BuildSettings build, int seed = 0)
    {
        Build = build;
        Random = new RandomSource(seed);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        using (Enter()) Scenes = new SceneSystem(this);
        Lookup = new SceneLookup();
        SetService(Lookup);
    }

    /// <summary>The engine of the calling thread, if any.</summary>
    public static EngineLoop? Current => current;

    /// <summary>The engine of the calling thread; an error when none was made current.</summary>
    public static EngineLoop Require() =>
        current ?? throw new InvalidOperationException("No engine is running on this thread; create an EngineLoop or HeadlessHost first.");

    /// <summary>
    /// Makes this engine the one the static entry points (Time, Input, ...) use on this thread until the scope is
    /// disposed; then the engine that was current before (or none) is current again.
    /// </summary>
    public EngineScope Enter()
    {
        var scope = new EngineScope(current);
        current = this;
        return scope;
    }

    internal static void Restore(EngineLoop? previous) => current = previous;

    /// <summary>
    /// Makes this engine the thread's engine with nothing to restore: for a host that owns the thread for as long
    /// as it runs the engine (a headless test host). Everything else enters a scope.
    /// </summary>
    public void MakeCurrent() => current = this;

    public BuildSettings Build { get; }
    public RandomSource Random { get; }
    public TimeState TimeState { get; } = new();
    public ApplicationState AppState { get; } = new();
    public ScreenState ScreenState { get; } = new();
    public CursorState CursorState { get; } = new();
    public InputState InputState { get; } = new();
    public LogSink LogSink { get; } = new();

    /// <summary>The scene-wide singletons; cleared when a scene replaces the loaded ones.</summary>
    public SceneLookup Lookup { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal SceneSystem Scenes { get; }

    /// <summary>Exceptions thrown by game callbacks; they are logged and the frame goes on.</summary>
    public List<Exception> UnhandledExceptions { get; } = new();

    /// <summary>Called at the render point of the frame (after LateUpdate, before end-of-frame work).</summary>
    public Action? RenderCallback { get; set; }

    public bool QuitRequested => AppState.quitRequested;

    internal void ReportException(Exception e, Object? context)
    {
        UnhandledExceptions.Add(e);
        var where = context is null ? "" : $" (in {context.GetType().Name} on '{context.name}')";
        Log.Error($"{e.GetType().Name}: {e.Message}{where}\n{e.StackTrace}");
    }

    public void Dispose()
    {
        foreach (var d in disposables) d.Dispose();
        disposables.Clear();
        if (current == this) current = null;
    }

    private readonly List<IDisposable> disposables = new();

    /// <summary>Services that live as long as the engine (audio devices, stores) and are closed with it.</summary>
    public void Own(IDisposable d) => disposables.Add(d);
}
