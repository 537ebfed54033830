using System.Diagnostics;
using System.Globalization;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shell;
using Raylib_cs;

namespace Quorvane.Desktop.Bench;

/// <summary>
/// Menu to playable, as a player meets it: the menu at the player's own frame cap and real frame times,
/// Continue pressed (New Game for a first-time player), then every frame until the first gameplay frame
/// is on the screen; then the first minute of play with nobody at the controls, for its slowest frames.
/// </summary>
public static class StartBench
{
    // Long enough for the menu's first frames and its music to settle before the press.
    private const int MenuFrames = 90;
    // A load that has not shown the town by then is stuck.
    private const double GiveUpSeconds = 30;

    public static int Run(LaunchOptions options)
    {
        Action<Quorvane.Platform.Engine> prepare = options.NewPlayer ? _ => { } : BenchGame.ReturningPlayer;
        return BenchGame.Run(options, "start", prepare, host => Measure(host, options), GameScenes.Menu);
    }

    private static int Measure(DesktopHost host, LaunchOptions options)
    {
        var inv = CultureInfo.InvariantCulture;
        // As the player has it: the default cap, not the benchmarks' uncapped loop.
        host.SetFrameCap(60);
        for (int i = 0; i < MenuFrames && !host.ShouldClose; i++) host.PlayFrame();
        var menu = MainMenuController.Instance;
        var button = options.NewPlayer ? menu?.NewGameBtn : menu?.ContinueBtn;
        string pressed = options.NewPlayer ? "New Game" : "Continue";
        if (button is null || !button.Tap())
        {
            Console.Error.WriteLine($"start: the menu shows no {pressed} button to press.");
            return 1;
        }
        // With --screenshot every frame is saved (which slows them): the last before the scene's first
        // frame as NAME-before.png, that covered frame as presented as NAME-covered.png, the first shown as NAME.png.
        string? shot = options.ScreenshotPath;
        string? stem = shot is null ? null : Path.ChangeExtension(Path.GetFullPath(shot), null);
        string? each = stem is null ? null : stem + "-frame.png";

        long pressedAt = Stopwatch.GetTimestamp();
        int loadingFrames = 0;
        double coveredMs = 0, shownMs = 0;
        bool playable = false;
        while (!host.ShouldClose && host.Fault is null && host.Crash is null && Seconds(pressedAt) < GiveUpSeconds)
        {
            long f0 = Stopwatch.GetTimestamp();
            host.PlayFrame(screenshot: each);
            double ms = Seconds(f0) * 1000;
            bool inGame = host.LastDrawnScene == GameScenes.Gameplay;
            string? keep = !inGame ? stem + "-before.png" : host.LastFrameCovered ? stem + "-covered.png" : shot;
            if (each is not null && File.Exists(each)) File.Move(each, keep!, overwrite: true);
            if (!inGame) { loadingFrames++; continue; }
            if (host.LastFrameCovered) { coveredMs += ms; continue; }
            shownMs = ms;
            playable = true;
            break;
        }
        double total = Seconds(pressedAt) * 1000;
        if (!playable)
        {
            Console.Error.WriteLine($"start: no gameplay frame was shown within {GiveUpSeconds:0} s of pressing {pressed}.");
            return 1;
        }
        Console.WriteLine(string.Format(inv,
            "start: {0} on the menu to the first gameplay frame shown: {1:0} ms{2} ({3} frames of the menu and the loading screen, the scene's first frame drawn behind the loading picture {4:0.0} ms, the first frame shown {5:0.0} ms)",
            pressed, total, shot is null ? "" : ", every frame saved as a picture on the way", loadingFrames, coveredMs, shownMs));

        // The first minute of game time with nobody at the controls: the game's own life (customers,
        // traffic, the day's first panels), uncapped so a slow frame shows as its own work.
        host.SetFrameCap(0);
        int first = Math.Min(60, options.Frames - 1);
        var meter = new FrameMeter(Math.Max(1, options.Frames - first));
        meter.Run(host, first);
        Console.WriteLine(string.Format(inv, "start: then {0} frames played ({1:0.0} s of game time)", first + meter.Measured, (first + meter.Measured) / 60.0));
        meter.Print("start");
        // The meter's first second is the second after the first frame shown.
        meter.PrintSlowest("start");
        return host.Fault is null && host.Crash is null ? 0 : 1;
    }

    private static double Seconds(long since) => (Stopwatch.GetTimestamp() - since) / (double)Stopwatch.Frequency;
}
