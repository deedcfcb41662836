using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ragline.Platform.Audio;

/// <summary>
/// The Linux sound library prints every step of a failed device search straight to stderr (some 35 lines on a
/// machine without a sound card) from its own default error handler. The audio backend loads that library
/// while it opens the device; installing a handler of ours first keeps those lines off the terminal. The one
/// line the player needs ("no sound device") comes from the audio system itself.
/// </summary>
internal static unsafe class AlsaQuiet
{
    const string Library = "libasound.so.2";
    static int installed;

    /// <summary>Installs the quiet handler once; false where there is no such library (another system, or none installed).</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Interlocked.Exchange(ref installed, 1) == 1) return true;
        try
        {
            if (!NativeLibrary.TryLoad(Library, out var lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
                return false;
            // the handler stays installed for the life of the process, so the library is never unloaded
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
            return setHandler(&OnError) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // the library calls this with a printf format and its arguments after it; the arguments are left unread,
    // which the C calling convention allows
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
