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
