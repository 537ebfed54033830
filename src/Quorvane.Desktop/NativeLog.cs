using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvane.Platform.Diagnostics;
using Raylib_cs;

namespace Quorvane.Desktop;

/// <summary>
/// The graphics library's own messages go into the game's log (and so its file) instead of straight to
/// the console: warnings always, its device and driver details with --verbose.
/// </summary>
public static unsafe class NativeLog
{
    private static GameLog? _log;

    public static void Route(GameLog log, bool verbose)
    {
        _log = log;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Back to the library's own printing, before the log goes away.</summary>
    public static void Stop()
    {
        _log = null;
        Raylib.SetTraceLogCallback(null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null) return;
        try
        {
            var message = "graphics: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // The library's errors are about one resource (a shader, a file); the game reports what it means.
            if (level >= (int)TraceLogLevel.Warning) log.Warning(message);
            else log.Info(message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
