using System.Collections;
using Quorvane.Game.Core;
using Quorvane.Game.Services;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Days;

/// <summary>
/// One current quest from the authored list, shown on the HUD with its counter. Gameplay reports
/// progress by kind; reaching the target pays the reward with a coin effect and, five seconds on, the
/// next quest of the list begins from zeroed counters. Progress counts only outside the tutorial.
/// </summary>
public sealed class QuestManager : Component, IQuestManager
{
    public const float RewardFirstWait = 2f;
    public const float RewardCoinsWait = 1f;
    public const float RewardEffectWait = 2f;
    public const float NextQuestWait = 5f;
    /// <summary>A reward owed by a completion whose pay-out had not happened yet (kept through a quit).</summary>
    public const string RewardDueKey = "QuestRewardDue";

    private static QuestManager? s_instance;
    public static QuestManager? Instance => SingleInstance.Alive(s_instance);

    public DayQuestData questData = new();
    public Template? questUIPrefab;
    public Transform? questUIParent;
    public int currentDayIndex;
    public Quest? CurrentdayQuest;
    public SceneObject? CurrentQuestEntry;
    public questUiUpdater? CurrentQuestUi;
    public SceneObject? CoinsParticls;

    public int TotalDeliveredOrders;
    public int TotalGrownPlants;
    public int TotalpurchasedProducts;
    public int TotalPackedDrugs;
    public int TotalHarvestWeeds;
    public int TotalSkippedDelivery;

    // From a completion until the next quest is loaded nothing counts, so a quest pays once.
    private bool _completing;

    protected override void OnCreation()
    {
        if (SingleInstance.In(s_instance, Engine) is null) s_instance = this;
        QuestReports.Register(Engine, this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    protected override void OnFirstActivation()
    {
        currentDayIndex = Store.GetInt("DayIndex", 0);
        int length = questData.Days.Length;
        if (currentDayIndex < 0 || (length > 0 && currentDayIndex >= length))
        {
            Log.Warning($"Stored DayIndex {currentDayIndex} is outside the quest list of {length}; starting from the first quest.");
            currentDayIndex = 0;
        }
        LoadQuestsForDay(currentDayIndex);
        // A completion interrupted before its pay-out (a quit or a crash) pays now, once.
        int due = Store.GetInt(RewardDueKey, 0);
        if (due > 0) StartRoutine(RewardCo());
        else if (due < 0) Store.DeleteKey(RewardDueKey);
    }

    public void LoadQuestsForDay(int startDayIndex)
    {
        if (questUIParent is not null)
            for (int i = questUIParent.ChildCount - 1; i >= 0; i--) questUIParent.Children[i].Owner.Destroy();
        CurrentQuestEntry = null;
        CurrentQuestUi = null;
        CurrentdayQuest = null;
        _completing = false;

        var days = questData.Days;
        for (int i = 0; i < days.Length; i++)
        {
            int index = ((startDayIndex + i) % days.Length + days.Length) % days.Length;
            var q = days[index];
            if (q.isOneTimeQuest && Store.GetInt("QuestCompleted_" + q.questID, 0) == 1) continue;
            CurrentdayQuest = q;
            currentDayIndex = index;
            if (questUIPrefab is not null && questUIParent is not null)
            {
                CurrentQuestEntry = Owner.Scene.Instantiate(questUIPrefab, questUIParent, "QuestEntry");
                CurrentQuestUi = CurrentQuestEntry.GetComponent<questUiUpdater>();
            }
            UpdateQuestPrefab();
            Store.SetInt("DayIndex", currentDayIndex);
            Store.Save();
            return;
        }
        Log.Info("No available quests to load (all one-time quests are completed).");
    }

    public void UpdateQuestPrefab()
    {
        if (CurrentQuestUi is null || CurrentdayQuest is not { } q) return;
        // A count below 0 was never written by the game; it reads as none done.
        int count = Math.Max(0, Store.GetInt(Quest.CounterKey(q._currentType), 0));
        Cache(q._currentType, count);
        CurrentQuestUi.UpdateQuest(q.questTxt, q.amount, count);
    }

    private void Cache(Quest.questType type, int count)
    {
        switch (type)
        {
            case Quest.questType.Deliver: TotalDeliveredOrders = count; break;
            case Quest.questType.GrowPlants: TotalGrownPlants = count; break;
            case Quest.questType.PurchaseItems: TotalpurchasedProducts = count; break;
            case Quest.questType.PackProducts: TotalPackedDrugs = count; break;
            case Quest.questType.Harvest: TotalHarvestWeeds = count; break;
            case Quest.questType.SkipDelivery: TotalSkippedDelivery = count; break;
        }
    }

    /// <summary>One unit of progress of a kind. Ignored in the tutorial, for other kinds and between quests.</summary>
    public void CheckQuestLimit(Quest.questType Type)
    {
        if (GameManager.instance is { IsTut: true }) return;
        if (_completing || CurrentdayQuest is not { } q || q._currentType != Type) return;
        string key = Quest.CounterKey(Type);
        int count = (int)Math.Min((long)Math.Max(0, Store.GetInt(key, 0)) + 1, int.MaxValue);
        Store.SetInt(key, count);
        if (count < q.amount)
        {
            UpdateQuestPrefab();
            return;
        }
        CompleteCurrentQuest();
        SingleInstance.In(AdsManager.instance, Engine)?.LogQuestComplete(Quest.CompletionName(Type));
        // The counters are already zeroed for the next quest; the entry shows what was reached.
        Cache(Type, count);
        CurrentQuestUi?.UpdateQuest(q.questTxt, q.amount, count);
    }

    /// <summary>
    /// Everything a completion decides is stored in this one frame (the reward owed, the one-time mark,
    /// the next index and zeroed counters), so a quit at any moment after it neither loses nor repeats it.
    /// </summary>
    public void CompleteCurrentQuest()
    {
        if (CurrentdayQuest is not { } q) return;
        _completing = true;
        if (q.isOneTimeQuest) Store.SetInt("QuestCompleted_" + q.questID, 1);
        int due = (int)Math.Min((long)Math.Max(Store.GetInt(RewardDueKey, 0), 0) + q._questReward, int.MaxValue);
        if (due > 0) Store.SetInt(RewardDueKey, due);

        currentDayIndex++;
        if (currentDayIndex >= questData.Days.Length)
        {
            Log.Info("All quests are completed! Starting from day 1.");
            currentDayIndex = 0;
        }
        Store.SetInt("DayIndex", currentDayIndex);
        foreach (var key in Quest.ResetCounters) Store.SetInt(key, 0);
        Store.Save();

        if (due > 0) StartRoutine(RewardCo());
        StartRoutine(NextQuestCo());
    }

    private IEnumerator RewardCo()
    {
        yield return Wait.Seconds(RewardFirstWait);
        CoinsParticls?.SetActive(true);
        yield return Wait.Seconds(RewardCoinsWait);
        // The debt goes first: were the coins stored and the debt not, the next start would pay again.
        int owed = Store.GetInt(RewardDueKey, 0);
        if (owed > 0 && SingleInstance.In(CurrencyManager.instance, Engine) is { } coins)
        {
            Store.DeleteKey(RewardDueKey);
            coins.AddCoins(owed);
        }
        yield return Wait.Seconds(RewardEffectWait);
        CoinsParticls?.SetActive(false);
    }

    private IEnumerator NextQuestCo()
    {
        yield return Wait.Seconds(NextQuestWait);
        foreach (var key in Quest.ResetCounters) Store.SetInt(key, 0);
        Store.Save();
        LoadQuestsForDay(currentDayIndex);
    }
}
