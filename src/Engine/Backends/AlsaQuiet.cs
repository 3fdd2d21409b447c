using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvath.Engine.Backends;

/// <summary>
/// The sound library of Linux writes its complaints straight to the console (some thirty lines on a machine
/// without a sound card, as the device is looked for). Its errors are for developers: this hands them to
/// nobody, unless the developer log is echoed.
/// </summary>
internal static unsafe class AlsaQuiet
{
    const string Alsa = "libasound.so.2";

    [DllImport(Alsa)]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // The library's handler takes a format and its values after it; those are left unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || Log.Echo) return;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
