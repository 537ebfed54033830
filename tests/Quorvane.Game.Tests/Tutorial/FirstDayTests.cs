/*
 * Plays a new player's whole first day through the real buttons and checks what the guide shows at
 * each step. PlayFirstDay is one long script: every tap relies on the state the tap before it
 * left, so its steps can't be reordered. It marks the resume points "sow", "bags", "pack", "phone"
 * and "closing" through the save callback, which other tests use to stop part-way. The one fact
 * here runs the script to the end, waits for the reload into day two, and then compares the stored
 * keys and the analytics steps.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tutorial;

namespace Quorvane.Game.Tests.Tutorial;

public class FirstDayTests
{
    /// <summary>
    /// Plays the first day from the first instruction to the reload, checking each instruction on the way;
    /// <paramref name="save"/> hears the points a restarted day goes on from.
    /// </summary>
        internal static void PlayFirstDay(Guided g, List<string>? seen = null, Action<string>? save = null)
    {
        // The text is recorded only after the assertion passes, so a wrong instruction fails here
        // and does not enter the list.
        void Says(string text)
        {
            Assert.Equal(text, g.Instruction);
            seen?.Add(text);
        }

        var t = g.Tut;
        // Read once at the start and kept, so that the sowing, watering and harvest below are
        // checked on the very pot that was bought.
        var pot = t.CrntPlant!;

        // 1: the pot
        Says("Move towards the marked area and buy a pot");
        Assert.True(g.PanelShown);
        Assert.Equal(TutorialManager.Step1Panel, g.PanelText);
        g.Close();
        Assert.True(t.PlantBuyGlow!.ActiveInHierarchy);
        Assert.True(t.NavmeshPathDraw!.Owner.ActiveInHierarchy);
        // The shop must stay shut until the pot is bought; it is first tapped at the next
        // instruction.
        Assert.False(t.ShopBtn!.Interactable);
        g.AimAt(pot.Owner);
        Assert.True(g.HandShown(t.BuyPlantHand));
        g.Tap(BtnType.Buy_Plant);
        g.Tap(g.Ui.BuyPlantPanel!.Transform.Find("BuyBtn")!.Owner, "buy pot");

        // 2-4: tools and seeds, one row at a time, then the free delivery
        Says("Buy a Watering Can,Plant Cutter,Green Seeds from shop");
        Assert.True(t.FocusPanel!.ActiveInHierarchy);
        g.Tap(t.ShopBtn, "shop");
        // Rows open in a fixed order: with nothing in the cart only the can may be added, so the
        // cutter's row must still refuse.
        Assert.False(g.Row("Plant Cutter").addToCartButton!.Interactable);
        g.AddToCart("Watering Can");
        Assert.False(t.FocusPanel.ActiveInHierarchy);
        Assert.False(t.BuyBtn!.Interactable);
        g.AddToCart("Plant Cutter");
        g.AddToCart("Green Seeds");
        // Energex is no part of this lesson, so its row must stay shut even once the three wanted
        // rows are in the cart.
        Assert.False(g.Row("Energex").addToCartButton!.Interactable);
        g.Tap(t.BuyBtn, "view cart");
        Assert.False(t.CartBackBtn!.Interactable);
        g.Tap(t.BuyCartBtn, "buy");
        Says("Press the deliver now button for instant delivery");
        Assert.True(g.Host.IsShown("FreeTxt"));
        Assert.False(t.SkipWithADBtn!.Interactable);
        // Taken just before the skip so the comparison after it proves the instant delivery costs
        // nothing.
        int coins = g.Coins;
        g.Tap("SkipDeliveryBtn");
        Assert.Equal(coins, g.Coins);

        // 5-7: the van
        g.RunUntil(() => g.Instruction == "Go and collect the green seeds from van", "the van step", 30f);
        // This step is awaited with RunUntil, not checked with Says, so its text is added to the
        // list by hand; without that the list would miss the van step.
        seen?.Add(g.Instruction);
        g.CollectFromVan();
        Says("Select a seed, then sow it in the soil");
        Assert.Equal(1, g.Held(ItemType.GreenSeeds));
        save?.Invoke("sow");

        // 8-13: sow, water, harvest
        g.TapSlot(ItemType.GreenSeeds);
        g.AimAt(pot.Owner);
        g.Tap(BtnType.Sowing_Btn);
        // Both conditions are needed: the pot has to reach its next state and DisableRay has to be
        // off again before the script goes on to aim at things.
        g.RunUntil(() => pot.currentState == PotState.NeedsWater && !g.Game.DisableRay, "the sowing ends");
        Says("Grab the watering can from the table and water the soil");
        LeadsTo(g, g.Game.WaterCan!.Transform);
        // Only the can may be taken now.
        g.AimAt(g.Game.Cutter!);
        Assert.False(g.Offered(BtnType.Pick_Cutter));
        // The pot offers Water to empty hands too: no hand on it before the can is in hand.
        g.AimAt(pot.Owner);
        Assert.True(g.Offered(BtnType.Watering_Btn));
        Assert.False(g.HandShown(t.WaterBtnHand));
        g.AimAt(g.Game.WaterCan!);
        g.Tap(BtnType.Pick_WaterCan);
        g.Run(1.2f);
        LeadsTo(g, t.PlantBuyGlow!.Transform);
        // The can is in hand but the pot is still dry, so the table must not take the can back
        // yet.
        g.AimAt(g.Host.Find("Storage Table"));
        Assert.False(g.Offered(BtnType.Place_ObjBtn));
        g.AimAt(pot.Owner);
        Assert.True(g.HandShown(t.WaterBtnHand));
        g.Tap(BtnType.Watering_Btn);
        g.RunUntil(() => !pot.IsWatering && !g.Game.DisableRay, "the watering ends");
        Says("Place the watering can back on the table");
        LeadsTo(g, g.Host.Find("Storage Table").Transform);
        g.AimAt(g.Host.Find("Storage Table"));
        g.Tap(BtnType.Place_ObjBtn);
        Says("Now pick up the plant cutter from the table");
        LeadsTo(g, g.Game.Cutter!.Transform);
        g.AimAt(g.Game.Cutter!);
        g.Tap(BtnType.Pick_Cutter);
        g.Run(1.2f);
        Says("Now wait for the plant to fully grow and be ready for ploughing");
        // Growing takes far longer than the other waits, hence the limit of 120 in place of the 20
        // or 30 used elsewhere.
        g.RunUntil(() => pot.currentState == PotState.ReadyToPlough, "the plant is grown", 120f);
        g.AimAt(pot.Owner);
        g.Tap(BtnType.Plough_Btn);
        g.RunUntil(() => !pot.IsPloughing && !g.Game.DisableRay, "the harvest ends");
        Says("Drop the plant cutter on table");
        LeadsTo(g, g.Host.Find("Storage Table").Transform);
        Assert.True(g.Held(ItemType.GreenAid) >= 3);
        g.AimAt(g.Host.Find("Storage Table"));
        g.Tap(BtnType.Place_ObjBtn);

        // 14-17: bags and the packaging station
        Says("Buy some bags and a packaging station from shop");
        // Raised after the instruction is confirmed and before the shop is opened, so a test that
        // stops here begins with the shop closed and no bags chosen.
        save?.Invoke("bags");
        g.Tap(t.ShopBtn, "shop");
        // Add-to-cart is checked before each press, so it is proven shut after 0, 1 and so on up
        // to BagPresses - 1 presses. After the last press the plus must be dead and adding must
        // work.
        for (int i = 0; i < TutorialManager.BagPresses; i++)
        {
            Assert.False(g.Row("Plastic Bag").addToCartButton!.Interactable);
            g.Plus("Plastic Bag");
        }
        Assert.False(g.Row("Plastic Bag").plusButton!.Interactable);
        g.AddToCart("Plastic Bag");
        g.AddToCart("Packaging Station");
        g.Tap(t.BuyBtn, "view cart");
        g.Tap(t.BuyCartBtn, "buy");
        Says("Now move on the marked area and pack your products");
        Assert.Equal(TutorialManager.Step17Panel, g.PanelText);
        g.Close();

        save?.Invoke("pack");
        // 18-23: packing
        g.AimAt(g.Game.PackagingTable!);
        g.Tap(BtnType.Start_Packing);
        g.Run(1f);
        Says("Select product to pack");
        Assert.False(t.LeavePackingBtn!.Interactable);
        g.AssertHandKeepsOffTheChip(t.SelectSeedHand, "the bar's slot");
        g.TapSlot(ItemType.GreenAid);
        Says("Set product quantity to max");
        // The quantity must be raised to the most before packing, as the loop below takes
        // ProductsPerLesson packs from this one choice.
        g.PickMost(t.PackingOkBtn!.Owner);
        Says("Now pack all your products");
        for (int i = 0; i < TutorialManager.ProductsPerLesson; i++)
        {
            g.RunUntil(() => PackingManager.instance!.PackButton!.CanTap, "the pack button is ready", 20f);
            g.Tap(PackingManager.instance!.PackButton, "pack");
            // A copy for this pass, because a lambda captures the for variable itself and not its
            // value. On the first pass i is 0 and the wait is for a count of 1.
            int packed = i + 1;
            g.RunUntil(() => t.crntItemsAded == packed, $"pack {packed} lands in the output", 20f);
            // The third pack, not the second, opens the take-out.
            Assert.Equal(packed == TutorialManager.ProductsPerLesson, t.takeoutbtn!.Interactable);
        }
        g.AssertHandKeepsOffTheChip(t.TakeoutPutHand, "the output's Take");
        g.Tap(t.takeoutbtn, "take packs");
        g.Tap(t.LeavePackingBtn, "leave packing");
        g.Run(1f);

        // 23-29: the order
        Says("Check your phone and accept your 1st order");
        save?.Invoke("phone");
        // The customer returned here is the one the order belongs to, and Deliver below needs that
        // same customer.
        var customer = g.TakeOrder();
        Says("Move on the marked location and use Van for delivery");
        Assert.Equal(TutorialManager.Step27Panel, g.PanelText);
        g.Close();
        Assert.True(t.MyVanGlow!.ActiveInHierarchy);
        g.Deliver(customer);
        g.RunUntil(() => g.PanelShown, "the delivered panel", 5f);
        Assert.False(g.Host.IsShown("PunchBtn"));
        // The space at the end belongs to the expected text, since the comparison is exact.
        Says("Congrats!!! 1st order is successfully delivered ");
        // The key is already 1 while the closing panels are still unread, so a restart from here
        // must come back to those panels and not to the delivery.
        Assert.Equal(1, g.Store.GetInt("TutPlayed"));

        save?.Invoke("closing");
        // 30-32: the closing panels, then the next day
        Assert.Equal(TutorialManager.Step29Panel, g.PanelText);
        g.Next();
        Assert.Equal(TutorialManager.Closing1, g.PanelText);
        g.Next();
        Assert.Equal(TutorialManager.Closing2, g.PanelText);
        g.Next();
        Assert.Equal(TutorialManager.ClosingLast, g.PanelText);
        // The balance must be stored by the time the last panel shows, before it is closed.
        Assert.Equal(g.Coins, g.Store.GetInt("Day1Currency"));
        g.Close();
        g.Tap(g.Ui.StartNewDayBtn, "next day");
        g.Tap("StartDayBtn");
    }

    // The line on the ground goes where the instruction sends the player, not to the last glow.
    private static void LeadsTo(Guided g, Platform.Scene.Transform place)
    {
        // Assert.Same compares references, so another transform standing at the same spot would
        // fail too.
        var line = g.Tut.NavmeshPathDraw!;
        Assert.True(line.Owner.ActiveInHierarchy, "the guidance line is shown");
        Assert.Same(place, line.destination);
    }

    [Fact]
    public void A_new_player_is_led_through_the_first_day_by_the_shown_buttons_alone_and_the_game_reloads_into_day_two()
    {
        using var g = Guided.Start();
        var seen = new List<string>();
        // Kept to tell the scenes apart later: the reload must bring a new scene object, not just
        // a changed day number.
        var dayOne = g.Host.ActiveScene;
        PlayFirstDay(g, seen);
        // The pattern also covers a null instance during the reload. Day 2 alone is not enough;
        // the scene must be a new one, play must be on and the panel must be up before its text is
        // read.
        g.RunUntil(() => !ReferenceEquals(g.Host.ActiveScene, dayOne) && GameManager.instance is { InPlay: true } gm && gm.CurrentDay() == 2 && g.PanelShown,
            "the second day opens with its panel in a new scene", 30f);
        Assert.Equal(GameManager.Day2Intro, g.PanelText);
        Assert.Equal(1, g.Store.GetInt("1stTimePlayed"));
        var steps = g.Host.Analytics.Named("tutorial_step").Select(e => e.Text).ToList();
        // The sequences are compared in order, so a step that is missing, sent twice or sent early
        // fails. The odd spellings are the event names as sent and must stay as they are.
        Assert.Equal(new[] { "start", "On_Plant_Buy", "First_Shop_Purchase", "Delivery_Van_ItemTaken", "Leave_Delivery_Van", "Seeds_Sowing_Done",
            "Water_Picked", "Plant_Watered", "WaterCan_Droped", "Cutter_Picked", "Ploughing_Done", "Cutter_Dropped", "Bags_PackingStation_Added",
            "Second_Shop_Purchase", "Max_Weed_Selected", "All_Products_Packed", "Packed_Products_Taken", "Packing_Station_Leaved",
            "Cus_Offer_Accepted", "Mobile_Closed", "Sitted_In_Van", "Order_Delivered", "complete" }, steps);
        g.Host.AssertNoErrors();
    }
}
