using System.Numerics;
using Skyreach.Characters;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>A person of the city: the person controller on a rig with a ragdoll, a body, and health that drops cash.</summary>
public static class PersonTemplate
{
    public const string Tag = "Human";
    public const float MaxHealth = 100f;
    public const float Mass = 70f;
    public const float CapsuleHeight = 1.8f;
    public const float CapsuleRadius = 0.3f;

    /// <summary>A standing person at position, facing yaw degrees, in a look given or drawn from the engine's random source.</summary>
    public static GameObject Create(string name, Vector3 position, float yaw, CharacterLook? look = null)
    {
        var go = new GameObject(name) { tag = Tag, layer = Layers.People };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(position, Rot.Euler(0f, yaw, 0f));

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Person;
        var rig = go.AddComponent<HumanoidRig>();
        rig.Build(look ?? CharacterLooks.Draw(LookKind.Civilian));
        RagdollBuilder.Add(rig);

        var body = go.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = CapsuleHeight;
        capsule.radius = CapsuleRadius;
        capsule.center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);

        var health = go.AddComponent<NPCHealthManager>();
        health.maxHealth = MaxHealth;
        health.root = rig.GetBone(HumanBodyBones.Hips);
        health.cashPickup = HealthTemplates.CashPickup;
        health.deathSoundClips = [.. Sounds.PunchHits];
        // The death hook is scene data: people fall as ragdolls.
        health.OnDie.AddPersistent(health, nameof(NPCHealthManager.Die));

        go.SetActive(true);
        return go;
    }
}
