namespace Skyreach.Desktop.Hosting;

/// <summary>
/// The render benchmark's count of what a warm frame allocates, on foot, at the wheel and with the big map open: the
/// whole frame and the window's own share of it (input polling, the 3-D view, the interface and overlay painting, the
/// sound mix), so the game's logic and the window's path can be told apart. Each stage settles first; a frame in
/// which the engine's pool built a fresh copy, and those within <see cref="StartUpFrames"/> after it, are counted
/// apart, as a fresh copy and its first frames cost what they cost whatever the frames around them do; so is a frame
/// that put a mesh or texture on the GPU (one first seen, or seen again after its copy was let go), the window's own
/// fresh copy.
/// </summary>
public sealed class AllocationBench
{
    /// <summary>Frames a stage runs before it counts.</summary>
    public const int SettleFrames = 90;

    /// <summary>Frames a stage counts.</summary>
    public const int MeasuredFrames = 450;

    /// <summary>Frames after a fresh copy still counted with it.</summary>
    public const int StartUpFrames = 90;

    /// <summary>Frames the hero may take to get into the car before the driving stage is given up.</summary>
    public const int BoardingLimit = 900;

    private readonly Tally[] tallies = new Tally[(int)AllocationStage.Done];
    private long minimapFrames, minimapBytes, minimapWindowBytes;
    private int frame;
    private int lastFresh = -StartUpFrames - 1;
    private bool boardingFailed;

    private struct Tally
    {
        public long warmFrames, warmBytes, warmWindowBytes;
        public long freshFrames, freshBytes, freshWindowBytes;
        public long freshCopies, uploads;
    }

    public AllocationStage Stage { get; private set; } = AllocationStage.Foot;

    /// <summary>Frames recorded since the stage began.</summary>
    public int StageFrame { get; private set; }

    public bool Done => Stage == AllocationStage.Done;

    /// <summary>Whether the coming frame counts (a stage past its settling).</summary>
    public bool Counting => Stage is AllocationStage.Foot or AllocationStage.Driving or AllocationStage.BigMap && StageFrame >= SettleFrames;

    /// <summary>
    /// Counts one frame: its bytes, the window's share of them, whether the minimap's camera drew, the fresh copies the
    /// pool made and the meshes and textures put on the GPU.
    /// </summary>
    public void Record(long frameBytes, long windowBytes, bool minimapDrawn, long freshCopies, long uploads)
    {
        if (Done) return;
        if (freshCopies > 0) lastFresh = frame;
        if (Counting)
        {
            ref var t = ref tallies[(int)Stage];
            t.freshCopies += freshCopies;
            t.uploads += uploads;
            if (frame - lastFresh > StartUpFrames && uploads == 0)
            {
                t.warmFrames++;
                t.warmBytes += frameBytes;
                t.warmWindowBytes += windowBytes;
                if (Stage == AllocationStage.Foot && minimapDrawn)
                {
                    minimapFrames++;
                    minimapBytes += frameBytes;
                    minimapWindowBytes += windowBytes;
                }
            }
            else
            {
                t.freshFrames++;
                t.freshBytes += frameBytes;
                t.freshWindowBytes += windowBytes;
            }
        }
        frame++;
        StageFrame++;
        switch (Stage)
        {
            case AllocationStage.Foot or AllocationStage.Driving when StageFrame >= SettleFrames + MeasuredFrames:
                Next(Stage + 1);
                break;
            case AllocationStage.BigMap when StageFrame >= SettleFrames + MeasuredFrames:
                Next(AllocationStage.Done);
                break;
            case AllocationStage.Boarding when StageFrame >= BoardingLimit:
                // The car could not be had: the big map is still worth counting.
                boardingFailed = true;
                Next(AllocationStage.BigMap);
                break;
        }
    }

    /// <summary>The hero sits at the wheel: the driving stage begins.</summary>
    public void Seated()
    {
        if (Stage == AllocationStage.Boarding) Next(AllocationStage.Driving);
    }

    /// <summary>No car to get into: the driving stage is left out.</summary>
    public void NoCar()
    {
        if (Stage != AllocationStage.Boarding) return;
        boardingFailed = true;
        Next(AllocationStage.BigMap);
    }

    private void Next(AllocationStage stage)
    {
        Stage = stage;
        StageFrame = 0;
    }

    /// <summary>Bytes per warm frame (whole and the window's share) for each stage, the minimap's frames, and the fresh copies apart.</summary>
    public IReadOnlyList<(string name, double value)> Figures()
    {
        var foot = tallies[(int)AllocationStage.Foot];
        var drive = tallies[(int)AllocationStage.Driving];
        var map = tallies[(int)AllocationStage.BigMap];
        long freshFrames = 0, freshBytes = 0, freshWindowBytes = 0, freshCopies = 0, uploads = 0;
        foreach (var t in tallies)
        {
            freshFrames += t.freshFrames;
            freshBytes += t.freshBytes;
            freshWindowBytes += t.freshWindowBytes;
            freshCopies += t.freshCopies;
            uploads += t.uploads;
        }
        return
        [
            ("render.alloc_bytes_per_frame", PerFrame(foot.warmBytes, foot.warmFrames)),
            ("render.window_alloc_bytes_per_frame", PerFrame(foot.warmWindowBytes, foot.warmFrames)),
            ("minimap.alloc_bytes_per_frame", PerFrame(minimapBytes, minimapFrames)),
            ("minimap.window_alloc_bytes_per_frame", PerFrame(minimapWindowBytes, minimapFrames)),
            ("render.drive_alloc_bytes_per_frame", PerFrame(drive.warmBytes, drive.warmFrames)),
            ("render.drive_window_alloc_bytes_per_frame", PerFrame(drive.warmWindowBytes, drive.warmFrames)),
            ("render.big_map_alloc_bytes_per_frame", PerFrame(map.warmBytes, map.warmFrames)),
            ("render.big_map_window_alloc_bytes_per_frame", PerFrame(map.warmWindowBytes, map.warmFrames)),
            ("render.drive_seated", boardingFailed ? 0 : 1),
            ("render.warm_frames", foot.warmFrames + drive.warmFrames + map.warmFrames),
            ("render.fresh_copies", freshCopies),
            ("render.uploads", uploads),
            ("render.alloc_bytes_per_fresh_copy_frame", PerFrame(freshBytes, freshFrames)),
            ("render.window_alloc_bytes_per_fresh_copy_frame", PerFrame(freshWindowBytes, freshFrames)),
        ];
    }

    // No frame counted is no figure, not a clean one.
    private static double PerFrame(long bytes, long frames) => frames == 0 ? double.NaN : (double)bytes / frames;
}
