/*
 * Checks what GameManager does when play starts, when orders are delivered or bought, and when the
 * player's controls are taken away. Play starts the game from the integers given as its saved
 * store, and the tests compare the store, inventory and scene objects afterwards. An order is a
 * count under a "Purchase_" key; a delivery moves units from that count into VanStorage, for which
 * TestStorage is put in. State a test needs at start-up goes into Play's constructor, while
 * objects assigned later need an explicit call to take effect.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Platform.Diagnostics;

namespace Quorvane.Game.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void A_first_start_waits_on_the_intro_and_skipping_it_begins_the_tutorial_day()
    {
        using var play = new Play(introSeen: false);
        var intro = play.Find("IntroCutscene");
        Assert.True(intro.ActiveInHierarchy);
        Assert.False(play.Find("MainCanvas").ActiveInHierarchy);
        Assert.True(play.Game.IsTut);

        play.Host.RunSeconds(6f);
        Assert.True(play.UiSystem.PressKey("Space"));
        play.Host.Step();
        Assert.False(intro.ActiveInHierarchy);
        Assert.True(play.Find("MainCanvas").ActiveInHierarchy);
        Assert.True(play.Find(Scenes.PlayerBuilder.OverlayName).ActiveInHierarchy);
        // This scene has no tutorial object, and that must be logged as information: the warning
        // count below has to stay at zero.
        Assert.True(play.Log.Contains("no tutorial", LogLevel.Info));
        Assert.False(play.Ui.ObjectivePanel!.ActiveInHierarchy);
        Assert.Empty(play.Errors);
        Assert.Equal(0, play.Log.WarningCount);
    }

    /// <summary>
    /// In these rows the tutorial day follows the TutPlayed flags and the objective follows
    /// TotalDays alone. The last row has both, which shows that neither rules out the other.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool> Starts => new()
    {
        // TutPlayed, TutPlayed2, TotalDays, tutorial day, objective shown
        { 1, 1, 3, false, true },
        { 1, 1, 4, false, false },
        { 1, 1, 1, false, false },
        { 1, 0, 2, true, false },
        { 0, 0, 3, true, true },
    };

    [Theory, MemberData(nameof(Starts))]
    public void The_objective_panel_opens_on_day_three_only(int tut, int tut2, int day, bool isTut, bool objective)
    {
        using var play = new Play(new() { ["TutPlayed"] = tut, ["TutPlayed2"] = tut2, ["TotalDays"] = day });
        Assert.Equal(isTut, play.Game.IsTut);
        Assert.True(play.Find("MainCanvas").ActiveInHierarchy);
        Assert.Equal(objective, play.Ui.ObjectivePanel!.ActiveInHierarchy);
        if (objective)
        {
            // PressKey returns whether something took the key, so this also proves that the open
            // panel listens to E.
            Assert.True(play.UiSystem.PressKey("E"));
            Assert.False(play.Ui.ObjectivePanel.ActiveInHierarchy);
        }
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void Each_start_of_the_second_tutorial_day_restores_its_state_but_only_with_a_tutorial()
    {
        // Day1Currency differs from Coins, so 340 after a start can only be a restore and 900 can
        // only mean that the balance was left alone.
        var keys = new Dictionary<string, int>
        {
            ["TutPlayed"] = 1, ["TutPlayed2"] = 0, ["TotalDays"] = 2, ["Day1Currency"] = 340, ["Coins"] = 900, ["firstTimeUpdate"] = 1,
            ["Purchase_Mixing Station"] = 1, ["Mixing Station"] = 1,
        };
        // The block disposes the first game before the second starts; the managers are reached
        // through static instances, so the two must not overlap.
        using (var plain = new Play(keys))
        {
            // No tutorial in this scene: nothing the player owns is reset.
            Assert.Equal(900, plain.Store.GetInt("Coins"));
            Assert.Equal(1, plain.Store.GetInt("Purchase_Mixing Station"));
            Assert.True(Game.Shop.ShopManager.instance!.HasPurchased("Mixing Station"));
        }

        // The same scene with a tutorial object and a mixing table in it, started twice.
        using var play = new Play(keys, install: e => e.Scenes.Register(Scenes.GameScenes.Gameplay, "Gameplay", scene =>
        {
            // Registering under the Gameplay index makes Play load this version. The usual scene
            // is built first because the GameManager looked up next comes from it.
            Scenes.GameplayScene.Build(scene);
            var hub = scene.FindFirst<GameManager>()!;
            hub.tutorialManager = scene.CreateObject("Tutorial");
            // Switched off here, so that finding it active later shows that the start turned it
            // on.
            hub.tutorialManager.SetActive(false);
            hub.MixingTable = scene.CreateObject("Mixer");
        }));
        // The second pass reloads the scene after the first has spoiled the state at the end of
        // the loop body, so its checks show that the restore runs on every start and not just the
        // first.
        for (int start = 0; start < 2; start++)
        {
            if (start > 0) play.Host.LoadScene(Scenes.GameScenes.Gameplay);
            play.Host.Step();
            Assert.True(play.Game.tutorialManager!.ActiveSelf);
            Assert.Equal(340, play.Store.GetInt("Coins"));
            // The whole inventory is compared: after the second start the 5 extra GreenAid and the
            // 4 Fuel must both be gone, leaving exactly 3 GreenAid.
            Assert.Equal(new[] { (ItemType.GreenAid, 3) }, play.Inventory.inventory.Select(s => (s.itemType, s.quantity)));
            Assert.Contains("\"quantity\":3", play.Store.GetString(InventoryManager.SaveKey));
            // The default of -1 tells a stored 0 from a missing key; the restore has to write the
            // zeros.
            Assert.Equal((0, 0), (play.Store.GetInt("Purchase_Mixing Station", -1), play.Store.GetInt("Mixing Station", -1)));
            Assert.False(play.Game.MixingTable!.ActiveSelf);
            Assert.False(Game.Shop.ShopManager.instance!.HasPurchased("Mixing Station"));
            // What the player does on the day is undone by the next start.
            play.Store.SetInt("Coins", 1000);
            play.Store.SetInt("Purchase_Mixing Station", 1);
            play.Inventory.AddItem(ItemType.GreenAid, 5);
            play.Inventory.AddItem(ItemType.Fuel, 4);
        }
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_delivery_moves_every_bought_unit_of_its_kind_into_the_van_once()
    {
        using var play = new Play(new() { ["Purchase_Green Seeds"] = 5, ["Purchase_Purple Seeds"] = 2, ["Purchase_ZAP"] = 4 });
        var van = new TestStorage();
        play.Game.VanStorage = van;

        play.Game.OnDeliveryComp("Green Seeds");
        play.Game.OnDeliveryComp("Purple Seeds");
        // Nothing of this name is on order, and the call must neither add units nor disturb the
        // ZAP order, which waits for its own delivery.
        play.Game.OnDeliveryComp("Plastic Bag");
        Assert.Equal((5, 2, 0), (van.CountOf(ItemType.GreenSeeds), van.CountOf(ItemType.PurpleSeeds), van.CountOf(ItemType.Zap)));
        // Emptying the order counts is what stops a later delivery from handing over the same
        // units again.
        Assert.Equal((0, 0, 4), (play.Store.GetInt("Purchase_Green Seeds"), play.Store.GetInt("Purchase_Purple Seeds"), play.Store.GetInt("Purchase_ZAP")));

        play.Game.OnDeliveryComp("ZAP");
        Assert.Equal(4, van.CountOf(ItemType.Zap));
        Assert.Equal(0, play.Store.GetInt("Purchase_ZAP"));
    }

    [Fact]
    public void A_full_van_keeps_what_it_could_not_take_on_order()
    {
        using var play = new Play(new() { ["Purchase_Energex"] = 8, ["Purchase_Fuel"] = 3 });
        var van = new TestStorage { Capacity = 6 };
        play.Game.VanStorage = van;
        // Fuel travels with an Energex delivery, after the Energex. With room for 6, the van takes
        // 6 of 8 Energex, leaving 2 on order, and all 3 Fuel stay on order too.
        play.Game.OnDeliveryComp("Energex");
        Assert.Equal((6, 0), (van.CountOf(ItemType.Energex), van.CountOf(ItemType.Fuel)));
        Assert.Equal((2, 3), (play.Store.GetInt("Purchase_Energex"), play.Store.GetInt("Purchase_Fuel")));

        van.Capacity = 20;
        // The repeat moves only the remainder: 6 + 2 Energex and 3 Fuel make 11 units, well within
        // 20.
        play.Game.OnDeliveryComp("Energex");
        Assert.Equal((8, 3), (van.CountOf(ItemType.Energex), van.CountOf(ItemType.Fuel)));
        Assert.Equal((0, 0), (play.Store.GetInt("Purchase_Energex"), play.Store.GetInt("Purchase_Fuel")));
    }

    [Fact]
    public void A_delivery_with_no_van_keeps_the_units_on_order()
    {
        using var play = new Play(new() { ["Purchase_Minty"] = 3 });
        // The base brings a van storage; this case is a scene without one.
        play.Game.VanStorage = null;
        // With nowhere to put the units the call must leave the count alone and log no error, so
        // the order can still be delivered later.
        play.Game.OnDeliveryComp("Minty");
        Assert.Equal(3, play.Store.GetInt("Purchase_Minty"));
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void Bought_tools_and_stations_show_only_once_bought()
    {
        using var play = new Play(new() { ["Purchase_Plant Cutter"] = 1 });
        var scene = play.Engine.ActiveScene!;
        play.Game.WaterCan = scene.CreateObject("Can");
        play.Game.Cutter = scene.CreateObject("Cutter");
        play.Game.MixingTable = scene.CreateObject("Mixer");
        // The objects were assigned after the game had started, so the purchase check has to be
        // run again by hand. Only the cutter has a purchase stored, so the other two are switched
        // off.
        play.Game.InitializePurchasedTools();
        Assert.Equal((false, true, false), (play.Game.WaterCan.ActiveSelf, play.Game.Cutter.ActiveSelf, play.Game.MixingTable.ActiveSelf));

        play.Store.SetInt("Purchase_Mixing Station", 1);
        // The station's purchase is already stored, yet buying something else must not reveal it;
        // only the completion call with its own name does.
        play.Game.OnPurchaseComp("Energex");
        Assert.False(play.Game.MixingTable.ActiveSelf);
        play.Game.OnPurchaseComp("Mixing Station");
        Assert.True(play.Game.MixingTable.ActiveSelf);
    }

    [Fact]
    public void Freezing_the_player_moves_them_and_giving_controls_back_restores_them()
    {
        using var play = new Play();
        var spot = play.Engine.ActiveScene!.CreateObject("Spot");
        spot.Transform.Position = new System.Numerics.Vector3(3, 0, 7);
        var tpc = play.Game.TPC!;

        // Takes the spot's position exactly, with no offset, and switches the controller off until
        // EnablePlayerControls turns it on again.
        play.Game.SetPlayerPos(spot.Transform);
        Assert.False(tpc.Enabled);
        Assert.Equal(spot.Transform.Position, play.Game._currentPlayer!.Transform.Position);
        play.Game.EnablePlayerControls();
        Assert.True(tpc.Enabled);
    }
}
