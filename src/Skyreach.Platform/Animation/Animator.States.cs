/*
 * Runs one state machine per layer, tracking the state played, its normalised time and the state
 * it is blending into. Advance calls StepLayer for each layer; it moves the times on, hands the
 * span passed to CollectEvents, then either carries on the blend or lets TryTransitions look for a
 * transition to begin. Play and the CrossFade methods change the same LayerState from outside. A
 * layer is in a blend exactly when next is not null. Normalised time counts on past 1 instead of
 * wrapping, so 2.25 is a quarter into the third loop.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>The running state machine of one layer.</summary>
    private sealed class LayerState(AnimatorControllerLayer layer)
    {
        public readonly AnimatorControllerLayer layer = layer;
        public AnimatorState current = layer.defaultState;
        public float time;
        // A state just entered also fires the events that sit exactly at its starting time.
        public bool fresh = true;
        public AnimatorState? next;
        public float nextTime;
        public bool nextFresh;
        /// <summary>
        /// Null during a blend begun by CrossFadeInFixedTime, so test next, not this, to see
        /// whether a blend runs.
        /// </summary>
        public AnimatorStateTransition? transition;
        /// <summary>
        /// Elapsed and duration are in seconds of animator time, already scaled by speed, and mean
        /// something only while next is set.
        /// </summary>
        public float elapsed;
        public float duration;
        public float weight = layer.index == 0 ? 1f : layer.defaultWeight;

        /// <summary>
        /// Must give the same values as the field initialisers, since Rebind resets with this while
        /// Rebuild creates new objects.
        /// </summary>
        public void Reset()
        {
            current = layer.defaultState;
            time = 0f;
            fresh = true;
            next = null;
            nextTime = 0f;
            nextFresh = false;
            transition = null;
            elapsed = 0f;
            duration = 0f;
            weight = layer.index == 0 ? 1f : layer.defaultWeight;
        }
    }

    private LayerState[] layerStates = [];

    public int layerCount => Sync() ? layerStates.Length : 0;

    /// <summary>Index of the named layer, or −1.</summary>
    public int GetLayerIndex(string layerName) => Sync() ? controller!.LayerIndex(layerName) : -1;

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.layer.name ?? "";

    /// <summary>Sets a layer's weight (0 to 1); the base layer always weighs 1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var l = Layer(layerIndex);
        if (l is null || layerIndex == 0) return;
        l.weight = Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.weight ?? 0f;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l is null ? default : new AnimatorStateInfo(l.current, l.time, Multiplier(l.current));
    }

    /// <summary>The state a layer is blending into; an empty info when it is not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.next is null ? default : new AnimatorStateInfo(l.next, l.nextTime, Multiplier(l.next));
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.next is not null;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.next is null ? default : new AnimatorTransitionInfo(l.transition, Progress(l), l.duration);
    }

    /// <summary>
    /// Looks only in the given layer and, unlike Play, gives no warning when the state is missing.
    /// </summary>
    public bool HasState(int layerIndex, int stateHash) => Layer(layerIndex)?.layer.FindState(stateHash) is not null;

    /// <summary>
    /// Switches a layer to a state at once. Without a time a state that is already playing goes on where it is;
    /// with one the state (re)starts at that normalised time, even the current one. Layer −1 means the first
    /// layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // Resolve reads layerStates without syncing, so the caller has to do it first.
        if (!Sync()) return;
        var (l, s) = Resolve(stateName, 0, layer);
        if (l is not null && s is not null) Enter(l, s, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Sync()) return;
        var (l, s) = Resolve(null, stateNameHash, layer);
        if (l is not null && s is not null) Enter(l, s, normalizedTime);
    }

    /// <summary>Blends a layer into a state over fixedDuration seconds, starting it at normalizedTimeOffset.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Sync()) return;
        var (l, s) = Resolve(stateName, 0, layer);
        if (l is null || s is null) return;
        // Written as a negation so that NaN takes the immediate path along with zero and negative
        // durations.
        if (!(fixedDuration > 0f))
        {
            Enter(l, s, MathF.Max(0f, normalizedTimeOffset));
            return;
        }
        // A layer holds only two states, so a running blend is finished first: a fade to C while A
        // blends into B starts from B.
        SettleTransition(l);
        l.next = s;
        l.nextTime = MathF.Max(0f, normalizedTimeOffset);
        l.nextFresh = true;
        l.transition = null;
        l.elapsed = 0f;
        l.duration = fixedDuration;
    }

    /// <summary>As <see cref="CrossFadeInFixedTime"/>, with the duration a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Sync()) return;
        var (l, _) = Resolve(stateName, 0, layer);
        if (l is null) return;
        // A fraction of 0.25 on a 2 s state gives 0.5 s. Passing the index of the layer found
        // makes the second lookup stay on it, also when layer was −1.
        CrossFadeInFixedTime(stateName, normalizedTransitionDuration * l.current.length, l.layer.index, normalizedTimeOffset);
    }

    private LayerState? Layer(int index) =>
        Sync() && index >= 0 && index < layerStates.Length ? layerStates[index] : null;

    private (LayerState?, AnimatorState?) Resolve(string? name, int hash, int layer)
    {
        if (layer >= layerStates.Length)
        {
            WarnOnce(name, hash, -2, $"Animator on '{gameObject.name}': layer {layer} does not exist.");
            return (null, null);
        }
        // A negative layer searches all layers in order and the first match wins; otherwise the
        // loop runs once, for that layer alone.
        for (var i = layer < 0 ? 0 : layer; i < (layer < 0 ? layerStates.Length : layer + 1); i++)
        {
            var l = layerStates[i];
            var s = name is null ? l.layer.FindState(hash) : l.layer.FindState(name);
            if (s is not null) return (l, s);
        }
        WarnOnce(name, hash, -3, $"Animator on '{gameObject.name}': state '{name ?? hash.ToString()}' could not be found.");
        return (null, null);
    }

    private static void Enter(LayerState l, AnimatorState s, float normalizedTime)
    {
        // Negative infinity is the default argument and stands for no time given.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (ReferenceEquals(l.current, s))
            {
                // Already playing: only the blend away from it is dropped, and its time runs on.
                CancelTransition(l);
                return;
            }
            if (ReferenceEquals(l.next, s))
            {
                // Already being blended into: the blend ends there and the state keeps the time it
                // has reached.
                SettleTransition(l);
                return;
            }
            normalizedTime = 0f;
        }
        CancelTransition(l);
        l.current = s;
        // NaN and positive infinity start at 0, as do negative times; 1.5 is kept as it is.
        l.time = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        l.fresh = true;
    }

    private static void CancelTransition(LayerState l)
    {
        l.next = null;
        l.transition = null;
    }

    /// <summary>Ends a blend at once in its destination.</summary>
    private static void SettleTransition(LayerState l)
    {
        if (l.next is null) return;
        l.current = l.next;
        l.time = l.nextTime;
        // If the destination has not been stepped yet, its events at the starting time are still
        // due, so the flag moves over with the time.
        l.fresh = l.nextFresh;
        CancelTransition(l);
    }

    /// <summary>
    /// A blend without length counts as complete, which also avoids dividing by zero.
    /// </summary>
    private static float Progress(LayerState l) => l.duration > 0f ? Mathf.Clamp01(l.elapsed / l.duration) : 1f;

    private float Multiplier(AnimatorState s) => s.speedParameter is { } p ? floats[p.index] : 1f;

    /// <summary>Normalised time per second of animator time.</summary>
    private float Rate(AnimatorState s) => MathF.Max(0f, s.speed * Multiplier(s)) / s.length;

    private void StepLayer(LayerState l, float adt)
    {
        // With speed at 0 nothing moves and fresh stays set, so events at the starting time wait
        // for the first real step.
        if (adt <= 0f) return;
        var state = l.current;
        // The old time and flag are saved before the update, because CollectEvents and
        // TryTransitions both need the span just passed.
        var prev = l.time;
        var wasFresh = l.fresh;
        // Speed 2, multiplier 0.5 and length 4 s give a rate of 0.25, so 0.1 s adds 0.025. Rate
        // does not go below zero, so a state may stand still but not run backwards.
        l.time += adt * Rate(state);
        l.fresh = false;
        CollectEvents(state, prev, l.time, wasFresh);

        if (l.next is { } next)
        {
            var nextPrev = l.nextTime;
            var nextWasFresh = l.nextFresh;
            l.nextTime += adt * Rate(next);
            l.nextFresh = false;
            CollectEvents(next, nextPrev, l.nextTime, nextWasFresh);
            l.elapsed += adt;
            if (l.elapsed >= l.duration) SettleTransition(l);
            // No transition is tested while a blend runs, nor in the step that ends it.
            return;
        }
        TryTransitions(l, prev, wasFresh);
    }

    private void TryTransitions(LayerState l, float prev, bool wasFresh)
    {
        // Any-state transitions come before the state's own, and within each list the first that
        // can fire wins, so array order is priority.
        var any = l.layer.anyStateList;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Otherwise a condition that stays true would restart the current state again and
            // again.
            if (!t.canTransitionToSelf && ReferenceEquals(t.destination, l.current)) continue;
            if (CanFire(t, l, prev, wasFresh))
            {
                Begin(l, t);
                return;
            }
        }
        var own = l.current.transitionList;
        for (var i = 0; i < own.Length; i++)
        {
            if (!CanFire(own[i], l, prev, wasFresh)) continue;
            Begin(l, own[i]);
            return;
        }
    }

    private bool CanFire(AnimatorStateTransition t, LayerState l, float prev, bool wasFresh)
    {
        if (t.hasExitTime)
        {
            // A looping state must pass the exit point within this step: with exit time 0.75,
            // going from 1.7 to 1.8 passes 1.75, but 1.8 to 1.9 must wait for 2.75. A state that
            // does not loop stays eligible once it is past the exit time.
            var reached = l.current.loop
                ? FirstMark(prev, t.exitTime, wasFresh) <= l.time
                : l.time >= t.exitTime;
            if (!reached) return false;
        }
        var cs = t.conditionList;
        // All conditions must hold; an empty list passes.
        for (var i = 0; i < cs.Length; i++)
            if (!Holds(cs[i])) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var i = c.parameter.index;
        switch (c.parameter.type)
        {
            case AnimatorControllerParameterType.Float:
                // Both tests are strict, so a value equal to the threshold meets neither.
                return c.mode == AnimatorConditionMode.Greater ? floats[i] > c.threshold : floats[i] < c.threshold;
            case AnimatorControllerParameterType.Int:
                var v = ints[i];
                // Equality needs a whole number, and Round takes halves to the even one, so 2.5
                // becomes 2. Greater and Less use the threshold unrounded.
                var th = (int)MathF.Round(c.threshold);
                return c.mode switch
                {
                    AnimatorConditionMode.Greater => v > c.threshold,
                    AnimatorConditionMode.Less => v < c.threshold,
                    AnimatorConditionMode.Equals => v == th,
                    _ => v != th,
                };
            default:
                return c.mode == AnimatorConditionMode.If ? bools[i] : !bools[i];
        }
    }

    private void Begin(LayerState l, AnimatorStateTransition t)
    {
        // The triggers a transition tests are used up by it.
        var cs = t.conditionList;
        // Done here and not in CanFire, so a trigger whose transition still waits for its exit
        // time is kept. The bools are shared by all layers, so a layer stepped later no longer
        // sees a trigger used here.
        for (var i = 0; i < cs.Length; i++)
            if (cs[i].mode == AnimatorConditionMode.If && cs[i].parameter.type == AnimatorControllerParameterType.Trigger)
                bools[cs[i].parameter.index] = false;

        // Without a duration the layer cuts straight to the destination, which first advances in
        // the next step.
        if (t.duration <= 0f)
        {
            CancelTransition(l);
            l.current = t.destination;
            l.time = t.offset;
            l.fresh = true;
            return;
        }
        // The current state stays in place and keeps running until StepLayer settles the blend.
        l.next = t.destination;
        l.nextTime = t.offset;
        l.nextFresh = true;
        l.transition = t;
        l.elapsed = 0f;
        l.duration = t.duration;
    }

    /// <summary>
    /// The first of the marks m, m + 1, m + 2, … at or after from (strictly after unless inclusive): the times a
    /// looping state passes a point of its clip.
    /// </summary>
    private static float FirstMark(float from, float mark, bool inclusive)
    {
        // Marks start at the mark itself, so a from below it gives that mark and not an earlier
        // one.
        if (from <= mark) return !inclusive && from == mark ? mark + 1f : mark;
        // The smallest whole number of loops that brings the mark up to from: for from 2.4 and
        // mark 0.3 the gap of 2.1 gives k = 3 and m = 3.3.
        var k = MathF.Ceiling(from - mark);
        var m = mark + k;
        // With from 2.5 and mark 0.5, m lands on 2.5 itself; when that point is excluded the
        // answer is 3.5.
        if (!inclusive && m <= from) m += 1f;
        return m;
    }
}
