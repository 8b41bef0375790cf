using Skyreach.Characters;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;

namespace Skyreach.Content.Templates;

/// <summary>The hero's grappling rope: the pull and the rope line drawn from the right hand.</summary>
public static partial class HeroAbilities
{
    /// <summary>Adds the grapple and its rope to the hero template; call after the rig is built.</summary>
    public static GameObject AddGrapple(this GameObject hero, HeroDefinition d)
    {
        var grapple = hero.AddComponent<GrappleSystem>();
        grapple.grappleMoveSpeed = d.Grapple.MoveSpeed;
        grapple.grappleRange = d.Grapple.Range;
        grapple.detectableLayers = d.Grapple.Layers;
        grapple.grappleCameraOffset = d.Grapple.CameraOffset;
        grapple.ropeSound = Sounds.RopeZip;
        grapple.ropeStartPoint = hero.GetComponent<HumanoidRig>()?.GetBone(HumanBodyBones.RightHand) ?? hero.transform;

        var line = hero.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = d.Rope.Width;
        line.endWidth = d.Rope.EndWidth;
        line.startColor = d.Rope.Color;
        line.endColor = d.Rope.Color;
        // Hidden until the first pull.
        line.positionCount = 0;

        var rope = hero.AddComponent<GrapplingRope>();
        rope.quality = d.Rope.Quality;
        rope.damper = d.Rope.Damper;
        rope.strength = d.Rope.Strength;
        rope.velocity = d.Rope.Velocity;
        rope.waveCount = d.Rope.WaveCount;
        rope.waveHeight = d.Rope.WaveHeight;
        rope.affectCurve = d.Rope.Curve;
        return hero;
    }
}
