using System.Numerics;
using Skyreach.Characters;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>A person of the city: the person controller on a rig with a ragdoll, a body, and health that drops cash.</summary>
public static class PersonTemplate
{
    /// <summary>A standing person at position, facing yaw degrees, in a look given or drawn from the engine's random source.</summary>
    public static GameObject Create(string name, Vector3 position, float yaw, PersonDefinition? definition = null,
        CharacterLook? look = null)
    {
        // The standard one was checked when it was made.
        definition?.Validate();
        var d = definition ?? PersonDefinition.Standard;
        var go = new GameObject(name) { tag = d.Tag, layer = Layers.People };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(position, Rot.Euler(0f, yaw, 0f));

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Person;
        var rig = go.AddComponent<HumanoidRig>();
        rig.Build(look ?? CharacterLooks.Draw(d.Looks[Rng.Range(0, d.Looks.Count)]));
        RagdollBuilder.Add(rig);
        var contact = go.AddComponent<ContactShadow>();
        contact.radius = d.ContactShadow.Radius;
        contact.darkness = d.ContactShadow.Darkness;

        var body = go.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = d.CapsuleHeight;
        capsule.radius = d.CapsuleRadius;
        capsule.center = new Vector3(0f, d.CapsuleHeight * 0.5f, 0f);

        var health = go.AddComponent<NPCHealthManager>();
        health.maxHealth = d.MaxHealth;
        health.root = rig.GetBone(HumanBodyBones.Hips);
        health.cashPickup = HealthTemplates.CashPickup;
        health.deathSoundClips = [.. Sounds.PunchHits];
        // The death cry plays on the person's own source, where the body falls.
        var cry = go.AddComponent<AudioSource>();
        cry.playOnAwake = false;
        cry.spatialBlend = 1f;
        // The death hook is scene data: people fall as ragdolls.
        health.OnDie.AddPersistent(health, nameof(NPCHealthManager.Die));

        Check(go).ThrowIfAny();
        go.SetActive(true);
        return go;
    }

    /// <summary>What a built person lacks: controller, bones and ragdoll, body, contact shadow, capsule, and health with its cash and cries.</summary>
    public static ContentCheck Check(GameObject person)
    {
        var c = new ContentCheck($"The person '{person.name}'");
        if (c.Component<Animator>(person, "the person") is { } animator)
            c.Present("the person's animator controller", animator.runtimeAnimatorController);
        if (c.Component<HumanoidRig>(person, "the person") is { } rig)
        {
            foreach (var bone in new[] { HumanBodyBones.Hips, HumanBodyBones.Head, HumanBodyBones.RightHand })
                c.Present($"the person's {bone} bone", rig.GetBone(bone));
            c.Present("the person's body", rig.Body?.sharedMesh);
        }
        c.Component<ContactShadow>(person, "the person");
        c.Component<Rigidbody>(person, "the person");
        c.Component<CapsuleCollider>(person, "the person");
        if (c.Component<NPCHealthManager>(person, "the person") is { } health)
        {
            c.Present("the person's ragdoll root", health.root).Present("the person's cash pickup", health.cashPickup)
                .NotEmpty("the person's death sounds", health.deathSoundClips);
            c.That(health.deathSoundClips.Count == 0 || person.GetComponent<AudioSource>() is not null,
                "the person's death sounds have no audio source to play on");
            if (health.root.IsAlive())
                c.That(health.root.GetComponentsInChildren<Rigidbody>(true).Length > 0, "the person's ragdoll has no bodies");
        }
        return c;
    }
}
