using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyreach.Platform.Core;

namespace Skyreach.Desktop.Hosting;

/// <summary>Sends raylib's own messages to the log file only, so a failed start stays one line on the console.</summary>
internal static unsafe class RaylibLog
{
    public static HostLog? Target { get; set; }

    public static void Install(HostLog log)
    {
        Target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>
    /// From the first frame on, only raylib's warnings and errors: its notes on every texture, buffer and vertex
    /// array put on or taken off the GPU would each make strings in the middle of play.
    /// </summary>
    public static void WarningsOnly() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var kind = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            Target?.Write(kind, "raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must not cross back into native code; a lost log line is the lesser harm.
        }
    }
}
