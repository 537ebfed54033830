namespace Quorvane.Platform.Services;

/// <summary>One notification waiting to be shown: when it is due and what identifies it.</summary>
public readonly record struct ScheduledNotification(string Title, string Text, DateTime DueUtc, string SmallIcon, string LargeIcon, string Data);

/// <summary>
/// The device's local notifications, as the game uses them: schedule, cancel all of the app's, and ask
/// whether this run was opened from one.
/// </summary>
public interface ILocalNotifications
{
    void Initialize();
    void CancelAll();
    void Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string data);

    /// <summary>
    /// The data text of the notification that opened this run, or an empty text. A run is opened once:
    /// after the first answer that names one, the answer is empty.
    /// </summary>
    string OpenedFromNotification();
}

/// <summary>Headless: keeps the pending notifications in memory; a test says which one opened the run.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    private string _openedWith = "";

    public RecordingNotifications(Func<DateTime>? now = null) { Now = now ?? (() => DateTime.UtcNow); }

    public Func<DateTime> Now { get; set; }
    public List<ScheduledNotification> Pending { get; } = new();
    public int Initialized { get; private set; }
    public int Cancels { get; private set; }

    /// <summary>The data text of the notification this run was opened from ("" for none).</summary>
    public string OpenedWith { set => _openedWith = value ?? ""; }

    public void Initialize() => Initialized++;

    public void CancelAll()
    {
        Cancels++;
        Pending.Clear();
    }

    public void Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string data) =>
        Pending.Add(new ScheduledNotification(title, text, Now() + delay, smallIcon, largeIcon, data));

    public string OpenedFromNotification()
    {
        var answer = _openedWith;
        _openedWith = "";
        return answer;
    }
}

/// <summary>A finished web request: the answer's text, or why there is none.</summary>
public readonly record struct WebAnswer(bool Ok, string Text, string? Error);

/// <summary>Plain GET requests. The answer is handed over on the game's main loop on a later frame, never inside the call.</summary>
public interface IWebRequests
{
    void Get(string url, TimeSpan timeout, Action<WebAnswer> done);
}

/// <summary>Headless: remembers the addresses and answers each with <see cref="Answer"/> on the next step.</summary>
public sealed class RecordingWebRequests : IWebRequests, IEngineSystem
{
    private readonly List<Action> _due = new();

    public List<(string Url, TimeSpan Timeout)> Requests { get; } = new();
    public WebAnswer Answer { get; set; } = new(true, "1", null);

    public void Get(string url, TimeSpan timeout, Action<WebAnswer> done)
    {
        Requests.Add((url, timeout));
        var answer = Answer;
        _due.Add(() => done(answer));
    }

    public void Step(Engine engine)
    {
        if (_due.Count == 0) return;
        var now = _due.ToArray();
        _due.Clear();
        foreach (var run in now) run();
    }
}

/// <summary>Where the maker's remote configuration lives; empty means the game asks nobody.</summary>
public sealed record RemoteConfigSetting(string Host);
