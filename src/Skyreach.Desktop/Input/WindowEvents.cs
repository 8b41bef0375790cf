using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyreach.Platform.Input;

namespace Skyreach.Desktop.Input;

/// <summary>
/// The window's key and mouse-button events as they happen, so a press and a release that both fall between two
/// polls still count. Raylib keeps only the state at poll time; its window library (GLFW, linked into raylib)
/// calls back on every event, and these callbacks are put in front of raylib's own, which they still call.
/// </summary>
/// <remarks>
/// GLFW's functions are not exported by the raylib library, so they are found in its symbol table. Where that
/// fails (another platform, a stripped build) <see cref="Installed"/> stays false and the bridge falls back to
/// raylib's queue of pressed keys.
/// </remarks>
public static unsafe class WindowEvents
{
    private const int Capacity = 256;
    private const int GlfwRelease = 0, GlfwPress = 1;
    private const int MaxGlfwKey = 512;

    private static readonly KeyCode[] keyCodes = BuildKeyCodes();
    private static readonly KeyCode[] codes = new KeyCode[Capacity];
    private static readonly bool[] downs = new bool[Capacity];
    private static int count;

    private static delegate* unmanaged<nint, int, int, int, int, void> previousKey;
    private static delegate* unmanaged<nint, int, int, int, void> previousMouse;

    /// <summary>Whether the window's events reach <see cref="Drain"/>.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Chains the callbacks on the open window; quietly does nothing where GLFW cannot be reached.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return;
        try
        {
            if (Glfw.Find() is not { } glfw) return;
            var window = glfw.getCurrentContext();
            if (window == 0) return;
            previousKey = glfw.setKeyCallback(window, &OnKey);
            previousMouse = glfw.setMouseButtonCallback(window, &OnMouseButton);
            Installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Installed = false;
        }
    }

    /// <summary>Hands the events since the last call to the engine's input, in the order they happened.</summary>
    public static void Drain(InputState input)
    {
        for (var i = 0; i < count; i++) input.SetKey(codes[i], downs[i]);
        count = 0;
    }

    /// <summary>Without the callbacks: raylib's queue of keys pressed since the last poll, each counted as a press.</summary>
    public static void DrainPressedKeys(InputState input)
    {
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key is > 0 and < MaxGlfwKey && keyCodes[key] != KeyCode.None) input.SetKey(keyCodes[key], true);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
        if (key is > 0 and < MaxGlfwKey && action is GlfwPress or GlfwRelease) Record(keyCodes[key], action == GlfwPress);
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (previousMouse != null) previousMouse(window, button, action, mods);
        if (button is >= 0 and <= 2 && action is GlfwPress or GlfwRelease) Record(KeyCode.Mouse0 + button, action == GlfwPress);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Record(KeyCode code, bool down)
    {
        // A full buffer (nobody draining, as in scripted runs) drops the newest; the poll still has the state.
        if (code == KeyCode.None || count >= Capacity) return;
        codes[count] = code;
        downs[count] = down;
        count++;
    }

    // Raylib's key numbers are GLFW's.
    private static KeyCode[] BuildKeyCodes()
    {
        var map = new KeyCode[MaxGlfwKey];
        foreach (var (key, code) in KeyMap.Keys)
            if ((int)key is > 0 and < MaxGlfwKey && map[(int)key] == KeyCode.None) map[(int)key] = code;
        return map;
    }

    /// <summary>The three GLFW functions the callbacks need, found in the loaded raylib library.</summary>
    private sealed class Glfw
    {
        public delegate* unmanaged<nint> getCurrentContext;
        public delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>> setKeyCallback;
        public delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> setMouseButtonCallback;

        public static Glfw? Find()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var exported)) return null;
            if (LoadedPath("libraylib") is not { } path) return null;
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback");
            if (symbols.Count < 4) return null;
            // The exported function tells where the library was loaded; the others sit at their offsets from it.
            var baseAddress = exported - (nint)symbols["GetWindowHandle"];
            return new Glfw
            {
                getCurrentContext = (delegate* unmanaged<nint>)(baseAddress + (nint)symbols["glfwGetCurrentContext"]),
                setKeyCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)
                    (baseAddress + (nint)symbols["glfwSetKeyCallback"]),
                setMouseButtonCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
                    (baseAddress + (nint)symbols["glfwSetMouseButtonCallback"]),
            };
        }

        /// <summary>The file of a library mapped into this process whose name starts with the given text.</summary>
        private static string? LoadedPath(string name)
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
            }
            return null;
        }
    }
}
