using Skyreach.Combat;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Combat.Melee;

/// <summary>Something hurtable that notes every blow it takes and loses the amount from its health.</summary>
internal sealed class TargetDouble : Behaviour, IDamageable
{
    public float health = 100f;
    public List<(float amount, GameObject? attacker)> Hits { get; } = new();

    public GameObject? damageEffect => null;

    public void GetDamage(float amount, GameObject? attacker)
    {
        Hits.Add((amount, attacker));
        health -= amount;
    }

    public float GetCurrentHealth() => health;
}
