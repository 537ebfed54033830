using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Services;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Days;

/// <summary>
/// The day's four running totals and the day-end report, where a rewarded video can pay the day's
/// earnings a second time. The totals live in memory only: a restart begins the day from nothing.
/// </summary>
public sealed class DayReportManager : Component, IDayReportManager
{
    private static DayReportManager? s_instance;
    public static DayReportManager? Instance => SingleInstance.Alive(s_instance);

    public int TotalIncompleteOrders;
    public int TotalDealsMade;
    public int TotalExpencse;
    public int TotalProfit;

    public UiText? TotalIncompleteOrdersTxt;
    public UiText? TotalDealsMadeTxt;
    public UiText? TotalExpencseTxt;
    public UiText? TotalProfittxt;
    public SceneObject? X2Btn;
    /// <summary>Says why the doubling offer is missing on a day without earnings, where its button would be.</summary>
    public SceneObject? NoProfitNote;
    public IRewardedOffers? RAC;
    /// <summary>The last seven days' earnings beside the totals.</summary>
    public ProfitChart? Chart;

    // Set when the doubling is granted; the reward and its delayed call may come twice (a second tap
    // while a video plays), but tonight's earnings are paid again only once.
    private bool _doubledTonight;

    protected override void OnCreation()
    {
        if (SingleInstance.In(s_instance, Engine) is null) s_instance = this;
        RAC ??= RewardedAdController._instance;
        DayReport.Register(Engine, this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public void AddExpense(int coins)
    {
        if (coins > 0) TotalExpencse = Sum(TotalExpencse, coins);
    }

    public void AddDealMade() => TotalDealsMade = Sum(TotalDealsMade, 1);

    public void AddIncompleteOrders(int count)
    {
        if (count > 0) TotalIncompleteOrders = Sum(TotalIncompleteOrders, count);
    }

    public void UpdateTotalProfit(int ProfitToAdd)
    {
        if (ProfitToAdd > 0) TotalProfit = Sum(TotalProfit, ProfitToAdd);
    }

    private static int Sum(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);

    public void ResetDayReport()
    {
        TotalIncompleteOrders = 0;
        TotalDealsMade = 0;
        TotalExpencse = 0;
        TotalProfit = 0;
        _doubledTonight = false;
    }

    public void SetDayReport()
    {
        X2Btn?.SetActive(TotalProfit > 0 && !_doubledTonight);
        NoProfitNote?.SetActive(TotalProfit <= 0);
        UpdateDayEndStats(TotalIncompleteOrders, TotalDealsMade, TotalExpencse, TotalProfit);
        // Shown before the clock moves on, so "today" is the day that just ended.
        Chart?.Show(DayNightCycle.Instance?.CurrrentDay ?? Store.GetInt("TotalDays", 1), TotalProfit);
    }

    public void UpdateDayEndStats(int TotalRented, int TotalSold, int TotalExpencse, int Profit)
    {
        var c = CultureInfo.InvariantCulture;
        if (TotalIncompleteOrdersTxt is not null) TotalIncompleteOrdersTxt.Text = TotalRented.ToString(c);
        if (TotalDealsMadeTxt is not null) TotalDealsMadeTxt.Text = TotalSold.ToString(c);
        if (TotalExpencseTxt is not null) TotalExpencseTxt.Text = "$" + TotalExpencse.ToString(c);
        if (TotalProfittxt is not null) TotalProfittxt.Text = "$" + Profit.ToString(c);
    }

    // ---------- doubling offer ----------

    public void _ADReward2xCoins()
    {
        if (_doubledTonight || TotalProfit <= 0) return;
        if (RAC is not RewardedAdController { IsAlive: true }) RAC = RewardedAdController._instance ?? RAC;
        if (RAC is null)
        {
            Log.Info("Rewarded videos are not available in this scene.");
            return;
        }
        RAC.RemoveAllRewardListeners();
        RAC.AddRewardListener(InvokeReward);
        RAC.ShowRewarded();
    }

    private void InvokeReward()
    {
        if (_doubledTonight || IsCallPending(nameof(X2Profit))) return;
        CallLater(X2Profit, 1f);
    }

    private void X2Profit()
    {
        if (_doubledTonight) return;
        _doubledTonight = true;
        X2Btn?.SetActive(false);
        SingleInstance.In(CurrencyManager.instance, Engine)?.AddCoins(TotalProfit);
        if (TotalProfittxt is not null) TotalProfittxt.Text = "$" + Sum(TotalProfit, TotalProfit).ToString(CultureInfo.InvariantCulture);
    }
}
