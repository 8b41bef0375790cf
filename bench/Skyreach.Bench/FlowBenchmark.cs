using System.Globalization;
using Skyreach.City;
using Skyreach.Content;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Bench;

/// <summary>
/// The city's traffic after a minute on seeds 1–8, at the tests' frame time: how many cars, the share moving faster
/// than 2 m/s, and why each of the others stands (at a red, queued behind one, giving way, blocked, pulling away).
/// The figure at the minute is one moment of a chaotic system, so the share sampled each second over the 20 s before
/// it, and the red stops of the 20 s before that, are printed beside it. FLOW_SEED runs one seed; FLOW_DETAIL lists
/// the blocked cars and those pulling away.
/// </summary>
public sealed class FlowBenchmark : IBenchmark
{
    private const int Seeds = 8;
    private const float FrameTime = 0.0111f;
    private const float Seconds = 60f;

    public string Name => "flow";

    public void Run(BenchReport report)
    {
        Array.Clear(reasons);
        var lowest = double.PositiveInfinity;
        var sum = 0.0;
        var windowSum = 0.0;
        var runs = 0;
        for (var seed = 1; seed <= Seeds; seed++)
        {
            if (Environment.GetEnvironmentVariable("FLOW_SEED") is { } only && only != seed.ToString(CultureInfo.InvariantCulture)) continue;
            var (share, window) = Measure(seed);
            lowest = Math.Min(lowest, share);
            sum += share;
            windowSum += window;
            runs++;
        }
        Console.WriteLine($"reds by junction state: amber {reasons[0]}, shortest green {reasons[1]}, held {reasons[2]}, not counting {reasons[3]}, no junction {reasons[4]}");
        report.Add("flow.moving_share_min", lowest);
        report.Add("flow.moving_share_mean", sum / Math.Max(1, runs));
        report.Add("flow.moving_share_window_mean", windowSum / Math.Max(1, runs));
    }

    /// <summary>The moving share at the minute and over the 20 s before it.</summary>
    private static (double share, double window) Measure(int seed)
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: seed, frameTime: FrameTime);
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        // The minute in frames as the tests step it, so the figure at the minute is the one they see.
        var total = (int)MathF.Ceiling(Seconds / FrameTime - 1e-4f);
        var third = total / 3;
        host.Step(third);
        // Red waits from 20 s to 40 s: how many, how long, and how long the car takes from the green to 2 m/s.
        var all = new List<AIVehicle>();
        foreach (var car in Object.FindObjectsOfType<AIVehicle>()) if (car.name == CityTraffic.CarName) all.Add(car);
        var redFor = new float[all.Count];
        var awayFor = new float[all.Count];
        int stops = 0; float redTotal = 0f, awayTotal = 0f;
        for (var frame = 0; frame < third; frame++)
        {
            host.Step();
            for (var i = 0; i < all.Count; i++)
            {
                var car = all[i];
                if (!car.IsAlive()) continue;
                var slow = (car.GetComponent<Rigidbody>()?.velocity.Length() ?? 0f) <= 2f;
                if (slow && car.trafficStop && !car.QueuedAtLight) { redFor[i] += FrameTime; awayFor[i] = 0f; }
                else if (redFor[i] > 0f)
                {
                    if (slow) awayFor[i] += FrameTime;
                    else { stops++; redTotal += redFor[i]; awayTotal += awayFor[i]; redFor[i] = 0f; awayFor[i] = 0f; }
                }
            }
        }
        Console.WriteLine($"  {stops} red stops, mean red {redTotal / Math.Max(1, stops):0.00} s, pulling away {awayTotal / Math.Max(1, stops):0.00} s");
        // The share over the last 20 s, sampled each second, says how much of the figure at the minute is chance.
        var sampled = new int[8];
        var samples = 0;
        var left = total - 2 * third;
        for (var s = 1; s <= 20; s++)
        {
            host.Step(left * s / 20 - left * (s - 1) / 20);
            Count(sampled);
            samples++;
        }

        var counts = new int[8];
        Count(counts);
        var share = counts[0] == 0 ? 0.0 : (double)counts[1] / counts[0];
        var mean = sampled[0] == 0 ? 0.0 : (double)sampled[1] / sampled[0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: {counts[0]} cars, {counts[1]} moving ({share:P0}, {mean:P0} over 40-60 s); standing: red {counts[2]}, queue {counts[3]}, give way {counts[4]}, blocked {counts[5]}, pulling away {counts[6]}, other {counts[7]}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    per sample: red {sampled[2] / (float)samples:0.0}, queue {sampled[3] / (float)samples:0.0}, give way {sampled[4] / (float)samples:0.0}, blocked {sampled[5] / (float)samples:0.0}, pulling away {sampled[6] / (float)samples:0.0}, other {sampled[7] / (float)samples:0.0}"));
        return (share, mean);
    }

    private static readonly int[] reasons = new int[5];

    /// <summary>What the junction ahead of a car at its red is doing: amber, shortest green, held by its own traffic, other.</summary>
    private static void RedReason(AIVehicle car)
    {
        var node = car.currentNode?.GetComponent<Node>();
        var junction = node?.nextNode?.GetComponent<WaysControl>();
        if (junction is null) { reasons[4]++; return; }
        if (junction.TrafficTimer == 0f) reasons[0]++;
        else if (junction.GreenFor < junction.minGreen) reasons[1]++;
        else if (junction.TrafficTimer < junction.TrafficTime) reasons[2]++;
        else reasons[3]++;
    }

    /// <summary>Adds cars, moving, red, queue, give way, blocked, pulling away, other to counts (as many as it holds).</summary>
    private static void Count(int[] counts)
    {
        int cars = 0, moving = 0, red = 0, queue = 0, giveWay = 0, blocked = 0, away = 0, other = 0;
        foreach (var car in Object.FindObjectsOfType<AIVehicle>())
        {
            if (car.name != CityTraffic.CarName) continue;
            cars++;
            var speed = car.GetComponent<Rigidbody>()?.velocity.Length() ?? 0f;
            if (speed > 2f) { moving++; continue; }
            if (car.Blocked)
            {
                blocked++;
                if (Environment.GetEnvironmentVariable("FLOW_DETAIL") is not null)
                {
                    var p = car.transform.position;
                    Console.WriteLine($"    blocked {car.name} at ({p.X:0.0}, {p.Z:0.0}) yaw {car.transform.eulerAngles.Y:0} node {car.currentNode?.name}/{car.currentNode?.parent?.name} next {car.nextNode?.name} waiting {car.WaitingTime:0.0} stop {car.StopTimer:0.0} hitting {car.HittingTimer:0.0} accel {car.AIAccel:0.00} steer {car.AISteer:0.00}");
                }
            }
            else if (car.QueuedAtLight) queue++;
            else if (car.trafficStop)
            {
                red++;
                RedReason(car);
            }
            else if (car.Yielding || car.KeepingClear || car.GivingWay) giveWay++;
            else if (car.Following) queue++;
            else if (car.AIAccel > 0f && !car.AIBrake)
            {
                away++;
                if (Environment.GetEnvironmentVariable("FLOW_DETAIL") is not null)
                {
                    var p = car.transform.position;
                    Console.WriteLine($"    away {car.name} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) v {speed:0.00} yaw {car.transform.eulerAngles.Y:0} node {car.currentNode?.name}/{car.currentNode?.parent?.name} next {car.nextNode?.name} accel {car.AIAccel:0.00} steer {car.AISteer:0.00} gear {car.GetComponent<Skyreach.Vehicles.VehicleControl>()?.currentGear}");
                }
            }
            else other++;
        }
        Span<int> all = [cars, moving, red, queue, giveWay, blocked, away, other];
        for (var i = 0; i < counts.Length && i < all.Length; i++) counts[i] += all[i];
    }
}
