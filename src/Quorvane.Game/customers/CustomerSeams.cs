namespace Quorvane.Game.Customers;

/// <summary>What customer generation reads of the day-night clock.</summary>
public interface IDayClock
{
    bool isDayTime { get; }
    /// <summary>Day units, 0 at 07:00 to 240 at 21:00.</summary>
    float timeOfDay { get; }
    float dayLengthInMinutes { get; }
    int CurrrentDay { get; }
}

/// <summary>The scene's day-night clock, or the morning stand-in while there is none.</summary>
public sealed class SceneClock : IDayClock
{
    private readonly MorningClock _none = new();
    private static Days.DayNightCycle? Cycle => Days.DayNightCycle.Instance;

    public bool isDayTime => Cycle?.isDayTime ?? _none.isDayTime;
    public float timeOfDay => Cycle?.timeOfDay ?? _none.timeOfDay;
    public float dayLengthInMinutes => Cycle?.dayLengthInMinutes ?? _none.dayLengthInMinutes;
    public int CurrrentDay => Cycle?.CurrrentDay ?? _none.CurrrentDay;
}

/// <summary>
/// Stands in for the clock in a scene without one: always day, the clock at the morning, a ten-minute day.
/// Generation then runs its first waits as in a real morning.
/// </summary>
public sealed class MorningClock : IDayClock
{
    public bool isDayTime { get; set; } = true;
    public float timeOfDay { get; set; }
    public float dayLengthInMinutes { get; set; } = 10f;
    public int CurrrentDay { get; set; } = 1;
}
