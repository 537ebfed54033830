using System.Globalization;
using System.Text;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Diagnostics;

/// <summary>What a crash left behind: the report (null when none could be written) and whether progress was saved.</summary>
public sealed record CrashOutcome(string? ReportPath, bool ProgressSaved, string? StorePath, string? SaveProblem)
{
    /// <summary>The plain message for the player.</summary>
    public string Message
    {
        get
        {
            var saved = StorePath is null ? "" : ProgressSaved
                ? $"Your progress up to the error was saved to {StorePath}. "
                : $"Your progress could NOT be saved to {StorePath} ({SaveProblem ?? "saving failed"}). ";
            var report = ReportPath is null
                ? "No crash report could be written; the console shows the error."
                : $"A report of the error was written to {ReportPath}; please send it to us with a few words on what you were doing.";
            return saved + report;
        }
    }
}

/// <summary>
/// What the game does with an exception that escaped a frame: save the store first (it is what the
/// player cannot get back), then write crash-&lt;time&gt;.txt to the data folder with the version, the
/// platform, the exception with its stack and the last log lines.
/// </summary>
public static class CrashReport
{
    public const int LogLines = 100;
    public const string Prefix = "crash-";

    public static CrashOutcome Write(string folder, Exception error, string where, GameLog log, PreferenceStore? store, RunRecord? run = null, DateTime? now = null)
    {
        bool saved = false;
        string? problem = null;
        if (store is not null)
        {
            try { saved = store.Save(); problem = store.SaveProblem; }
            catch (Exception e) { problem = e.Message; }
        }

        var time = now ?? DateTime.UtcNow;
        var text = Compose(error, where, log, store, saved, problem, time);
        string? path = TryWrite(folder, time, text);
        // The data folder may be what failed: the temporary folder is the last place a report can go.
        path ??= TryWrite(Path.GetTempPath(), time, text);
        run?.MarkCrashed(path);
        return new CrashOutcome(path, saved, store?.FilePath, problem);
    }

    private static string Compose(Exception error, string where, GameLog log, PreferenceStore? store, bool saved, string? problem, DateTime time)
    {
        var b = new StringBuilder();
        b.AppendLine("Quorvane crash report");
        b.AppendLine($"Version: {BuildInfo.Version}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Time: {time:yyyy-MM-dd HH:mm:ss} UTC");
        b.AppendLine($"Platform: {BuildInfo.Platform}");
        b.AppendLine($"Where: {where}");
        b.AppendLine($"Command line: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
        b.AppendLine(store is null ? "Progress: not saved by this report (the store writes itself at the end of every frame)"
            : store.FilePath is not { } file ? "Progress: kept in memory only"
            : saved ? $"Progress: saved to {file}" : $"Progress: NOT saved to {file} ({problem ?? "saving failed"})");
        b.AppendLine();
        b.AppendLine("Error:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        var entries = log.Entries;
        int from = Math.Max(0, entries.Count - LogLines);
        b.AppendLine(CultureInfo.InvariantCulture, $"Last {entries.Count - from} log lines:");
        for (int i = from; i < entries.Count; i++)
            b.AppendLine(CultureInfo.InvariantCulture, $"frame {entries[i].Frame} {entries[i]}");
        return b.ToString();
    }

    private static string? TryWrite(string folder, DateTime time, string text)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = time.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"{Prefix}{stamp}.txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{Prefix}{stamp}-{n}.txt");
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// A file in the data folder that exists while a run is going: a run that closes the clean way removes
/// it, so finding it at start means the last run crashed or was killed. It names the crash report when
/// there is one. The next start says so once, then takes the file over.
/// </summary>
public sealed class RunRecord
{
    public const string FileName = "running.txt";
    private const string ReportLine = "crash report: ";

    private RunRecord(string folder) { Folder = folder; }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The last run did not close the clean way.</summary>
    public bool LastRunEndedBadly { get; private set; }

    /// <summary>The last run's crash report, when it wrote one and it is still there.</summary>
    public string? LastCrashReport { get; private set; }

    /// <summary>The line the player sees once at this start, or null when the last run closed cleanly.</summary>
    public string? Notice => !LastRunEndedBadly ? null
        : LastCrashReport is not null ? $"The last run ended badly. Its crash report is {LastCrashReport}."
        : "The last run ended badly: it stopped without closing (progress is kept up to its last frame).";

    /// <summary>Read what the last run left and mark this one as going.</summary>
    public static RunRecord Begin(string folder, GameLog log)
    {
        var r = new RunRecord(folder);
        try
        {
            if (File.Exists(r.FilePath))
            {
                r.LastRunEndedBadly = true;
                foreach (var line in File.ReadLines(r.FilePath).Take(20))
                    if (line.StartsWith(ReportLine, StringComparison.Ordinal) && File.Exists(line[ReportLine.Length..]))
                        r.LastCrashReport = line[ReportLine.Length..];
            }
            Directory.CreateDirectory(folder);
            File.WriteAllText(r.FilePath, string.Create(CultureInfo.InvariantCulture,
                $"Quorvane {BuildInfo.Version} started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC, process {Environment.ProcessId}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not keep the run record in '{folder}': {e.Message}");
        }
        if (r.Notice is { } notice) log.Warning(notice);
        return r;
    }

    public void MarkCrashed(string? reportPath)
    {
        Crashed = true;
        if (reportPath is null) return;
        try { File.AppendAllText(FilePath, ReportLine + reportPath + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True once a crash was recorded: closing afterwards does not count as clean.</summary>
    public bool Crashed { get; private set; }

    /// <summary>The run closed the clean way (not after a crash).</summary>
    public void EndCleanly()
    {
        if (Crashed) return;
        try { File.Delete(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
