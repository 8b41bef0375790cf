using System.Numerics;
using Skyreach.Characters;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The hero's grappling rope: the pull, its tuning, and the rope line drawn from the right hand.</summary>
public static partial class HeroAbilities
{
    /// <summary>50 m/s at the 0.02 s physics step; well under the 10 m a step that could skip the arrival zone.</summary>
    public const float GrappleMoveSpeed = 1f;
    public const float GrappleRange = 120f;
    /// <summary>During the pull the camera looks from over the shoulder and a little higher, so the target stays clear.</summary>
    public static readonly Vector3 GrappleCameraOffset = new(0.6f, 0.4f, 0f);

    /// <summary>Solid world the rope can catch on; never the hero itself, people, pickups or markers.</summary>
    public static readonly int GrappleLayers = LayerMask.GetMask("Default", "Impact", "Buildings", "Ground", "Wall", "Vehicles");

    // Rope: a thin dark cord in 40 segments, kicked into three half-waves that die out in about half a second.
    public const int RopeQuality = 40;
    public const float RopeDamper = 14f;
    public const float RopeStrength = 800f;
    public const float RopeVelocity = 15f;
    public const float RopeWaveCount = 3f;
    public const float RopeWaveHeight = 1f;
    public const float RopeWidth = 0.03f;
    public static readonly Color RopeColor = new(0.12f, 0.11f, 0.1f);

    /// <summary>Adds the grapple and its rope to the hero template; call after the rig is built.</summary>
    public static GameObject AddGrapple(this GameObject hero)
    {
        var grapple = hero.AddComponent<GrappleSystem>();
        grapple.grappleMoveSpeed = GrappleMoveSpeed;
        grapple.grappleRange = GrappleRange;
        grapple.detectableLayers = GrappleLayers;
        grapple.grappleCameraOffset = GrappleCameraOffset;
        grapple.ropeSound = Sounds.RopeZip;
        grapple.ropeStartPoint = hero.GetComponent<HumanoidRig>()?.GetBone(HumanBodyBones.RightHand) ?? hero.transform;

        var line = hero.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = RopeWidth;
        line.endWidth = RopeWidth;
        line.startColor = RopeColor;
        line.endColor = RopeColor;
        // Hidden until the first pull.
        line.positionCount = 0;

        var rope = hero.AddComponent<GrapplingRope>();
        rope.quality = RopeQuality;
        rope.damper = RopeDamper;
        rope.strength = RopeStrength;
        rope.velocity = RopeVelocity;
        rope.waveCount = RopeWaveCount;
        rope.waveHeight = RopeWaveHeight;
        rope.affectCurve = RopeCurve.Rope;
        return hero;
    }
}
