using System.Globalization;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Storage;

namespace Skyreach.Bench;

/// <summary>
/// The city scene as the game loads it, headless, with the hero (when the scene has one) walking a wide circle.
/// Reports the mean frame cost as a fraction of a 90 Hz frame and the bytes allocated per frame once warm, frames
/// in which the pool built a fresh copy counted apart.
/// </summary>
public sealed class CityBenchmark : IBenchmark
{
    // Long enough for the physics engine's pools, the voices and the effects to reach their steady size with the
    // traffic driving round.
    private const int WarmupFrames = 6_000;
    private const int MeasuredFrames = 1_000;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;

    public string Name => "city";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: FrameTime);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        host.Step();

        if (GameObject.FindWithTag("Player") is not null)
        {
            // The guns by the start lie on the circle: walking over them lap after lap would measure the hero
            // swapping weapons at his carry limit, not the city.
            foreach (var gun in Object.FindObjectsOfType<IdentifiableGun>()) Object.Destroy(gun.gameObject);
            // Forward while the view turns slowly: a circle round the junction by the start that meets no wall.
            host.SetAxis("Vertical", 1f);
            host.SetAxis("Mouse X", 0.08f);
        }

        host.Step(WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The game loop's own thread, as the other benchmarks count it; the counter is made before counting starts.
        var split = new FreshCopySplit();
        for (var i = 0; i < MeasuredFrames; i++) split.Step(host);

        report.Add("city.frame_fraction", split.Milliseconds / MeasuredFrames / BudgetMs);
        split.Report(report, "city");
    }
}
