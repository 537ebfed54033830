/*
 * Checks the rules the guide keeps around its lessons: which shop rows and buttons are open at a
 * step, what is held back, and where a restarted game goes on. Scenarios reach their starting
 * point by tapping through the first steps, by PlayFirstDayTo, which breaks off the shared
 * first-day script at a named point, or by starting from the store of a finished first day. Reopen
 * then restarts the game on what was stored, and the test compares instructions, coins and keys
 * with those before.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shop;
using Quorvane.Game.Tests.Support;
using Quorvane.Game.Tutorial;

namespace Quorvane.Game.Tests.Tutorial;

public class GuideRulesTests
{
    /// <summary>
    /// A type of its own, so that the catch below swallows only the planned stop; a failed
    /// assertion in the script still fails the test.
    /// </summary>
    private sealed class StopHere : Exception;

    /// <summary>Plays the first day up to a point the scenario names (see its save points), then stops.</summary>
    private static void PlayFirstDayTo(Guided g, string point)
    {
        // The throw inside the save callback unwinds the script at that point and leaves the game
        // as it stands. A name the script does not raise would let the whole day play through
        // without any error.
        try { FirstDayTests.PlayFirstDay(g, save: name => { if (name == point) throw new StopHere(); }); }
        catch (StopHere) { }
    }

    private static Guided Reopen(Guided g, bool graceful)
    {
        // The restart needs the old host, so it comes before the Dispose. Callers also hold the
        // old game in a using, so its Dispose runs a second time when the test ends and must bear
        // that.
        var next = g.Host.Restart(graceful);
        g.Dispose();
        // Set before the scene loads, so that the gameplay scene opens as for a player who has
        // been here before.
        next.Store.SetInt("1stTimePlayed", 1);
        next.LoadScene(GameScenes.Gameplay);
        next.Step();
        return new Guided(next);
    }

    /// <summary>
    /// With adds at 1, only the can is put in the cart, so the cutter's row must be the single open
    /// one and the buy stays shut. With 3 no row is open any more and the buy opens.
    /// </summary>
    [Theory]
    // add-to-cart taps on the first visit, the row then open, whether the cart's buy opens
    [InlineData(0, "Watering Can", false)]
    [InlineData(1, "Plant Cutter", false)]
    [InlineData(2, "Green Seeds", false)]
    [InlineData(3, null, true)]
    public void The_first_visit_opens_the_tool_and_seed_rows_one_after_another_and_then_the_buy(int adds, string? open, bool buy)
    {
        using var g = Guided.Start();
        g.Close();
        g.AimAt(g.Tut.CrntPlant!.Owner);
        g.Tap(BtnType.Buy_Plant);
        g.Tap(g.Ui.BuyPlantPanel!.Transform.Find("BuyBtn")!.Owner, "buy pot");
        g.Tap(g.Tut.ShopBtn, "shop");
        foreach (var row in new[] { "Watering Can", "Plant Cutter", "Green Seeds" }.Take(adds)) g.AddToCart(row);
        // Gathers the open rows of the whole shop, so a wrongly open row outside the lesson fails
        // the test as well.
        var live = ShopManager.instance!.itemUIs.Where(r => r.addToCartButton!.Interactable).Select(r => r.itemData!.itemName).ToArray();
        Assert.Equal(open is null ? Array.Empty<string>() : new[] { open }, live);
        Assert.Equal(buy, g.Tut.BuyBtn!.Interactable);
        // The way out of the shop stays shut in each case, even when the buy is open.
        Assert.False(g.Tut.ShopBackBtn!.Interactable);
    }

    /// <summary>
    /// Four presses bring the quantity to 5 and adding is still refused; the fifth brings it to 6,
    /// opens add-to-cart and closes the plus.
    /// </summary>
    [Theory]
    // plus presses on the bags row, whether its add-to-cart is open, whether its plus still is
    [InlineData(4, false, true)]
    [InlineData(5, true, false)]
    public void The_bags_row_needs_exactly_five_plus_presses(int presses, bool addOpen, bool plusOpen)
    {
        using var g = Guided.Start();
        PlayFirstDayTo(g, "bags");
        g.Tap(g.Tut.ShopBtn, "shop");
        for (int i = 0; i < presses; i++) g.Plus("Plastic Bag");
        var bags = g.Row("Plastic Bag");
        Assert.Equal((addOpen, plusOpen), (bags.addToCartButton!.Interactable, bags.plusButton!.Interactable));
        // The row starts at a quantity of 1 before any press, hence the one added to the presses.
        Assert.Equal(1 + presses, bags.SelectedQuantity);
        // The station's row waits until the bags are in the cart, not merely until their quantity
        // is right.
        Assert.False(g.Row("Packaging Station").addToCartButton!.Interactable);
    }

    [Theory]
    // Energex plus presses after the station is in the cart, then: its plus open, its add-to-cart open
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void On_the_second_day_the_energex_row_needs_two_plus_presses(int presses, bool plusOpen, bool addOpen)
    {
        // Starts from the store of a finished first day, so the second day's lesson is reached
        // without playing the first.
        using var g = Guided.Start(SecondDayTests.AfterFirstDay());
        g.Close();
        g.Tap(g.Tut.ShopBtn, "shop");
        g.AddToCart("Mixing Station");
        for (int i = 0; i < presses; i++) g.Plus("Energex");
        var energex = g.Row("Energex");
        Assert.Equal((plusOpen, addOpen), (energex.plusButton!.Interactable, energex.addToCartButton!.Interactable));
        // The minus is shut at each of these counts, so the presses the lesson asks for can't be
        // taken back.
        Assert.False(energex.minusButton!.Interactable);
        Assert.False(g.Tut.BuyBtn!.Interactable);
    }

    [Fact]
    public void The_hand_on_a_rows_plus_keeps_off_the_add_to_cart_under_it()
    {
        using var g = Guided.Start(SecondDayTests.AfterFirstDay());
        g.Close();
        g.Tap(g.Tut.ShopBtn, "shop");
        g.AddToCart("Mixing Station");
        // Lets more time pass than the guide's own duration, so that the hand is measured after
        // that time and not on its way.
        g.Run(g.Tut.duration + 0.2f);
        var hand = g.Tut.EnergexPlusHand!;
        Assert.True(g.HandShown(hand));
        var drawn = hand.GetComponent<Platform.UI.UiRect>()!.Box;
        var row = g.Row("Energex");
        // Both checks are needed: a hand drawn well away from the row would pass the second one,
        // and a hand covering the whole row would pass the first.
        Assert.True(drawn.Overlaps(row.plusButton!.Owner.GetComponent<Platform.UI.UiRect>()!.Box), "the hand reaches the plus");
        Assert.False(drawn.Overlaps(row.addToCartButton!.Owner.GetComponent<Platform.UI.UiRect>()!.Box), "the hand lies on Add to Cart");
        g.AssertHandKeepsOffTheChip(hand, "the row's +");
    }

    [Fact]
    public void Closing_the_second_days_opening_panel_starts_its_lesson_once()
    {
        using var g = Guided.Start(SecondDayTests.AfterFirstDay());
        g.Close();
        Assert.Equal("Buy a Mixing Station & mixing items from shop", g.Instruction);
        g.Tap(g.Tut.ShopBtn, "shop");
        // The lesson shuts the shop button after this first tap. A lesson started over would open
        // it again, which is what the check after the second panel looks for.
        Assert.False(g.Tut.ShopBtn!.Interactable);
        // A later panel closed before the mixing is over does not start the lesson over.
        g.Tut.ShowBigInsMsg("Another panel", false);
        g.Close();
        Assert.False(g.Tut.ShopBtn.Interactable);
        Assert.False(g.Tut.FocusPanel!.ActiveSelf);
    }

    [Fact]
    public void What_a_step_holds_back_offers_no_button_until_its_step()
    {
        using var g = Guided.Start();
        g.Close();
        // The car, the tools and the shelves wait for their steps; the pause stays dead.
        g.AimAt(g.Host.Find(VehiclesBuilder.CarName(0)));
        Assert.False(g.Offered(BtnType.EnterCar));
        g.AimAt(g.Game.WaterCan!);
        Assert.False(g.Offered(BtnType.Pick_WaterCan));
        g.AimAt(g.Game.Cutter!);
        Assert.False(g.Offered(BtnType.Pick_Cutter));
        Assert.False(g.Tut.pauseBtn!.Interactable);
        Assert.All(g.Tut.Shelf, c => Assert.False(c!.Enabled));
        Assert.All(g.Tut.plantHolders, c => Assert.False(c!.Enabled));
        Assert.False(g.Host.IsShown("PunchBtn"));
    }

    [Fact]
    public void A_kill_after_the_first_delivery_comes_back_to_the_closing_panels_which_store_the_days_balance()
    {
        using var first = Guided.Start();
        // Stops with the first closing panel still up, before the panel that stores the balance,
        // so the key is not there yet.
        PlayFirstDayTo(first, "closing");
        int coins = first.Coins;
        Assert.False(first.Store.HasKey("Day1Currency"));

        using var g = Reopen(first, graceful: false);
        Assert.Equal(1, g.Store.GetInt("TutPlayed"));
        Assert.Equal(TutorialManager.Step29Panel, g.PanelText);
        Assert.False(g.Host.IsShown(PlayerBuilder.OverlayName));
        // Three presses go from Step29Panel through Closing1 and Closing2 to ClosingLast. The
        // balance is stored once that last panel shows, without closing it.
        g.Next();
        g.Next();
        g.Next();
        Assert.Equal(coins, g.Store.GetInt("Day1Currency"));
        Assert.True(g.Host.IsShown("StartNewDayBtn"));
    }

    [Fact]
    public void A_restart_after_buying_the_tools_neither_sells_them_again_nor_loses_or_makes_anything()
    {
        using var first = Guided.Start();
        first.Close();
        first.AimAt(first.Tut.CrntPlant!.Owner);
        first.Tap(BtnType.Buy_Plant);
        first.Tap(first.Ui.BuyPlantPanel!.Transform.Find("BuyBtn")!.Owner, "buy pot");
        first.Tap(first.Tut.ShopBtn, "shop");
        first.AddToCart("Watering Can");
        first.AddToCart("Plant Cutter");
        first.AddToCart("Green Seeds");
        first.Tap(first.Tut.BuyBtn, "view cart");
        first.Tap(first.Tut.BuyCartBtn, "buy");
        // Read after the purchase, so equality after the restart and again after the delivery
        // shows that nothing is charged twice or paid back.
        int coins = first.Coins;

        using var g = Reopen(first, graceful: false);
        Assert.Equal(coins, g.Coins);
        Assert.Equal(1, g.Store.GetInt("Purchase_Watering Can"));
        Assert.Equal(1, g.Store.GetInt("Purchase_Plant Cutter"));
        // The seeds are still on their way: the guide goes on at the free delivery, not at the pot.
        Assert.Equal("Press the deliver now button for instant delivery", g.Instruction);
        Assert.True(g.Tut.firstBuy);
        // The row must refuse a second sale and the shop must still know of the first; either one
        // alone would not show that the tools survived the restart.
        foreach (var tool in new[] { "Watering Can", "Plant Cutter" })
        {
            Assert.False(g.Row(tool).addToCartButton!.Interactable);
            Assert.True(ShopManager.instance!.HasPurchased(tool));
        }
        // Carries the delivery through in the restarted game, to show that the seeds arrive
        // exactly once.
        g.Tap("SkipDeliveryBtn");
        g.RunUntil(() => g.Instruction == "Go and collect the green seeds from van", "the van step", 30f);
        g.CollectFromVan();
        Assert.Equal(1, g.Held(ItemType.GreenSeeds));
        Assert.Equal(coins, g.Coins);
    }

    [Fact]
    public void A_restart_with_the_pot_bought_goes_on_at_the_shop()
    {
        using var first = Guided.Start();
        first.Close();
        first.AimAt(first.Tut.CrntPlant!.Owner);
        first.Tap(BtnType.Buy_Plant);
        first.Tap(first.Ui.BuyPlantPanel!.Transform.Find("BuyBtn")!.Owner, "buy pot");

        using var g = Reopen(first, graceful: true);
        Assert.Equal("Buy a Watering Can,Plant Cutter,Green Seeds from shop", g.Instruction);
        // The opening panel belongs to the pot step, which is done, so it must not come up again.
        Assert.False(g.PanelShown);
        Assert.True(g.Tut.ShopBtn!.Interactable);
        Assert.False(g.Tut.PlantBuyGlow!.ActiveSelf);
    }

    [Fact]
    public void A_player_already_facing_the_car_is_offered_it_as_soon_as_the_phone_step_opens_it()
    {
        using var g = Guided.Start();
        PlayFirstDayTo(g, "phone");
        var car = g.Host.Find(VehiclesBuilder.CarName(0));
        // Aimed only once, and not again after the order. The button that appears at the end must
        // therefore come from the step opening the car and not from the player turning to it anew.
        Aim.At(g.Host.Engine, car, armLength: 1f);
        g.Step(2);
        Assert.False(g.Offered(BtnType.EnterCar));
        g.TakeOrder();
        // Closes the panel that taking the order brings up, before the car is checked again.
        g.Close();
        g.Step(2);
        Assert.True(g.Offered(BtnType.EnterCar));
    }
}
