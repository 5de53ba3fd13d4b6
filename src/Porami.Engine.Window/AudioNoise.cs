using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>
/// Opening sound on a machine without a sound card makes the sound libraries write dozens of lines to stderr
/// (ALSA's configuration errors, raylib's audio warnings) that a player can do nothing about; the game's log
/// already says once that it runs silent. They are kept off the terminal unless PORAMI_VERBOSE=1 asks for them.
/// </summary>
static unsafe class AudioNoise
{
    public static bool Verbose => Environment.GetEnvironmentVariable("PORAMI_VERBOSE") is "1" or "true";

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; the fixed arguments are read the same way as a plain function's on the
    // platforms ALSA runs on, and the rest are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Runs OPEN (the audio device's start) with the libraries' chatter off, unless verbose.</summary>
    public static T Hushed<T>(Func<T> open)
    {
        if (Verbose) return open();
        if (OperatingSystem.IsLinux())
        {
            try { SetAlsaErrorHandler(&IgnoreAlsaError); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no ALSA: nothing to hush
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { return open(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }
}
