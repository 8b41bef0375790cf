namespace Skyreach.Platform.Core;

public sealed partial class EngineLoop
{
    // Index loops below: a service made on first use (inside a callback) joins the list mid-frame.
    private readonly List<IFrameSystem> systems = new();

    public void AddSystem(IFrameSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of realDelta seconds of real time, in the engine's fixed order.</summary>
    public void Tick(float realDelta)
    {
        using var _ = Enter();
        TickInner(realDelta);
    }

    private void TickInner(float realDelta)
    {
        var t = TimeState;
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;

        // 1. A scene change asked for in the previous frame.
        Scenes.ApplyPending();

        // 2. Input: widgets see the raw pointer first, then the frame's state is taken.
        t.unscaledDeltaTime = realDelta;
        t.unscaledTime += realDelta;
        var dt = MathF.Min(realDelta, t.maximumDeltaTime) * t.timeScale;
        t.deltaTime = dt;
        t.time += dt;
        for (var i = 0; i < systems.Count; i++) systems[i].OnInput();
        InputState.Sample();

        // 3. Start for everything enabled since the last frame.
        RunPendingStarts();

        // 4. Fixed steps.
        t.fixedAccumulator += dt;
        var fdt = t.fixedDeltaTime;
        while (t.fixedAccumulator >= fdt - 1e-6f)
        {
            t.fixedAccumulator -= fdt;
            t.fixedTime += fdt;
            t.inFixedStep = true;
            try
            {
                RunList<FixedCall>(fixedList);
                Routines.Run(WaitKind.FixedUpdate);
                for (var i = 0; i < systems.Count; i++) systems[i].OnFixedStep(fdt);
                for (var i = 0; i < systems.Count; i++) systems[i].OnAfterFixedStep();
            }
            finally
            {
                t.inFixedStep = false;
            }
        }
        if (t.fixedAccumulator < 0f) t.fixedAccumulator = 0f;

        // 5. Update.
        RunList<UpdateCall>(updateList);

        // 6. Routines and timed calls that are due.
        Routines.Run(WaitKind.NextFrame);
        Invokes.Run();

        // 7. Animation.
        for (var i = 0; i < systems.Count; i++) systems[i].OnAnimate(dt);

        // 8. LateUpdate.
        RunList<LateCall>(lateList);
        for (var i = 0; i < systems.Count; i++) systems[i].OnLateFrame(dt);

        // 9. The host renders.
        RenderCallback?.Invoke();

        // 10. End of frame.
        Routines.Run(WaitKind.EndOfFrame);
        RunPendingDestroys();
        t.frameCount++;
    }
}
