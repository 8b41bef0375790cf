/*
 * Gathers the animation events that layers pass, delivers them to the object's behaviours, and
 * turns the base layer's root velocity and turn into movement. Advance steps the layers, which
 * fill pendingEvents through CollectEvents, then calls ComputeRootMotion, DispatchEvents and
 * DeliverRootMotion in that order. Event receivers run only after the stepping, so one that calls
 * Play cannot change a layer in mid-step.
 */
using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Animation;

public sealed partial class Animator
{
    // Room for a few events a frame from the start, so the first blow allocates nothing.
    private readonly List<(AnimationEvent ev, AnimatorState state)> pendingEvents = new(8);

    private void CollectEvents(AnimatorState state, float prev, float now, bool inclusive)
    {
        var evs = state.eventList;
        for (var i = 0; i < evs.Length; i++)
        {
            var e = evs[i];
            if (!state.loop)
            {
                // The span is open at prev and closed at now, so an event on the border of two
                // steps fires once; inclusive closes prev too.
                if ((inclusive ? prev <= e.normalizedTime : prev < e.normalizedTime) && e.normalizedTime <= now)
                    pendingEvents.Add((e, state));
                continue;
            }
            // A looping clip passes each event once per loop, also several loops in one long frame.
            var m = FirstMark(prev, e.normalizedTime, inclusive);
            // From 0.9 to 2.3 an event at 0.2 is queued at 1.2 and 2.2. The guard caps one event
            // at 64 entries a step.
            for (var guard = 0; m <= now && guard < 64; guard++, m += 1f) pendingEvents.Add((e, state));
        }
    }

    private void DispatchEvents()
    {
        for (var i = 0; i < pendingEvents.Count; i++)
        {
            var (ev, state) = pendingEvents[i];
            var comps = gameObject.components;
            var n = comps.Count;
            var received = false;
            // n leaves out components appended by a receiver; the second test covers a list that
            // shrank.
            for (var j = 0; j < n && j < comps.Count; j++)
            {
                if (comps[j] is not Behaviour b || b == this || b.destroyed) continue;
                if (AnimationEventReceivers.For(b.GetType(), ev.functionName) is not { } call) continue;
                // Set before the call, so a receiver that throws still counts as one.
                received = true;
                try { call(b, ev.floatParameter); }
                catch (Exception e) { engine.ReportException(e, b); }
            }
            if (!received)
                WarnOnce(ev.functionName, state.fullPathHash, -4,
                    $"Animation event '{ev.functionName}' of state '{state.fullPath}' on '{gameObject.name}' has no receiver.");
            // A receiver may have destroyed this animator; the remaining events are then dropped.
            if (destroyed) break;
        }
        pendingEvents.Clear();
    }

    private void ComputeRootMotion(float dt, float adt)
    {
        var l = layerStates[0];
        var v = Velocity(l.current);
        var turn = Turn(l.current);
        if (l.next is { } next)
        {
            var w = Progress(l);
            v = Vector3.Lerp(v, Velocity(next), w);
            turn += (Turn(next) - turn) * w;
        }
        var rot = transform.rotation;
        // At 2 m/s, speed 1.5 and dt 0.02, adt is 0.03 and the step 0.06 m; dividing by dt below
        // gives 3 m/s, so velocity includes speed.
        deltaPosition = Vector3.Transform(v * adt, rot);
        if (turn != 0f)
            deltaRotation = Quaternion.CreateFromAxisAngle(Vector3.Transform(Vector3.UnitY, rot), turn * adt * Mathf.Deg2Rad);
        velocity = deltaPosition / dt;
    }

    private Vector3 Velocity(AnimatorState s) => s.rootVelocity?.Invoke(this) ?? Vector3.Zero;

    private float Turn(AnimatorState s) => s.rootTurn?.Invoke(this) ?? 0f;

    private void DeliverRootMotion(float dt)
    {
        var comps = gameObject.components;
        var n = comps.Count;
        var handled = false;
        for (var j = 0; j < n && j < comps.Count; j++)
        {
            if (comps[j] is not Behaviour b || b == this || b.destroyed || !b.hooks.animatorMove || !b.isActiveAndEnabled) continue;
            // A behaviour that takes root motion owns it from the start, but is only called once it has started.
            handled = true;
            if (!b.started) continue;
            try { b.OnAnimatorMove(); }
            catch (Exception e) { engine.ReportException(e, b); }
        }
        // A behaviour that has not started yet also keeps the animator from moving the object.
        if (handled || !applyRootMotion) return;

        // The first body that accepts the motion ends the search; otherwise the transform is moved
        // directly.
        for (var j = 0; j < n && j < comps.Count; j++)
            if (comps[j] is IRootMotionBody body && !comps[j].destroyed && body.ApplyRootMotion(deltaPosition, deltaRotation, dt))
                return;
        var t = transform;
        if (deltaPosition != Vector3.Zero) t.position += deltaPosition;
        if (deltaRotation != Quaternion.Identity) t.rotation = deltaRotation * t.rotation;
    }
}
