using System.Numerics;
using System.Text.Json;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, one state machine per layer, animation
/// events, root motion and the humanoid bones a rig registers. Advanced by <see cref="AnimationSystem"/> in the
/// animation step of every frame while enabled and active.
/// </summary>
/// <remarks>
/// Root motion: the base layer's root velocity (blended across a transition) × the frame time × <see cref="speed"/>,
/// turned into the character's facing. Behaviours on the object that override OnAnimatorMove and are enabled are
/// called once per frame and apply it themselves; when there are none and <see cref="applyRootMotion"/> is set the
/// animator moves the object. Events are delivered to every behaviour on the object with a public method of the
/// event's name, enabled or not. Nothing advances in a frame of zero game time.
/// </remarks>
public sealed partial class Animator : Behaviour, IDumpState, IReusable
{
    internal int systemIndex = -1;

    [SerializeField] private AnimatorController? controller;
    [SerializeField] private Transform?[] bones = new Transform?[BoneCount];

    /// <summary>Off: the animator computes root motion but leaves the object where it is (unless a behaviour takes it).</summary>
    public bool applyRootMotion;

    /// <summary>Playback rate of every layer; also scales root motion.</summary>
    public float speed = 1f;

    private static readonly int BoneCount = Enum.GetValues<HumanBodyBones>().Length;
    private readonly List<IAnimatorRig> rigs = new(1);

    /// <summary>
    /// The controller played; null stops the animator. Setting a different one (or putting one back after null)
    /// starts it afresh: parameters at their defaults, every layer in its default state.
    /// </summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(value, controller) && ReferenceEquals(value, runtimeFor)) return;
            controller = value;
            Rebuild();
        }
    }

    /// <summary>This frame's root displacement in world space (zero in a frame that did not advance).</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>This frame's root turn in world space: the new rotation is deltaRotation × rotation.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>This frame's root velocity in m/s, world space.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>True once a rig has registered a bone.</summary>
    public bool isHuman
    {
        get
        {
            foreach (var b in bones)
                if (b.IsAlive()) return true;
            return false;
        }
    }

    void IReusable.OnReuse() => Rebind();

    public override void OnEnable() => engine.Service<AnimationSystem>().Add(this);

    public override void OnDisable() => engine.Service<AnimationSystem>().Remove(this);

    /// <summary>The transform registered for a bone, or null.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        var i = (int)bone;
        if (i < 0 || i >= bones.Length) return null;
        var t = bones[i];
        return t.IsAlive() ? t : null;
    }

    /// <summary>Registers (or with null clears) the transform of a bone; rigs call it when they build.</summary>
    public void SetBoneTransform(HumanBodyBones bone, Transform? transform)
    {
        var i = (int)bone;
        if (i < 0 || i >= BoneCount) throw new ArgumentOutOfRangeException(nameof(bone));
        if (bones.Length != BoneCount) Array.Resize(ref bones, BoneCount);
        bones[i] = transform;
    }

    /// <summary>Adds a rig to be posed after every advance.</summary>
    public void AddRig(IAnimatorRig rig)
    {
        if (!rigs.Contains(rig)) rigs.Add(rig);
    }

    public void RemoveRig(IAnimatorRig rig) => rigs.Remove(rig);

    internal void PoseRigs(float dt)
    {
        if (controller is null || !isActiveAndEnabled) return;
        for (var i = 0; i < rigs.Count; i++)
        {
            try { rigs[i].PoseRig(this, dt); }
            catch (Exception e) { engine.ReportException(e, rigs[i] as Object ?? this); }
        }
    }

    /// <summary>One frame of dt seconds of game time: states, transitions, events, root motion.</summary>
    internal void Advance(float dt)
    {
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
        velocity = Vector3.Zero;
        if (!Sync() || dt <= 0f) return;

        try
        {
            var adt = dt * MathF.Max(0f, speed);
            pendingEvents.Clear();
            for (var i = 0; i < layerStates.Length; i++) StepLayer(layerStates[i], adt);
            ComputeRootMotion(dt, adt);
        }
        catch (Exception e)
        {
            engine.ReportException(e, this);
            return;
        }

        var version = runtimeVersion;
        DispatchEvents();
        // An event may have stopped the animator or swapped its controller; the motion then no longer applies.
        if (version != runtimeVersion || !isActiveAndEnabled) return;
        DeliverRootMotion(dt);
    }

    void IDumpState.WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("animator");
        if (Sync())
        {
            var ps = controller!.parameterList;
            for (var i = 0; i < ps.Length; i++)
            {
                var p = ps[i];
                switch (p.type)
                {
                    case AnimatorControllerParameterType.Float: writer.WriteNumber(p.name, Math.Round(floats[i], 4)); break;
                    case AnimatorControllerParameterType.Int: writer.WriteNumber(p.name, ints[i]); break;
                    default: writer.WriteBoolean(p.name, bools[i]); break;
                }
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>A stable hash of a parameter or state name, for the hash overloads.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: the same on every run and machine.
        var h = 2166136261u;
        foreach (var c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)h;
    }
}
