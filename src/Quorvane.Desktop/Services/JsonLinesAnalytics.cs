using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Services;

/// <summary>
/// Analytics kept on this machine: one JSON object a line in <c>analytics.jsonl</c> of the data folder,
/// nothing sent anywhere. A background writer does the disk work, so a frame never waits on it; when
/// the queue is full (the disk is stuck) new events are dropped and counted. The file is rotated when it
/// passes <see cref="MaxBytes"/>, keeping at most <see cref="KeptFiles"/> older ones.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    private const int QueueCapacity = 1024;

    private readonly Channel<string> _queue = Channel.CreateBounded<string>(new BoundedChannelOptions(QueueCapacity)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });
    private readonly Task _writer;
    private readonly Func<bool> _enabled;
    private readonly Func<DateTime> _now;
    private readonly Action<string> _log;
    private long _dropped;
    private bool _reportedFailure;

    /// <param name="enabled">Asked at each event: the player's setting can turn reporting off at any time.</param>
    public JsonLinesAnalytics(string dataFolder, Func<bool> enabled, Action<string> log, Func<DateTime>? now = null,
        long maxBytes = 512 * 1024, int keptFiles = 3)
    {
        Folder = dataFolder;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        _enabled = enabled;
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
        _writer = Task.Run(WriteLoop);
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public long MaxBytes { get; }
    public int KeptFiles { get; }
    public long Dropped => Interlocked.Read(ref _dropped);

    public void LogEvent(string name) => Enqueue(name, null, null, null);
    public void LogEvent(string name, string parameter, string value) => Enqueue(name, parameter, value, null);
    public void LogEvent(string name, string parameter, long value) => Enqueue(name, parameter, null, value);

    private void Enqueue(string name, string? parameter, string? text, long? number)
    {
        if (!_enabled()) return;
        var line = Format(_now(), name, parameter, text, number);
        if (!_queue.Writer.TryWrite(line)) Interlocked.Increment(ref _dropped);
    }

    /// <summary>One event as the line written: time, event, and the parameter when there is one.</summary>
    public static string Format(DateTime utc, string name, string? parameter, string? text, long? number)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            if (parameter is not null)
            {
                w.WriteStartObject("params");
                if (number is { } n) w.WriteNumber(parameter, n);
                else w.WriteString(parameter, text);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private async Task WriteLoop()
    {
        var reader = _queue.Reader;
        var batch = new StringBuilder();
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (reader.TryRead(out var line)) batch.Append(line).Append('\n');
            Write(batch.ToString());
        }
    }

    private void Write(string lines)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var path = FilePath;
            if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes) Rotate(path);
            File.AppendAllText(path, lines, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reporting must never trouble the game: say so once, then keep trying quietly.
            if (_reportedFailure) return;
            _reportedFailure = true;
            _log($"Analytics events could not be written to {FilePath}: {e.Message}");
        }
    }

    // analytics.jsonl -> analytics.1.jsonl -> ... ; the oldest beyond the cap is deleted.
    private void Rotate(string path)
    {
        string Old(int i) => Path.Combine(Folder, $"analytics.{i}.jsonl");
        if (KeptFiles <= 0)
        {
            File.Delete(path);
            return;
        }
        if (File.Exists(Old(KeptFiles))) File.Delete(Old(KeptFiles));
        for (int i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists(Old(i))) File.Move(Old(i), Old(i + 1));
        File.Move(path, Old(1));
    }

    /// <summary>Write what is queued, then stop. Waits a short while at most, so quitting stays quick.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _writer.Wait(TimeSpan.FromSeconds(2));
        if (Dropped > 0) _log($"{Dropped} analytics events were dropped because the writer fell behind.");
    }
}
