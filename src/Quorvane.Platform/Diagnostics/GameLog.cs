namespace Quorvane.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, long Frame)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>
/// The run's log. Tests read <see cref="Entries"/>; the desktop forwards lines to the console.
/// Kept bounded so long sessions don't grow without limit.
/// </summary>
public sealed class GameLog
{
    public const int Capacity = 5000;
    private readonly List<LogEntry> _entries = new();
    private Func<long>? _frame;

    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries => _entries;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    /// <summary>With --verbose: <see cref="Detail"/> lines are written too.</summary>
    public bool Verbose { get; set; }

    /// <summary>A line only worth having when asked for (timings, device details): written only when verbose.</summary>
    public void Detail(string text)
    {
        if (Verbose) Write(LogLevel.Info, text);
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, _frame?.Invoke() ?? 0);
        if (_entries.Count >= Capacity) _entries.RemoveRange(0, Capacity / 5);
        _entries.Add(entry);
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        Written?.Invoke(entry);
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var e in _entries)
            if ((level is null || e.Level == level) && e.Text.Contains(fragment, StringComparison.Ordinal))
                return true;
        return false;
    }

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    public void Clear()
    {
        _entries.Clear();
        ErrorCount = 0;
        WarningCount = 0;
    }
}
