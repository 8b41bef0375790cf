namespace Skyreach.Desktop.Hosting;

/// <summary>What the command line asked for; null means "not given".</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string Scene { get; init; } = "0";
    public bool Mute { get; init; }
    public bool Fullscreen { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }

    /// <summary>Seconds every frame advances; null runs on the real clock.</summary>
    public float? FrameTime { get; init; }

    public string? Script { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Seconds from launch at which <see cref="Screenshot"/> is taken.</summary>
    public float? ScreenshotAt { get; init; }

    public string? Dump { get; init; }
    public float? QuitAfter { get; init; }
    public string? ControlMode { get; init; }

    /// <summary>A shadow quality from <see cref="Skyreach.Platform.Storage.HostSettings.ShadowQualities"/>.</summary>
    public string? Shadows { get; init; }

    /// <summary>Game seconds after which the render benchmark starts timing; null for a normal run.</summary>
    public float? BenchRender { get; init; }

    /// <summary>A run that must play the same every time: its input comes from a script or a fixed clock.</summary>
    public bool Deterministic => Script is not null || FrameTime is not null;
}
