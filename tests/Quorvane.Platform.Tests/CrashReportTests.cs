/*
 * Checks what is left on disk when a run ends badly: the saved store, the crash report, the run
 * record and the rotated log files. CrashReport.Write ties the first three together, as it saves
 * the store, writes the report with the outcome of that save, and marks the run record so that the
 * next RunRecord.Begin can name the report. Restarts are imitated inside one process by calling
 * Begin again or by opening a second store or log file on the same folder.
 */
using System.Runtime.CompilerServices;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Tests;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder, and
    /// files from one cannot show up in another's listing.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(_folder);
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Without NoInlining the JIT could fold this method into its caller, and its name, which the
    /// test looks for in the report, would vanish from the stack trace.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void HostStepThatFails(PreferenceStore store)
    {
        // The host changed the store after the last end-of-frame flush, then failed before the next.
        store.SetInt("Coins", 777);
        throw new InvalidOperationException("the renderer lost its mesh");
    }

    [Fact]
    public void An_error_escaping_a_frame_saves_the_store_first_then_reports_version_stack_and_the_last_log_lines()
    {
        using var host = new HeadlessHost(_ => { }, dataFolder: _folder);
        var run = RunRecord.Begin(_folder, host.Engine.Log);
        // The step flushes 5 to disk. The later 777 exists only in memory, so reading 777 back
        // proves that writing the report saved the store.
        host.Engine.Store.SetInt("Coins", 5);
        host.Step();
        for (int i = 0; i < 150; i++) host.Engine.Log.Info($"line {i}");

        CrashOutcome? outcome = null;
        try { HostStepThatFails(host.Engine.Store); }
        catch (Exception e) { outcome = CrashReport.Write(_folder, e, "in frame 2", host.Engine.Log, host.Engine.Store, run); }

        Assert.NotNull(outcome);
        Assert.True(outcome.ProgressSaved);
        // A fresh store on the same folder reads the file, not the memory of the failing one.
        Assert.Equal(777, new PreferenceStore(new GameLog(), _folder).GetInt("Coins"));

        var report = outcome.ReportPath!;
        Assert.Equal(_folder, Path.GetDirectoryName(report));
        Assert.Matches(@"^crash-\d{8}T\d{6}Z\.txt$", Path.GetFileName(report));
        var text = File.ReadAllText(report);
        // If the version were "unknown", the next check would still pass while proving nothing.
        Assert.NotEqual("unknown", BuildInfo.Version);
        Assert.Contains($"Version: {BuildInfo.Version}", text);
        Assert.Contains("Where: in frame 2", text);
        Assert.Contains("InvalidOperationException: the renderer lost its mesh", text);
        Assert.Contains(nameof(HostStepThatFails), text);
        Assert.Contains("Progress: saved to " + host.Engine.Store.FilePath, text);
        // The last hundred lines, not the whole log.
        Assert.Contains("line 149", text);
        Assert.Contains("line 50", text);
        // Carriage returns are removed so that the line ending matches on Windows too; otherwise
        // the check could never fail there.
        Assert.DoesNotContain("line 49\n", text.Replace("\r", ""));
        Assert.Contains(report, outcome.Message);
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_reported_as_not_saved_to_the_player_and_in_the_report()
    {
        var log = new GameLog();
        var store = new PreferenceStore(log, _folder);
        // A directory occupies the path of the store's temporary file, so opening that file for
        // writing fails on any platform.
        Directory.CreateDirectory(store.FilePath + ".tmp"); // the write has nowhere to go
        store.SetInt("Coins", 9);

        // The run record is optional; without it the report is still written.
        var outcome = CrashReport.Write(_folder, new InvalidOperationException("boom"), "in frame 1", log, store);

        Assert.False(outcome.ProgressSaved);
        Assert.Contains("could NOT be saved", outcome.Message);
        Assert.Contains("Progress: NOT saved", File.ReadAllText(outcome.ReportPath!));
    }

    [Fact]
    public void The_next_start_says_once_that_the_last_run_ended_badly()
    {
        var log = new GameLog();
        var first = RunRecord.Begin(_folder, log);
        Assert.Null(first.Notice);
        first.EndCleanly();

        // Killed: the record is left behind with no report.
        _ = RunRecord.Begin(_folder, log);
        var afterKill = RunRecord.Begin(_folder, log);
        Assert.True(afterKill.LastRunEndedBadly);
        Assert.Contains("stopped without closing", afterKill.Notice);

        // Crashed: the report is named, and closing after the crash still does not count as clean.
        var outcome = CrashReport.Write(_folder, new InvalidOperationException("boom"), "in frame 1", log, null, afterKill);
        // The crash has already been noted on this record, so an orderly shutdown afterwards must
        // not wipe it out.
        afterKill.EndCleanly();
        var afterCrash = RunRecord.Begin(_folder, log);
        Assert.Equal(outcome.ReportPath, afterCrash.LastCrashReport);
        Assert.Contains(outcome.ReportPath!, afterCrash.Notice);
        Assert.True(log.Contains("The last run ended badly", LogLevel.Warning));

        afterCrash.EndCleanly();
        // A clean end clears the notice, so the warning is not repeated at each later start.
        Assert.Null(RunRecord.Begin(_folder, log).Notice);
    }

    [Fact]
    public void The_log_file_starts_with_the_version_and_rotates_by_size_and_by_start_keeping_a_few()
    {
        var log = new GameLog();
        using (var file = new LogFile(_folder, maxBytes: 4096, keep: 3))
        {
            file.Attach(log);
            // At over 50 bytes an entry, 400 entries make more than 20 KB. That is over five files
            // of 4096 bytes, so the oldest have to be dropped.
            for (int i = 0; i < 400; i++) log.Info($"entry {i} " + new string('x', 40));
        }
        // Opening the log again without writing an entry rotates by start alone.
        using (new LogFile(_folder, maxBytes: 4096, keep: 3)) { }

        // GetFiles promises no order, so the names are sorted before comparing: the current file
        // plus the three kept ones.
        var names = Directory.GetFiles(_folder).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["quorvane.1.log", "quorvane.2.log", "quorvane.3.log", "quorvane.log"], names);
        foreach (var name in names)
        {
            var path = Path.Combine(_folder, name);
            Assert.StartsWith($"Quorvane {BuildInfo.Version} log", File.ReadLines(path).First());
            Assert.True(new FileInfo(path).Length <= 4096, $"{name} is {new FileInfo(path).Length} bytes");
        }
        // The newest start is the fresh file; the last lines of the run before are in the newest old file.
        Assert.Single(File.ReadLines(Path.Combine(_folder, "quorvane.log")));
        Assert.Contains("[Info] entry 399 ", File.ReadAllText(Path.Combine(_folder, "quorvane.1.log")));
    }
}
