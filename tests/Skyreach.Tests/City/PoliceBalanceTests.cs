using System.Globalization;
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.City;

/// <summary>
/// The police's pressure on a hero who keeps running and never fights back, in the city at the window's frame time:
/// he outlives a star, sees the patrol car of two stars pull up, and five stars close round him and wear him down.
/// </summary>
public class PoliceBalanceTests
{
    private const float FrameTime = 0.0111f;
    private const float Near = 20f;

    private sealed class Chase : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly GameObject Hero;
        public readonly PlayerHealthManager Health;
        public readonly WantedLevelManager Wanted;
        private readonly RunningBot bot;

        /// <summary>The city, the hero wanted at stars and held there: no cool-down, and stray deaths add nothing.</summary>
        public Chase(int stars, int seed = 1)
        {
            Host = new HeadlessHost(GameContent.CreateBuildSettings(), seed, FrameTime);
            PreferenceStore.Attach(Host.Engine, PreferenceStore.OpenInMemory());
            GameContent.Setup(Host.Engine);
            Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
            Host.StepSeconds(1f);
            Wanted = WantedLevelManager.Instance!;
            Hero = GameObject.FindWithTag("Player")!;
            Health = Hero.GetComponent<PlayerHealthManager>()!;
            foreach (var level in Wanted.wantedLevelData) level.coolDownTime = int.MaxValue;
            while (Wanted.currentWantedLevel < stars) Wanted.UpdateWantedLevel();
            Wanted.maxWantedLevel = stars;
            bot = new RunningBot(Hero);
        }

        /// <summary>Runs the hero on for that long, or until he falls or done says so; false if he fell.</summary>
        public bool Run(float seconds, Action? everyFrame = null, Func<bool>? done = null)
        {
            for (var t = 0f; t < seconds; t += FrameTime)
            {
                if (!Health.isAlive) return false;
                bot.Steer(Host);
                Host.Step();
                everyFrame?.Invoke();
                if (done?.Invoke() == true) break;
            }
            return Health.isAlive;
        }

        public int OfficersNear()
        {
            var n = 0;
            foreach (var mind in Object.FindObjectsOfType<AIBehaviour>())
                if (mind.GetComponent<DespawnByDistance>() is { cop: true } && mind.GetComponent<NPCHealthManager>() is { health: > 0f }
                    && Vector3.Distance(mind.transform.position, Hero.transform.position) < Near) n++;
            return n;
        }

        public void Dispose() => Host.Dispose();
    }

    // A chase is a chaotic thing: any change to the city moves who meets whom. Each rule must hold on most of these.
    private static readonly int[] Seeds = [1, 2, 3];

    private static void OnMostSeeds(Func<int, string?> trial)
    {
        var failures = new List<string>();
        foreach (var seed in Seeds)
            if (trial(seed) is { } why) failures.Add($"seed {seed}: {why}");
        Assert.True(failures.Count * 2 < Seeds.Length, string.Join("; ", failures));
    }

    [Fact]
    public void A_running_hero_outlives_half_a_minute_of_one_star()
    {
        OnMostSeeds(seed =>
        {
            using var c = new Chase(stars: 1, seed);
            var most = 0;
            if (!c.Run(30f, () => most = Math.Max(most, c.OfficersNear()))) return "the hero fell";
            // Not for want of police: both officers of the star came at him, and hurt him.
            if (most != 2) return $"{most} officers came at him";
            return c.Health.health is >= 1f and <= 99f ? null : $"{c.Health.health} health left";
        });
    }

    [Fact]
    public void A_running_hero_at_two_stars_sees_the_patrol_car_pull_up_and_its_officer_get_out()
    {
        OnMostSeeds(seed =>
        {
            using var c = new Chase(stars: 2, seed);
            CopVehicleAI? arrived = null;
            // The car comes after the star's officers on foot, then drives in over the roads.
            if (!c.Run(25f, () => arrived ??= FirstStopped(), () => arrived is not null)) return "the hero fell before the car came";
            if (arrived is null) return "the car had not pulled up";
            // Out 3 s after the car pulls up, at him 3 s later.
            if (!c.Run(6.5f)) return "the hero fell before the car's officer came at him";
            var officer = arrived.driver!;
            if (officer.GetComponent<Skyreach.Vehicles.DriveVehicle>()!.playerCarStatus == Skyreach.Vehicles.PlayerCarStatus.Sit)
                return "the officer stayed in the car";
            return officer.GetComponent<AIBehaviour>()!.agentCurrentState == AgentState.Normal ? "the officer did not turn on him" : null;
        });
    }

    [Fact]
    public void Five_stars_close_round_a_running_hero_and_bring_him_down_within_a_minute()
    {
        OnMostSeeds(seed =>
        {
            using var c = new Chase(stars: 5, seed);
            var most = 0;
            if (c.Run(60f, () => most = Math.Max(most, c.OfficersNear()))) return "the hero ran a minute at five stars";
            // Surrounded: most of the star's eight officers on foot were at him at once.
            return most is >= 6 and <= 12 ? null : $"{most} officers at him at once";
        });
    }

    private static CopVehicleAI? FirstStopped()
    {
        foreach (var car in Object.FindObjectsOfType<CopVehicleAI>())
            if (car.Stopping) return car;
        return null;
    }

    /// <summary>
    /// Runs the hero to a pavement 25 to 45 m away along a walkable path and on to the next, never stopping; held up
    /// against a wall or a body, he takes a new way.
    /// </summary>
    private sealed class RunningBot(GameObject hero)
    {
        private readonly NavMeshPath path = new();
        private int corner;
        private int plans;
        private float sinceProgress;
        private Vector3 lastAt;

        public void Steer(HeadlessHost host)
        {
            var at = hero.transform.position;
            if (corner >= path.cornerCount || sinceProgress > 0.6f) Plan(at);
            if (corner < path.cornerCount)
            {
                var to = path.corners[corner] - at;
                to.Y = 0f;
                if (to.Length() < 1.2f) corner++;
                var cam = Camera.main!.transform;
                var fwd = cam.forward with { Y = 0f };
                fwd = Vector3.Normalize(fwd);
                var right = cam.right with { Y = 0f };
                right = Vector3.Normalize(right);
                var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : fwd;
                host.SetAxis("Horizontal", Vector3.Dot(dir, right));
                host.SetAxis("Vertical", Vector3.Dot(dir, fwd));
            }
            if (Vector3.Distance(at, lastAt) > 1f) { sinceProgress = 0f; lastAt = at; }
            else sinceProgress += FrameTime;
        }

        private void Plan(Vector3 at)
        {
            sinceProgress = 0f;
            lastAt = at;
            // The walk keeps its distance from kerbs: a hero at the edge plans from the nearest point on it.
            if (NavMesh.SamplePosition(at, out var onWalk, 3f, 1 | 2)) at = onWalk.position;
            for (var tries = 0; tries < 20; tries++)
            {
                // The golden angle: each new way heads somewhere the last few did not.
                var angle = ++plans * 2.39996f;
                var reach = 25f + plans * 7f % 20f;
                var target = at + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * reach;
                if (!NavMesh.SamplePosition(target, out var hit, 8f, 1 | 2)) continue;
                if (NavMesh.CalculatePath(at, hit.position, 1 | 2, path) && path.cornerCount > 1)
                {
                    corner = 1;
                    return;
                }
            }
        }
    }
}
