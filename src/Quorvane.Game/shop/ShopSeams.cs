using Quorvane.Platform;

namespace Quorvane.Game.Shop;

/// <summary>The quest kinds the game reports, by their values in the quest list.</summary>
public enum QuestReport
{
    Deliver = 0,
    PurchaseItems = 2,
    SkipDelivery = 5,
    BuyMixingStation = 6,
}

/// <summary>The daily quests as the shop sees them; the quest manager registers itself as this service.</summary>
public interface IQuestProgress
{
    void CheckQuestLimit(QuestReport type);
}

/// <summary>The day report's running totals as the shop sees them; the day report registers itself.</summary>
public interface IDayExpenses
{
    void AddExpense(int coins);
}

/// <summary>Reports that go to the quests and the day report once they are in the run, and nowhere before.</summary>
public static class Progress
{
    public static void Quest(Engine engine, QuestReport type) => engine.Services.Get<IQuestProgress>()?.CheckQuestLimit(type);

    public static void Expense(Engine engine, int coins) => engine.Services.Get<IDayExpenses>()?.AddExpense(coins);
}
