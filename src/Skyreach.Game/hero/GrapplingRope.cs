using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;

namespace Skyreach.Hero;

/// <summary>
/// Draws the grapple rope from the hand to the grapple point as a wave that swells and settles under a damped
/// <see cref="Spring"/>; the rope is hidden whenever no pull runs.
/// </summary>
public sealed class GrapplingRope : Behaviour
{
    /// <summary>How fast the rope's end flies out to the target, per second.</summary>
    public const float FlyOutRate = 12f;

    internal readonly Spring spring = new();
    internal LineRenderer? lr;
    internal Vector3 currentGrapplePosition;
    internal GrappleSystem? grappleSystem;

    // The rope's tuning comes from the scene (the hero's definition); there is no default of its own.
    /// <summary>The rope has quality + 1 points; at least 1.</summary>
    public int quality;
    public float damper;
    public float strength;
    /// <summary>The spring's kick as the rope leaves the hand.</summary>
    public float velocity;
    /// <summary>Half-waves along the whole rope.</summary>
    public float waveCount;
    /// <summary>Metres at a spring value of 1.</summary>
    public float waveHeight;
    /// <summary>Shapes the wave along the rope; without one the wave is unshaped.</summary>
    public RopeCurve? affectCurve;

    public override void Awake() => spring.SetTarget(0f);

    public override void Start()
    {
        lr = GetComponent<LineRenderer>();
        grappleSystem = GetComponent<GrappleSystem>();
    }

    // After every frame update, so the rope starts at the hand where it was posed this frame.
    public override void LateUpdate() => DrawRope();

    private void DrawRope()
    {
        if (lr is null || grappleSystem is null) return;
        var start = StartPoint();

        if (!grappleSystem.isGrappling)
        {
            currentGrapplePosition = start;
            spring.Reset();
            if (lr.positionCount > 0) lr.positionCount = 0;
            return;
        }

        var n = Math.Max(1, quality);
        if (lr.positionCount == 0)
        {
            spring.SetVelocity(velocity);
            lr.positionCount = n + 1;
        }
        spring.SetDamper(damper);
        spring.SetStrength(strength);
        var dt = Time.deltaTime;
        spring.Update(dt);

        var target = grappleSystem.GetGrapplePoint();
        var up = Rot.LookRotation(Vec.Normalized(target - start)).Rotate(Vector3.UnitY);
        currentGrapplePosition = Vec.Lerp(currentGrapplePosition, target, dt * FlyOutRate);

        var wave = waveHeight * spring.Value;
        for (var i = 0; i <= n; i++)
        {
            var d = i / (float)n;
            var offset = up * (wave * MathF.Sin(d * waveCount * MathF.PI) * (affectCurve?.Evaluate(d) ?? 1f));
            lr.SetPosition(i, Vector3.Lerp(start, currentGrapplePosition, d) + offset);
        }
    }

    private Vector3 StartPoint()
    {
        var hand = grappleSystem!.ropeStartPoint;
        return hand.IsAlive() ? hand!.position : transform.position;
    }
}
