/*
 * Drives the quest line in a running gameplay scene and checks progress, payment and the move to
 * the next quest. A test builds a DayPlay on a short quest list, sends progress to the engine
 * through QuestReports, then runs game time and reads the quest entry, the coins and the stored
 * keys. The timing matters: the reward lands about three seconds after completion and the next
 * quest about five, so the waits stop just before or after those marks. DayIndex holds the place
 * in the list, and with the completion keys it decides what follows a wrap or a restart.
 */
using Quorvane.Game.Days;
using Quorvane.Game.Core;
using Quorvane.Game.Tests.Support;
using Type = Quorvane.Game.Days.Quest.questType;

namespace Quorvane.Game.Tests.Days;

public class QuestTests
{
    /// <summary>
    /// The id doubles as the quest text, so the description on screen tells a test which quest is
    /// current.
    /// </summary>
    private static Quest Q(string id, Type type, int amount, int reward = 500, bool once = false) =>
        new() { questID = id, questTxt = id, _currentType = type, amount = amount, _questReward = reward, isOneTimeQuest = once };

    /// <summary>
    /// A quest's position here is the DayIndex the tests expect: deliver3 is 0, pack2 is 1,
    /// harvest1 is 2. Only pack2 is one-time, so a second round must go from 0 straight to 2.
    /// </summary>
    private static readonly Quest[] List =
    {
        Q("deliver3", Type.Deliver, 3),
        Q("pack2", Type.PackProducts, 2, 100, once: true),
        Q("harvest1", Type.Harvest, 1, 50),
    };

    private static void Report(DayPlay d, Type type, int times = 1)
    {
        // One call is one unit of progress, so times is the amount added to the counter.
        for (int i = 0; i < times; i++) QuestReports.Report(d.Game.Engine, type);
    }

    /// <summary>
    /// A hidden entry gives an empty string, so a comparison fails cleanly instead of reading stale
    /// text from labels that are not shown.
    /// </summary>
    private static string Shown(DayPlay d) => d.Game.IsShown("QuestEntry") ? d.Game.Text("QuestDescription") + " " + d.Game.Text("QuestCounter") : "";

    [Fact]
    public void Three_deliveries_complete_the_quest_pay_500_three_seconds_on_and_the_next_quest_follows_at_five()
    {
        using var d = new DayPlay(quests: List);
        int coins = d.Coins;
        Assert.Equal("deliver3 (0/3)", Shown(d));
        Report(d, Type.PackProducts); // another kind counts nowhere
        Report(d, Type.Deliver, 2);
        Assert.Equal("deliver3 (2/3)", Shown(d));
        // The pack report left its own total at 0 too, so it cannot give a head start to the
        // packing quest that comes next.
        Assert.Equal(0, d.Game.Store.GetInt("TotalPackedDrugs"));

        Report(d, Type.Deliver);
        var entry = d.Game.Get<questUiUpdater>("QuestEntry");
        Assert.Equal("deliver3 (3/3)", Shown(d));
        Assert.True(entry.IsDone);
        Assert.Equal(questUiUpdater.DoneColor, d.Game.Get<Platform.UI.UiText>("QuestCounter").Color);

        // The waits add up from the completion: 2.9 s is unpaid, 3.1 s is paid, 4.9 s still shows
        // the finished quest and 5.1 s shows the next.
        d.Game.RunSeconds(2.9f);
        Assert.Equal(coins, d.Coins);
        d.Game.RunSeconds(0.2f);
        Assert.Equal(coins + 500, d.Coins);
        d.Game.RunSeconds(1.8f);
        Assert.Equal("deliver3 (3/3)", Shown(d));
        d.Game.RunSeconds(0.2f);
        Assert.Equal("pack2 (0/2)", Shown(d));
        Assert.Equal(1, d.Game.Store.GetInt("DayIndex"));
        // Ten more seconds go well past both marks, to show that the reward is not paid a second
        // time.
        d.Game.RunSeconds(10f);
        Assert.Equal(coins + 500, d.Coins);
        d.Game.AssertNoErrors();
    }

    [Fact]
    public void Reports_between_a_completion_and_the_next_quest_count_for_nothing()
    {
        using var d = new DayPlay(quests: List);
        int coins = d.Coins;
        Report(d, Type.Deliver, 3);
        d.Game.RunSeconds(1f);
        // One second after completion the finished quest is still on screen. These five deliveries
        // must neither pay again nor stay in the stored total.
        Report(d, Type.Deliver, 5);
        d.Game.RunSeconds(6f);
        Assert.Equal(coins + 500, d.Coins);
        Assert.Equal(0, d.Game.Store.GetInt("TotalDeliveredOrders"));
        Assert.Equal("pack2 (0/2)", Shown(d));
    }

    [Fact]
    public void A_one_time_quest_is_never_offered_again_and_the_list_wraps_after_the_last()
    {
        using var d = new DayPlay(quests: List);
        foreach (var (type, n) in new[] { (Type.Deliver, 3), (Type.PackProducts, 2), (Type.Harvest, 1) })
        {
            Report(d, type, n);
            // 5.1 s passes the change at five seconds, so the next round's reports reach the next
            // quest and are not dropped in the window.
            d.Game.RunSeconds(5.1f);
        }
        Assert.Equal("deliver3 (0/3)", Shown(d));
        Assert.Equal(1, d.Game.Store.GetInt("QuestCompleted_pack2"));
        Report(d, Type.Deliver, 3);
        d.Game.RunSeconds(5.1f);
        // From index 0 the next in line would be pack2, but its completion key is set, so the step
        // goes on to harvest1 at index 2.
        Assert.Equal("harvest1 (0/1)", Shown(d));
        Assert.Equal(2, d.Game.Store.GetInt("DayIndex"));
    }

    [Fact]
    public void With_every_quest_one_time_and_done_no_entry_shows_and_reports_are_ignored()
    {
        var once = new[] { Q("a", Type.Deliver, 1, 70, once: true) };
        using var d = new DayPlay(quests: once);
        Report(d, Type.Deliver);
        d.Game.RunSeconds(5.1f);
        Assert.False(d.Game.IsShown("QuestEntry"));
        Assert.Null(QuestManager.Instance!.CurrentdayQuest);
        // Read after the 70 reward has been paid, so the comparison below sees only what the later
        // reports might add.
        int coins = d.Coins;
        Report(d, Type.Deliver, 3);
        d.Game.RunSeconds(6f);
        Assert.Equal(coins, d.Coins);
        Assert.Equal(0, d.Game.Store.GetInt("TotalDeliveredOrders"));
    }

    [Fact]
    public void In_the_tutorial_nothing_counts_and_the_entry_stays_hidden()
    {
        using var d = new DayPlay(tutorial: true, quests: List);
        Report(d, Type.Deliver, 3);
        // Asks the manager directly as well, past the report route. The null check allows for a
        // tutorial scene in which no manager has registered itself.
        QuestManager.Instance?.CheckQuestLimit(Type.Deliver);
        Assert.False(d.Game.IsShown("QuestManager"));
        Assert.Equal(0, d.Game.Store.GetInt("TotalDeliveredOrders"));
    }

    /// <summary>
    /// The three cases quit well before the payment at 3 s, shortly before it, and between the
    /// payment and the next quest at 5 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    [InlineData(4f)]
    public void A_quit_after_a_completion_still_pays_once_and_starts_the_next_quest_from_zero(float after)
    {
        var first = new DayPlay(quests: List);
        int coins = first.Coins;
        Report(first, Type.Deliver, 2);
        first.Game.RunSeconds(0.1f);
        Report(first, Type.Deliver);
        Report(first, Type.PackProducts); // in the window: counts for nothing
        first.Game.RunSeconds(after);
        bool paid = first.Coins == coins + 500;
        // Only the 4 s case has been paid before the quit. The other two must get their 500 from
        // the second run.
        Assert.Equal(after > 3f, paid);

        // Killed: only what reached disk survives.
        var host = first.Game.Restart(graceful: false);
        // Passing the host makes DayPlay skip its starting keys, so coins, DayIndex and totals are
        // those the killed run had saved.
        using var second = new DayPlay(host: host, quests: List);
        // The next quest is there right after the load, with no rest of the five seconds to wait
        // out.
        Assert.Equal("pack2 (0/2)", Shown(second));
        // A later delivery quest must not start from the finished one's count.
        Assert.Equal(0, second.Game.Store.GetInt("TotalDeliveredOrders"));
        // Whichever run paid, the balance must be one reward up after 4 s and the same ten seconds
        // later.
        second.Game.RunSeconds(4f);
        Assert.Equal(coins + 500, second.Coins);
        second.Game.RunSeconds(10f);
        Assert.Equal(coins + 500, second.Coins);
        Report(second, Type.PackProducts);
        Assert.Equal("pack2 (1/2)", Shown(second));
        second.Dispose();
        first.Dispose();
    }
}
