/*
 * Plays the city once per seed with the hero left alone, then sorts the people on foot by the
 * ground they stand on. Run reads the seeds and hands each to RunSeed, which steps a fresh
 * headless host to the minute, noting positions once on the way. People picks who counts, Classify
 * names the ground under each, and Plan flattens positions so that height plays no part in the
 * distances. The counts come back as a Result, which Run reports before the next seed starts.
 * Tracing only reads state between steps and writes to standard error.
 */
using System.Globalization;
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Storage;
using Skyreach.Vehicles;

namespace Skyreach.Bench;

/// <summary>
/// Where the city's people stand after a minute, the hero standing at the start, at a 90 Hz frame: the share on
/// walkable ground (pavement, crossing, plaza, park), those inside a building's footprint, the share who walked more
/// than 5 m over the last 10 s and the pairs closer than two bodies' radii, for each seed of <c>CROWD_SEEDS</c>
/// (default 1–5). With <c>CROWD_TRACE=1</c> everyone found off the walkable ground is traced to standard error.
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    private const float FrameTime = 0.0111f;
    private const float Measure = 60f;
    /// <summary>
    /// The earlier positions are taken at Measure - Window, 60 - 10 = 50 s, which is the moment
    /// at50 is named after.
    /// </summary>
    private const float Window = 10f;
    private const float SampleEvery = 0.5f;
    private const float MovedFar = 5f;
    // Two capsules of 0.3 m closer than this stand inside each other.
    private const float Overlap = 0.55f;

    public string Name => "crowd";

    public void Run(BenchReport report)
    {
        var seeds = (Environment.GetEnvironmentVariable("CROWD_SEEDS") ?? "1,2,3,4,5").Split(',');
        var trace = Environment.GetEnvironmentVariable("CROWD_TRACE") == "1";
        // Shares never exceed 1, so 1.0 is a neutral start for the minimum.
        double worst = 1.0;
        foreach (var s in seeds)
        {
            // An entry that is not a whole number, such as the empty one after a trailing comma,
            // throws and ends the run; figures of earlier seeds are already printed.
            var seed = int.Parse(s, CultureInfo.InvariantCulture);
            var r = RunSeed(seed, trace);
            var tag = $"crowd.seed{seed}";
            report.Add(tag + ".people", r.People);
            report.Add(tag + ".walkable_share", r.Walkable);
            report.Add(tag + ".on_road", r.Road);
            report.Add(tag + ".in_yard", r.Yard);
            report.Add(tag + ".in_building", r.Building);
            report.Add(tag + ".moved_share", r.Moved);
            report.Add(tag + ".overlapping_pairs", r.Overlaps);
            worst = Math.Min(worst, r.Walkable);
        }
        report.Add("crowd.worst_walkable_share", worst);
    }

    /// <summary>
    /// Walkable and Moved are shares from 0 to 1; Road, Yard and Building are head counts, and
    /// Overlaps counts pairs.
    /// </summary>
    private readonly record struct Result(int People, double Walkable, int Road, int Yard, int Building, double Moved, int Overlaps);

    private enum Ground { Walkable, Road, Yard, Building }

    private static Result RunSeed(int seed, bool trace)
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: seed, frameTime: FrameTime);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        host.Step();
        var layout = CityScene.Layout;

        var history = new Dictionary<NPCHealthManager, List<string>>();
        var at50 = new Dictionary<NPCHealthManager, Vector3>();
        var next = SampleEvery;
        // Runs on the engine's clock, not a frame count: at 0.0111 s a frame, a minute is about
        // 5,400 steps.
        while (Time.time < Measure)
        {
            host.Step();
            var t = Time.time;
            // The empty dictionary marks the snapshot as still to be taken, so it is filled on the
            // first frame from 50 s on that finds anybody, and then left alone.
            if (t >= Measure - Window && at50.Count == 0)
                foreach (var p in People()) at50[p] = p.transform.position;
            if (!trace || t < next) continue;
            // Advances from the due time rather than from t, so a sample taken a fraction of a
            // frame late does not push back the later ones.
            next += SampleEvery;
            foreach (var p in People())
            {
                if (!history.TryGetValue(p, out var h)) history[p] = h = new List<string>();
                h.Add(Describe(p, layout, t));
            }
        }

        var people = People();
        int walk = 0, road = 0, yard = 0, building = 0, moved = 0, counted = 0, overlaps = 0;
        foreach (var p in people)
        {
            var g = Classify(p.transform.position, layout);
            switch (g)
            {
                case Ground.Walkable: walk++; break;
                case Ground.Road: road++; break;
                case Ground.Yard: yard++; break;
                default: building++; break;
            }
            // Only people present at both moments enter the moved share; someone who appeared
            // after the snapshot would otherwise count as standing still.
            if (at50.TryGetValue(p, out var before))
            {
                counted++;
                // Straight-line distance between the two positions, not path length: someone who
                // walks 20 m and returns to his spot has not moved.
                if (Vector3.Distance(Plan(before), Plan(p.transform.position)) > MovedFar) moved++;
            }
            if (trace && g != Ground.Walkable && history.TryGetValue(p, out var h))
            {
                Console.Error.WriteLine($"seed {seed}: {p.name} ends {g}");
                var last = "";
                foreach (var line in h)
                {
                    // Only the changes of where it stood and what it did.
                    var key = line[(line.IndexOf(' ') + 1)..];
                    if (key == last) continue;
                    last = key;
                    Console.Error.WriteLine("   " + line);
                }
            }
        }
        // Starting j at i + 1 takes each pair once and nobody with himself; three people on one
        // spot make three pairs.
        for (var i = 0; i < people.Count; i++)
            for (var j = i + 1; j < people.Count; j++)
                if (Vector3.Distance(Plan(people[i].transform.position), Plan(people[j].transform.position)) < Overlap) overlaps++;
        // With nobody left the divisor is 1, so the walkable share is 0 / 1 = 0 and drags the
        // worst share down to 0.
        var n = Math.Max(1, people.Count);
        return new Result(people.Count, (double)walk / n, road, yard, building, counted == 0 ? 0 : (double)moved / counted, overlaps);
    }

    /// <summary>
    /// One trace line for a person. Missing components are tolerated: no mind prints "-", no agent
    /// "noagent", and no control leaves kerb and chase blank. The "off" figure is the flat gap
    /// between the agent's own position and the body.
    /// </summary>
    private static string Describe(NPCHealthManager p, CityLayout layout, float t)
    {
        var pos = p.transform.position;
        var g = Classify(pos, layout);
        var mind = p.GetComponent<AIBehaviour>();
        var control = p.GetComponent<AICharacterControl>();
        var agent = control?.agent;
        var state = mind is null ? "-" : $"{mind.agentBehaviour}/{mind.agentCurrentState}";
        var nav = agent is null ? "noagent" : string.Create(CultureInfo.InvariantCulture, $"on={agent.isOnNavMesh} path={agent.hasPath} stop={agent.isStopped} upd={agent.updatePosition} off={Vector3.Distance(Plan(agent.nextPosition), Plan(pos)):0.0}");
        return string.Create(CultureInfo.InvariantCulture,
            $"{t,6:0.0} {g} {state} {nav} kerb={control?.WaitingAtKerb} chase={control?.Chasing} hp={p.GetCurrentHealth():0} at=({pos.X:0},{pos.Z:0})");
    }

    /// <summary>
    /// The first match wins, so the order matters: a footprint is tested before the block interior,
    /// or a person inside a house could pass for one in its yard. Whatever matches nothing counts
    /// as road.
    /// </summary>
    private static Ground Classify(Vector3 p, CityLayout layout)
    {
        foreach (var b in layout.Buildings)
            if (b.Footprint.Contains(p.X, p.Z)) return Ground.Building;
        if (layout.IsOnPavement(p)) return Ground.Walkable;
        foreach (var block in layout.Blocks)
            if (block.Interior.Contains(p.X, p.Z))
                return block.Kind == BlockKind.Buildings ? Ground.Yard : Ground.Walkable;
        // A crossing is a strip of road the mesh holds as its own area, grown back by the body's radius.
        if (NavMesh.SamplePosition(p, out var hit, 1f, 1 << CityNavMesh.CrossingArea) &&
            Vector3.Distance(Plan(hit.position), Plan(p)) <= CityNavMesh.AgentRadius + 0.05f)
            return Ground.Walkable;
        return Ground.Road;
    }

    /// <summary>The live civilians and thugs on foot: not the officers, not the drivers at the wheel.</summary>
    private static List<NPCHealthManager> People()
    {
        var list = new List<NPCHealthManager>();
        foreach (var p in Object.FindObjectsOfType<NPCHealthManager>())
        {
            if (!p.isAlive) continue;
            // The pattern fails on a missing component, so a person without DespawnByDistance is
            // kept; the driver test below works the same way.
            if (p.GetComponent<DespawnByDistance>() is { cop: true }) continue;
            if (p.GetComponent<DriveVehicle>() is { seatedIn: not null }) continue;
            list.Add(p);
        }
        return list;
    }

    private static Vector3 Plan(Vector3 v) => new(v.X, 0f, v.Z);
}
