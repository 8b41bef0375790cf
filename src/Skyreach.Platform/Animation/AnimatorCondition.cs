/*
 * Pairs a parameter with a comparison mode and a threshold, fixed at construction; Animator.Holds
 * runs the test against its own live values, so the condition keeps no state of any one animator.
 */
namespace Skyreach.Platform.Animation;

/// <summary>One test a transition needs to pass.</summary>
public sealed class AnimatorCondition
{
    /// <summary>
    /// Stores the mode unchecked; whether it suits the parameter's type is for Accepts to tell.
    /// </summary>
    internal AnimatorCondition(AnimatorConditionMode mode, AnimatorControllerParameter parameter, float threshold)
    {
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
    }

    public AnimatorConditionMode mode { get; }
    public AnimatorControllerParameter parameter { get; }
    /// <summary>
    /// Holds reads it for floats and ints only; bools and triggers ignore it.
    /// </summary>
    public float threshold { get; }

    /// <summary>Which modes a parameter kind accepts.</summary>
    internal static bool Accepts(AnimatorControllerParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        AnimatorControllerParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
            or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        _ => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
    };

    public override string ToString() => $"{parameter.name} {mode} {threshold}";
}
