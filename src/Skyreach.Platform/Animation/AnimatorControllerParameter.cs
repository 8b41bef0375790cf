/*
 * Holds one declared parameter, unchanged after construction; AnimatorControllerBuilder makes it
 * and passes the same instance to the conditions and state speeds that name it, so they need no
 * further lookup by name.
 */
namespace Skyreach.Platform.Animation;

/// <summary>One parameter of a controller: its name, kind and starting value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultFloat,
        int defaultInt, bool defaultBool, int index)
    {
        this.name = name;
        // Computed once here, so reading nameHash later costs no hashing.
        nameHash = Animator.StringToHash(name);
        this.type = type;
        this.defaultFloat = defaultFloat;
        this.defaultInt = defaultInt;
        this.defaultBool = defaultBool;
        this.index = index;
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; }
    public int defaultInt { get; }
    public bool defaultBool { get; }

    /// <summary>Position in the controller's parameter list.</summary>
    public int index { get; }

    public override string ToString() => $"{name} ({type})";
}
