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
    public const float ContactShadowRadius = 0.5f;
    public const float ContactShadowDarkness = 0.5f;

    private static readonly Color[] Shirts =
    [
        Color.FromHex("#B23A3A"), Color.FromHex("#3A7DB2"), Color.FromHex("#E0B23A"), Color.FromHex("#4E9A52"),
        Color.FromHex("#8A5AB2"), Color.FromHex("#E8E8E8"), Color.FromHex("#3A3A3A"),
    ];

    private static readonly Color[] Skins =
    [
        new(0.87f, 0.67f, 0.53f), new(0.62f, 0.44f, 0.32f), new(0.42f, 0.29f, 0.2f), new(0.95f, 0.78f, 0.66f),
    ];

    /// <summary>A standing person at position, facing yaw degrees; the look is drawn from the engine's random source.</summary>
    public static GameObject Create(string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name) { tag = Tag, layer = Layers.People };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(position, Rot.Euler(0f, yaw, 0f));

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Person;
        var rig = go.AddComponent<HumanoidRig>();
        rig.shirtColor = Shirts[Rng.Range(0, Shirts.Length)];
        rig.skinColor = Skins[Rng.Range(0, Skins.Length)];
        rig.trousersColor = Color.Lerp(Color.FromHex("#1E2330"), Color.FromHex("#5A4A3A"), Rng.value);
        rig.Build();
        RagdollBuilder.Add(rig);
        var contact = go.AddComponent<ContactShadow>();
        contact.radius = ContactShadowRadius;
        contact.darkness = ContactShadowDarkness;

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
