using System.Diagnostics;
using System.Globalization;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Storage;

namespace Skyreach.Bench;

/// <summary>
/// The city at five stars, headless: its traffic and people as loaded, the whole police force of the top level sent
/// after a hero who cannot die and stands his ground. Reports the frame cost as a fraction of a 90 Hz frame, the
/// police in the scene, and the bytes a frame allocates once warm: every frame but those in which the pool built a fresh
/// copy (with the second after), which are counted apart. Of the warm frames, those near a creation or removal (a unit,
/// a shot, a body) are reported on their own too, and so are the quiet rest: with shots flying nearly every frame is
/// near one, so the quiet frames alone would say little.
/// </summary>
public sealed class PoliceBenchmark : IBenchmark
{
    private const int WarmupFrames = 4_500;
    private const int Blocks = 9;
    private const int BlockFrames = 250;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;
    private const int ArrivalFrames = 90;

    public string Name => "police";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: FrameTime);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        host.Step();

        var wanted = WantedLevelManager.Instance ?? throw new InvalidOperationException("The city has no wanted level.");
        var hero = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("The city has no hero.");
        var health = hero.GetComponent<PlayerHealthManager>()!;
        // Five stars held all through: the top level never cools down.
        foreach (var level in wanted.wantedLevelData) level.coolDownTime = int.MaxValue;
        while (wanted.currentWantedLevel < wanted.maxWantedLevel) wanted.UpdateWantedLevel();

        var scene = SceneManager.GetActiveScene();
        var pool = host.Engine.Service<ObjectPool>();
        long quietBytes = 0, busyBytes = 0, freshBytes = 0, freshCopies = 0;
        int quietFrames = 0, busyFrames = 0, freshFrames = 0, frame = 0, lastChange = -ArrivalFrames - 1;
        var lastFresh = -FreshCopySplit.StartUpFrames - 1;
        var watch = new Stopwatch();
        var blocks = new double[Blocks];
        for (var b = -1; b < Blocks; b++)
        {
            var frames = b < 0 ? WarmupFrames : BlockFrames;
            watch.Reset();
            for (var i = 0; i < frames; i++, frame++)
            {
                health.health = 1e9f;
                var roots = scene.rootCount;
                var copies = pool.FreshCopies;
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                host.Step();
                watch.Stop();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (b < 0) continue;
                if (scene.rootCount != roots) lastChange = frame;
                if (pool.FreshCopies != copies) { lastFresh = frame; freshCopies += pool.FreshCopies - copies; }
                if (frame - lastFresh <= FreshCopySplit.StartUpFrames) { freshFrames++; freshBytes += bytes; }
                else if (frame - lastChange <= ArrivalFrames) { busyFrames++; busyBytes += bytes; }
                else { quietFrames++; quietBytes += bytes; }
            }
            if (b >= 0) blocks[b] = watch.Elapsed.TotalMilliseconds / frames;
            else
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
            }
        }
        Array.Sort(blocks);
        report.Add("police.stars", wanted.currentWantedLevel);
        report.Add("police.officers", wanted.currentNumberOfCopNpcsInScene);
        report.Add("police.cars", wanted.currentNumberOfCopVehiclesInScene);
        report.Add("police.people", Object.FindObjectsOfType<NPCHealthManager>().Length);
        report.Add("police.traffic", Object.FindObjectsOfType<AIVehicle>().Length);
        report.Add("police.frame_fraction", blocks[Blocks / 2] / BudgetMs);
        report.Add("police.alloc_bytes_per_frame", quietFrames + busyFrames == 0 ? 0 : (double)(quietBytes + busyBytes) / (quietFrames + busyFrames));
        report.Add("police.quiet_frames", quietFrames);
        report.Add("police.alloc_bytes_per_quiet_frame", quietFrames == 0 ? 0 : (double)quietBytes / quietFrames);
        report.Add("police.busy_frames", busyFrames);
        report.Add("police.alloc_bytes_per_busy_frame", busyFrames == 0 ? 0 : (double)busyBytes / busyFrames);
        report.Add("police.fresh_copies", freshCopies);
        report.Add("police.alloc_bytes_per_fresh_copy_frame", freshFrames == 0 ? 0 : (double)freshBytes / freshFrames);
    }
}
