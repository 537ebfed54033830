using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvane.Desktop.Tests;

/// <summary>The walk benchmark really walks the town: figures from a player standing still would mislead.</summary>
public sealed class BenchmarkTests
{
    [DisplayFact]
    public void Walk_benchmark_runs_the_player_along_the_route_and_prints_its_figures()
    {
        var run = DesktopProcess.Run(["--bench-walk", "--frames", "60"], display: null, keepDisplay: true, timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
        Assert.DoesNotContain("[Error]", run.StdErr);
        var walked = Regex.Match(run.StdOut, @"walked (\d+) m");
        Assert.True(walked.Success, run.StdOut);
        // 3 s of game time from the start spot: well past a few steps when running.
        Assert.True(int.Parse(walked.Groups[1].Value, CultureInfo.InvariantCulture) >= 5, run.StdOut);
        Assert.Matches(@"walk: median frame \d+\.\d\d ms", run.StdOut);
        Assert.Matches(@"draw loop 0\.0 B", run.StdOut);
    }

    // The scene's first frame is drawn in full but must not be seen: the loading screen stays on it, and
    // the frame after shows the town.
    [DisplayFact]
    public void Continue_on_the_menu_keeps_the_loading_screen_over_the_scenes_first_frame_then_shows_the_town()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvane-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = Path.Combine(dir, "start.png");
            var run = DesktopProcess.Run(["--bench-start", "--frames", "61", "--screenshot", shot], display: null, keepDisplay: true, timeoutSeconds: 120);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
            Assert.DoesNotContain("[Error]", run.StdErr);
            Assert.Matches(@"start: Continue on the menu to the first gameplay frame shown: \d+ ms", run.StdOut);
            var before = PngImage.Load(Path.Combine(dir, "start-before.png"));
            var covered = PngImage.Load(Path.Combine(dir, "start-covered.png"));
            var shown = PngImage.Load(shot);
            int differ = 0, fromTown = 0;
            for (int y = 0; y < before.Height; y += 2)
                for (int x = 0; x < before.Width; x += 2)
                {
                    if (covered[x, y] != before[x, y]) differ++;
                    if (shown[x, y] != before[x, y]) fromTown++;
                }
            Assert.True(differ == 0, $"{differ} sampled pixels of the covered frame are not the loading screen's");
            Assert.True(fromTown > before.Width * before.Height / 8, $"the first frame shown differs from the loading screen in only {fromTown} sampled pixels");
            // The loading screen is one dark colour with a few things on it; the town is many.
            Assert.True(shown.DistinctColours(step: 2) > 4 * before.DistinctColours(step: 2), "the first frame shown is not the town");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
