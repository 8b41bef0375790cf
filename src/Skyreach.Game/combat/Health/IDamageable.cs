using Skyreach.Platform.Core;

namespace Skyreach.Combat;

/// <summary>Everything that can be hurt: attacks find this on or above what they touched and call GetDamage.</summary>
public interface IDamageable
{
    /// <summary>The hit effect a bullet spawns where it strikes this target; may be none.</summary>
    GameObject? damageEffect { get; }

    /// <summary>Takes amount health points of damage; only the attacker's position is ever read.</summary>
    void GetDamage(float amount, GameObject? attacker);

    float GetCurrentHealth();
}
