/*
 * Records each damage call in order, so tests can compare amounts, counts and attackers.
 */
using Skyreach.Combat;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Combat.Weapons;

/// <summary>Something that can be hurt and only counts what it took.</summary>
internal sealed class TestTarget : Behaviour, IDamageable
{
    public GameObject? hitEffect;
    public float health = 100f;
    public readonly List<(float amount, GameObject? attacker)> hits = new();

    public GameObject? damageEffect => hitEffect;

    public void GetDamage(float amount, GameObject? attacker)
    {
        hits.Add((amount, attacker));
        // Not clamped: two hits of 70 leave -40, and further hits are still recorded.
        health -= amount;
    }

    public float GetCurrentHealth() => health;
}
