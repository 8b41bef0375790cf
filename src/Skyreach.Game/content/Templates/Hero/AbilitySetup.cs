using System.Numerics;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

public static partial class HeroAbilities
{
    // Glide: a little faster than the 8 m/s sprint, sinking about 1 m for every 3.6 m forward.
    public const float GlidingForwardSpeed = 9f;
    public const float GlidingDownwardForce = 2.5f;
    /// <summary>Below this clearance the hero lands upright; roughly the height a jump reaches.</summary>
    public const float GlideGroundDetectionRange = 3f;

    /// <summary>What the glide clearance counts as ground: solid world, never the hero, people or pickups.</summary>
    public static readonly int GlideGroundLayers =
        LayerMask.GetMask("Default", "Water", "Impact", "Buildings", "Ground", "Wall", "Vehicles");

    // Crawl: a brisk climb, a 1 m reach from the walking body (0.5 m from the capsule's skin).
    public const float CrawlSpeed = 6f;
    public const float WallDetectionRange = 1f;

    /// <summary>Climbable walls; the rope's hand-over targets ("Impact") are among them.</summary>
    public static readonly int ClimbableLayers = LayerMask.GetMask("Impact", "Wall");

    /// <summary>On the wall the origin is the body's middle: the view drops to it and moves aside to show the wall.</summary>
    public static readonly Vector3 CrawlingCameraOffset = new(0.6f, -0.5f, 0f);

    // Wind: the streaks of its preset rushing back past the body, and the wind loop under them.
    public const float WindVolume = 0.45f;
    public static readonly Vector3 WindCentre = new(0f, 1f, 1.2f);

    /// <summary>Adds gliding, wall crawling, the wind effect and the aiming pose to the hero template.</summary>
    public static GameObject AddMovementAbilities(this GameObject hero)
    {
        var gliding = hero.AddComponent<GlidingSystem>();
        gliding.glidingForwardSpeed = GlidingForwardSpeed;
        gliding.glidingDownwardForce = GlidingDownwardForce;
        gliding.groundDetectionRange = GlideGroundDetectionRange;
        gliding.detectableLayers = GlideGroundLayers;

        var crawling = hero.AddComponent<WallCrawlingSystem>();
        crawling.crawlSpeed = CrawlSpeed;
        crawling.wallDetectionRange = WallDetectionRange;
        crawling.wallLayer = ClimbableLayers;
        crawling.crawlingCamOffset = CrawlingCameraOffset;

        var effects = hero.AddComponent<PlayerEffects>();
        effects.fastRunWindEffect = WindEffect(hero.transform);
        effects.windSound = WindSound(effects.fastRunWindEffect.transform);

        hero.AddComponent<IK>();
        return hero;
    }

    private static ParticleSystem WindEffect(Transform hero)
    {
        var go = new GameObject("Wind", hero) { layer = hero.gameObject.layer };
        // Ahead of the body, emitting backward, so the streaks pass it.
        go.transform.localPosition = WindCentre;
        go.transform.localRotation = Rot.Euler(0f, 180f, 0f);
        return ParticlePresets.Wind.AddTo(go);
    }

    private static AudioSource WindSound(Transform effect)
    {
        var source = effect.gameObject.AddComponent<AudioSource>();
        source.clip = Sounds.Wind;
        source.loop = true;
        source.playOnAwake = false;
        // The player's own rush of air: heard the same whichever way the camera turns.
        source.spatialBlend = 0f;
        source.volume = WindVolume;
        return source;
    }
}
