using Quorvane.Game.Core;
using Quorvane.Platform;

namespace Quorvane.Game.Days;

/// <summary>
/// What the clock asks of the customers over a day. The customer manager implements it and registers in
/// its creation step; until one is in the scene the clock's calls do nothing.
/// </summary>
public interface ICustomerDay
{
    /// <summary>A new day began: start creating today's customers.</summary>
    void StartCustomerGeneration() { }

    /// <summary>Late afternoon (past 200 day units): create no more customers today. Called once per day.</summary>
    void StopCustomerGeneration() { }

    /// <summary>
    /// Nightfall: cancel every open order, warn "Remaining Orders Canceled" when there were any, and add
    /// their number to the day report (<see cref="IDayReportManager.AddIncompleteOrders"/>).
    /// </summary>
    void EndOfDayCleanup() { }
}

/// <summary>How the clock reaches the customers: a stand-in that does nothing while none are in the scene.</summary>
public static class CustomerDay
{
    private sealed class NoCustomers : ICustomerDay;

    private static readonly ICustomerDay None = new NoCustomers();

    public static void Register(Engine engine, ICustomerDay customers) => Seam.Register(engine, customers);

    public static ICustomerDay Of(Engine engine) => Seam.Find<ICustomerDay>(engine) ?? None;
}
