using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>
/// A projectile's own continuous detection. A shot covers metres in one physics step, so each check sweeps the path
/// flown since the last one and reports the first solid thing on it: however thin it is, and only if the shot's
/// body would really have met it (a near miss stays a miss). Trigger volumes are passed through, as by every query
/// of the hero and of combat (<see cref="HeroQueries"/>).
/// </summary>
internal sealed class ProjectilePath
{
    private readonly RaycastHit[] hits = new RaycastHit[8];
    private Collider? own;
    private float radius;
    private float reach;
    private int mask;
    private Vector3 last;

    /// <summary>
    /// Starts at the projectile's position. radius is that of the swept sphere; reach is how far its front lies ahead
    /// of its centre (a rocket's nose), both in metres.
    /// </summary>
    public void Begin(GameObject projectile, Collider? collider, float sphereRadius, float frontReach)
    {
        own = collider;
        radius = sphereRadius;
        reach = frontReach;
        last = projectile.transform.position;
        // What the projectile's layer collides with, less that layer itself: its fellow shots and the spent cases.
        var layer = projectile.layer;
        mask = 0;
        for (var l = 0; l < 32; l++)
            if (l != layer && !Physics.GetIgnoreLayerCollision(layer, l)) mask |= 1 << l;
    }

    /// <summary>Sweeps from the last checked position to now; true with the first thing struck on the way.</summary>
    public bool Advance(Vector3 now, out RaycastHit struck)
    {
        struck = default;
        var travel = now - last;
        var from = last;
        last = now;
        var length = travel.Length();
        if (!(length > 1e-5f)) return false;
        var direction = travel / length;
        var n = Physics.SphereCastNonAlloc(from, radius, direction, hits, length + reach, mask,
            HeroQueries.Triggers);
        var found = false;
        for (var i = 0; i < n; i++)
        {
            var h = hits[i];
            hits[i] = default;
            if (found || h.collider is null) continue;
            // The shooter's own body, and bodies that touch nothing, are not in the shot's way.
            if (own is not null && Physics.GetIgnoreCollision(own, h.collider)) continue;
            if (h.rigidbody is { detectCollisions: false }) continue;
            struck = h;
            found = true;
        }
        return found;
    }
}
