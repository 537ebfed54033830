using Quorvane.Platform;

namespace Quorvane.Game.Services;

/// <summary>The analytics events the game logs; the analytics service registers itself as this.</summary>
public interface IAnalyticsLog
{
    void LogCustomerOrder(string OrderEvent);
}

/// <summary>Logs to the analytics service once it is in the run; until then nothing is sent.</summary>
public static class Analytics
{
    public static void CustomerOrder(Engine engine, string orderEvent) => engine.Services.Get<IAnalyticsLog>()?.LogCustomerOrder(orderEvent);
}
