using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The hero's health and energy, fists and eye laser, with their tuning in one place.</summary>
public static class HeroCombat
{
    public const float MaxHealth = 100f;
    public const float MaxEnergy = 100f;
    public const float RegainAfterSeconds = 2f;

    public const float ComboWait = 0.5f;
    public const float PunchReach = 0.6f;

    public const float LaserDamagePerSecond = 40f;
    public const float LaserRange = 80f;
    public const float LaserPush = 6f;

    /// <summary>What fists and the laser can strike: everything but the hero himself, pickups and invisible helpers such as road nodes.</summary>
    public static int StrikeMask => ~((1 << Layers.Player) | (1 << Layers.Pickups) | (1 << Layers.IgnoreRaycast) | (1 << Layers.UI) | (1 << Layers.Node));

    /// <summary>Adds the combat components to a hero template (its rig must be built).</summary>
    public static void Add(GameObject hero)
    {
        var health = hero.AddComponent<PlayerHealthManager>();
        health.maxHealth = MaxHealth;
        health.maxEnergy = MaxEnergy;
        health.regainAfterSeconds = RegainAfterSeconds;

        var melee = hero.AddComponent<MeleeCombatSystem>();
        melee.waitForNextCombo = ComboWait;
        melee.detectionRadius = PunchReach;
        melee.detectableLayers = StrikeMask;
        melee.hitSounds = [.. Sounds.PunchHits];
        melee.airWooshSounds = [.. Sounds.Whooshes];

        var laser = hero.AddComponent<LaserAttack>();
        laser.damage = LaserDamagePerSecond;
        laser.range = LaserRange;
        laser.forceToApplyOnObject = LaserPush;
        laser.detectableLayers = StrikeMask;
        laser.laserTemplate = LaserBeam();
        laser.startPoint = hero.GetComponent<Animator>()?.GetBoneTransform(HumanBodyBones.Head);
    }

    /// <summary>The beam the laser copies while it fires: a red glow with a hum.</summary>
    private static GameObject LaserBeam()
    {
        var go = EngineLoop.Require().CreateTemplate("EyeLaser");
        var beam = go.AddComponent<BeamEffect>();
        beam.width = 0.09f;
        beam.maxLength = LaserRange;
        beam.color = new Color(1f, 0.12f, 0.08f);
        beam.coreColor = new Color(1f, 0.85f, 0.75f);
        var hum = go.AddComponent<AudioSource>();
        hum.clip = Sounds.LaserHum;
        hum.loop = true;
        hum.playOnAwake = true;
        hum.volume = 0.5f;
        return go;
    }
}
