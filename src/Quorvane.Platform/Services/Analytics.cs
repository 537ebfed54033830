namespace Quorvane.Platform.Services;

/// <summary>One reported event: a name and at most one parameter, either text or a whole number.</summary>
public readonly record struct AnalyticsEvent(string Name, string? Parameter = null, string? Text = null, long? Number = null)
{
    public override string ToString() =>
        Parameter is null ? Name : Number is { } n ? $"{Name} {Parameter}={n}" : $"{Name} {Parameter}={Text}";
}

/// <summary>
/// Where the game reports what players do. Each call returns at once and never fails visibly: keeping,
/// batching or dropping events is the service's own business.
/// </summary>
public interface IAnalytics
{
    void LogEvent(string name);
    void LogEvent(string name, string parameter, string value);
    void LogEvent(string name, string parameter, long value);
}

/// <summary>The service's own names for the two predefined tutorial events.</summary>
public static class AnalyticsNames
{
    public const string TutorialBegin = "tutorial_begin";
    public const string TutorialComplete = "tutorial_complete";
}

/// <summary>Headless: keeps every event in order, so tests can read what was reported.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void LogEvent(string name) => Events.Add(new AnalyticsEvent(name));
    public void LogEvent(string name, string parameter, string value) => Events.Add(new AnalyticsEvent(name, parameter, Text: value));
    public void LogEvent(string name, string parameter, long value) => Events.Add(new AnalyticsEvent(name, parameter, Number: value));

    /// <summary>The events of one name, in order.</summary>
    public List<AnalyticsEvent> Named(string name) => Events.Where(e => e.Name == name).ToList();
}

/// <summary>Reports nothing: analytics turned off.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public void LogEvent(string name) { }
    public void LogEvent(string name, string parameter, string value) { }
    public void LogEvent(string name, string parameter, long value) { }
}

/// <summary>
/// The player's lasting choice to report or not. It is kept apart from the preferences: a new game wipes
/// those, and a player who turned reporting off should not find it on again.
/// </summary>
public interface IAnalyticsSwitch
{
    /// <summary>Whether events are reported. Setting it while <see cref="Forced"/> changes nothing.</summary>
    bool On { get; set; }

    /// <summary>The run was started with reporting off (command line or environment); the choice cannot turn it on.</summary>
    bool Forced { get; }
}

/// <summary>Headless: the choice held in memory.</summary>
public sealed class MemoryAnalyticsSwitch : IAnalyticsSwitch
{
    private bool _on = true;

    public bool Forced { get; init; }

    public bool On
    {
        get => _on && !Forced;
        set { if (!Forced) _on = value; }
    }
}
