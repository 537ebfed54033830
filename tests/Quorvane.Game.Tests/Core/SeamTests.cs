using System.Runtime.CompilerServices;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Game.Tests.Shop;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Core;

/// <summary>A tutorial that only notes which of its steps the game called, in order.</summary>
public sealed class TutorialRecorder : ITutorialHooks
{
    public List<string> Steps { get; } = new();
    public bool firstBuy { get; private set; }
    private void Step([CallerMemberName] string name = "") => Steps.Add(name);

    public void OnBuyPlant() => Step();
    public void AfterPickingCutter() => Step();
    public void AfterPlough() => Step();
    public void OpenShopPanel() => Step();
    public void CheckBagCounter() => Step();
    public void CheckAllItemsAded() => Step();
    public void CheckAllMixingItemsAded() => Step();
    public void After1stBuy() { Step(); firstBuy = true; }
    public void onSecondBuy() => Step();
    public void OnBuyMixingStation() => Step();
    public void TurnOnVanMarker() => Step();
    public void TurnOnDVanMarker() => Step();
    public void AfterTakeProduct() => Step();
    public void ONTakeProduct() => Step();
    public void AfterLeaveVan() => Step();
    public void OnLeaveVan() => Step();
    public void OnCloseMob() => Step();
    public void SetMSgUi(Quorvane.Game.Customers.CustomerMsgUI entry) => Step();
    public void OnAcceptOffer() => Step();
    public void OnChatBackBtn() => Step();
    public void AfterDelivery() => Step();
    public void AfterDelivery2() => Step();
}

public sealed class DayReportRecorder : IDayReportManager
{
    public int Expense;
    public int Opened;
    public void AddExpense(int coins) => Expense += coins;
    public void SetDayReport() => Opened++;
}

public sealed class PackingRecorder : IPackingManager
{
    public List<string> Calls { get; } = new();
    public bool InUse => false;
    public void OpenQuantityPanel(InventoryItem item, InventorySlot slot) { }
    public void UpdateBagsDisplay() => Calls.Add("UpdateBagsDisplay");
    public void ForceAddTutorialBags(int count) => Calls.Add("ForceAddTutorialBags " + count);
    public void ClearOutput() => Calls.Add("ClearOutput");
}

public sealed class PackingStationStub : Component, IPackingManager
{
    public bool InUse => true;
    public void OpenQuantityPanel(InventoryItem item, InventorySlot slot) { }
}

public class SeamTests
{
    public static TheoryData<int, string[]> ShopDays => new()
    {
        // tutorial day (0: none), the steps the shop, the delivery, the van and the phone call in order
        { 0, Array.Empty<string>() },
        { 1, new[] { "CheckBagCounter", "CheckAllItemsAded", "After1stBuy", "TurnOnVanMarker", "AfterTakeProduct", "AfterLeaveVan",
                     "CheckAllItemsAded", "onSecondBuy", "OnCloseMob" } },
        { 2, new[] { "OpenShopPanel", "CheckAllMixingItemsAded", "CheckAllMixingItemsAded", "OnBuyMixingStation", "TurnOnDVanMarker",
                     "ONTakeProduct", "OnLeaveVan", "OpenShopPanel", "CheckAllMixingItemsAded", "OnBuyMixingStation", "OnCloseMob" } },
    };

    [Theory, MemberData(nameof(ShopDays))]
    public void Shop_delivery_van_and_phone_call_the_tutorial_step_of_their_day_and_report_the_spending(int day, string[] steps)
    {
        using var s = new Shopping(1000, keys: new()
        {
            ["TutPlayed"] = day == 0 ? 1 : day == 1 ? 0 : 1,
            ["TutPlayed2"] = day == 2 ? 0 : 1,
            ["TotalDays"] = day == 0 ? 4 : day,
        });
        var tutorial = new TutorialRecorder();
        var report = new DayReportRecorder();
        TutorialHooks.Register(s.Play.Engine, tutorial);
        DayReport.Register(s.Play.Engine, report);

        s.Buy(("Green Seeds", 2));
        s.Tap("SkipDeliveryBtn");
        s.Run(3f);
        GameUIManager.Instance!.ActivateBtn(BtnType.DeliverVan_Btn, true);
        s.Tap("DeliverVan_Btn");
        s.Run(1f);
        Shopping.Tap(VanUiManager.instance!.slotPool[0].transferButton!.Owner);
        Shopping.Tap(Shopping.Child(s.Find("VanPanel"), "CloseBtn"));
        s.Buy(("Purple Seeds", 1)); // the tutorial lets each row into the cart once
        s.Play.Ui.CloseMobile();
        s.Play.Ui.ShowDayEndPanel();

        Assert.Equal(steps, tutorial.Steps);
        int skip = day == 0 ? 100 : 0;
        Assert.Equal(1000 - skip - report.Expense, s.Coins);
        Assert.True(report.Expense > 0);
        Assert.Equal(1, report.Opened);
        s.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bought_pot_is_a_day_expense_and_a_harvest_reports_each_bud_and_one_grown_plant_except_in_the_tutorial(bool tutorial)
    {
        var keys = Garden.Owned();
        if (tutorial) keys["TutPlayed"] = 0;
        using var g = new Garden(keys, new() { ["0"] = Garden.PotRecord(PotState.ReadyToPlough, 0f, 1f) });
        var quests = new QuestRecorder();
        var report = new DayReportRecorder();
        var steps = new TutorialRecorder();
        QuestReports.Register(g.Engine, quests);
        DayReport.Register(g.Engine, report);
        TutorialHooks.Register(g.Engine, steps);

        g.Buy(1);
        g.TakeCutter();
        g.Plough(0);

        Assert.Equal(GameManager.PotPrice, report.Expense);
        var expected = tutorial ? Array.Empty<Quest.questType>()
            : Enumerable.Repeat(Quest.questType.Harvest, BaseBuilder.BudsPerPlant).Append(Quest.questType.GrowPlants).ToArray();
        Assert.Equal(expected, quests.Reports);
        Assert.Equal(tutorial ? new[] { "OnBuyPlant", "AfterPickingCutter", "AfterPlough" } : Array.Empty<string>(), steps.Steps);
    }

    [Fact]
    public void A_registered_station_gets_the_hubs_calls_and_one_whose_scene_ended_gets_none()
    {
        var packing = new PackingRecorder();
        using var play = new Play(new()
        {
            ["TutPlayed"] = 1, ["TutPlayed2"] = 0, ["TotalDays"] = 2, ["firstTimeUpdate"] = 1,
        });
        // The scene's own packing station registered itself when it was created; the recorder takes its place.
        Stations.Register(play.Engine, packing);
        play.Game.tutorialManager = play.Engine.ActiveScene!.CreateObject("Tutorial");

        play.Game.ShowUI();
        play.Game.OnPurchaseComp("Plastic Bag");
        Assert.Equal(new[] { "ClearOutput", "ForceAddTutorialBags 3", "UpdateBagsDisplay" }, packing.Calls);

        var station = play.Engine.ActiveScene.CreateObject("Station").AddComponent<PackingStationStub>();
        Stations.Register(play.Engine, station);
        Assert.True(Stations.Packing(play.Engine).InUse);
        station.Owner.Destroy();
        play.Host.Step();
        Assert.False(Stations.Packing(play.Engine).InUse);
        Assert.Empty(play.Errors);
    }
}
