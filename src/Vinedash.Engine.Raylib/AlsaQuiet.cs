using System.Runtime.InteropServices;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Keeps the ALSA sound library from printing its own error lines ("ALSA lib pcm.c: ... Unknown PCM ...") on
/// standard error while the sound device is opened: without a device they are a screenful of noise next to the
/// game's one warning. Does nothing where the library is not present.
/// </summary>
internal static class AlsaQuiet
{
    // ALSA calls its error handler with printf-style arguments; only the fixed ones are declared, none is read.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr format);

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(IntPtr handler);

    private static readonly ErrorHandler Silent = (_, _, _, _, _) => { };
    private static IntPtr _handler;

    /// <summary>Installs a silent error handler once; false where ALSA is not available.</summary>
    public static bool Install()
    {
        if (_handler != IntPtr.Zero) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var pointer = Marshal.GetFunctionPointerForDelegate(Silent);
            SetErrorHandler(pointer);
            _handler = pointer;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}
