using System.Globalization;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Storage;

namespace Skyreach.Bench;

/// <summary>
/// A firefight that holds still, headless: the city at five stars, the hero standing his ground with the rifle's
/// trigger held down and the whole police force shooting back, nobody able to die. The spawner, the traffic keeper
/// and the despawning by distance are off, so nothing is made or removed but shots, flashes, cases and hits, and the
/// frames measure the fight alone. Reports the bytes a warm frame allocates and the shots fired while measuring.
/// </summary>
public sealed class FightBenchmark : IBenchmark
{
    private const int WarmupFrames = 9_000;
    private const int MeasuredFrames = 2_700;
    private const float FrameTime = 1f / 90f;

    public string Name => "fight";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: FrameTime);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        host.Step();

        foreach (var spawner in Object.FindObjectsOfType<CreateAI>())
        {
            spawner.createHumans = false;
            spawner.createVehicles = false;
        }
        foreach (var keeper in Object.FindObjectsOfType<Skyreach.Content.Scenes.City.TrafficKeeper>()) keeper.enabled = false;
        var wanted = WantedLevelManager.Instance ?? throw new InvalidOperationException("The city has no wanted level.");
        foreach (var level in wanted.wantedLevelData) level.coolDownTime = int.MaxValue;
        while (wanted.currentWantedLevel < wanted.maxWantedLevel) wanted.UpdateWantedLevel();

        var hero = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("The city has no hero.");
        var heroHealth = hero.GetComponent<PlayerHealthManager>()!;
        var weapons = hero.GetComponent<WeaponManager>()!;
        host.Step();
        var rifle = weapons.totalWeapons.Find(w => w.name == "Rifle") ?? throw new InvalidOperationException("The hero has no rifle.");
        if (!weapons.equippedWeapons.Contains(rifle)) weapons.equippedWeapons.Add(rifle);
        weapons.index = weapons.equippedWeapons.IndexOf(rifle);
        weapons.Switch();
        var gun = rifle.GetComponent<Gun>()!;
        host.Press(gun.fireButton);

        var people = new List<NPCHealthManager>();
        var vehicles = new List<VehicleHealthManager>();
        var despawning = new List<DespawnByDistance>();
        var shots = 0;
        void Fight(int frames, bool measuring)
        {
            for (var i = 0; i < frames; i++)
            {
                // Nobody dies, so no one is made or removed; the trigger stays down on a magazine that never runs dry.
                heroHealth.health = 1e9f;
                gun.totalBullets = 1000;
                foreach (var p in people)
                    if (p.IsAlive()) p.health = p.maxHealth;
                foreach (var v in vehicles)
                    if (v.IsAlive()) v.health = v.maxHealth;
                var before = gun.bulletsInCurrentMag;
                host.Step();
                if (measuring && gun.bulletsInCurrentMag < before) shots += before - gun.bulletsInCurrentMag;
                if (measuring || i % 90 != 0) continue;
                // New officers arrive while warming up: they too are kept alive, and nobody is taken away for wandering off.
                Object.FindObjectsOfType(people);
                Object.FindObjectsOfType(vehicles);
                Object.FindObjectsOfType(despawning);
                foreach (var d in despawning) d.enabled = false;
            }
        }
        Fight(WarmupFrames, measuring: false);
        Object.FindObjectsOfType(people);
        Object.FindObjectsOfType(vehicles);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Fight(MeasuredFrames, measuring: true);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        report.Add("fight.officers", wanted.currentNumberOfCopNpcsInScene);
        report.Add("fight.hero_shots_per_second", shots / (MeasuredFrames * FrameTime));
        report.Add("fight.alloc_bytes_per_frame", (double)allocated / MeasuredFrames);
    }
}
