using System.Text.Json.Serialization;

namespace Quorvane.Game.Days;

/// <summary>One authored daily quest: a task, its target count, what counts towards it and its reward.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed partial class Quest
{
    public string questTxt = "";
    public string questID = "";
    public int amount;
    public questType _currentType;
    public int _questReward = 500;
    public bool isOneTimeQuest;

    /// <summary>The stored progress counter of each kind.</summary>
    public static string CounterKey(questType type) => type switch
    {
        questType.Deliver => "TotalDeliveredOrders",
        questType.GrowPlants => "TotalGrownPlants",
        questType.PurchaseItems => "TotalpurchasedProducts",
        questType.PackProducts => "TotalPackedDrugs",
        questType.Harvest => "TotalHarvestWeeds",
        questType.SkipDelivery => "TotalSkippedDelivery",
        _ => "TotalMixingStations",
    };

    /// <summary>The name a completion is reported under; null (nothing reported) for an unknown kind.</summary>
    public static string? CompletionName(questType type) => type switch
    {
        questType.Deliver => "Complete_Delivery",
        questType.GrowPlants => "Plants_Grown",
        questType.PurchaseItems => "Items_Purchased",
        questType.PackProducts => "Drugs_Packed",
        questType.Harvest => "Harvest_Weeds",
        questType.SkipDelivery => "Skip_Delivery",
        questType.BuyMixingStation => "Mixing_Station",
        _ => null,
    };

    /// <summary>The six counters a new quest starts from zero; stations bought keep counting for good.</summary>
    public static readonly string[] ResetCounters =
    {
        "TotalDeliveredOrders", "TotalGrownPlants", "TotalpurchasedProducts",
        "TotalPackedDrugs", "TotalHarvestWeeds", "TotalSkippedDelivery",
    };
}
