namespace Skyreach.Platform.Core;

public sealed partial class EngineLoop
{
    // Index loops below: a service made on first use (inside a callback) joins the list mid-frame.
    private readonly List<IFrameSystem> systems = new();
    private int slotStarts = -1, slotRoutines, slotEndOfFrame;

    /// <summary>Opt-in time per phase of the frame; off unless a benchmark or probe switches it on.</summary>
    public FrameTimings Timings { get; } = new();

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
        var timed = Timings.Enabled;
        if (timed && slotStarts < 0)
        {
            slotStarts = Timings.Slot("Start");
            slotRoutines = Timings.Slot("Routines and Invoke");
            slotEndOfFrame = Timings.Slot("End of frame");
        }
        if (timed) RunSystemsTimed(3, 0f);
        else
            for (var i = 0; i < systems.Count; i++) systems[i].OnInput();
        InputState.Sample();

        // 3. Start for everything enabled since the last frame.
        var mark = Timings.Begin();
        RunPendingStarts();
        Timings.End(slotStarts, mark);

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
                RunList<FixedCall>(fixedList, 0);
                mark = Timings.Begin();
                Routines.Run(WaitKind.FixedUpdate);
                Timings.End(slotRoutines, mark);
                if (timed)
                {
                    RunSystemsTimed(4, fdt);
                    RunSystemsTimed(5, 0f);
                }
                else
                {
                    for (var i = 0; i < systems.Count; i++) systems[i].OnFixedStep(fdt);
                    for (var i = 0; i < systems.Count; i++) systems[i].OnAfterFixedStep();
                }
            }
            finally
            {
                t.inFixedStep = false;
            }
        }
        if (t.fixedAccumulator < 0f) t.fixedAccumulator = 0f;

        // 5. Update.
        RunList<UpdateCall>(updateList, 1);

        // 6. Routines and timed calls that are due.
        mark = Timings.Begin();
        Routines.Run(WaitKind.NextFrame);
        Invokes.Run();
        Timings.End(slotRoutines, mark);

        // 7. Animation.
        if (timed) RunSystemsTimed(6, dt);
        else
            for (var i = 0; i < systems.Count; i++) systems[i].OnAnimate(dt);

        // 8. LateUpdate.
        RunList<LateCall>(lateList, 2);
        if (timed) RunSystemsTimed(7, dt);
        else
            for (var i = 0; i < systems.Count; i++) systems[i].OnLateFrame(dt);

        // 9. The host renders.
        RenderCallback?.Invoke();

        // 10. End of frame.
        mark = Timings.Begin();
        Routines.Run(WaitKind.EndOfFrame);
        RunPendingDestroys();
        Timings.End(slotEndOfFrame, mark);
        t.frameCount++;
    }

    /// <summary>One system step (kinds as in <see cref="FrameTimings.Slot(int, Type)"/>) on every system, timed each.</summary>
    private void RunSystemsTimed(int kind, float dt)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            Timings.Owner = s.GetType();
            var mark = Timings.Begin();
            switch (kind)
            {
                case 3: s.OnInput(); break;
                case 4: s.OnFixedStep(dt); break;
                case 5: s.OnAfterFixedStep(); break;
                case 6: s.OnAnimate(dt); break;
                default: s.OnLateFrame(dt); break;
            }
            Timings.End(Timings.Slot(kind, s.GetType()), mark);
        }
    }
}
