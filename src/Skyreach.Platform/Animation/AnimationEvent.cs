namespace Skyreach.Platform.Animation;

/// <summary>
/// A call by method name when a state's normalised time crosses <see cref="normalizedTime"/>. Receivers take the
/// float argument or no argument at all.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float normalizedTime, string functionName, float floatParameter)
    {
        this.normalizedTime = normalizedTime;
        this.functionName = functionName;
        this.floatParameter = floatParameter;
    }

    /// <summary>0 = start of the state's clip, 1 = its end.</summary>
    public float normalizedTime { get; }
    public string functionName { get; }
    public float floatParameter { get; }

    public override string ToString() => $"{functionName}({floatParameter}) at {normalizedTime}";
}
