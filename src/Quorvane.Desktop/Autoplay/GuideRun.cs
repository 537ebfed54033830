using Quorvane.Game.Scenes;
using Raylib_cs;

namespace Quorvane.Desktop.Autoplay;

/// <summary>
/// --autoplay-guide: a new game in the window, from the splash through the guided days to day 3, played
/// by <see cref="GuidePlayer"/> with a fixed game step, a picture per step into the given folder.
/// </summary>
public static class GuideRun
{
    /// <summary>Exit code when a step showed no progress for too long (the log names the step).</summary>
    public const int StuckExitCode = 5;

    public static int Run(LaunchOptions options)
    {
        string shots = Path.GetFullPath(options.AutoplayGuide!);
        Directory.CreateDirectory(shots);
        bool ownFolder = options.DataDir is null;
        string data = options.DataDir ?? Path.Combine(Path.GetTempPath(), $"qv-guide-{Environment.ProcessId}");
        if (ownFolder && Directory.Exists(data)) Directory.Delete(data, true);
        // A folder with a save in it is not a new game.
        if (File.Exists(Path.Combine(data, "preferences.json")))
        {
            Console.Error.WriteLine($"--autoplay-guide plays a new game: '{data}' already holds a save; give an empty folder.");
            return 2;
        }
        var log = new StreamWriter(Path.Combine(shots, "steps.log"), append: false) { AutoFlush = true };
        void Say(string line)
        {
            Console.WriteLine(line);
            log.WriteLine(line);
        }
        try
        {
            using var host = new DesktopHost(options.ForBench(data, seed: 1));
            host.Open(vsync: false, GameScenes.Splash);
            Raylib.SetTargetFPS(0);
            var player = new GuidePlayer(host.Engine, host.Ui, Say);
            const float step = 1f / 60f;
            host.AfterInput = () => player.Step(step);
            Say($"guide: a new game in {data}, pictures in {shots}");
            while (!host.ShouldClose && !player.Done && host.Fault is null && host.Crash is null)
            {
                try { host.Update(step); }
                catch (Exception e) { host.Crashed(e, "in an autoplay frame"); break; }
                Raylib.BeginDrawing();
                host.Draw(step);
                if (player.ShotWanted is { } name)
                {
                    host.SaveScreen(Path.Combine(shots, name));
                    player.ShotSaved();
                }
                Raylib.EndDrawing();
            }
            if (host.Fault is { } fault) { Say("guide: stopped by a fault: " + fault); return DesktopHost.FaultExitCode; }
            if (host.Crash is not null) { Say("guide: stopped by an error (see the crash report)."); return DesktopHost.CrashExitCode; }
            if (player.Failure is not null) return StuckExitCode;
            if (!player.Done) { Say("guide: the window was closed before day 3."); return 1; }
            return 0;
        }
        finally
        {
            log.Dispose();
            if (ownFolder) try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
