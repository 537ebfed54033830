using Quorvane.Platform;

namespace Quorvane.Game.Services;

/// <summary>
/// The platform's analytics backend as the game sees it: one named event with at most one text parameter.
/// Until a backend registers itself the events go nowhere.
/// </summary>
public interface IAnalyticsService
{
    void LogEvent(string name, string parameter, string value);
}

/// <summary>The logging operations the game's parts call at their moments.</summary>
public static class Analytics
{
    /// <summary>Mixing reports under the same event and parameter as the orders.</summary>
    public static void LogMixing(Engine engine, string MixiedDrugs) =>
        engine.Services.Get<IAnalyticsService>()?.LogEvent("On_Cus_Order", "Cus_Order_", MixiedDrugs);
}
