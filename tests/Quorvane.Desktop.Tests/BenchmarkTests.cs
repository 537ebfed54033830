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
}
