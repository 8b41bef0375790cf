using System.Numerics;
using System.Text.Json;
using Skyreach.City;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;
using Skyreach.Vehicles;

namespace Skyreach.Combat;

/// <summary>A vehicle's health: it burns below a quarter, then explodes, turns burnt-out and is cleared away.</summary>
public sealed class VehicleHealthManager : Behaviour, IDamageable, IDumpState, IReusable
{
    /// <summary>Below this share of maxHealth the vehicle is on fire and burns down by itself.</summary>
    public const float BurnFraction = 0.25f;

    /// <summary>Health lost per frame while burning; per frame, not per second.</summary>
    public const float BurnPerFrame = 0.1f;

    public const float ExplosionForce = 20f;
    public const float ExplosionDepth = 0.5f;
    public const float ExplosionRadius = 7f;
    public const float ExplosionUpwards = 3f;
    public const float OccupantDamage = 5000f;
    public const string AudioObjectName = "audioObj";
    public const float AudioObjectLifetime = 3f;
    public const float RemoveAfterSeconds = 30f;

    public HookList OnDie = new();
    public GameObject? hitImpact;
    public bool isAlive;
    public float health;
    public float maxHealth;
    public GameObject? fireEffect;
    public GameObject? explosionEffect;
    public AudioClip? explosionSound;
    public List<MeshRenderer> bodyParts = new();
    public Material? destroyedMaterial;

    private VehicleControl? car;
    private BikeControl? bike;

    public GameObject? damageEffect => hitImpact;

    public override void Awake()
    {
        car = GetComponent<VehicleControl>();
        bike = GetComponent<BikeControl>();
    }

    // Only a whole car is let go for reuse (a hit makes its driver give up): Start makes it new again.
    void IReusable.OnReuse()
    {
        isAlive = false;
        health = 0f;
    }

    public override void Start()
    {
        if (fireEffect.IsAlive()) fireEffect.SetActive(false);
        isAlive = true;
        health = maxHealth;
    }

    public override void Update()
    {
        if (health > 0f && health < BurnFraction * maxHealth)
        {
            GetDamage(BurnPerFrame, gameObject);
            ShowFire();
        }
    }

    public void GetDamage(float amount, GameObject? attacker)
    {
        if (!isAlive) return;
        // A live vehicle already at no health takes nothing more, but the hit still finishes it.
        if (health > 0f)
        {
            health -= amount;
            // Any hit makes a traffic driver give up (a car component's driving flag joins this once boarding exists).
            if (car.IsAlive()) car.StopDriver();
            if (bike.IsAlive()) bike.StopDriver();
        }
        if (health <= 0f) Destruction();
        else if (health < BurnFraction * maxHealth) ShowFire();
    }

    public float GetCurrentHealth() => health;

    private void Destruction()
    {
        isAlive = false;
        if (explosionEffect.IsAlive()) AddExplosionEffect();
        if (explosionSound is not null) PlayDestroySound();
        if (destroyedMaterial is not null) ChangeMaterial();
        OnDie.Invoke();
        LowerCounter();
        WantedLevelManager.Instance?.UpdateWantedLevel();
        FindOccupant()?.GetDamage(OccupantDamage, gameObject);
        Destroy(gameObject, RemoveAfterSeconds);
    }

    /// <summary>
    /// A patrol car leaves the police count, any other vehicle the traffic one; the wreck is not counted out again
    /// when it is left behind (its despawn component stops; the removal 30 s on takes it).
    /// </summary>
    private void LowerCounter()
    {
        if (GetComponent<CopVehicleAI>() is not null)
        {
            if (WantedLevelManager.Instance is { } wanted) wanted.currentNumberOfCopVehiclesInScene--;
        }
        else if (AIContoller.manager is { } population) population.currentVehicles--;
        if (GetComponent<DespawnByDistance>() is { } despawn) despawn.enabled = false;
    }

    /// <summary>The explosion rides on the wreck; the wreck jumps up from a blast just under it.</summary>
    public void AddExplosionEffect()
    {
        if (!explosionEffect.IsAlive()) return;
        var at = transform.position;
        Instantiate(explosionEffect, at, Quaternion.Identity, transform);
        if (GetComponent<Rigidbody>() is { } body)
            body.AddExplosionForce(ExplosionForce, at - new Vector3(0f, ExplosionDepth, 0f), ExplosionRadius,
                ExplosionUpwards, ForceMode.VelocityChange);
    }

    /// <summary>On an object of its own, so the sound outlives nothing that might be switched off with the wreck.</summary>
    public void PlayDestroySound()
    {
        var audioObj = new GameObject(AudioObjectName);
        var source = audioObj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = explosionSound;
        source.loop = false;
        source.Play();
        Destroy(audioObj, AudioObjectLifetime);
    }

    public void ChangeMaterial()
    {
        foreach (var part in bodyParts)
            if (part.IsAlive()) part.sharedMaterial = destroyedMaterial;
    }

    private void ShowFire()
    {
        if (fireEffect.IsAlive() && !fireEffect.activeSelf) fireEffect.SetActive(true);
    }

    /// <summary>
    /// Whoever sits in the vehicle: a damageable below it other than the vehicle itself. The seat point of the car
    /// or bike components narrows this once those exist.
    /// </summary>
    private IDamageable? FindOccupant()
    {
        foreach (var d in GetComponentsInChildren<IDamageable>())
            if (d is Component c && c.gameObject != gameObject) return d;
        return null;
    }

    void IDumpState.WriteDump(Utf8JsonWriter writer) => HealthDump.Write(writer, "health", health);
}
