/*
 * Checks which analytics events the game records, comparing whole lists so that a missing, extra
 * or misplaced event fails. Some tests call AdsManager directly on a menu scene whose startup
 * events were cleared, and others play through a day change and filter the log down to day and
 * quest events. The last one drives the settings button against an in-memory switch installed
 * before the scene loads.
 */
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Services;
using Quorvane.Game.Tests.Days;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The scene has to be loaded before AdsManager.instance is read. Events logged while starting
    /// are cleared, so a test sees just what it causes itself. The caller owns the returned host
    /// and must dispose it.
    /// </summary>
    private static (GameTestHost Game, AdsManager Ads) Menu()
    {
        var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);
        g.Step();
        g.Analytics.Events.Clear();
        return (g, AdsManager.instance!);
    }

    private static AnalyticsEvent Text(string name, string parameter, string value) => new(name, parameter, Text: value);

    // Every logging operation with the exact names the backend keys on.
    public static TheoryData<string, AnalyticsEvent[]> Operations => new()
    {
        { "LogTutorialStart", [new(AnalyticsNames.TutorialBegin), Text("tutorial_step", "Step_name_", "start")] },
        { "LogTutorialStep", [Text("tutorial_step", "Step_name_", "Water_Picked")] },
        { "LogTutorialComplete", [new(AnalyticsNames.TutorialComplete), Text("tutorial_step", "Step_name_", "complete")] },
        { "LogTutorial2Step", [Text("tutorial_step2", "Step_name_", "Van_Item_Taken")] },
        { "LogTutorial2Complete", [new(AnalyticsNames.TutorialComplete), Text("tutorial2_step", "Step_name_", "complete")] },
        { "LogDayStart", [new("day_start", "Day_", Number: 4)] },
        { "LogDayEnd", [new("day_end", "Day_", Number: 4)] },
        { "LogCarBuy", [Text("Showroom_Car_Buy", "Car_Buyed_", "Orange_Muscle")] },
        { "LogQuestComplete", [Text("Quest_Complete", "Quest_Complete_", "Skip_Delivery")] },
        { "LogCustomerOrder", [Text("On_Cus_Order", "Cus_Order_", "Counter_15"), Text("On_Cus_Order", "Cus_Order_", "Order_Accepted")] },
        { "LogMixing", [Text("On_Cus_Order", "Cus_Order_", "Zap_Mixed")] },
    };

    /// <summary>
    /// The operation name picks the call to make. A name without a case would log nothing and so
    /// fail against its expected list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_reports_its_events_exactly(string operation, AnalyticsEvent[] expected)
    {
        var (g, ads) = Menu();
        using var _ = g;
        switch (operation)
        {
            // One call is expected to log two events, the standard begin event first and the step
            // second.
            case "LogTutorialStart": ads.LogTutorialStart(); break;
            case "LogTutorialStep": ads.LogTutorialStep("Water_Picked"); break;
            case "LogTutorialComplete": ads.LogTutorialComplete(); break;
            case "LogTutorial2Step": ads.LogTutorial2Step("Van_Item_Taken"); break;
            case "LogTutorial2Complete": ads.LogTutorial2Complete(); break;
            case "LogDayStart": ads.LogDayStart(4); break;
            case "LogDayEnd": ads.LogDayEnd(4); break;
            case "LogCarBuy": ads.LogCarBuy(AdsManager.CarAnalyticsName(2)); break;
            case "LogQuestComplete": ads.LogQuestComplete(Quest.CompletionName(Quest.questType.SkipDelivery)); break;
            // Two calls form one operation here, so their order is checked too.
            case "LogCustomerOrder": ads.LogCustomerOrder(AdsManager.CounterEvent(15)); ads.LogCustomerOrder(AdsManager.OrderAccepted); break;
            case "LogMixing": ads.LogMixing(AdsManager.MixedAnalyticsName(ItemType.Zap)); break;
        }
        Assert.Equal(expected, g.Analytics.Events);
    }

    /// <summary>
    /// Each lookup result goes straight to the logger, so the test covers the pair: whatever the
    /// lookup gives for an unknown value, no event may follow.
    /// </summary>
    [Fact]
    public void Names_outside_the_tables_report_nothing()
    {
        var (g, ads) = Menu();
        using var _ = g;
        // Known cars are 1 to 3, so 0 and 4 lie just outside the range on either side.
        foreach (int car in new[] { 0, 4, -1 }) ads.LogCarBuy(AdsManager.CarAnalyticsName(car));
        // Only 15, 30 and 50 have names, and values near them, such as 10 or 20, must not be
        // rounded to one.
        foreach (int pct in new[] { 0, 10, 20, 100 }) ads.LogCustomerOrder(AdsManager.CounterEvent(pct));
        ads.LogMixing(AdsManager.MixedAnalyticsName(ItemType.GreenAid));
        ads.LogQuestComplete(Quest.CompletionName((Quest.questType)99));
        Assert.Empty(g.Analytics.Events);
    }

    [Fact]
    public void Lookup_tables_match_the_backend_names()
    {
        Assert.Equal(new[] { "Black_SUV", "Orange_Muscle", "Red_Sports" }, new[] { 1, 2, 3 }.Select(AdsManager.CarAnalyticsName));
        Assert.Equal(new[] { "Counter_15", "Counter_30", "Counter_50" }, new[] { 15, 30, 50 }.Select(AdsManager.CounterEvent));
        // The spelling is uneven, with no underscore in "EnergexMixed", and has to be kept as it
        // stands.
        Assert.Equal(
            new[] { "EnergexMixed", "HotDrop_Mixed", "Fuel_Mixed", "Zap_Mixed", "Minty_Mixed" },
            new[] { ItemType.Energex, ItemType.HotDrop, ItemType.Fuel, ItemType.Zap, ItemType.Minty }.Select(AdsManager.MixedAnalyticsName));
        // The quest types are parsed from text, so renaming an enum member fails here when the
        // test runs and not when it compiles.
        Assert.Equal(
            new[] { "Complete_Delivery", "Plants_Grown", "Items_Purchased", "Drugs_Packed", "Harvest_Weeds", "Skip_Delivery", "Mixing_Station" },
            new[] { "Deliver", "GrowPlants", "PurchaseItems", "PackProducts", "Harvest", "SkipDelivery", "BuyMixingStation" }.Select(t => Quest.CompletionName(Enum.Parse<Quest.questType>(t))));
    }

    private static readonly string[] DayEvents = { "day_start", "day_end", "Quest_Complete" };

    /// <summary>
    /// Keeps the order of logging and drops other events, so the expected lists need only name day
    /// and quest events.
    /// </summary>
    private static List<AnalyticsEvent> DayLog(DayPlay d) => d.Game.Analytics.Events.Where(e => DayEvents.Contains(e.Name)).ToList();

    [Fact]
    public void The_clock_and_the_quests_report_the_day_and_the_completed_quest_as_they_happen()
    {
        // With an amount of 1, the single report below completes the quest.
        var harvest = new Quest { questID = "h1", questTxt = "h1", _currentType = Quest.questType.Harvest, amount = 1, _questReward = 10 };
        using var d = new DayPlay(quests: new[] { harvest });
        QuestReports.Report(d.Game.Engine, Quest.questType.Harvest);
        d.StartNextDay();
        d.Game.RunSeconds(6f);
        // The quest event stands between the start and end of day 3, which shows it is logged on
        // completion and not held back until the day closes.
        Assert.Equal(new AnalyticsEvent[]
        {
            new("day_start", "Day_", Number: 3),
            Text("Quest_Complete", "Quest_Complete_", "Harvest_Weeds"),
            new("day_end", "Day_", Number: 3),
            new("day_start", "Day_", Number: 4),
        }, DayLog(d));
        d.Game.AssertNoErrors();
    }

    [Fact]
    public void A_tutorial_new_day_reports_its_start_twice_once_in_the_change_and_once_in_the_fresh_scene()
    {
        using var d = new DayPlay(new() { ["TutPlayed"] = 1, ["TotalDays"] = 2 }, tutorial: true);
        // The same scene is loaded again, so its index would not change; only a different object
        // shows that the reload took place.
        var before = d.Game.ActiveScene;
        d.Game.Find("StartNewDayBtn").SetActive(true);
        d.Game.Tap("StartNewDayBtn");
        d.Game.Tap("StartDayBtn");
        d.Game.RunUntil(() => !ReferenceEquals(d.Game.ActiveScene, before), "the gameplay scene is loaded again", 10f);
        // Gives the new scene frames in which to log its own day start, the second event for day
        // 3.
        d.Game.Step(2);
        Assert.Equal(new AnalyticsEvent[]
        {
            new("day_start", "Day_", Number: 2),
            new("day_end", "Day_", Number: 2),
            new("day_start", "Day_", Number: 3),
            new("day_start", "Day_", Number: 3),
        }, DayLog(d));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_turn_reporting_off_and_on_unless_the_run_started_with_it_off(bool forced)
    {
        // The switch is installed while the host is being built, so the settings screen works on
        // this object and the test can read its state directly.
        var choice = new MemoryAnalyticsSwitch { Forced = forced };
        using var g = new GameTestHost(install: e => e.Services.Set<IAnalyticsSwitch>(choice));
        g.LoadScene(GameScenes.Menu);
        g.Step();
        g.Tap("SettingsBtn");
        var button = g.Get<Platform.UI.UiButton>("AnalyticsBtn");
        // Reads the label anew on each call, since a tap changes its text.
        string Shown() => Presentation.UiKit.LabelOf(button)!.Text;
        // A forced run shows a fixed label and a button that cannot be tapped, so there is no
        // toggling to check.
        if (forced)
        {
            Assert.Equal("Off for this run", Shown());
            Assert.False(button.CanTap);
            Assert.False(choice.On);
            return;
        }
        Assert.Equal("On", Shown());
        g.Tap("AnalyticsBtn");
        // Compares the label and the stored choice together, so one changing without the other
        // fails.
        Assert.Equal(("Off", false), (Shown(), choice.On));
        g.Tap("AnalyticsBtn");
        Assert.Equal(("On", true), (Shown(), choice.On));
    }
}
