using System.Text.Json;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.UI;

namespace Skyreach.Combat;

/// <summary>The hero's health and the energy the eye laser spends; energy comes back only after a quiet wait.</summary>
public sealed class PlayerHealthManager : Behaviour, IDamageable, IDumpState
{
    public HookList OnDie = new();
    public bool isAlive;
    public float maxHealth;
    public float health;
    public GameObject? hitImpact;
    public float maxEnergy;
    public float currentEnergy;
    public float regainAfterSeconds;
    public bool canRegain;
    public float counter;
    public GameplayUIHandler? gameplayUI;

    public GameObject? damageEffect => hitImpact;

    public override void Start()
    {
        isAlive = true;
        health = maxHealth;
        currentEnergy = maxEnergy;
        gameplayUI = GameplayUIHandler.Instance;
        ShowHealth(health);
        ShowEnergy();
    }

    public override void Update()
    {
        if (counter < regainAfterSeconds) counter += Time.deltaTime;
        else canRegain = true;
    }

    public void GetDamage(float amount, GameObject? attacker)
    {
        if (!isAlive) return;
        if (health > 0f)
        {
            health -= amount;
            // Not clamped: the bar clamps what it shows.
            ShowHealth(health);
        }
        if (health <= 0f)
        {
            // Cleared first so hooks that read it already see the hero as dead.
            isAlive = false;
            OnDie.Invoke();
        }
    }

    public float GetCurrentHealth() => health;

    public void ConsumeEnergy(float amount)
    {
        if (currentEnergy > 0f)
        {
            currentEnergy -= amount;
            ShowEnergy();
        }
        else
        {
            currentEnergy = 0f;
        }
        counter = 0f;
        canRegain = false;
    }

    /// <summary>May overshoot maxEnergy by one amount; the next call settles it back.</summary>
    public void RegainEnergy(float amount)
    {
        if (!canRegain) return;
        if (currentEnergy < maxEnergy) currentEnergy += amount;
        else currentEnergy = maxEnergy;
        ShowEnergy();
    }

    public float GetEnergy() => currentEnergy;

    /// <summary>A full refill for scene hooks; a fixed 1000, whatever maxHealth is.</summary>
    public void Update_health()
    {
        health = 1000f;
        ShowHealth(1000f);
    }

    private void ShowHealth(float value)
    {
        if (gameplayUI.IsAlive()) gameplayUI.UpdateHealthBar(value / maxHealth);
    }

    private void ShowEnergy()
    {
        if (gameplayUI.IsAlive()) gameplayUI.UpdateEnergyBar(currentEnergy / maxEnergy);
    }

    /// <summary>Scripted runs read hits, deaths and the laser's spending from the dump.</summary>
    void IDumpState.WriteDump(Utf8JsonWriter writer)
    {
        HealthDump.Write(writer, "health", health);
        HealthDump.Write(writer, "energy", currentEnergy);
    }
}
