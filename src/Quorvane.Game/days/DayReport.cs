using Quorvane.Game.Core;
using Quorvane.Platform;

namespace Quorvane.Game.Days;

/// <summary>
/// The day report's running totals as the parts that feed them see them; the day report implements it
/// and registers. Every member defaults to doing nothing, so the report can fill them in one by one.
/// </summary>
public interface IDayReportManager
{
    /// <summary>Fill the day-end panel with the day's totals (the panel is opening).</summary>
    void SetDayReport() { }

    /// <summary>Coins spent: a pot bought, a shop checkout.</summary>
    void AddExpense(int coins) { }

    /// <summary>One order handed over.</summary>
    void AddDealMade() { }

    /// <summary>Coins earned from a delivered order.</summary>
    void UpdateTotalProfit(int ProfitToAdd) { }

    /// <summary>Open orders cancelled at nightfall.</summary>
    void AddIncompleteOrders(int count) { }
}

/// <summary>How the game reaches the day report: a stand-in that keeps nothing while none is in the scene.</summary>
public static class DayReport
{
    private sealed class NoReport : IDayReportManager;

    private static readonly IDayReportManager None = new NoReport();

    public static void Register(Engine engine, IDayReportManager report) => Seam.Register(engine, report);

    public static IDayReportManager Of(Engine engine) => Seam.Find<IDayReportManager>(engine) ?? None;
}
