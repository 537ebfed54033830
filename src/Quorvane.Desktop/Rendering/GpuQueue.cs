using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Hands what was drawn so far to the driver without waiting for it (<see cref="Flush"/>), or waits until
/// it is all drawn (<see cref="Finish"/>). A software renderer only starts its rasterising threads on a
/// flush: without one they idle through the whole frame and the game thread idles through the swap.
/// On hardware a flush mid-frame is harmless. Without the GL library or its entry points both do nothing.
/// </summary>
public static unsafe class GpuQueue
{
    private static readonly delegate* unmanaged<void> s_flush, s_finish;

    static GpuQueue()
    {
        if (!TryLoad(out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) s_flush = (delegate* unmanaged<void>)flush;
        if (NativeLibrary.TryGetExport(lib, "glFinish", out var finish)) s_finish = (delegate* unmanaged<void>)finish;
    }

    /// <summary>Both calls reach the driver.</summary>
    public static bool Available => s_flush != null && s_finish != null;

    /// <summary>Set false to make <see cref="Flush"/> do nothing (to measure a frame without it).</summary>
    public static bool FlushesOn { get; set; } = true;

    /// <summary>Start drawing what was sent; returns at once.</summary>
    public static void Flush()
    {
        if (FlushesOn && s_flush != null) s_flush();
    }

    /// <summary>Wait until everything sent is drawn.</summary>
    public static void Finish()
    {
        if (s_finish != null) s_finish();
    }

    // The library the window's context came from: the calls go to whatever context is current.
    private static bool TryLoad(out IntPtr lib)
    {
        lib = IntPtr.Zero;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            try { if (NativeLibrary.TryLoad(name, out lib)) return true; }
            catch (Exception) { }
        }
        return false;
    }
}
