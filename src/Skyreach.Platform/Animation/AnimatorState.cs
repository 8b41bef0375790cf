using System.Numerics;

namespace Skyreach.Platform.Animation;

/// <summary>
/// One state of a layer: a clip of <see cref="length"/> seconds played at <see cref="speed"/> (times an optional
/// float parameter), with its root motion, its events and the transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string layerName, int layerIndex, int index, float length, bool loop,
        float speed, AnimatorControllerParameter? speedParameter, Func<Animator, Vector3>? rootVelocity,
        Func<Animator, float>? rootTurn, AnimationEvent[] events)
    {
        this.name = name;
        fullPath = layerName + "." + name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(fullPath);
        this.layerIndex = layerIndex;
        this.index = index;
        this.length = length;
        this.loop = loop;
        this.speed = speed;
        this.speedParameter = speedParameter;
        this.rootVelocity = rootVelocity;
        this.rootTurn = rootTurn;
        eventList = events;
    }

    public string name { get; }

    /// <summary>"Layer.State", which <see cref="AnimatorStateInfo.IsName"/> also accepts.</summary>
    public string fullPath { get; }

    public int nameHash { get; }
    public int fullPathHash { get; }
    public int layerIndex { get; }
    public int index { get; }

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float length { get; }

    public bool loop { get; }
    public float speed { get; }

    /// <summary>A float parameter the speed is multiplied by, or none.</summary>
    public AnimatorControllerParameter? speedParameter { get; }

    /// <summary>Root velocity in m/s in the character's own frame (x right, y up, z forward), from the parameters.</summary>
    public Func<Animator, Vector3>? rootVelocity { get; }

    /// <summary>Root turn rate in degrees per second about the character's up axis (positive turns right).</summary>
    public Func<Animator, float>? rootTurn { get; }

    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Transitions out of this state, in the order they are tested.</summary>
    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    internal AnimatorStateTransition[] transitionList = [];
    internal readonly AnimationEvent[] eventList;

    public override string ToString() => fullPath;
}
