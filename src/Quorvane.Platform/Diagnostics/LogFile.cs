using System.Text;

namespace Quorvane.Platform.Diagnostics;

/// <summary>
/// The log as a file in the data folder, for a player to send. Each run starts a new file that opens with
/// the version and the platform; the last runs' files are kept as quorvane.1.log, quorvane.2.log, …, and
/// a file that grows past its limit is rotated the same way. Writing never throws into the game: a file
/// that cannot be written is given up with one line on the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "quorvane.log";
    public const long DefaultMaxBytes = 2L << 20;
    public const int DefaultKeep = 4;

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly Func<DateTime> _now;
    private StreamWriter? _writer;
    private long _length;
    private GameLog? _log;

    public LogFile(string folder, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep, Func<DateTime>? now = null)
    {
        Folder = folder;
        _maxBytes = Math.Max(4096, maxBytes);
        _keep = Math.Max(1, keep);
        _now = now ?? (() => DateTime.UtcNow);
        lock (_gate) Open(continued: false);
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public bool IsWriting => _writer is not null;

    /// <summary>The name of the n-th older file (1 is the newest of them).</summary>
    public static string OldName(int n) => $"quorvane.{n}.log";

    /// <summary>Write every line of <paramref name="log"/> from now on.</summary>
    public void Attach(GameLog log)
    {
        _log = log;
        log.Written += OnWritten;
    }

    private void OnWritten(LogEntry e) => WriteLine($"frame {e.Frame} [{e.Level}] {e.Text}");

    public void WriteLine(string text)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                var line = $"{_now():HH:mm:ss.fff} {text}";
                long bytes = Encoding.UTF8.GetByteCount(line) + 1;
                if (_length + bytes > _maxBytes)
                {
                    Close();
                    Open(continued: true);
                    if (_writer is null) return;
                }
                _writer.WriteLine(line);
                _length += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUp(e);
            }
        }
    }

    private void Open(bool continued)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            Rotate();
            var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            // Every line reaches the file at once, so the lines before a hard crash are not lost in a buffer.
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            _length = 0;
            var head = $"Quorvane {BuildInfo.Version} log{(continued ? " (continued)" : "")}, {_now():yyyy-MM-dd HH:mm:ss} UTC, {BuildInfo.Platform}";
            _writer.WriteLine(head);
            _length += Encoding.UTF8.GetByteCount(head) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e);
        }
    }

    // quorvane.log → quorvane.1.log → … → quorvane.<keep>.log, the oldest deleted.
    private void Rotate()
    {
        var oldest = Path.Combine(Folder, OldName(_keep));
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = _keep - 1; n >= 1; n--)
        {
            var from = Path.Combine(Folder, OldName(n));
            if (File.Exists(from)) File.Move(from, Path.Combine(Folder, OldName(n + 1)));
        }
        if (File.Exists(FilePath)) File.Move(FilePath, Path.Combine(Folder, OldName(1)));
    }

    private void GiveUp(Exception e)
    {
        Close();
        Console.Error.WriteLine($"[Warning] The log file in '{Folder}' cannot be written ({e.Message}); logging to the console only.");
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        if (_log is not null) _log.Written -= OnWritten;
        _log = null;
        lock (_gate) Close();
    }
}
