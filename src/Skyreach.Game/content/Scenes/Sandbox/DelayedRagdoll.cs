using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>Lets a posed character collapse into its ragdoll after a delay.</summary>
public sealed class DelayedRagdoll : Behaviour
{
    public float delay = 2f;

    public override void Start() => Invoke(nameof(Drop), delay);

    public void Drop()
    {
        // The rig leaves the bones alone once the animator stops.
        if (GetComponent<Animator>() is { } animator) animator.enabled = false;
        GetComponent<Ragdoll>()?.SetActive(true);
    }
}
