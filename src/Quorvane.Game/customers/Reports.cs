using Quorvane.Game.Core;
using Quorvane.Platform;

namespace Quorvane.Game.Customers;

/// <summary>The day report's totals that deals and cancelled orders add to.</summary>
public interface IDealTotals
{
    void AddProfit(int coins);
    void AddDealMade();
    void AddIncompleteOrders(int count);
}

/// <summary>The tutorial's steps around orders, chat and hand-over.</summary>
public interface ICustomerTutorial
{
    void SetMSgUi(CustomerMsgUI entry);
    void OnAcceptOffer();
    void OnChatBackBtn();
    void OnCloseMob();
    void AfterDelivery();
    void AfterDelivery2();
}

/// <summary>Where deals are reported: the day report and the quests once they are in the run, nowhere before.</summary>
public static class Reports
{
    public static void Profit(Engine engine, int coins) => engine.Services.Get<IDealTotals>()?.AddProfit(coins);
    public static void DealMade(Engine engine) => engine.Services.Get<IDealTotals>()?.AddDealMade();
    public static void IncompleteOrders(Engine engine, int count) => engine.Services.Get<IDealTotals>()?.AddIncompleteOrders(count);
    public static ICustomerTutorial? Tutorial => GameManager.instance?.Tutorial as ICustomerTutorial;
}
