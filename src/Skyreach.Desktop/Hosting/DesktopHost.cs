/*
 * Checks what the run was asked for, opens the window, drives one engine on this thread and turns
 * the outcome into an exit code. Run deals with what can fail before a window exists, RunOpen
 * builds and tears down the engine and its painters, and Loop repeats the frame. Drawing is split
 * in two: the engine calls RenderFrame from within Tick, which begins the drawing, and Loop ends
 * it once screenshots are taken. The flag drewThisFrame and the sum windowBytes pass between the
 * two. Scripts and benchmarks hook into this same loop.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyreach.Content;
using Skyreach.Desktop.Input;
using Skyreach.Desktop.Rendering;
using Skyreach.Desktop.Ui;
using Skyreach.Hud;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Storage;
using Skyreach.Platform.UI;
using Skyreach.Vehicles;

namespace Skyreach.Desktop.Hosting;

/// <summary>
/// The game in a window: opens it, runs the engine once per frame with the 3-D view and the interface drawn at
/// the engine's render point, feeds input in, and writes screenshots and dumps for scripted runs.
/// </summary>
public sealed unsafe class DesktopHost
{
    /// <summary>
    /// ExitUsage answers a request that cannot be met as given (unknown scene, bad script);
    /// ExitFailure a run that broke: no window, a crash, a benchmark cut short.
    /// </summary>
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    private const string Title = "Skyreach";
    /// <summary>
    /// Slack in seconds for comparing summed frame times with a requested moment: sixty steps of
    /// 1/60 may add up to a hair under 1 and would otherwise act a frame late.
    /// </summary>
    private const float TimeEpsilon = 1e-5f;

    private readonly Options options;
    /// <summary>
    /// Null means the game's own scenes, which Run then creates.
    /// </summary>
    private readonly BuildSettings? build;
    /// <summary>
    /// Run sets log before the window opens and RunOpen sets the other null! fields, so methods
    /// that use them may run only after that.
    /// </summary>
    private EngineLoop engine = null!;
    private HostLog log = null!;
    private Renderer renderer = null!;
    private RaylibAudioDevice? audioDevice;
    private FontSet fonts = null!;
    private UiPainter painter = null!;
    private OverlayPainter overlay = null!;
    private readonly InputBridge input = new();
    private ScriptRunner? script;
    private RenderBench? bench;
    /// <summary>
    /// Made together with bench, but fed only once bench is done.
    /// </summary>
    private AllocationBench? allocBench;
    /// <summary>
    /// Set only when audioDevice is null, so at most one of the two is pumped.
    /// </summary>
    private SilentAudioDevice? silentAudio;
    private DriveVehicle? benchDriver;
    /// <summary>
    /// The run's own quality, kept so that RenderTimed can put it back after the benchmark has
    /// cycled through others.
    /// </summary>
    private ShadowQuality chosenShadows;
    // What the window's own path allocated in the frame under way: polling, drawing and painting, the sound mix.
    private long windowBytes;
    /// <summary>
    /// Tells Loop whether RenderFrame has already called BeginDrawing, since EndDrawing follows
    /// either way.
    /// </summary>
    private bool drewThisFrame;
    private bool screenshotTaken;
    /// <summary>
    /// Starts at a value no sensible frame rate has, so the first SyncWindow applies the engine's
    /// rate even when that is 0 or -1.
    /// </summary>
    private int appliedFps = int.MinValue;
    private readonly WindowPresence presence = new();
    /// <summary>
    /// Milliseconds from the top of the frame to just before EndDrawing, so the wait for vsync or
    /// the frame cap is left out.
    /// </summary>
    private double frameMs;
    private string dataDir = "";

    private DesktopHost(Options options, BuildSettings? build)
    {
        this.options = options;
        this.build = build;
    }

    /// <summary>Runs the game to the end; returns the process exit code.</summary>
    public static int Run(Options options) => new DesktopHost(options, null).Run();

    /// <summary>Runs other scenes than the game's through the same window and frame flow (tools, visual checks).</summary>
    public static int Run(Options options, BuildSettings build) => new DesktopHost(options, build).Run();

    /// <summary>
    /// Scene and script are checked before the data folder is resolved, so a mistyped command ends
    /// without a log, a settings file or a window.
    /// </summary>
    private int Run()
    {
        var build = this.build ?? GameContent.CreateBuildSettings();
        if (build.Resolve(options.Scene) is null)
        {
            var known = string.Join(", ", build.Scenes.Select(s => $"{s.buildIndex} {s.name}"));
            return Fail(ExitUsage, $"--scene: no scene '{options.Scene}' (the scenes are {known})");
        }

        InputScript? inputScript = null;
        if (options.Script is { } scriptPath)
        {
            try
            {
                inputScript = InputScript.Load(scriptPath, GameContent.InputNames);
            }
            catch (ScriptException e)
            {
                return Fail(ExitUsage, e.Message);
            }
        }

        dataDir = DataPaths.Resolve(options.DataDir);
        // Disposed when Run returns, after the finally block below, so messages from closing the
        // window still have a log to go to.
        using var hostLog = new HostLog(dataDir);
        log = hostLog;
        var settingsPath = DataPaths.SettingsFile(dataDir);
        var settings = HostSettings.Load(settingsPath, out var warnings);
        foreach (var w in warnings) log.Print(LogLevel.Warning, w);
        // A first run leaves a file to edit; the command line's choices are for this run only.
        if (!File.Exists(settingsPath)) settings.Save(settingsPath);
        // Width and height from the command line replace the settings; fullscreen is or-ed, so the
        // command line can turn it on but not off. These choices come after the save above and so
        // stay out of the file.
        var width = options.Width ?? settings.Width;
        var height = options.Height ?? settings.Height;
        var fullscreen = options.Fullscreen || settings.Fullscreen;
        if (options.ControlMode is { } mode) settings.ControlMode = mode;
        settings.ShowStatus = options.Status;

        if (WindowProbe.Check(log) is { } noWindow) return Fail(ExitFailure, noWindow);

        // Stays outside the try: CloseWindow is meant for a window that did open.
        if (OpenWindow(width, height, fullscreen, settings.VSync) is { } windowError) return Fail(ExitFailure, windowError);
        try
        {
            return RunOpen(build, settings, inputScript);
        }
        finally
        {
            // Closing comes before the target is cleared so raylib's last messages are logged;
            // clearing it keeps later ones away from a disposed log.
            Raylib.CloseWindow();
            RaylibLog.Target = null;
        }
    }

    /// <summary>
    /// Returns null once the window is ready, or else the one line to show the user.
    /// </summary>
    private string? OpenWindow(int width, int height, bool fullscreen, bool vsync)
    {
        try
        {
            // Comes before InitWindow so raylib's start-up messages reach the log, and inside the
            // try because it already calls into the native library.
            RaylibLog.Install(log);
            var flags = ConfigFlags.ResizableWindow;
            if (vsync) flags |= ConfigFlags.VSyncHint;
            // Raylib reads these flags while it creates the window, so they must be set before
            // InitWindow.
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write(LogLevel.Error, e.ToString());
            return $"cannot open a window: the raylib library could not be loaded ({e.Message})";
        }
        // InitWindow does not throw when it fails; this check is how the failure shows.
        if (!Raylib.IsWindowReady())
            return $"cannot open a window: no OpenGL 3.3 driver or display connection (details in {log.Path})";
        // Clicks and key taps quicker than a frame are collected as they happen.
        WindowEvents.Install();
        if (!WindowEvents.Installed) log.Write(LogLevel.Info, "The window's input events could not be hooked; input is read once a frame.");
        // Escape belongs to the game's pause menu, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(HostSettings.MinWidth, HostSettings.MinHeight);
        // The size is corrected while this is still an ordinary window; borderless mode comes
        // after.
        FitToDisplay(width, height);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        return null;
    }

    /// <summary>A window far larger than its display would open mostly off screen; it opens as large as fits.</summary>
    private void FitToDisplay(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (dw, dh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // Null means the requested size can stay as it is.
        if (WindowFit.Fit(width, height, dw, dh) is not { } fitted) return;
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        log.Print(LogLevel.Warning, $"The window size {width}x{height} is larger than the display ({dw}x{dh}); it opens at {fitted.Width}x{fitted.Height}.");
    }

    private int RunOpen(BuildSettings build, HostSettings settings, InputScript? inputScript)
    {
        // An explicit seed wins; a deterministic run without one gets 1 so that it repeats, and
        // any other run varies with the tick count.
        var seed = options.Seed ?? (options.Deterministic ? 1 : Environment.TickCount);
        engine = new EngineLoop(build, seed);
        // The window runs this one engine on this thread until it closes.
        using var entered = engine.Enter();
        engine.LogSink.Printer = log.Print;
        try
        {
            // Runs before the scene loads, so that scene code finds settings, sound and key
            // bindings in place.
            Setup(settings);
            chosenShadows = ShadowQualities.Parse(options.Shadows ?? settings.Shadows);
            renderer = new Renderer { ShadowQuality = chosenShadows };
            fonts = new FontSet();
            var drawn = renderer;
            // Lets the interface show a render target by looking up the texture the renderer holds
            // for it.
            painter = new UiPainter(fonts, renderer.Textures) { RenderTargets = rt => drawn.Target(rt).Texture };
            overlay = new OverlayPainter(painter);
            script = inputScript is null ? null : new ScriptRunner(inputScript, engine);
            bench = options.BenchRender is { } benchAt ? new RenderBench(benchAt) : null;
            allocBench = bench is null ? null : new AllocationBench();
            // Set before the first tick; without it Loop would only present black frames.
            engine.RenderCallback = RenderFrame;
            engine.LoadSceneNow(options.Scene);
            return Loop();
        }
        catch (ScriptException e)
        {
            // A script can also fail after it has loaded, while the runner is made or playing;
            // that still counts as a usage error.
            return Fail(ExitUsage, e.Message);
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, e.ToString());
            var where = log.HasFile ? $" (details in {log.Path})" : "";
            return Fail(ExitFailure, $"crashed: {e.GetType().Name}: {e.Message}{where}");
        }
        finally
        {
            // The callback goes first so nothing can draw with a disposed renderer. Fonts and
            // renderer may still be null if Setup threw. All this happens before Run closes the
            // window, because GPU resources need its OpenGL context.
            engine.RenderCallback = null;
            fonts?.Dispose();
            renderer?.Dispose();
            engine.Dispose();
        }
    }

    private void Setup(HostSettings settings)
    {
        PreferenceStore.Attach(engine, PreferenceStore.Open(DataPaths.PrefsFile(dataDir)));
        engine.SetService(settings);
        var audio = engine.Service<AudioSystem>();
        audio.MasterVolume = options.Mute ? 0f : settings.MasterVolume;
        // Muted runs never open the sound card; a machine without one runs silent after one warning.
        if (!options.Mute && RaylibAudioDevice.TryOpen(Log.Warning) is { } device)
        {
            audio.Device = device;
            // The device is handed to the engine; this class pumps it but does not dispose of it.
            engine.Own(device);
            audioDevice = device;
        }
        // A benchmark opens no sound card, yet the mix is part of a frame: it is made and played nowhere.
        if (options.BenchRender is not null && audioDevice is null)
        {
            silentAudio = new SilentAudioDevice();
            audio.Device = silentAudio;
            engine.Own(silentAudio);
        }
        // A scripted run must not open a browser on the machine running it.
        if (!options.Deterministic) engine.AppState.urlOpener = url => Raylib.OpenURL(url);
        // Bad bindings are collected rather than thrown, so a faulty entry costs a warning naming
        // the settings file, not the run.
        var bindingWarnings = new List<string>();
        KeyBindingLoader.Apply(engine.InputState.Bindings, settings.KeyBindings, bindingWarnings);
        foreach (var w in bindingWarnings) Log.Warning($"{DataPaths.SettingsFile(dataDir)}: {w}");
        engine.InputState.PointerAxisScale *= settings.MouseSensitivity;
        // Filled in here as well as in SyncWindow, because the scene loads before the first frame
        // does its sync.
        engine.ScreenState.width = Raylib.GetScreenWidth();
        engine.ScreenState.height = Raylib.GetScreenHeight();
        engine.ScreenState.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        GameContent.Setup(engine);
    }

    private int Loop()
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var first = true;
        var pool = engine.Service<ObjectPool>();
        RaylibLog.WarningsOnly();
        while (true)
        {
            // Read before anything else so that the frame's total covers polling too.
            var frameStart = GC.GetAllocatedBytesForCurrentThread();
            var start = clock.Elapsed.TotalSeconds;
            // The first frame has no predecessor and counts as 1/60 s. Later ones are measured but
            // capped at 1 s: after a 5 s stall the game advances by 1. A given FrameTime overrides
            // both.
            var real = first ? 1.0 / 60.0 : Math.Min(start - last, 1.0);
            last = start;
            first = false;
            var dt = options.FrameTime ?? (float)real;

            // Leaves before any drawing has begun, so no BeginDrawing is left without its end.
            if (Raylib.WindowShouldClose()) break;
            SyncWindow();
            // A scripted run ignores the real devices, which could otherwise change its outcome.
            if (script is null) input.Poll(engine);
            // Assigned, not added: this restarts the sum that RenderFrame and the end of the frame
            // add to.
            windowBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            script?.BeforeFrame(dt);
            // Decided before the tick, so the frame in which the render benchmark finishes is not
            // itself counted.
            var counted = bench is { Done: true } ? allocBench : null;
            if (counted is not null) ActForAllocationBench(counted);
            var copies = pool.FreshCopies;
            var uploads = renderer.Uploads;

            drewThisFrame = false;
            engine.Tick(dt);
            var afterTick = GC.GetAllocatedBytesForCurrentThread();
            // Follows the tick so the refilled buffers hold the sounds this frame started.
            audioDevice?.Pump();
            silentAudio?.Pump();
            // A tick that never reached RenderFrame still needs a BeginDrawing to match EndDrawing
            // below.
            if (!drewThisFrame)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
            }
            // Raylib queues shapes and text; flushing sends them off so that frameMs includes the
            // work and screenshots show it.
            Rlgl.DrawRenderBatchActive();
            frameMs = (clock.Elapsed.TotalSeconds - start) * 1000.0;

            // Unscaled time keeps running when the game slows or pauses its own clock, so timed
            // screenshots and exits still come.
            var now = engine.TimeState.unscaledTime;
            if (script is not null)
            {
                // Taken before EndDrawing, which swaps the buffers and would take the finished
                // picture out of reach.
                for (var i = 0; i < script.PendingScreenshots.Count; i++) Screenshot(script.PendingScreenshots[i]);
                for (var i = 0; i < script.PendingDumps.Count; i++) Dump(script.PendingDumps[i]);
            }
            // Taken once, on the first frame at or past the requested time. ScreenshotAt must be
            // set whenever Screenshot is.
            if (options.Screenshot is { } shot && !screenshotTaken && now >= options.ScreenshotAt!.Value - TimeEpsilon)
            {
                Screenshot(shot);
                screenshotTaken = true;
            }
            // Emptied once a frame, after the script's dumps, so the list does not grow through a
            // long run.
            engine.UnhandledExceptions.Clear();
            Raylib.EndDrawing();
            if (counted is not null)
            {
                // Everything after the tick is the window's work. With 200 bytes for polling, 500
                // in RenderFrame and 100 here, windowBytes is 800; of a 1,000-byte frame, 200 are
                // then left to the game.
                var end = GC.GetAllocatedBytesForCurrentThread();
                windowBytes += end - afterTick;
                counted.Record(end - frameStart, windowBytes, renderer.OffscreenDrawn > 0, pool.FreshCopies - copies, renderer.Uploads - uploads);
            }

            // Checked after EndDrawing, so the last frame is complete and on screen.
            if (engine.QuitRequested || script?.QuitRequested == true || allocBench?.Done == true) break;
            if (options.QuitAfter is { } quitAfter && now >= quitAfter - TimeEpsilon) break;
        }
        // Written however the loop ended, a closed window included, while engine and renderer
        // still exist.
        if (options.Dump is { } dump) Dump(dump);
        if (bench is not null)
        {
            // Both benchmarks must have finished; otherwise no figures are printed, as partial
            // ones would mislead.
            if (!bench.Done || allocBench?.Done != true) return Fail(ExitFailure, "--bench-render: the run ended before the benchmark did");
            foreach (var figure in bench.Figures()) Console.WriteLine(RenderBench.Format(figure));
            foreach (var figure in allocBench.Figures()) Console.WriteLine(RenderBench.Format(figure));
        }
        return ExitOk;
    }

    /// <summary>Brings the window and the engine's view of it into line before a frame.</summary>
    private void SyncWindow()
    {
        // Size flows from the window to the engine, full screen the other way: the game sets
        // screen.fullScreen and the window is toggled to match.
        var screen = engine.ScreenState;
        // Held at 1 or more so that an aspect ratio cannot divide by zero.
        screen.width = Math.Max(1, Raylib.GetScreenWidth());
        screen.height = Math.Max(1, Raylib.GetScreenHeight());
        var isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (screen.fullScreen != isFull) Raylib.ToggleBorderlessWindowed();

        var fps = engine.AppState.targetFrameRate;
        // Raylib is told only of changes. A rate of -1 becomes 0, which raylib takes as no cap.
        if (fps != appliedFps)
        {
            Raylib.SetTargetFPS(Math.Max(0, fps));
            appliedFps = fps;
        }

        // Scripted runs play the same whatever the window manager does with focus.
        if (options.Deterministic) return;
        presence.Update(engine, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
    }

    /// <summary>
    /// Called by the engine during Tick. It draws the 3-D view, then the interface, then the
    /// overlay on top, and leaves the drawing open for Loop to end.
    /// </summary>
    private void RenderFrame()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        drewThisFrame = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // Until the benchmark's start time, and again once it is done, frames take the ordinary
        // path.
        if (bench is not null && !bench.Done && bench.StartIfDue(engine.TimeState.unscaledTime)) RenderTimed(bench, w, h);
        else renderer.Render(engine, w, h);
        painter.Paint(engine.Service<UiSystem>().DrawList);
        overlay.Paint(engine, renderer);
        windowBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    /// <summary>Draws the 3-D view with the quality the benchmark asks for and times it to the GPU's last pixel.</summary>
    private void RenderTimed(RenderBench b, int w, int h)
    {
        // Quality and SkipOffscreen are read before Record, which moves the benchmark on to its
        // next frame and so changes both.
        renderer.ShadowQuality = b.Quality;
        renderer.SkipOffscreen = b.SkipOffscreen;
        // Work already queued is flushed and waited for, so it is not charged to this frame; the
        // same pair after Render makes the clock include the GPU's share.
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        var start = Stopwatch.GetTimestamp();
        renderer.Render(engine, w, h);
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        b.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, renderer.DrawCalls, renderer.ShadowDrawCalls);
        // Record has just counted this frame, so Done turns true on the last timed one: 250 turns
        // of 3 and 250 of 4 make 1,750 frames.
        if (!b.Done) return;
        // The allocation count that follows sees the view as the game draws it.
        renderer.ShadowQuality = chosenShadows;
        renderer.SkipOffscreen = false;
    }

    /// <summary>What the allocation count asks of the game before a frame: the hero put by a parked car and seated, the throttle, the big map.</summary>
    private void ActForAllocationBench(AllocationBench a)
    {
        // The engine's input state, not the bridge field of the same name: values set here come
        // after Loop's poll and before the tick.
        var input = engine.InputState;
        switch (a.Stage)
        {
            // The hero is placed on frame 0, the button goes down on 10 and up on 11, and from 12
            // on the stage waits until the driver reports being seated.
            case AllocationStage.Boarding:
                if (a.StageFrame == 0 && !PutHeroByCar()) a.NoCar();
                else if (a.StageFrame == 10) input.SetButton(DriveVehicle.InteractionButton, true);
                else if (a.StageFrame == 11) input.SetButton(DriveVehicle.InteractionButton, false);
                else if (a.StageFrame > 11 && benchDriver is { Seated: true }) a.Seated();
                break;
            // Throttle is off for frames 480 to 539 of every 600, steering on for the first 120 of
            // every 900. Frame 1100 has neither: 1100 % 600 is 500 and 1100 % 900 is 200.
            case AllocationStage.Driving:
                // The throttle held, eased off now and then so a knock does not leave the car standing, a touch of steering.
                input.SetAxis("Vertical", a.StageFrame % 600 is >= 480 and < 540 ? 0f : 1f);
                input.SetAxis("Horizontal", a.StageFrame % 900 < 120 ? 0.4f : 0f);
                break;
            // The axes keep what Driving last set, so they are zeroed here; the key is held for
            // one frame, a tap.
            case AllocationStage.BigMap when a.StageFrame == 0:
                input.SetAxis("Vertical", 0f);
                input.SetAxis("Horizontal", 0f);
                input.SetKey(GameUI.BigMapKey, true);
                break;
            case AllocationStage.BigMap when a.StageFrame == 1:
                input.SetKey(GameUI.BigMapKey, false);
                break;
        }
    }

    /// <summary>
    /// Returns false without moving the hero when the player, its DriveVehicle or a car's handle is
    /// missing; the caller then reports NoCar.
    /// </summary>
    private bool PutHeroByCar()
    {
        var hero = GameObject.FindWithTag("Player");
        benchDriver = hero?.GetComponent<DriveVehicle>();
        var car = GameObject.Find("ParkedCar_1") ?? GameObject.Find("ParkedCar_0");
        var handle = car?.GetComponent<CarComponents>()?.handleTrigger;
        if (hero is null || benchDriver is null || handle is null) return false;
        // Puts the hero at the door handle's trigger, slightly raised, where the button press of
        // frame 10 is meant to work.
        hero.transform.position = handle.position + new Vector3(0f, 0.05f, 0f);
        return true;
    }

    /// <summary>
    /// Failure is only a warning and the run goes on. It arrives in two ways: ExportImage returns
    /// false, or the path handling throws.
    /// </summary>
    private void Screenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            // The image lives in native memory that the garbage collector does not see, hence the
            // UnloadImage once it is exported.
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot {path}");
            else Log.Warning($"The screenshot {path} could not be written.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The screenshot {path} could not be written ({e.Message}).");
        }
    }

    /// <summary>
    /// The figures describe the frame drawn last; like a screenshot, a dump that cannot be written
    /// costs a warning.
    /// </summary>
    private void Dump(string path)
    {
        var stats = new Dictionary<string, double>
        {
            ["drawCalls"] = renderer.DrawCalls,
            ["effectDrawCalls"] = renderer.EffectDrawCalls,
            ["shadowDrawCalls"] = renderer.ShadowDrawCalls,
            ["shadowCascades"] = renderer.ShadowCascades,
            ["frameMs"] = frameMs,
            ["renderMs"] = renderer.RenderMs,
            ["triangles"] = renderer.Triangles,
            ["staticBatches"] = renderer.StaticBatches,
            ["batchedPieces"] = renderer.BatchedPieces,
            ["uiItems"] = painter.Painted,
        };
        try
        {
            SceneDump.Write(path, engine, stats);
            Log.Info($"Dump {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The dump {path} could not be written ({e.Message}).");
        }
    }

    /// <summary>
    /// Prints one cleaned line to standard error and hands the code back, so callers can return the
    /// call itself.
    /// </summary>
    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine("skyreach: " + LogText.Clean(message));
        return code;
    }
}
