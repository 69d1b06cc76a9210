using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// Stops ALSA from printing a page of "cannot find card" lines to standard error on machines without a
/// sound card: the backend reports that case itself, in one line.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool _done;

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    // ALSA's handler is variadic; the fixed arguments arrive as usual and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
