using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Desktop.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// The gameplay scene opened for a bench: a data folder of its own that is gone afterwards, the bench's
/// seed unless one was given, vsync and the frame cap off so the figures are the machine's.
/// </summary>
internal static class BenchGame
{
    public static int Run(LaunchOptions options, string name, Action<Engine> prepare, Func<DesktopHost, int> measure, int scene = GameScenes.Gameplay)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"qv-bench-{name}-{Environment.ProcessId}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        try
        {
            using var host = new DesktopHost(options.ForBench(dir, seed: 1));
            GpuQueue.FlushesOn = !options.NoFlush;
            host.Open(vsync: false, scene, prepare);
            host.SetFrameCap(0);
            host.FinishBeforeSwap = options.SplitPresent;
            host.UpdatesAhead = !options.InOrder;
            return measure(host);
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A returning player: no intro and no tutorial panel over what is measured.</summary>
    public static void ReturningPlayer(Engine e)
    {
        e.Store.SetInt("1stTimePlayed", 1);
        e.Store.SetInt("TutPlayed", 1);
        e.Store.SetInt("TutPlayed2", 1);
    }
}
