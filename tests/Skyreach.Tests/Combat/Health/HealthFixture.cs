/*
 * Sets up a headless host for health tests, with builders for a person and a car and a counter for
 * dropped cash. The builders only assemble objects, so a test steps the host afterwards to let
 * their components start.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Combat.Health;

/// <summary>A headless engine at 60 frames a second with a wanted-level manager (quota 2 for the first star).</summary>
internal sealed class HealthFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public HealthFixture(int seed = 5)
    {
        // The host is made before the first GameObject, since objects are created without being
        // told which engine they belong to.
        Host = new HeadlessHost(seed: seed, frameTime: Dt);
        Wanted = new GameObject("Population").AddComponent<WantedLevelManager>();
        Wanted.maxWantedLevel = 1;
        // With a quota of 2, one death leaves the level at 0 and the second raises it to 1.
        Wanted.wantedLevelData.Add(new WantedLevelData { level = 1, killsRequiredToGainThisLevel = 2, coolDownTime = 100 });
    }

    public HeadlessHost Host { get; }
    public WantedLevelManager Wanted { get; }

    /// <summary>
    /// With cash false, cashPickup stays unset, for tests that are not about the drop. maxHealth
    /// has to be in place before the first step, when health is filled from it.
    /// </summary>
    public NPCHealthManager Person(Vector3 at, float maxHealth = 100f, bool cash = true)
    {
        var go = new GameObject("Person") { tag = "Human" };
        go.transform.position = at;
        go.AddComponent<Animator>().runtimeAnimatorController = CharacterControllers.Person;
        go.AddComponent<Rigidbody>();
        go.AddComponent<CapsuleCollider>();
        var npc = go.AddComponent<NPCHealthManager>();
        npc.maxHealth = maxHealth;
        if (cash) npc.cashPickup = HealthTemplates.CashPickup;
        return npc;
    }

    public VehicleHealthManager Car(float maxHealth = 100f)
    {
        var go = new GameObject("Car") { tag = "Vehicle" };
        go.transform.position = new Vector3(0f, 0.5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        // The fixture lays no ground, so without this the car would fall while a test steps.
        body.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var car = go.AddComponent<VehicleHealthManager>();
        car.maxHealth = maxHealth;
        car.fireEffect = HealthTemplates.AddFireEffect(go.transform, new Vector3(0f, 0.6f, 1.5f));
        return car;
    }

    public int CashOnTheGround() =>
        GameObject.FindGameObjectsWithTag(HealthTemplates.CashTag).Length;

    public void Dispose() => Host.Dispose();
}
