using Quorvane.Game.Core;
using Quorvane.Platform;

namespace Quorvane.Game.Days;

/// <summary>One task of the quest list; the kinds of progress are reported by the parts that make it.</summary>
public sealed partial class Quest
{
    /// <summary>What a quest counts, by its value in the quest list.</summary>
    public enum questType
    {
        Deliver = 0,
        GrowPlants = 1,
        PurchaseItems = 2,
        PackProducts = 3,
        Harvest = 4,
        SkipDelivery = 5,
        BuyMixingStation = 6,
    }
}

/// <summary>The daily quests as their reporters see them; the quest manager implements it and registers.</summary>
public interface IQuestManager
{
    /// <summary>One unit of progress of <paramref name="Type"/>.</summary>
    void CheckQuestLimit(Quest.questType Type);
}

/// <summary>How the game reports quest progress: nowhere while no quests are in the scene.</summary>
public static class QuestReports
{
    public static void Register(Engine engine, IQuestManager quests) => Seam.Register(engine, quests);

    /// <summary>Counts one unit, except during the tutorial, which never counts towards quests.</summary>
    public static void Report(Engine engine, Quest.questType type)
    {
        if (SingleInstance.In(GameManager.instance, engine) is { IsTut: true }) return;
        Seam.Find<IQuestManager>(engine)?.CheckQuestLimit(type);
    }
}
