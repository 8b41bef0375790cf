using System.Globalization;
using System.Numerics;
using Skyreach.Content;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Storage;
using Skyreach.Vehicles;

namespace Skyreach.Bench;

/// <summary>
/// The city with its traffic, headless, the hero at the wheel of a parked car he got into and drives with the
/// throttle held (easing off and on again so he keeps rolling after a knock): the mean frame cost as a fraction of a
/// 90 Hz frame, and the bytes a steady frame allocates (frames in which the pool built a fresh copy counted apart).
/// </summary>
public sealed class DriveBenchmark : IBenchmark
{
    private const int WarmupFrames = 3_000;
    private const int MeasuredFrames = 1_500;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;

    public string Name => "drive";

    public void Run(BenchReport report)
    {
        var a = Measure();
        var b = Measure();
        report.Add("drive.frame_fraction", Math.Min(a.split.Milliseconds, b.split.Milliseconds) / MeasuredFrames / BudgetMs);
        (a.split.BytesPerWarmFrame <= b.split.BytesPerWarmFrame ? a.split : b.split).Report(report, "drive");
        report.Add("drive.seated", a.seated && b.seated ? 1 : 0);
    }

    private static (FreshCopySplit split, bool seated) Measure()
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 1, frameTime: FrameTime);
        PreferenceStore.Attach(host.Engine, PreferenceStore.OpenInMemory());
        GameContent.Setup(host.Engine);
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        host.Step(30);
        var hero = GameObject.FindWithTag("Player")!;
        var drive = hero.GetComponent<DriveVehicle>()!;
        var car = GameObject.Find("ParkedCar_1") ?? GameObject.Find("ParkedCar_0")!;
        hero.transform.position = car.GetComponent<CarComponents>()!.handleTrigger!.position + new Vector3(0f, 0.05f, 0f);
        host.Step(10);
        host.Tap(DriveVehicle.InteractionButton);
        host.Until(() => drive.Seated, 900);
        host.Step(120);
        host.Press(KeyCode.W);
        var frame = 0;
        var split = new FreshCopySplit();
        void Drive(int frames, bool counted)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                // A few seconds on the throttle, a moment off, with a touch of steering now and then.
                if (frame % 600 == 480) host.Release(KeyCode.W);
                if (frame % 600 == 540) host.Press(KeyCode.W);
                host.SetAxis("Horizontal", frame % 900 < 120 ? 0.4f : 0f);
                if (counted) split.Step(host);
                else host.Step();
            }
        }
        Drive(WarmupFrames, counted: false);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Drive(MeasuredFrames, counted: true);
        return (split, drive.Seated);
    }
}
