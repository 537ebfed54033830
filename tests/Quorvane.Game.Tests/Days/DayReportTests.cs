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
