using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Tests.Shop;

namespace Quorvane.Game.Tests.Days;

public class DayReportTests
{
    private static void Night(Shopping s)
    {
        DayNightCycle.Instance!.timeOfDay = 239.99f;
        s.Step(2);
        Assert.False(DayNightCycle.Instance.isDayTime);
        s.Tap("StartNewDayBtn");
    }

    /// <summary>Watch the rewarded video to its reward and close it.</summary>
    private static void Watch(Shopping s, float seconds = 5f)
    {
        s.Step();
        Assert.True(s.Shown("SponsorCard"));
        s.Run(seconds);
        s.Step(2);
        s.Tap("SponsorCloseBtn");
    }

    // Two deliveries of 40 and 57 (as the hand-over reports them), one pot, one checkout of 120.
    private static Shopping ADayOfBusiness()
    {
        var s = new Shopping(coins: 1000);
        s.Run(1f); // the first video is loaded
        s.Buy(("Hot Drop", 8), ("ZAP", 24)); // 42.00 + 78.00
        var report = DayReport.Of(s.Play.Engine);
        report.AddExpense(GameManager.PotPrice);
        foreach (int price in new[] { 40, 57 })
        {
            report.AddDealMade();
            report.UpdateTotalProfit(price);
        }
        return s;
    }

    [Fact]
    public void The_report_shows_the_days_totals_and_the_doubling_pays_the_profit_once_more()
    {
        using var s = ADayOfBusiness();
        Assert.Equal(1000 - 120, s.Coins);
        Night(s);
        Assert.True(s.Shown("NewDayLoadPanel"));
        Assert.Equal("0", s.Text("TotalIncompleteOrdersTxt"));
        Assert.Equal("2", s.Text("TotalDealsMadeTxt"));
        Assert.Equal("$170", s.Text("TotalExpencseTxt"));
        Assert.Equal("$97", s.Text("TotalProfittxt"));
        Assert.False(s.Shown("NoProfitNote"));

        s.Tap("X2Btn");
        Watch(s);
        Assert.Equal(880, s.Coins);
        s.Run(1.1f);
        Assert.Equal(880 + 97, s.Coins);
        Assert.Equal("$194", s.Text("TotalProfittxt"));
        Assert.False(s.Shown("X2Btn"));
        s.AssertNoErrors();
    }

    [Fact]
    public void The_doubling_pays_once_a_night_however_often_it_is_tapped()
    {
        using var s = ADayOfBusiness();
        // Short videos that load at once, so a second one can be watched before the first one's grant.
        s.Videos.LoadSeconds = 0f;
        s.Videos.VideoSeconds = 0.2f;
        Night(s);
        s.Tap("X2Btn");
        Watch(s, 0.25f);
        s.Step(2);
        s.Tap("X2Btn");
        Watch(s, 0.25f);
        Assert.Equal(880, s.Coins);
        s.Run(3f);
        Assert.Equal(880 + 97, s.Coins);
        Assert.False(s.Shown("X2Btn"));
        // Calling the offer again directly (another binding) pays nothing either.
        DayReportManager.Instance!._ADReward2xCoins();
        s.Run(8f);
        Assert.Equal(880 + 97, s.Coins);
    }

    [Fact]
    public void A_day_without_sales_hides_the_doubling_and_the_next_day_starts_from_zero()
    {
        using var s = new Shopping(coins: 500);
        s.Run(1f);
        s.Buy(("ZAP", 4)); // 13.00
        Night(s);
        Assert.False(s.Shown("X2Btn"));
        Assert.True(s.Shown("NoProfitNote"));
        Assert.Equal("$13", s.Text("TotalExpencseTxt"));
        Assert.Equal("$0", s.Text("TotalProfittxt"));

        s.Tap("StartDayBtn");
        s.Run(6.1f);
        var report = DayReportManager.Instance!;
        Assert.Equal((0, 0, 0, 0), (report.TotalIncompleteOrders, report.TotalDealsMade, report.TotalExpencse, report.TotalProfit));
    }
}

public class ProfitChartTests
{
    [Fact]
    public void Three_finished_days_leave_three_entries_in_order_and_the_chart_shows_them_with_today()
    {
        using var d = new DayPlay();
        int first = d.Clock.CurrrentDay;
        foreach (int earned in new[] { 40, 0, 97 })
        {
            d.Report.UpdateTotalProfit(earned);
            d.StartNextDay();
            d.Game.RunUntil(() => !d.Clock.NewDayRunning, "the new day begins");
        }

        var history = ProfitHistory.Read(d.Game.Store, d.Game.Log);
        Assert.Equal(new ProfitHistory.Entry[] { new(first, 40), new(first + 1, 0), new(first + 2, 97) }, history);

        // A fourth night: the chart ends with today's live total, after the three days and empty days before them.
        d.Report.UpdateTotalProfit(12);
        d.RunToNight();
        d.Game.Tap("StartNewDayBtn");
        var chart = d.Game.Get<ProfitChart>("ProfitChart");
        Assert.Equal(new[] { 0, 0, 0, 40, 0, 97, 12 }, chart.Shown);
        Assert.Equal("Today", chart.Days[6].PlainText);
        // The day without sales shows an empty bar: its track with no fill.
        Assert.False(chart.Bars[4].Owner.ActiveSelf);
        Assert.True(chart.Bars[5].Owner.ActiveSelf);
        Assert.True(chart.Bars[5].FillAmount > chart.Bars[3].FillAmount);
        d.Game.AssertNoErrors();
    }

    [Theory]
    [InlineData("not json at all", 0, true)]
    [InlineData("{\"day\": 1}", 0, true)]
    // One entry that makes no sense is left out; the rest stay.
    [InlineData("[{\"day\":1,\"profit\":5},{\"day\":1,\"profit\":9},{\"day\":2,\"profit\":-3},{\"day\":3,\"profit\":7},{\"day\":\"x\"}]", 2, false)]
    public void A_damaged_history_reads_as_empty_and_is_kept_aside(string stored, int entries, bool setAside)
    {
        using var g = new Support.GameTestHost();
        g.Store.SetString(ProfitHistory.Key, stored);
        var read = ProfitHistory.Read(g.Store, g.Log);
        Assert.Equal(entries, read.Count);
        Assert.Equal(setAside, g.Store.HasString(ProfitHistory.Key + ".unreadable"));
        // The next finished day writes a history that reads back whole.
        ProfitHistory.Record(g.Store, g.Log, 4, 30);
        Assert.Equal(new ProfitHistory.Entry(4, 30), ProfitHistory.Read(g.Store, g.Log)[^1]);
    }
}
