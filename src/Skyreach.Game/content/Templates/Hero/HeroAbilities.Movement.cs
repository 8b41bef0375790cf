/*
 * Fits the hero template with its movement components, copying their tuning from a HeroDefinition.
 * AddMovementAbilities sets up gliding and crawling, then builds the wind: WindEffect makes a
 * child object carrying the particles, and WindSound puts a looping audio source on that same
 * object. PlayerEffects receives references to both.
 */
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;

namespace Skyreach.Content.Templates;

public static partial class HeroAbilities
{
    /// <summary>Adds gliding, wall crawling, the wind effect and the aiming pose to the hero template.</summary>
    public static GameObject AddMovementAbilities(this GameObject hero, HeroDefinition d)
    {
        var gliding = hero.AddComponent<GlidingSystem>();
        gliding.glidingForwardSpeed = d.Gliding.ForwardSpeed;
        gliding.glidingDownwardForce = d.Gliding.DownwardForce;
        gliding.groundDetectionRange = d.Gliding.GroundDetectionRange;
        gliding.detectableLayers = d.Gliding.GroundLayers;
        gliding.glidingCamOffset = d.Gliding.CameraOffset;
        gliding.glidingCamDistance = d.Gliding.CameraDistance;

        var crawling = hero.AddComponent<WallCrawlingSystem>();
        crawling.crawlSpeed = d.Crawling.Speed;
        crawling.wallDetectionRange = d.Crawling.WallDetectionRange;
        crawling.wallLayer = d.Crawling.ClimbableLayers;
        crawling.crawlingCamOffset = d.Crawling.CameraOffset;
        crawling.crawlingCamDistance = d.Crawling.CameraDistance;

        var effects = hero.AddComponent<PlayerEffects>();
        // The effect has to be assigned before the sound, because the next line reads this field
        // back to find the object the audio source goes on.
        effects.fastRunWindEffect = WindEffect(hero.transform, d.Wind);
        effects.windSound = WindSound(effects.fastRunWindEffect.transform, d.Wind);

        hero.AddComponent<IK>();
        return hero;
    }

    private static ParticleSystem WindEffect(Transform hero, WindDefinition wind)
    {
        // Takes the hero's layer as it stands at this moment, so that layer must be set before the
        // movement abilities are added.
        var go = new GameObject("Wind", hero) { layer = hero.gameObject.layer };
        // Ahead of the body, emitting backward, so the streaks pass it.
        go.transform.localPosition = wind.Centre;
        go.transform.localRotation = Rot.Euler(0f, 180f, 0f);
        return wind.Particles.AddTo(go);
    }

    private static AudioSource WindSound(Transform effect, WindDefinition wind)
    {
        var source = effect.gameObject.AddComponent<AudioSource>();
        source.clip = Sounds.Wind;
        source.loop = true;
        // Stays silent when the hero comes to life; playback has to be started explicitly, and
        // then loops until stopped.
        source.playOnAwake = false;
        // The player's own rush of air: heard the same whichever way the camera turns.
        source.spatialBlend = 0f;
        source.volume = wind.Volume;
        return source;
    }
}
