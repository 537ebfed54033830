using System.Text.Json;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Services;

/// <summary>
/// The desktop's notifications are only written down: the pending ones (title, text, due time, icons,
/// data text) go to <c>notifications.json</c> in the data folder, and cancelling rewrites it empty.
/// Nothing is handed to the operating system and nothing is installed on it. A run is "opened from a
/// notification" only when the command line says so.
/// </summary>
public sealed class FileNotificationScheduler : ILocalNotifications
{
    public const string FileName = "notifications.json";

    private readonly List<ScheduledNotification> _pending = new();
    private readonly Func<DateTime> _now;
    private readonly Action<string> _log;
    private string _openedWith;

    public FileNotificationScheduler(string dataFolder, string? openedWith, Action<string> log, Func<DateTime>? now = null)
    {
        Folder = dataFolder;
        _openedWith = openedWith ?? "";
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    public void Initialize() { }

    public void CancelAll()
    {
        _pending.Clear();
        Save();
    }

    public void Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string data)
    {
        _pending.Add(new ScheduledNotification(title, text, _now().ToUniversalTime() + delay, smallIcon, largeIcon, data));
        Save();
    }

    public string OpenedFromNotification()
    {
        var answer = _openedWith;
        _openedWith = "";
        return answer;
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var tmp = FilePath + ".tmp";
            using (var file = File.Create(tmp))
            using (var w = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartArray();
                foreach (var n in _pending)
                {
                    w.WriteStartObject();
                    w.WriteString("title", n.Title);
                    w.WriteString("text", n.Text);
                    w.WriteString("due", n.DueUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
                    w.WriteString("smallIcon", n.SmallIcon);
                    w.WriteString("largeIcon", n.LargeIcon);
                    w.WriteString("data", n.Data);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"The pending notifications could not be written to {FilePath}: {e.Message}");
        }
    }
}
