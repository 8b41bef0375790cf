/*
 * Keeps this animator's live parameter values and rebuilds or resets its running state when the
 * controller changes. Values sit in parallel arrays under the parameter's index, with triggers
 * sharing the bool array. Getters and setters go through Find, which calls Sync so that the arrays
 * fit the controller, then Check, which turns a wrong name or kind into −1; a setter then does
 * nothing and a getter returns 0 or false. Rebuild makes new arrays and layer states, while Rebind
 * resets the existing ones.
 */
using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// The controller that the arrays and layerStates were built for; when it differs from
    /// controller, Sync rebuilds them.
    /// </summary>
    private AnimatorController? runtimeFor;
    /// <summary>
    /// Goes up with each Rebuild. Advance compares it around event dispatch, which also catches a
    /// controller that was swapped and put back.
    /// </summary>
    private int runtimeVersion;
    /// <summary>
    /// All four arrays are as long as parameterList, so an index valid in one is valid in the
    /// others; the parameter's type decides which one holds its value.
    /// </summary>
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    private float[] dampVelocity = [];
    /// <summary>
    /// Keys of the warnings already given. The last part is the kind asked for, or −1 for a missing
    /// parameter, −2 for a missing layer, −3 for a missing state and −4 for an event without
    /// receiver.
    /// </summary>
    private HashSet<(string? name, int hash, int kind)>? warned;

    /// <summary>The parameters of the controller played (empty without one).</summary>
    public IReadOnlyList<AnimatorControllerParameter> parameters =>
        Sync() ? controller!.parameterList : Array.Empty<AnimatorControllerParameter>();

    public int parameterCount => Sync() ? controller!.parameterList.Length : 0;

    public void SetFloat(string name, float value)
    {
        var i = Find(name, AnimatorControllerParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    public void SetFloat(int id, float value)
    {
        var i = Find(id, AnimatorControllerParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    /// <summary>
    /// Moves a float toward value, critically damped over dampTime seconds; the rate of change is kept per
    /// parameter between calls.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        Damp(Find(name, AnimatorControllerParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        Damp(Find(id, AnimatorControllerParameterType.Float), value, dampTime, deltaTime);

    private void Damp(int i, float value, float dampTime, float deltaTime)
    {
        // A failed Find gives −1, which must not reach the arrays.
        if (i < 0) return;
        // SmoothDamp reads and updates the stored rate through the ref, so successive calls
        // continue one smooth curve; the infinite maximum speed means no cap.
        floats[i] = Mathf.SmoothDamp(floats[i], value, ref dampVelocity[i], dampTime, float.PositiveInfinity, deltaTime);
    }

    public float GetFloat(string name)
    {
        var i = Find(name, AnimatorControllerParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public float GetFloat(int id)
    {
        var i = Find(id, AnimatorControllerParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Find(name, AnimatorControllerParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    public void SetInteger(int id, int value)
    {
        var i = Find(id, AnimatorControllerParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        var i = Find(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    public int GetInteger(int id)
    {
        var i = Find(id, AnimatorControllerParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    /// <summary>Sets a bool (or a trigger).</summary>
    public void SetBool(string name, bool value)
    {
        var i = Find(name, AnimatorControllerParameterType.Bool);
        if (i >= 0) bools[i] = value;
    }

    public void SetBool(int id, bool value)
    {
        var i = Find(id, AnimatorControllerParameterType.Bool);
        if (i >= 0) bools[i] = value;
    }

    /// <summary>A bool's value, or whether a trigger is waiting.</summary>
    public bool GetBool(string name)
    {
        var i = Find(name, AnimatorControllerParameterType.Bool);
        return i >= 0 && bools[i];
    }

    public bool GetBool(int id)
    {
        var i = Find(id, AnimatorControllerParameterType.Bool);
        return i >= 0 && bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name)
    {
        // Check treats bools and triggers as compatible, so this also sets a plain bool. That one
        // stays true, because Begin uses up only parameters of type Trigger.
        var i = Find(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) bools[i] = true;
    }

    public void SetTrigger(int id)
    {
        var i = Find(id, AnimatorControllerParameterType.Trigger);
        if (i >= 0) bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Find(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) bools[i] = false;
    }

    public void ResetTrigger(int id)
    {
        var i = Find(id, AnimatorControllerParameterType.Trigger);
        if (i >= 0) bools[i] = false;
    }

    /// <summary>Index of a parameter of a compatible kind, or −1 (warned about once per name and kind).</summary>
    private int Find(string name, AnimatorControllerParameterType kind)
    {
        // Without a controller the call fails quietly, with no warning.
        if (!Sync()) return -1;
        var i = controller!.ParameterIndex(name);
        return Check(i, name, 0, kind);
    }

    private int Find(int id, AnimatorControllerParameterType kind)
    {
        if (!Sync()) return -1;
        var i = controller!.ParameterIndex(id);
        // The null name tells Check and WarnOnce that the lookup was by hash.
        return Check(i, null, id, kind);
    }

    private int Check(int i, string? name, int hash, AnimatorControllerParameterType kind)
    {
        if (i >= 0)
        {
            var type = controller!.parameterList[i].type;
            // Kinds must match because each has its own array: a Float at index 2 lives in
            // floats[2], while ints[2] holds only its default int. Bool and Trigger share bools
            // and may stand in for each other.
            if (type == kind || IsBoolLike(type) && IsBoolLike(kind)) return i;
            WarnOnce(name, hash, (int)kind,
                $"Animator on '{gameObject.name}': parameter '{controller.parameterList[i].name}' is of type {type}, not {kind}.");
            return -1;
        }
        // The key holds −1 instead of the kind, so a missing name warns once however it is asked
        // for.
        WarnOnce(name, hash, -1, name is null
            ? $"Animator on '{gameObject.name}': no parameter has the hash {hash}."
            : $"Animator on '{gameObject.name}': parameter '{name}' does not exist.");
        return -1;
    }

    private static bool IsBoolLike(AnimatorControllerParameterType t) =>
        t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    private void WarnOnce(string? name, int hash, int kind, string message)
    {
        warned ??= new HashSet<(string?, int, int)>();
        // Add returns false for a key already present, which keeps a mistake repeated every frame
        // to one line in the log.
        if (warned.Add((name, hash, kind))) Log.Warning(message);
    }

    /// <summary>Brings the running state in line with the controller (it may have been set by a copy).</summary>
    private bool Sync()
    {
        // Compares references; null against null counts as in step, so an animator without a
        // controller does not rebuild on each call. A true result guarantees that controller is
        // not null, which callers rely on.
        if (!ReferenceEquals(runtimeFor, controller)) Rebuild();
        return controller is not null;
    }

    /// <summary>
    /// Starts the controller afresh as a new copy has it: parameters at their defaults, every layer in its default
    /// state at its default weight, no transition. Keeps its buffers, so a reused character allocates nothing here.
    /// </summary>
    public void Rebind()
    {
        // The buffers fit only the controller they were built for; for another one, or for null,
        // Rebuild replaces them.
        if (!ReferenceEquals(controller, runtimeFor) || controller is null)
        {
            Rebuild();
            return;
        }
        warned?.Clear();
        var ps = controller.parameterList;
        for (var i = 0; i < ps.Length; i++)
        {
            floats[i] = ps[i].defaultFloat;
            ints[i] = ps[i].defaultInt;
            bools[i] = ps[i].defaultBool;
            // Without this the next damped SetFloat would start with the rate left from before the
            // reset.
            dampVelocity[i] = 0f;
        }
        foreach (var l in layerStates) l.Reset();
        // Clears the frame's motion too: runtimeVersion does not change here, so after a Rebind
        // from an event receiver Advance still goes on to DeliverRootMotion, which then has no
        // movement to pass on.
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
        velocity = Vector3.Zero;
    }

    private void Rebuild()
    {
        // Recorded for null as well, so that Sync sees the empty state as up to date.
        runtimeFor = controller;
        runtimeVersion++;
        warned?.Clear();
        if (controller is null)
        {
            floats = []; ints = []; bools = []; dampVelocity = [];
            // With no layers, Layer returns null for every index.
            layerStates = [];
            return;
        }
        var ps = controller.parameterList;
        floats = new float[ps.Length];
        ints = new int[ps.Length];
        bools = new bool[ps.Length];
        // New arrays start at zero, so the loop below need not set the damping rates.
        dampVelocity = new float[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            floats[i] = ps[i].defaultFloat;
            ints[i] = ps[i].defaultInt;
            bools[i] = ps[i].defaultBool;
        }
        var ls = controller.layerList;
        // A layer's place here is its place in layerList.
        layerStates = new LayerState[ls.Length];
        for (var i = 0; i < ls.Length; i++) layerStates[i] = new LayerState(ls[i]);
    }
}
