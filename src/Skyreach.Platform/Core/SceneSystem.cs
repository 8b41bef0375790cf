/*
 * Holds the engine's scenes and at most one requested load, either immediate or in the background;
 * a new request displaces the earlier one. Load and LoadAsync only record the request, and
 * ApplyPending carries it out through Replace, which destroys the old roots, resets the services,
 * runs the new scene's builder and raises Loaded. Persistent and Templates are kept out of the
 * loaded list, so a replacement does not walk their roots.
 */
namespace Skyreach.Platform.Core;

/// <summary>The loaded scenes of one engine and the load waiting for the next frame.</summary>
internal sealed class SceneSystem
{
    private readonly EngineLoop engine;
    private readonly List<Scene> loaded = new();
    private BuildSettings.Entry? pendingSync;
    private AsyncOperation? pendingAsync;
    private int asyncFrames;

    public SceneSystem(EngineLoop engine)
    {
        this.engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1, SceneKind.Persistent) { isLoaded = true };
        Templates = new Scene("Templates", -1, SceneKind.Templates);
        // Gives objects made before the first load a scene, and keeps Active from being null.
        Active = new Scene("Untitled", -1, SceneKind.Regular) { isLoaded = true };
        loaded.Add(Active);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public Scene Templates { get; }

    /// <summary>Set while a scene's builder runs, so its objects land in the new scene.</summary>
    public Scene? Building { get; private set; }

    public event Action<Scene>? Loaded;

    /// <summary>
    /// Returns null after logging when the index is unknown; Load and LoadAsync accept that null.
    /// </summary>
    public BuildSettings.Entry? Entry(int index)
    {
        var e = engine.Build.Find(index);
        if (e is null) Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build settings.");
        return e;
    }

    public BuildSettings.Entry? Entry(string name)
    {
        var e = engine.Build.Find(name);
        if (e is null) Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build settings.");
        return e;
    }

    public void Load(BuildSettings.Entry? entry)
    {
        if (entry is null) return;
        pendingSync = entry;
        pendingAsync = null;
    }

    public AsyncOperation LoadAsync(BuildSettings.Entry? entry)
    {
        // The caller still gets an operation to hold, but it is not queued, so the current scene
        // and any waiting load stay as they are.
        if (entry is null) return new AsyncOperation(new BuildSettings.Entry(-1, "", _ => { }));
        var op = new AsyncOperation(entry);
        pendingAsync = op;
        pendingSync = null;
        asyncFrames = 0;
        return op;
    }

    /// <summary>Step 1 of a frame: builds a requested scene, or moves a background load on.</summary>
    public void ApplyPending()
    {
        if (pendingSync is { } entry)
        {
            // Cleared before Replace, so a load requested by an OnDestroy or by the builder
            // survives for the next call.
            pendingSync = null;
            Replace(entry);
            return;
        }
        if (pendingAsync is not { } op) return;
        if (op.progress < 0.9f)
        {
            // The load "reads" for three frames, then waits at 0.9 for activation.
            asyncFrames++;
            // Calls one to three give 0.3, 0.6 and about 0.9; the next line snaps the last to
            // exactly 0.9, so rounding cannot cost an extra frame.
            op.progress = MathF.Min(0.9f, asyncFrames * 0.3f);
            if (op.progress > 0.89f) op.progress = 0.9f;
            return;
        }
        // The load stays pending here until activation is allowed, so the scene changes on the
        // fourth call at the earliest.
        if (!op.allowSceneActivation) return;
        pendingAsync = null;
        Replace(op.entry);
        op.Complete();
    }

    private void Replace(BuildSettings.Entry entry)
    {
        foreach (var scene in loaded)
        {
            scene.isLoaded = false;
            // OnDestroy may spawn objects (debris, effects) into the closing scene; they go with it.
            for (var pass = 0; pass < 8 && scene.roots.Count > 0; pass++)
                foreach (var root in scene.roots.ToArray()) engine.DestroyNow(root);
            if (scene.roots.Count > 0)
                Log.Warning($"Objects kept spawning while '{scene.name}' was closed; {scene.roots.Count} left behind.");
        }
        loaded.Clear();
        var next = new Scene(entry.name, entry.buildIndex, SceneKind.Regular) { isLoaded = true };
        loaded.Add(next);
        Active = next;
        engine.TimeState.levelLoadTime = engine.TimeState.time;
        // Comes after the old objects are destroyed and before the builder runs, so what the
        // builder registers is not wiped.
        engine.ResetScenesServices();
        Building = next;
        try
        {
            entry.build(next);
        }
        catch (Exception e)
        {
            // A builder that throws leaves its partly built scene active, and Loaded is still
            // raised for it.
            engine.ReportException(e, null);
        }
        finally
        {
            Building = null;
        }
        Loaded?.Invoke(next);
    }
}
