using Skyreach.Hud;
using Skyreach.Platform.Core;

namespace Skyreach.Combat;

/// <summary>Dealing damage on the hero's behalf: a blow, beam or shot of his that lands on a person or car is marked on the crosshair.</summary>
public static class Hits
{
    public const string HeroTag = "Player";

    /// <summary>
    /// Hurts target as attacker (what the target turns to, a bullet's own object for a shot); by is who dealt it, for
    /// the mark: the hero's hit on a living person or car shows on the crosshair.
    /// </summary>
    public static void Deal(IDamageable target, float amount, GameObject? attacker, GameObject? by)
    {
        var alive = target.GetCurrentHealth() > 0f;
        target.GetDamage(amount, attacker);
        if (alive && target is (NPCHealthManager or VehicleHealthManager) && by.IsAlive() && by.CompareTag(HeroTag))
            GameplayUIHandler.Instance?.MarkHit();
    }
}
