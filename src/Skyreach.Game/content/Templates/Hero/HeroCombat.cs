using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;

namespace Skyreach.Content.Templates;

/// <summary>The hero's health and energy, fists and eye laser, tuned by the hero's definition.</summary>
public static class HeroCombat
{
    /// <summary>Adds the combat components to a hero template (its rig must be built).</summary>
    public static void Add(GameObject hero, HeroDefinition d)
    {
        var health = hero.AddComponent<PlayerHealthManager>();
        health.maxHealth = d.Combat.MaxHealth;
        health.maxEnergy = d.Combat.MaxEnergy;
        health.regainAfterSeconds = d.Combat.RegainAfterSeconds;

        var melee = hero.AddComponent<MeleeCombatSystem>();
        melee.waitForNextCombo = d.Combat.ComboWait;
        melee.detectionRadius = d.Combat.PunchReach;
        melee.detectableLayers = d.Combat.StrikeMask;
        melee.assistRange = d.Combat.PunchAssistRange;
        melee.assistAngle = d.Combat.PunchAssistAngle;
        melee.hitSounds = [.. Sounds.PunchHits];
        melee.airWooshSounds = [.. Sounds.Whooshes];

        var laser = hero.AddComponent<LaserAttack>();
        laser.damage = d.Laser.DamagePerSecond;
        laser.range = d.Laser.Range;
        laser.forceToApplyOnObject = d.Laser.Push;
        laser.detectableLayers = d.Combat.StrikeMask;
        laser.laserTemplate = LaserBeam(d.Laser);
        laser.startPoint = hero.GetComponent<Animator>()?.GetBoneTransform(HumanBodyBones.Head);
    }

    /// <summary>The beam the laser copies while it fires: a glow with a hum.</summary>
    private static GameObject LaserBeam(LaserDefinition d)
    {
        var go = EngineLoop.Require().CreateTemplate("EyeLaser");
        var beam = go.AddComponent<BeamEffect>();
        beam.width = d.BeamWidth;
        beam.maxLength = d.Range;
        beam.color = d.BeamColor;
        beam.coreColor = d.CoreColor;
        var hum = go.AddComponent<AudioSource>();
        hum.clip = Sounds.LaserHum;
        hum.loop = true;
        hum.playOnAwake = true;
        hum.volume = d.HumVolume;
        return go;
    }
}
