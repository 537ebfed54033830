/*
 * Plays the second guided day, which teaches buying a mixing station, mixing, packing and
 * delivering, and checks what the guide opens and locks at each step. PlaySecondDay is the script;
 * it expects the day's opening panel to be up and is shared with the full new-game run.
 * AfterFirstDay supplies the stored keys for tests that start directly on this day. The steps must
 * keep their order, because Guided refuses to tap a button that is hidden or dead. The pot test
 * compares a guided day with a garden outside the guide.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Tutorial;

namespace Quorvane.Game.Tests.Tutorial;

public class SecondDayTests
{
    /// <summary>What the first day leaves stored (and the second day's start resets most of).</summary>
    public static Dictionary<string, int> AfterFirstDay(int coins = 420) => new()
    {
        ["TutPlayed"] = 1, ["TotalDays"] = 2, ["Day1Currency"] = coins, ["firstTimeUpdate"] = 1,
        ["Purchase_Watering Can"] = 1, ["Watering Can"] = 1, ["Purchase_Plant Cutter"] = 1, ["Plant Cutter"] = 1,
        ["Purchase_Packaging Station"] = 1, ["Packaging Station"] = 1,
    };

    /// <summary>Plays the second day from its opening panel to the start of day three.</summary>
    internal static void PlaySecondDay(Guided g)
    {
        // Compares the whole text, so a changed space or a hidden instruction box fails too.
        void Says(string text) => Assert.Equal(text, g.Instruction);
        var t = g.Tut;

        // The opening panel; closing it starts the day once.
        Assert.True(g.PanelShown);
        Assert.Equal(GameManager.Day2Intro, g.PanelText);
        // These three GreenAid and the three Energex bought below make one pair for each mix of
        // the lesson.
        Assert.Equal(3, g.Held(ItemType.GreenAid));
        Assert.False(g.Host.IsShown("PunchBtn"));
        g.Close();

        // D1-D4: the shop
        Says("Buy a Mixing Station & mixing items from shop");
        Assert.False(t.MobileBtn!.Interactable);
        g.Tap(t.ShopBtn, "shop");
        Assert.False(t.ShopBtn!.Interactable);
        g.Run(t.duration + 0.1f);
        // targetValue is measured from the opposite end to the scroll position, hence the 1 -
        // value.
        Assert.Equal(1f - t.targetValue, t.scrollRect!.VerticalNormalizedPosition, 3);
        // The guide fixes the order of purchase: Energex cannot be raised until the Mixing Station
        // is in the cart.
        Assert.False(g.Row("Energex").plusButton!.Interactable);
        g.AddToCart("Mixing Station");
        // Add to cart must be dead before each plus. After the last press the two swap, so the
        // player can buy neither fewer nor more than the lesson needs.
        for (int i = 0; i < TutorialManager.EnergexPresses; i++)
        {
            Assert.False(g.Row("Energex").addToCartButton!.Interactable);
            g.Plus("Energex");
        }
        Assert.False(g.Row("Energex").plusButton!.Interactable);
        g.AddToCart("Energex");
        g.Tap(t.BuyBtn, "view cart");
        g.AssertHandKeepsOffTheChip(t.BuyCartHand, "the cart's Buy");
        g.Tap(t.BuyCartBtn, "buy");
        Says("Press deliver now for instant delivery");
        g.Tap("SkipDeliveryBtn");

        // D5-D7: the van
        g.RunUntil(() => g.Instruction == "Go and collect the products from van", "the van step", 30f);
        // This waits for the van's collider, takes the items shown and leaves, which moves the
        // guide on to mixing.
        g.CollectFromVan();
        Says("Move towards the marked area and use mixing station");
        Assert.Equal(3, g.Held(ItemType.Energex));

        // D8-D13: mixing
        g.AimAt(g.Game.MixingTable!);
        g.Tap(BtnType.MixingTableBtn);
        g.RunUntil(() => g.Instruction == "Select the product", "the mixing panel", 10f);
        g.RunUntil(() => g.Host.IsShown("MixingChartPanel"), "the mixing chart", 3f);
        // The chart covers the bar: its Close is pointed at, the bar's slot only once it is shut.
        g.Run(0.5f);
        Assert.True(g.HandShown(t.ChartCloseHand));
        Assert.False(g.HandShown(t.SelectSeedHand));
        g.AssertHandKeepsOffTheChip(t.ChartCloseHand, "chart's Close");
        // Opened at its foot, it scrolls up to the lesson's own row, GreenAid with Energex.
        g.Run(0.6f);
        var lessonRow = g.Host.Find("ChartRow0").GetComponent<Platform.UI.UiRect>()!.Box;
        var chartView = g.Ui.scrollRect!.Owner.GetComponent<Platform.UI.UiRect>()!.Box;
        Assert.True(lessonRow.Y >= chartView.Y && lessonRow.Bottom <= chartView.Bottom, $"the GreenAid + Energex row {lessonRow} is out of the chart's view {chartView}");
        g.Tap(g.Ui.MixingChartPanel!.Transform.Find("CloseBtn")!.Owner, "close chart");
        var energexSlot = g.Inventory.inventorySlots.First(s => s.itemType == ItemType.Energex);
        // The ingredient stays locked until a product has been picked, so the two cannot be chosen
        // in the wrong order.
        Assert.False(energexSlot.Button!.Interactable);
        g.TapSlot(ItemType.GreenAid);
        Says("Set product quantity to max");
        g.PickMost(t.MixingOkBtn!.Owner);
        Says("Now select the mixing ingredient");
        // The slot is looked up again by item type, so it is the right one wherever Energex sits
        // after the GreenAid was picked.
        var ingredient = g.Inventory.inventorySlots.First(s => s.itemType == ItemType.Energex).Owner;
        // Comparing the target by reference proves that the hand points at this very slot, not
        // merely that it is shown.
        Assert.Same(ingredient.GetComponent<Platform.UI.UiRect>(), t.SelectSeedHand!.GetComponent<PointingHand>()!.Target);
        g.TapSlot(ItemType.Energex);
        Says("Set ingredient quantity to max");
        g.PickMost(t.MixingOkBtn.Owner);
        Says("Now mix all your products");
        g.AssertHandKeepsOffTheChip(t.mixBtnHand, "Mix");
        for (int i = 1; i <= TutorialManager.ProductsPerLesson; i++)
        {
            var mix = MixingMachineManager.Instance!.MixButton!;
            // The button is not always ready right after a mix, and Tap fails on a refused press,
            // so each round waits first.
            g.RunUntil(() => mix.CanTap, "the mix button is ready", 20f);
            g.Tap(mix, "mix");
            int made = i;
            // The count must equal this round's number before the next mix, so the output is
            // checked one item at a time.
            g.RunUntil(() => t.crntItemsAded == made, $"mix {made} lands in the output", 20f);
            // The third mix, not the second, opens the take-out.
            Assert.Equal(made == TutorialManager.ProductsPerLesson, t.takeoutMixingBtn!.Interactable);
        }
        // Before the mixing is over, a take-out counts as taking the mixes.
        g.Tap(t.takeoutMixingBtn, "take mixes");
        // Taking the mixes shuts the station again; what remains is to leave it.
        Assert.False(t.CanUseMixing);
        g.Tap(t.LeaveMixingBtn, "leave mixing");
        g.Run(1f);
        Says("Now move on the marked area and pack your products");
        Assert.True(t.CanTakeProduct2);

        // D14: packing, as on the first day
        g.AimAt(g.Game.PackagingTable!);
        g.Tap(BtnType.Start_Packing);
        g.Run(1f);
        Says("Select product to pack");
        // The GreenAid and Energex have become LimeRush, which is now the product to pack.
        g.TapSlot(ItemType.LimeRush);
        Says("Set product quantity to max");
        g.PickMost(t.PackingOkBtn!.Owner);
        for (int i = 1; i <= TutorialManager.ProductsPerLesson; i++)
        {
            var pack = PackingManager.instance!.PackButton!;
            g.RunUntil(() => pack.CanTap, "the pack button is ready", 20f);
            g.Tap(pack, "pack");
            int packed = i;
            // This is the same counter that reached 3 with the mixes. It must start again from 0
            // for packing, or the wait for 1 would never be met.
            g.RunUntil(() => t.crntItemsAded == packed, $"pack {packed} lands in the output", 20f);
        }
        g.Tap(t.takeoutbtn, "take packs");
        g.Tap(t.LeavePackingBtn, "leave packing");
        g.Run(1f);

        // D15-D17: the order
        Says("Check your phone and accept the order");
        // The instruction already stands behind the panel; asking for it again after closing shows
        // that closing does not advance the step.
        Assert.Equal(TutorialManager.D15Panel, g.PanelText);
        g.Close();
        Says("Check your phone and accept the order");
        // TakeOrder also checks that the order cannot be rejected, and returns the customer that
        // Deliver has to find.
        var customer = g.TakeOrder();
        Assert.Equal(ItemType.LimeRushPack, customer.drugType);
        Assert.Equal(TutorialManager.Step27Panel2, g.PanelText);
        g.Close();
        g.Deliver(customer);
        g.RunUntil(() => g.PanelShown, "the delivered panel", 5f);
        // The space at the end belongs to the text and is compared as well.
        Says("Congrats!!! Order is successfully delivered ");
        // The day's completion is stored on delivery, before the closing panels have been read.
        Assert.Equal(1, g.Store.GetInt("TutPlayed2"));
        Assert.Equal(TutorialManager.D17Panel, g.PanelText);
        g.Next();
        Assert.Equal(TutorialManager.Closing2nd1, g.PanelText);
        g.Next();
        Assert.Equal(TutorialManager.Closing2nd2, g.PanelText);
        g.Next();
        Assert.Equal(TutorialManager.ClosingLast, g.PanelText);
        g.Close();
        g.Tap(g.Ui.StartNewDayBtn, "next day");
        // The script ends with this tap and does not wait for the new scene; the caller has to do
        // that.
        g.Tap("StartDayBtn");
    }

    // The guided day holds every pot out of reach; a price tag over one offered what could not be bought.
    [Fact]
    public void While_the_guide_holds_the_pots_out_of_reach_no_locked_pot_shows_its_price()
    {
        // The list is built anew from the current GameManager at each call, so the same helper
        // serves the guided game and the garden after it.
        static List<(Platform.Physics.Collider Box, Platform.Rendering.WorldLabel Price)> Locked() =>
            GameManager.instance!.PM!.AllPlants.Where(p => p.currentState == Game.Cultivation.PotState.Locked)
                .Select(p => (p.Owner.GetComponent<Platform.Physics.Collider>()!,
                    p.Owner.Transform.Find("PriceTag")!.Owner.GetComponent<Platform.Rendering.WorldLabel>()!)).ToList();
        static bool Shown(Platform.Rendering.WorldLabel l) => l.Owner.ActiveInHierarchy && l.IsActiveAndEnabled;

        // The block disposes the guided game before the garden is made, as both are reached
        // through the same static GameManager.instance.
        using (var g = Guided.Start(AfterFirstDay()))
        {
            // Assert.All passes on an empty list, so this makes sure that there are locked pots to
            // check.
            Assert.NotEmpty(Locked());
            g.Close();
            g.Step(2);
            Assert.All(Locked(), p => Assert.False(p.Box.Enabled));
            Assert.All(Locked(), p => Assert.False(Shown(p.Price), $"{p.Price.Owner.Parent!.Name} shows its price"));
        }

        // Out of the guided days the same pots are for sale and say so.
        using var open = new Cultivation.Garden();
        open.Step(2);
        Assert.NotEmpty(Locked());
        Assert.All(Locked(), p => Assert.True(Shown(p.Price)));
    }

    [Fact]
    public void The_second_day_teaches_mixing_through_the_shown_buttons_and_day_three_starts_without_the_guide()
    {
        using var g = Guided.Start(AfterFirstDay());
        // The 420 coins come from the Day1Currency that AfterFirstDay stores.
        Assert.Equal(420, g.Coins);
        var dayTwo = g.Host.ActiveScene;
        PlaySecondDay(g);
        // A new scene object, running play and the day number are all required, so day two's own
        // scene cannot satisfy the wait.
        g.RunUntil(() => !ReferenceEquals(g.Host.ActiveScene, dayTwo) && GameManager.instance is { InPlay: true } gm && gm.CurrentDay() == 3,
            "day three starts in a new scene", 30f);
        Assert.False(GameManager.instance!.IsTut);
        Assert.False(g.Host.IsShown(Scenes.TutorialBuilder.CanvasName));
        Assert.True(g.Ui.ObjectivePanel!.ActiveInHierarchy);
        var steps = g.Host.Analytics.Named("tutorial_step2").Select(e => e.Text).ToList();
        // The whole list is compared in order, so a step logged twice, left out or out of turn
        // fails.
        Assert.Equal(new[] { "Items_Purchased", "Van_Item_Taken", "Mixing_Station_Interact", "All_Products_Mixed", "Mixed_Products_Taken",
            "Mixing_Station_Leaved", "Max_Weed_Selected", "All_Products_Packed", "Packed_Products_Taken", "Packing_Station_Leaved",
            "Cus2_Offer_Accepted", "Mobile_Closed", "Sitted_In_Van", "Order_Delivered" }, steps);
        // This event has a different name from the steps above, and Single requires it to be
        // logged exactly once.
        Assert.Equal("complete", g.Host.Analytics.Named("tutorial2_step").Single().Text);
        g.Host.AssertNoErrors();
    }
}
