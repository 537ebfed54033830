using Quorvane.Game.Days;
using Quorvane.Game.Core;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;

namespace Quorvane.Game.Tests.Days;

/// <summary>The customers as the clock sees them: counts its calls and cancels a set number of open orders.</summary>
public sealed class CustomerRecorder : ICustomerDay
{
    public int Starts, Stops, Cleanups;
    public int OpenOrders;
    public float StoppedAtUnits = -1;

    public void StartCustomerGeneration() => Starts++;

    public void StopCustomerGeneration()
    {
        Stops++;
        StoppedAtUnits = DayNightCycle.Instance!.timeOfDay;
    }

    public void EndOfDayCleanup()
    {
        Cleanups++;
        if (OpenOrders == 0) return;
        GameUIManager.Instance!.ShowWarning("Remaining Orders Canceled", MessageColors.Red);
        DayReport.Of(DayNightCycle.Instance!.Engine).AddIncompleteOrders(OpenOrders);
        OpenOrders = 0;
    }
}

/// <summary>
/// The gameplay scene on a day of one real minute, past the tutorial unless asked, with the customers
/// recorded. Stored keys are set before the scene loads; a restarted host brings its own.
/// </summary>
public sealed class DayPlay : IDisposable
{
    public GameTestHost Game { get; }
    public CustomerRecorder Customers { get; } = new();

    public DayPlay(Dictionary<string, int>? keys = null, bool tutorial = false, bool introSeen = true, GameTestHost? host = null, float dayMinutes = 1f, Quest[]? quests = null)
    {
        Game = host ?? new GameTestHost();
        if (host is null)
        {
            var all = new Dictionary<string, int>
            {
                ["TutPlayed"] = tutorial ? 0 : 1,
                ["TutPlayed2"] = tutorial ? 0 : 1,
                ["firstTimeUpdate"] = 1,
                ["Coins"] = 1000,
                ["TotalDays"] = tutorial ? 1 : 3,
                ["1stTimePlayed"] = introSeen ? 1 : 0,
            };
            foreach (var (k, v) in keys ?? new()) all[k] = v;
            foreach (var (k, v) in all) Game.Store.SetInt(k, v);
        }
        Game.LoadScene(GameScenes.Gameplay);
        // After the load: the scene's own customer manager registers itself as it is created.
        CustomerDay.Register(Game.Engine, Customers);
        if (quests is not null)
        {
            // Play began as the scene loaded: the quests start again from the stored index on the fixture's list.
            var manager = Game.Get<QuestManager>("QuestManager");
            manager.questData = new DayQuestData { Days = quests };
            if (manager.HasStarted) manager.LoadQuestsForDay(Game.Store.GetInt("DayIndex"));
        }
        Clock.SetDayLength(dayMinutes);
        Game.Step();
    }

    public DayNightCycle Clock => DayNightCycle.Instance!;
    public DayReportManager Report => DayReportManager.Instance!;
    public int Coins => CurrencyManager.instance!.GetCoins();

    /// <summary>Run the clock to a time of day (in day units).</summary>
    public void RunTo(float units) => Game.RunUntil(() => Clock.timeOfDay >= units, $"the clock reaches {units} units", 120f);

    public void RunToNight() => Game.RunUntil(() => !Clock.isDayTime, "night falls", 120f);

    /// <summary>Night, the panel opened from the HUD's button, and the next day started from it.</summary>
    public void StartNextDay()
    {
        if (Clock.isDayTime) RunToNight();
        Game.Tap("StartNewDayBtn");
        Game.Tap("StartDayBtn");
    }

    public void Dispose() => Game.Dispose();
}
