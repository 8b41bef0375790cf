using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// The GL calls the rlgl binding does not carry: the driver's anisotropy limit, a finish for timing, and rlgl's own
/// framebuffer blit, whose binding lost its arguments. Taken from the function pointers raylib's own loader filled in, or else from the system's
/// GL library; <see cref="Available"/> is false when neither has them and the features that need them stay off.
/// </summary>
internal static unsafe partial class GlNative
{
    public const uint MaxTextureMaxAnisotropy = 0x84FF;

    private static delegate* unmanaged[Stdcall]<uint, float*, void> getFloatv;
    private static delegate* unmanaged[Stdcall]<void> finish;
    private static bool loaded;

    /// <summary>True once the functions are found; call after the window's GL context exists.</summary>
    public static bool Available
    {
        get
        {
            if (!loaded) Load();
            return getFloatv != null && finish != null;
        }
    }

    private static void Load()
    {
        loaded = true;
        getFloatv = (delegate* unmanaged[Stdcall]<uint, float*, void>)Find("glGetFloatv");
        finish = (delegate* unmanaged[Stdcall]<void>)Find("glFinish");
    }

    private static IntPtr Find(string name)
    {
        // raylib's loader keeps each pointer in an exported variable named after the function.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
        {
            var fn = *(IntPtr*)slot;
            if (fn != IntPtr.Zero) return fn;
        }
        foreach (var lib in SystemLibraries())
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return fn;
        return IntPtr.Zero;
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    /// <summary>The driver's anisotropic filtering limit; 0 when it has none.</summary>
    public static float MaxAnisotropy()
    {
        if (!Available) return 0f;
        var value = 0f;
        getFloatv(MaxTextureMaxAnisotropy, &value);
        // A driver without the extension reports an error and leaves the value alone.
        Rlgl.CheckErrors();
        return float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Waits until the GPU has done everything asked of it so far.</summary>
    public static void Finish()
    {
        if (Available) finish();
    }

    /// <summary>Copies a rectangle of the read framebuffer to the draw framebuffer; ends are exclusive corners.</summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
