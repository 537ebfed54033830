using Quorvane.Platform;

namespace Quorvane.Game.Days;

/// <summary>
/// What the clock asks of the customers over a day. The customer manager registers itself as this
/// service when it is created; until then the clock's calls do nothing.
/// </summary>
public interface ICustomerDay
{
    /// <summary>A new day began: start creating today's customers.</summary>
    void StartCustomerGeneration();

    /// <summary>Late afternoon: create no more customers today (called once per day).</summary>
    void StopCustomerGeneration();

    /// <summary>
    /// Nightfall: cancel every open order, warn "Remaining Orders Canceled" when there were any, and add
    /// their number to <see cref="DayReportManager.TotalIncompleteOrders"/>.
    /// </summary>
    void EndOfDayCleanup();
}

/// <summary>The customers as the clock reaches them.</summary>
public static class CustomerDay
{
    private sealed class NoCustomers : ICustomerDay
    {
        public void StartCustomerGeneration() { }
        public void StopCustomerGeneration() { }
        public void EndOfDayCleanup() { }
    }

    private static readonly ICustomerDay None = new NoCustomers();

    public static ICustomerDay Of(Engine engine) => engine.Services.Get<ICustomerDay>() ?? None;

    /// <summary>Register as the run's customers; a later scene's manager replaces an earlier one.</summary>
    public static void Register(Engine engine, ICustomerDay customers) => engine.Services.Set(customers);

    /// <summary>Drop the registration if it is still this manager (its scene is going away).</summary>
    public static void Unregister(Engine engine, ICustomerDay customers)
    {
        if (ReferenceEquals(engine.Services.Get<ICustomerDay>(), customers)) engine.Services.Remove<ICustomerDay>();
    }
}
