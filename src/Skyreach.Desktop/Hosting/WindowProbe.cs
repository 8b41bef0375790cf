using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyreach.Desktop.Hosting;

/// <summary>
/// Finds out, before the real window opens, whether one can open at all. Raylib carries on after its window
/// system fails to start and then crashes, so the attempt is made in a short-lived child process first.
/// </summary>
public static partial class WindowProbe
{
    public const string Argument = "--probe-window";
    private const int ProbeOk = 0, ProbeNoWindow = 3, ProbeOldGl = 4, ProbeNoLibrary = 5;

    /// <summary>The child's side: open a hidden window and say whether it worked.</summary>
    public static int RunChild()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Console.WriteLine(e.Message);
            return ProbeNoLibrary;
        }
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "probe");
        if (!Raylib.IsWindowReady()) return ProbeNoWindow;
        var version = Rlgl.GetVersion();
        Raylib.CloseWindow();
        return version is GlVersion.OpenGl33 or GlVersion.OpenGl43 ? ProbeOk : ProbeOldGl;
    }

    /// <summary>Null when a window can open; otherwise the reason, as one line. The child's output goes to the log.</summary>
    public static string? Check(HostLog log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "cannot open a window: no display (is DISPLAY set? run under xvfb-run for a virtual screen)"
                : "cannot open a window: DISPLAY is not set (the game needs X11; start XWayland or run under xvfb-run)";
        }

        if (!CanReachX(display, out var xProblem)) return xProblem;

        var (code, output) = RunSelf();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            log.Write(Platform.Core.LogLevel.Info, "window probe: " + line);
        return code switch
        {
            ProbeOk => null,
            ProbeOldGl => "cannot open a window: the OpenGL driver is older than 3.3",
            ProbeNoLibrary => $"cannot open a window: the raylib library could not be loaded (details in {log.Path})",
            null => "cannot open a window: the window system did not answer",
            _ => $"cannot open a window: no OpenGL 3.3 driver for display {display} (is libgl1-mesa-dri installed? details in {log.Path})",
        };
    }

    private static bool CanReachX(string display, out string? problem)
    {
        problem = null;
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                problem = $"cannot open a window: cannot connect to the display {display} (is the X server running?)";
                return false;
            }
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "cannot open a window: the X11 libraries are missing (install libx11-6)";
            return false;
        }
    }

    private static (int? code, string output) RunSelf()
    {
        var host = Environment.ProcessPath;
        if (host is null) return (ProbeOk, "");
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet Skyreach.dll" the process is the dotnet host and the game is its first argument.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(WindowProbe).Assembly.Location);
        start.ArgumentList.Add(Argument);
        try
        {
            using var p = Process.Start(start);
            if (p is null) return (null, "");
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20000))
            {
                p.Kill(entireProcessTree: true);
                return (null, "");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Without a way to start the probe, trying the window directly is the best remaining guess.
            return (ProbeOk, e.Message);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
