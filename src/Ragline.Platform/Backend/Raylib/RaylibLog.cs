using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragline.Platform.Render;

/// <summary>
/// Sends raylib's own messages (warnings and worse) into our log. Raylib prints to stdout by default,
/// which would mix with the JSON lines of measurement runs, so every raylib user routes it first.
/// </summary>
internal static unsafe class RaylibLog
{
    static int routed;

    public static void Route()
    {
        if (Interlocked.Exchange(ref routed, 1) == 1) return;
        Raylib.SetTraceLogCallback(&OnMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try { Log.Write("raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args)); }
        catch (Exception)
        {
            // an exception must never unwind into native code; the message is simply lost
        }
    }
}
