using System.Globalization;
using Skyreach.Desktop.Rendering;

namespace Skyreach.Desktop.Hosting;

/// <summary>
/// The window's render benchmark: once the view has settled, the shadow qualities take turns frame by frame, so
/// all of them see the same scene and the same load on the machine, and the figures come out as ratios of one run:
/// each turn's frame time over the shadowless frame of the same turn, the middle of all the turns taken, and the
/// turn nineteen in twenty stay under (the frames that redraw a kept shadow map among them). Then the minimap takes
/// its turns with high shadows: two frames drawn as the game draws them (the map's camera draws every other frame,
/// so one of the two carries it) and two with every off-screen camera left out; its figure is the middle of the
/// turns' ratios of the first pair's time over the second's.
/// </summary>
public sealed class RenderBench
{
    /// <summary>Turns measured; every turn draws one frame with each quality.</summary>
    public const int Turns = 240;

    /// <summary>Turns drawn first and not counted: the shadow atlas is made and every mesh uploaded.</summary>
    public const int WarmTurns = 10;

    /// <summary>The order the qualities take within a turn.</summary>
    public static readonly ShadowQuality[] Order = [ShadowQuality.High, ShadowQuality.Off, ShadowQuality.Low];

    private readonly double[,] times = new double[Turns, 3];
    private readonly double[,] mapTimes = new double[Turns, 2];
    private readonly int[] maxDrawCalls = new int[3];
    private readonly int[] maxShadowCalls = new int[3];
    private int frame;

    public RenderBench(float startAt) => StartAt = startAt;

    /// <summary>Game seconds from launch at which measuring starts (the scene loaded, the view in place).</summary>
    public float StartAt { get; }

    public bool Started { get; private set; }

    /// <summary>Frames of a minimap turn: two with the map as the game draws it, two without it.</summary>
    private const int MapTurnFrames = 4;

    private int ShadowFrames => (WarmTurns + Turns) * Order.Length;

    public bool Done => frame >= ShadowFrames + (WarmTurns + Turns) * MapTurnFrames;

    private bool InMapTurns => frame >= ShadowFrames;

    /// <summary>Whether the next frame leaves out the cameras that draw into textures (the minimap's).</summary>
    public bool SkipOffscreen => InMapTurns && (frame - ShadowFrames) % MapTurnFrames >= 2;

    /// <summary>Whether timing has begun by this game time; once begun it runs to the end.</summary>
    public bool StartIfDue(float gameTime)
    {
        if (!Started && gameTime >= StartAt) Started = true;
        return Started;
    }

    /// <summary>The quality the next frame is drawn with.</summary>
    public ShadowQuality Quality => InMapTurns ? ShadowQuality.High : Order[frame % Order.Length];

    /// <summary>Counts one frame drawn with <see cref="Quality"/>.</summary>
    public void Record(double renderMs, int drawCalls, int shadowDrawCalls)
    {
        if (Done) return;
        if (InMapTurns)
        {
            var f = frame - ShadowFrames;
            var mapTurn = f / MapTurnFrames - WarmTurns;
            if (mapTurn >= 0) mapTimes[mapTurn, f % MapTurnFrames >= 2 ? 1 : 0] += renderMs;
            frame++;
            return;
        }
        var k = frame % Order.Length;
        var turn = frame / Order.Length - WarmTurns;
        if (turn >= 0)
        {
            times[turn, k] = renderMs;
            maxDrawCalls[k] = Math.Max(maxDrawCalls[k], drawCalls);
            maxShadowCalls[k] = Math.Max(maxShadowCalls[k], shadowDrawCalls);
        }
        frame++;
    }

    /// <summary>The figures: time ratios against shadows off, and the most draw calls a frame took.</summary>
    public IReadOnlyList<(string name, double value)> Figures()
    {
        return
        [
            ("render.shadow_ratio", Ratio(ShadowQuality.High, 0.5)),
            ("render.shadow_ratio_p95", Ratio(ShadowQuality.High, 0.95)),
            ("render.shadow_ratio_low", Ratio(ShadowQuality.Low, 0.5)),
            ("render.frame_ms", Middle(ShadowQuality.High)),
            ("render.frame_ms_off", Middle(ShadowQuality.Off)),
            ("render.draw_calls", maxDrawCalls[Index(ShadowQuality.High)]),
            ("render.shadow_draw_calls", maxShadowCalls[Index(ShadowQuality.High)]),
            ("render.draw_calls_low", maxDrawCalls[Index(ShadowQuality.Low)]),
            ("render.draw_calls_off", maxDrawCalls[Index(ShadowQuality.Off)]),
            ("minimap.render_ratio", MapRatio()),
        ];
    }

    public static string Format((string name, double value) figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{figure.name} = {figure.value:0.####}");

    /// <summary>The turn ratio that this fraction of turns stays at or under.</summary>
    private double Ratio(ShadowQuality q, double fraction)
    {
        int k = Index(q), off = Index(ShadowQuality.Off);
        var ratios = new double[Turns];
        var n = 0;
        for (var t = 0; t < Turns; t++)
            if (times[t, off] > 0) ratios[n++] = times[t, k] / times[t, off];
        if (n == 0) return double.NaN;
        // The middle turn shrugs off the odd frame the machine spent elsewhere.
        Array.Sort(ratios, 0, n);
        if (fraction == 0.5 && n % 2 == 0) return 0.5 * (ratios[n / 2 - 1] + ratios[n / 2]);
        return ratios[Math.Min(n - 1, (int)(fraction * n))];
    }

    /// <summary>The middle of a quality's frame times in milliseconds: the ratios' own scale, to compare one build with another.</summary>
    private double Middle(ShadowQuality q)
    {
        var k = Index(q);
        var ms = new double[Turns];
        for (var t = 0; t < Turns; t++) ms[t] = times[t, k];
        Array.Sort(ms);
        return 0.5 * (ms[Turns / 2 - 1] + ms[Turns / 2]);
    }

    /// <summary>The middle of the minimap turns' ratios: the map drawn as the game draws it over no map at all.</summary>
    private double MapRatio()
    {
        var ratios = new double[Turns];
        var n = 0;
        for (var t = 0; t < Turns; t++)
            if (mapTimes[t, 1] > 0) ratios[n++] = mapTimes[t, 0] / mapTimes[t, 1];
        if (n == 0) return double.NaN;
        Array.Sort(ratios, 0, n);
        return n % 2 == 0 ? 0.5 * (ratios[n / 2 - 1] + ratios[n / 2]) : ratios[n / 2];
    }

    private static int Index(ShadowQuality q) => Array.IndexOf(Order, q);
}
