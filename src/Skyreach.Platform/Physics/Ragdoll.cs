using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>
/// Switches a skeleton of bone bodies between animated and simulated. Off: every body under <see cref="root"/> is
/// kinematic and every collider under it disabled, so the rig poses the bones. On: the bodies are dynamic and
/// the colliders enabled, and the bones' <see cref="CharacterJoint"/>s hold them together as one falling body.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    /// <summary>The root bone; this object when none is set.</summary>
    public Transform? root;

    /// <summary>Whether the ragdoll is on when the object starts.</summary>
    public bool startActive;

    private readonly List<Rigidbody> bodyScratch = new();
    private readonly List<Collider> colliderScratch = new();

    public bool isActive { get; private set; }

    public override void Awake() => SetActive(startActive);

    /// <summary>On: the bones fall under physics. Off: the bones follow the transforms again.</summary>
    public void SetActive(bool on)
    {
        isActive = on;
        var top = (root ?? transform).gameObject;
        bodyScratch.Clear();
        top.CollectInChildren(bodyScratch, includeInactive: true);
        foreach (var b in bodyScratch) b.isKinematic = !on;
        colliderScratch.Clear();
        top.CollectInChildren(colliderScratch, includeInactive: true);
        foreach (var c in colliderScratch) c.enabled = on;
        bodyScratch.Clear();
        colliderScratch.Clear();
    }
}
