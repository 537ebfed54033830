/*
 * Turns the command line into one run and its exit code: the first matching branch returns, and
 * the game host is created only when none does.
 */
using Quorvane.Desktop;
using Quorvane.Desktop.Bench;
using Quorvane.Game.Scenes;

var options = LaunchOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 2;
}
// Help and version are answered ahead of the display check, so they work without a display.
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine($"Quorvane {Quorvane.Platform.Diagnostics.BuildInfo.Version}");
    return 0;
}
// Opening a window without a display crashes inside the graphics library, so ask first.
if (!DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
    return 1;
}
if (options.BenchRender) return RenderBench.Run(options);
if (options.BenchWalk) return WalkBench.Run(options);
if (options.BenchDrive) return DriveBench.Run(options);
if (options.BenchStation) return StationBench.Run(options);
if (options.BenchStart) return StartBench.Run(options);
if (options.AutoplayGuide is not null) return Quorvane.Desktop.Autoplay.GuideRun.Run(options);

using var host = new DesktopHost(options);
AppDomain.CurrentDomain.UnhandledException += (_, e) => { if (e.ExceptionObject is Exception error) host.CrashedOffThread(error); };
// Showcase wins over a given start scene; with neither, the splash scene opens.
int start = options.Showcase ? Showcase.BuildIndex : options.StartScene ?? GameScenes.Splash;
// An exception from Open goes to the host instead of ending the program: RunLoop still runs and
// supplies the exit code.
try { host.Open(vsync: options.ScreenshotPath is null, start); }
catch (Exception e) { host.Crashed(e, "while starting"); }
return host.RunLoop();
