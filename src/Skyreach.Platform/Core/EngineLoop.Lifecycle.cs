/*
 * Takes behaviours from Awake to OnDisable and runs their per-frame callbacks. Activate calls
 * Awake once, then Enable puts the behaviour in the lists its hooks ask for and queues its Start;
 * Disable takes it out of the lists again. The frame runs pending starts before the fixed, update
 * and late lists, and those passes skip a behaviour that has not started. Exceptions from
 * callbacks go to ReportException, so one failing behaviour does not stop the rest.
 */
namespace Skyreach.Platform.Core;

public sealed partial class EngineLoop
{
    /// <summary>
    /// The first three have the same values as the kinds 0 to 2 that TickInner passes to RunList
    /// for timing.
    /// </summary>
    private const int FixedSlot = 0, UpdateSlot = 1, LateSlot = 2, OverlaySlot = 3, PauseSlot = 4;
    private readonly BehaviourList fixedList = new(FixedSlot);
    private readonly BehaviourList updateList = new(UpdateSlot);
    private readonly BehaviourList lateList = new(LateSlot);
    private readonly BehaviourList overlayList = new(OverlaySlot);
    private readonly BehaviourList pauseList = new(PauseSlot);
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// Used as a stack: a nested call appends its own stretch and removes it before returning. With
    /// three components at 0 to 2, an Awake that activates an object with two uses 3 and 4, so the
    /// outer indices stay valid.
    /// </summary>
    private readonly List<Component> activationScratch = new();

    internal void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (!go.activeInHierarchyValue) return;
        Activate(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        // Callbacks may add components; walk a snapshot.
        var start = activationScratch.Count;
        activationScratch.AddRange(go.components);
        var end = activationScratch.Count;
        for (var i = start; i < end; i++)
        {
            var c = activationScratch[i];
            // An earlier callback in this walk may have destroyed this component or switched the
            // object off.
            if (c.destroyed || !go.activeInHierarchyValue) continue;
            Activate(c);
        }
        activationScratch.RemoveRange(start, end - start);
    }

    private void Activate(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.awoken)
            {
                // Set before the call, so that a nested activation from inside Awake cannot run
                // Awake again.
                b.awoken = true;
                try { b.Awake(); }
                catch (Exception e) { ReportException(e, b); }
                // Awake may destroy the behaviour or deactivate its object; OnEnable must not
                // follow then.
                if (b.destroyed || !b.gameObject.activeInHierarchyValue) return;
            }
            // A disabled behaviour has still had its Awake by now; only the enabling waits for the
            // flag.
            if (b.enabled) Enable(b);
        }
        else c.OnOwnerActivated();
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var start = activationScratch.Count;
        activationScratch.AddRange(go.components);
        var end = activationScratch.Count;
        for (var i = start; i < end; i++)
        {
            var c = activationScratch[i];
            if (c is Behaviour b) Disable(b);
            else c.OnOwnerDeactivated();
        }
        activationScratch.RemoveRange(start, end - start);
        // Disable leaves routines alone, so they end here with the object, after the OnDisable
        // calls.
        Routines.StopAllOn(go);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool value)
    {
        if (value)
        {
            if (!b.awoken) Activate(b);
            else Enable(b);
        }
        else Disable(b);
    }

    private void Enable(Behaviour b)
    {
        // Keeps OnEnable and OnDisable in pairs: a repeated request neither registers the
        // behaviour twice nor calls OnEnable again.
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        var h = b.hooks;
        if (h.fixedUpdate) fixedList.Add(b);
        if (h.update) updateList.Add(b);
        if (h.lateUpdate) lateList.Add(b);
        if (h.overlay) overlayList.Add(b);
        if (h.applicationPause) pauseList.Add(b);
        // A behaviour switched off and on before the Start step is still in the queue, and
        // startQueued keeps it from entering twice.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception e) { ReportException(e, b); }
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
        overlayList.Remove(b);
        pauseList.Remove(b);
        try { b.OnDisable(); }
        catch (Exception e) { ReportException(e, b); }
    }

    private void RunPendingStarts()
    {
        // Starts may create objects whose Start also belongs to this frame.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // Cleared even when Start is skipped, so a behaviour that is inactive now is queued
            // again by its next Enable.
            b.startQueued = false;
            if (!b.started && b.isActiveAndEnabled) StartNow(b);
        }
        pendingStart.Clear();
    }

    private void StartNow(Behaviour b)
    {
        // Set first, so a Start that disables and re-enables its behaviour queues no second one. A
        // Start that throws is not retried.
        b.started = true;
        try { b.Start(); }
        catch (Exception e) { ReportException(e, b); }
    }

    private interface ICallback
    {
        void Call(Behaviour b);
    }

    private struct FixedCall : ICallback { public readonly void Call(Behaviour b) => b.FixedUpdate(); }
    private struct UpdateCall : ICallback { public readonly void Call(Behaviour b) => b.Update(); }
    private struct LateCall : ICallback { public readonly void Call(Behaviour b) => b.LateUpdate(); }

    /// <summary>
    /// TCall is a struct so that the runtime compiles a separate loop for each callback, with no
    /// delegate or boxing. The kind matters only to the timed variant.
    /// </summary>
    private void RunList<TCall>(BehaviourList list, int kind) where TCall : struct, ICallback
    {
        if (Timings.Enabled)
        {
            RunListTimed<TCall>(list, kind);
            return;
        }
        var call = default(TCall);
        // Behaviours registered during the pass wait for the next one.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            // Enabled since this frame's Start step: it starts, then updates, next frame.
            if (b is null || !b.started) continue;
            try { call.Call(b); }
            catch (Exception e) { ReportException(e, b); }
        }
        // Compacting waits for the end of the pass, since the loop goes by index.
        list.Compact();
    }

    private void RunListTimed<TCall>(BehaviourList list, int kind) where TCall : struct, ICallback
    {
        var call = default(TCall);
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.started) continue;
            Timings.Owner = b.GetType();
            var mark = Timings.Begin();
            try { call.Call(b); }
            catch (Exception e) { ReportException(e, b); }
            // Reached after an exception too, because the catch swallows it, so a failing
            // callback's time is counted.
            Timings.End(Timings.Slot(kind, b.GetType()), mark);
        }
        list.Compact();
    }

    /// <summary>Runs the diagnostic overlay pass; hosts call it while drawing.</summary>
    public void RunOverlay(IOverlay overlay)
    {
        var n = overlayList.Count;
        for (var i = 0; i < n; i++)
        {
            var b = overlayList[i];
            // Unlike RunList, this does not ask for started, so OnOverlay can come before Start.
            if (b is null) continue;
            try { b.OnOverlay(overlay); }
            catch (Exception e) { ReportException(e, b); }
        }
        overlayList.Compact();
    }

    /// <summary>The window gained or lost the focus; the game keeps running either way.</summary>
    public void SetApplicationFocused(bool focused) => AppState.focused = focused;

    /// <summary>The application went to the background (a minimised window) or came back; behaviours are told.</summary>
    public void SetApplicationPaused(bool paused)
    {
        // Repeated reports of the same state are dropped; behaviours hear only of changes.
        if (AppState.paused == paused) return;
        AppState.paused = paused;
        AppState.focused = !paused;
        using var _ = Enter();
        var n = pauseList.Count;
        for (var i = 0; i < n; i++)
        {
            var b = pauseList[i];
            if (b is null) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { ReportException(e, b); }
        }
        pauseList.Compact();
    }
}
