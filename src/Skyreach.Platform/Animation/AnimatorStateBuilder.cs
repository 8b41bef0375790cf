using System.Numerics;

namespace Skyreach.Platform.Animation;

/// <summary>Describes one state while a controller is being built.</summary>
public sealed class AnimatorStateBuilder
{
    internal readonly List<(float time, string function, float value)> events = new();

    internal AnimatorStateBuilder(string name, float length, bool loop)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    internal float length { get; }
    internal bool loop { get; }
    internal float speed { get; private set; } = 1f;
    internal string? speedParameter { get; private set; }
    internal Func<Animator, Vector3>? rootVelocity { get; private set; }
    internal Func<Animator, float>? rootTurn { get; private set; }

    /// <summary>Playback rate; with a parameter the rate is multiplied by that float every frame.</summary>
    public AnimatorStateBuilder Speed(float value, string? multiplierParameter = null)
    {
        speed = value;
        speedParameter = multiplierParameter;
        return this;
    }

    /// <summary>Root velocity in m/s in the character's own frame (z forward), read from the parameters each frame.</summary>
    public AnimatorStateBuilder RootMotion(Func<Animator, Vector3> velocity)
    {
        rootVelocity = velocity;
        return this;
    }

    /// <summary>Root turn rate in degrees per second about the character's up axis.</summary>
    public AnimatorStateBuilder RootTurn(Func<Animator, float> degreesPerSecond)
    {
        rootTurn = degreesPerSecond;
        return this;
    }

    /// <summary>Calls functionName on the object's behaviours when the state's normalised time crosses the mark.</summary>
    public AnimatorStateBuilder AddEvent(float normalizedTime, string functionName, float floatParameter = 0f)
    {
        events.Add((normalizedTime, functionName, floatParameter));
        return this;
    }
}
