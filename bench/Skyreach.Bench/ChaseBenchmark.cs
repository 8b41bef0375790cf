using System.Globalization;
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.Storage;

namespace Skyreach.Bench;

/// <summary>
/// How the police press a hero who keeps running, headless: the city held at one, two and five stars, the hero
/// steered from pavement to pavement by a bot that never fights back, over a few seeds. Reports the seconds he lives
/// (capped at <see cref="Cap"/>), the seconds until the first patrol car pulls up, the most officers within
/// <see cref="Near"/> m of him at once and the patrol cars stopped near him.
/// </summary>
public sealed class ChaseBenchmark : IBenchmark
{
    public const float FrameTime = 1f / 90f;
    public const float Cap = 60f;
    public const float Near = 20f;
    private static readonly int[] Levels = [1, 2, 5];
    private static readonly int[] Seeds = [1, 2, 3, 4];

    public string Name => "chase";

    public void Run(BenchReport report)
    {
        foreach (var level in Levels)
        {
            double lived = 0, shortest = double.MaxValue, arrival = 0, near = 0, stopped = 0;
            var arrivals = 0;
            foreach (var seed in Seeds)
            {
                var r = RunOne(level, seed, Cap);
                lived += r.Lived;
                shortest = Math.Min(shortest, r.Lived);
                if (r.FirstArrival > 0) { arrival += r.FirstArrival; arrivals++; }
                near += r.MostNear;
                stopped += r.CarsStopped;
            }
            var n = Seeds.Length;
            var star = level.ToString(CultureInfo.InvariantCulture);
            report.Add($"chase.star{star}.lived_mean", lived / n);
            report.Add($"chase.star{star}.lived_min", shortest);
            report.Add($"chase.star{star}.first_car_arrival", arrivals == 0 ? -1 : arrival / arrivals);
            report.Add($"chase.star{star}.officers_near_max", near / n);
            report.Add($"chase.star{star}.cars_stopped", stopped / n);
        }
    }

    public readonly record struct Outcome(double Lived, double FirstArrival, int MostNear, int CarsStopped);

    /// <summary>One run: the city at that many stars, held there, and a hero who runs until he dies or the cap.</summary>
    public static Outcome RunOne(int level, int seed, float cap, bool god = false)
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: seed, frameTime: FrameTime);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        host.StepSeconds(1f);

        var wanted = WantedLevelManager.Instance ?? throw new InvalidOperationException("The city has no wanted level.");
        var hero = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("The city has no hero.");
        var health = hero.GetComponent<PlayerHealthManager>()!;
        // Held at this level: no cool-down, and stray deaths add nothing.
        foreach (var l in wanted.wantedLevelData) l.coolDownTime = int.MaxValue;
        while (wanted.currentWantedLevel < level) wanted.UpdateWantedLevel();
        wanted.maxWantedLevel = level;

        var bot = new RunningBot(hero, seed);
        double firstArrival = -1;
        int mostNear = 0;
        var stopped = new HashSet<CopVehicleAI>();
        var t = 0f;
        while (t < cap && health.isAlive)
        {
            if (god) health.health = health.maxHealth;
            bot.Steer(host);
            host.Step();
            t += FrameTime;
            var nearNow = 0;
            foreach (var officer in Object.FindObjectsOfType<AIBehaviour>())
                if (officer.GetComponent<DespawnByDistance>() is { cop: true } && officer.GetComponent<NPCHealthManager>() is { health: > 0f }
                    && Vector3.Distance(officer.transform.position, hero.transform.position) < Near) nearNow++;
            mostNear = Math.Max(mostNear, nearNow);
            foreach (var car in Object.FindObjectsOfType<CopVehicleAI>())
                if (car.Stopping && stopped.Add(car) && firstArrival < 0) firstArrival = t;
        }
        return new Outcome(t, firstArrival, mostNear, stopped.Count);
    }

    /// <summary>Runs the hero to a pavement 25 to 45 m away along a walkable path, then picks the next, never stopping.</summary>
    private sealed class RunningBot(GameObject hero, int seed)
    {
        private readonly System.Random pick = new(seed);
        private readonly NavMeshPath path = new();
        private int corner;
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
                var fwd = cam.forward; fwd.Y = 0f; fwd = Vector3.Normalize(fwd);
                var right = cam.right; right.Y = 0f; right = Vector3.Normalize(right);
                var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : fwd;
                host.SetAxis("Horizontal", Vector3.Dot(dir, right));
                host.SetAxis("Vertical", Vector3.Dot(dir, fwd));
            }
            // Held against a wall or a body: a new way once he has made under a metre in 0.6 s.
            if (Vector3.Distance(at, lastAt) > 1f) { sinceProgress = 0f; lastAt = at; }
            else sinceProgress += FrameTime;
        }

        private void Plan(Vector3 at)
        {
            sinceProgress = 0f;
            lastAt = at;
            for (var tries = 0; tries < 20; tries++)
            {
                var angle = (float)(pick.NextDouble() * Math.PI * 2);
                var reach = 25f + (float)pick.NextDouble() * 20f;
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
