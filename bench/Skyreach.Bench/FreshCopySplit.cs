using System.Diagnostics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Bench;

/// <summary>
/// Steps a host frame by frame, timing each frame and noting what it allocates; a frame in which the engine's pool had
/// to build a fresh copy (a car model or person not yet resting) is counted apart, with the second after it, since
/// building one costs the copy and its meshes whatever the pool does, and a new copy finishes its start over the next
/// frames (its look is dressed at its start, a car's skid smoke made on its first touch of the road).
/// </summary>
public sealed class FreshCopySplit
{
    /// <summary>Frames after a fresh copy still counted with it.</summary>
    public const int StartUpFrames = 90;

    private readonly Stopwatch watch = new();
    private int frame;
    private int lastFresh = -StartUpFrames - 1;

    public long WarmBytes { get; private set; }
    public int WarmFrames { get; private set; }
    public long FreshBytes { get; private set; }
    public int FreshFrames { get; private set; }

    /// <summary>Fresh copies the pool built in the frames stepped.</summary>
    public long FreshCopies { get; private set; }

    public int Frames => WarmFrames + FreshFrames;
    public double Milliseconds => watch.Elapsed.TotalMilliseconds;
    public double BytesPerWarmFrame => WarmFrames == 0 ? 0 : (double)WarmBytes / WarmFrames;
    public double BytesPerFreshFrame => FreshFrames == 0 ? 0 : (double)FreshBytes / FreshFrames;

    /// <summary>Steps one frame and counts it.</summary>
    public void Step(HeadlessHost host)
    {
        var pool = host.Engine.Service<ObjectPool>();
        var copies = pool.FreshCopies;
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.Step();
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var made = pool.FreshCopies - copies;
        FreshCopies += made;
        if (made != 0) lastFresh = frame;
        if (frame++ - lastFresh > StartUpFrames)
        {
            WarmFrames++;
            WarmBytes += bytes;
            return;
        }
        FreshFrames++;
        FreshBytes += bytes;
    }

    /// <summary>
    /// The three figures under the benchmark's name: bytes per warm frame, fresh copies, bytes per frame that built one
    /// or followed within <see cref="StartUpFrames"/>.
    /// </summary>
    public void Report(BenchReport report, string name)
    {
        report.Add(name + ".alloc_bytes_per_frame", BytesPerWarmFrame);
        report.Add(name + ".fresh_copies", FreshCopies);
        report.Add(name + ".alloc_bytes_per_fresh_copy_frame", BytesPerFreshFrame);
    }
}
