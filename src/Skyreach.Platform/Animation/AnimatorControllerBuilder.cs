/*
 * Works in two phases: the Add methods only record what they are given, and Build turns the
 * records into linked objects. Build makes the parameters first because states and conditions look
 * them up by name, then has BuildLayer make each layer's states and, after them, the transitions
 * that point at those states. One error list is shared by the whole pass, so a fault is noted and
 * work goes on. Build throws if that list has entries, so a half-linked layer never gets into a
 * controller.
 */
namespace Skyreach.Platform.Animation;

/// <summary>
/// Collects parameters, layers, states and transitions, then checks them and makes an immutable
/// <see cref="AnimatorController"/>. A faulty definition fails in <see cref="Build"/> with every fault named.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    /// <summary>
    /// List order becomes each parameter's index. Only the f, i or b that fits the type carries a
    /// default; the Add methods leave the others at zero or false.
    /// </summary>
    private readonly List<(string name, AnimatorControllerParameterType type, float f, int i, bool b)> parameters = new();
    private readonly List<AnimatorLayerBuilder> layers = new();

    public AnimatorControllerBuilder(string name) => this.name = name;

    public string name { get; }

    public AnimatorControllerBuilder AddFloat(string parameter, float defaultValue = 0f)
    {
        parameters.Add((parameter, AnimatorControllerParameterType.Float, defaultValue, 0, false));
        return this;
    }

    public AnimatorControllerBuilder AddInt(string parameter, int defaultValue = 0)
    {
        parameters.Add((parameter, AnimatorControllerParameterType.Int, 0f, defaultValue, false));
        return this;
    }

    public AnimatorControllerBuilder AddBool(string parameter, bool defaultValue = false)
    {
        parameters.Add((parameter, AnimatorControllerParameterType.Bool, 0f, 0, defaultValue));
        return this;
    }

    public AnimatorControllerBuilder AddTrigger(string parameter)
    {
        parameters.Add((parameter, AnimatorControllerParameterType.Trigger, 0f, 0, false));
        return this;
    }

    /// <summary>Adds a layer; the first one is the base layer, whose weight is always 1.</summary>
    public AnimatorLayerBuilder AddLayer(string layerName, float defaultWeight = 1f,
        AnimatorLayerBlendingMode blendingMode = AnimatorLayerBlendingMode.Override)
    {
        // A weight passed for the first layer is dropped without an error, because Build sees only
        // the 1 stored here.
        var l = new AnimatorLayerBuilder(layerName, layers.Count == 0 ? 1f : defaultWeight, blendingMode);
        // The caller gets the same object that is stored, so states and transitions added to it
        // count up to the moment Build runs.
        layers.Add(l);
        return l;
    }

    /// <summary>Checks the definition and makes the controller; throws with the list of faults when it is not valid.</summary>
    public AnimatorController Build()
    {
        var errors = new List<string>();

        var paramArray = new AnimatorControllerParameter[parameters.Count];
        var paramByName = new Dictionary<string, AnimatorControllerParameter>(StringComparer.Ordinal);
        for (var i = 0; i < parameters.Count; i++)
        {
            var (n, type, f, iv, b) = parameters[i];
            var p = new AnimatorControllerParameter(n, type, f, iv, b, i);
            // Faulty parameters keep their slot too, so the array position and the index given
            // above agree.
            paramArray[i] = p;
            // On a duplicate the first declaration stays in the dictionary, and later lookups in
            // this pass resolve to it.
            if (string.IsNullOrWhiteSpace(n)) errors.Add($"parameter {i} has no name");
            else if (!paramByName.TryAdd(n, p)) errors.Add($"parameter '{n}' is declared twice");
            if (type == AnimatorControllerParameterType.Float && !float.IsFinite(f))
                errors.Add($"parameter '{n}' has a default of {f}");
        }

        if (layers.Count == 0) errors.Add("it has no layers");
        var layerArray = new AnimatorControllerLayer[layers.Count];
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        for (var li = 0; li < layers.Count; li++)
        {
            var lb = layers[li];
            if (string.IsNullOrWhiteSpace(lb.name)) errors.Add($"layer {li} has no name");
            else if (!layerNames.Add(lb.name)) errors.Add($"layer '{lb.name}' is declared twice");
            // Written as a negated range so that NaN is reported: each comparison with NaN is
            // false, whereas "< 0 or > 1" would let it through. The checks in BuildLayer use the
            // same form.
            if (!(lb.defaultWeight >= 0f && lb.defaultWeight <= 1f))
                errors.Add($"layer '{lb.name}' has a default weight of {lb.defaultWeight}; weights run from 0 to 1");
            // Runs even after earlier errors, so that one exception can list the faults of all
            // layers.
            layerArray[li] = BuildLayer(lb, li, paramByName, errors);
        }

        if (errors.Count > 0)
            throw new InvalidOperationException(
                $"Animator controller '{name}' is not valid:\n - " + string.Join("\n - ", errors));
        return new AnimatorController(name, paramArray, layerArray);
    }

    /// <summary>
    /// Turns one layer's records into linked objects, adding faults to the caller's list instead of
    /// throwing. The order matters: states, name lookup, default state, then transitions, which
    /// need the finished state objects.
    /// </summary>
    private static AnimatorControllerLayer BuildLayer(AnimatorLayerBuilder lb, int li,
        Dictionary<string, AnimatorControllerParameter> paramByName, List<string> errors)
    {
        var layer = new AnimatorControllerLayer(lb.name, li, lb.defaultWeight, lb.blendingMode);
        if (lb.states.Count == 0) errors.Add($"layer '{lb.name}' has no states");

        var states = new AnimatorState[lb.states.Count];
        var byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        for (var si = 0; si < lb.states.Count; si++)
        {
            var sb = lb.states[si];
            var where = $"state '{lb.name}.{sb.name}'";
            if (string.IsNullOrWhiteSpace(sb.name)) errors.Add($"state {si} of layer '{lb.name}' has no name");
            // The first test catches zero, negative and NaN lengths, the second positive infinity.
            if (!(sb.length > 0f) || !float.IsFinite(sb.length))
                errors.Add($"{where} has zero length ({sb.length} s); every state needs a clip of positive length");
            // Zero and negative speeds pass; only NaN and the infinities are refused.
            if (!float.IsFinite(sb.speed)) errors.Add($"{where} has a speed of {sb.speed}");

            AnimatorControllerParameter? speedParam = null;
            if (sb.speedParameter is { } spn)
            {
                if (!paramByName.TryGetValue(spn, out speedParam))
                    errors.Add($"{where} takes its speed from unknown parameter '{spn}'");
                else if (speedParam.type != AnimatorControllerParameterType.Float)
                    errors.Add($"{where} takes its speed from {speedParam.type} parameter '{spn}'; a speed multiplier must be a Float");
            }

            var events = new AnimationEvent[sb.events.Count];
            for (var ei = 0; ei < events.Length; ei++)
            {
                var (t, fn, v) = sb.events[ei];
                if (string.IsNullOrWhiteSpace(fn)) errors.Add($"{where} has an event with no function name");
                // A looping clip's marks must lie within one loop, so 1.5 is refused there. It is
                // accepted on a clip that plays once, whose normalised time keeps growing past 1.
                if (!(t >= 0f) || !float.IsFinite(t) || (sb.loop && t > 1f))
                    errors.Add($"{where} has event '{fn}' at normalised time {t}; events sit from 0 to 1 of a looping clip, from 0 on one that plays once");
                events[ei] = new AnimationEvent(t, fn, v);
            }
            // Events crossed in one frame fire in time order.
            Array.Sort(events, (a, b) => a.normalizedTime.CompareTo(b.normalizedTime));

            var state = new AnimatorState(sb.name, lb.name, li, si, sb.length, sb.loop, sb.speed, speedParam,
                sb.rootVelocity, sb.rootTurn, events);
            states[si] = state;
            // The blank-name test comes first because a null key would make TryAdd throw; that
            // fault was already reported above.
            if (!string.IsNullOrWhiteSpace(sb.name) && !byName.TryAdd(sb.name, state))
                errors.Add($"state '{lb.name}.{sb.name}' is declared twice");
        }
        layer.stateList = states;
        // Must follow the assignment of stateList, which it reads to fill the layer's lookups; the
        // other way round, FindState would find nothing.
        layer.Index();

        // Without a named default the first state added is used. A layer with no states gets none,
        // but that was already reported, so Build throws.
        if (lb.defaultState is { } dn)
        {
            if (byName.TryGetValue(dn, out var d)) layer.defaultState = d;
            else errors.Add($"layer '{lb.name}' starts in missing state '{dn}'");
        }
        else if (states.Length > 0) layer.defaultState = states[0];

        var outgoing = new Dictionary<AnimatorState, List<AnimatorStateTransition>>();
        var any = new List<AnimatorStateTransition>();
        foreach (var tb in lb.transitions)
        {
            var what = $"transition {tb.Describe(lb.name)}";
            AnimatorState? source = null;
            // A null from means any state and skips the lookup, leaving source null. A misspelt
            // name also leaves source null, which the test before the transition is made has to
            // tell apart.
            if (tb.from is { } fromName && !byName.TryGetValue(fromName, out source))
                errors.Add($"{what} comes from missing state '{fromName}'");
            if (!byName.TryGetValue(tb.to, out var destination))
                errors.Add($"{what} goes to missing state '{tb.to}'");
            if (!(tb.duration >= 0f) || !float.IsFinite(tb.duration)) errors.Add($"{what} has a duration of {tb.duration} s");
            if (tb.hasExitTime && (!(tb.exitTime >= 0f) || !float.IsFinite(tb.exitTime)))
                errors.Add($"{what} has an exit time of {tb.exitTime}");
            if (!(tb.offset >= 0f && tb.offset <= 1f)) errors.Add($"{what} has an offset of {tb.offset}; offsets run from 0 to 1");
            if (tb.conditions.Count == 0 && !tb.hasExitTime)
                errors.Add($"{what} has neither a condition nor an exit time, so it would fire every frame");
            // An exit time alone satisfies the check above but not this one. A transition from any
            // state with neither is reported by both.
            if (tb.from is null && tb.conditions.Count == 0)
                errors.Add($"{what} has no condition; a transition from any state needs one");

            var conditions = new AnimatorCondition[tb.conditions.Count];
            for (var ci = 0; ci < conditions.Length; ci++)
            {
                var (mode, pn, threshold) = tb.conditions[ci];
                if (!paramByName.TryGetValue(pn, out var p))
                {
                    errors.Add($"{what} has a condition on unknown parameter '{pn}'");
                    // Fills the slot so the remaining conditions can still be checked. The error
                    // just added makes Build throw, so index -1 never reaches a controller.
                    p = new AnimatorControllerParameter(pn, AnimatorControllerParameterType.Bool, 0f, 0, false, -1);
                }
                else if (!AnimatorCondition.Accepts(p.type, mode))
                {
                    errors.Add($"{what} tests {p.type} parameter '{pn}' with {mode}, which is the wrong type of condition " +
                               $"(a {p.type} takes {Allowed(p.type)})");
                }
                if (!float.IsFinite(threshold)) errors.Add($"{what} compares '{pn}' with {threshold}");
                conditions[ci] = new AnimatorCondition(mode, p, threshold);
            }

            // The second half keeps a transition from a missing state out of the any-state list,
            // where its null source would otherwise put it.
            if (destination is null || (tb.from is not null && source is null)) continue;
            var t = new AnimatorStateTransition(source, destination, conditions, tb.hasExitTime, tb.exitTime,
                tb.duration, tb.offset, tb.canTransitionToSelf);
            if (source is null) any.Add(t);
            else
            {
                // Lists grow in the order transitions were added, which is the order they are
                // tested in.
                if (!outgoing.TryGetValue(source, out var list)) outgoing[source] = list = new List<AnimatorStateTransition>();
                list.Add(t);
            }
        }
        layer.anyStateList = any.ToArray();
        // States that no transition leaves are not in the dictionary and keep their empty array.
        foreach (var (s, list) in outgoing) s.transitionList = list.ToArray();
        return layer;
    }

    /// <summary>
    /// Wording for the error message only; AnimatorCondition.Accepts decides, so a change to its
    /// rules has to be repeated here. Bool and Trigger share the last case.
    /// </summary>
    private static string Allowed(AnimatorControllerParameterType type) => type switch
    {
        AnimatorControllerParameterType.Float => "Greater or Less",
        AnimatorControllerParameterType.Int => "Greater, Less, Equals or NotEqual",
        _ => "If or IfNot",
    };
}
