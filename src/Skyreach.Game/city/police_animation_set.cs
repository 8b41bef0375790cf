using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;

namespace Skyreach.City;

/// <summary>Holds a figure in one pose: plays the named state of its animator once it starts.</summary>
public sealed class police_animation_set : Behaviour
{
    public string? m_animation;

    public override void Start()
    {
        if (GetComponent<Animator>() is { } animator && !string.IsNullOrEmpty(m_animation)) animator.Play(m_animation);
    }
}
