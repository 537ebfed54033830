/*
 * Works the shop through its own controls: amounts are picked in the rows, added to the cart,
 * changed there and bought, and the results are read from texts, coins, quest reports and stored
 * counters. Prices are added up exactly, but coins are whole, so the charge is the total with its
 * fraction cut off, while the balance must cover the full total. Two checks leave the screens
 * aside and ask CartManager and ShopList directly, for the arithmetic and the content of the list.
 * The restart test opens a second fixture on the first one's folder.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Shop;

namespace Quorvane.Game.Tests.Shop;

public class ShopTests
{
    [Fact]
    public void Row_amounts_stay_between_1_and_99_and_one_time_items_have_no_picker()
    {
        using var s = new Shopping();
        s.OpenShop();
        var row = s.Row("Green Seeds");
        var minus = Shopping.Child(row, "MinusBtn");
        Assert.Equal("1", s.RowText("Green Seeds", "Quantity"));
        Assert.Equal("Unit Price: $7.99", s.RowText("Green Seeds", "UnitPrice"));
        Assert.Equal("Total: $7.99", s.RowText("Green Seeds", "Total"));
        Assert.False(Shopping.CanTap(minus));
        // From 1, 98 taps reach the limit, so the other 22 have to do nothing. The total follows
        // the amount: 99 x 7.99 = 791.01.
        for (int i = 0; i < 120; i++) Shopping.Tap(Shopping.Child(row, "PlusBtn"));
        Assert.Equal("99", s.RowText("Green Seeds", "Quantity"));
        Assert.Equal("Total: $791.01", s.RowText("Green Seeds", "Total"));
        // Exactly the 98 taps that lead back to 1, where the minus button must be disabled again.
        for (int i = 0; i < 98; i++) Shopping.Tap(minus);
        Assert.Equal("1", s.RowText("Green Seeds", "Quantity"));
        Assert.False(Shopping.CanTap(minus));

        var can = s.Row("Watering Can");
        Assert.False(Shopping.Child(can, "PlusBtn").ActiveSelf);
        Assert.False(Shopping.Child(can, "MinusBtn").ActiveSelf);
        Assert.Equal("1", s.RowText("Watering Can", "Quantity"));
        s.AssertNoErrors();
    }

    [Fact]
    public void Adding_a_row_twice_makes_one_cart_line_whose_amount_the_cart_changes_without_upper_bound_and_never_below_one()
    {
        using var s = new Shopping();
        s.OpenShop();
        s.Add("Green Seeds", 3);
        // The row keeps its picked amount, so a second add puts 3 more in.
        Shopping.Tap(Shopping.Child(s.Row("Green Seeds"), "AddToCartBtn"));
        // The counter shows pieces, not lines: 3 + 3 = 6, and 6 x 7.99 = 47.94.
        Assert.Equal("6", s.Text("ItemCountText"));
        Assert.Equal("$47.94", s.Text("ShopTotalText"));
        s.Tap("ViewCartBtn");
        var line = Assert.Single(s.CartLines());
        Assert.Equal("6", Shopping.Text(Shopping.Child(line, "Quantity")));
        Assert.Equal("$47.94", Shopping.Text(Shopping.Child(line, "Total")));
        Assert.Equal("47.94", s.Text("CartTotalText"));
        Assert.Equal("You pay 47 coins", s.Text("CartChargeText"));

        // The limit of 99 belongs to the rows. A cart line goes past it, 6 + 100 = 106, and the
        // item counter has to keep up.
        for (int i = 0; i < 100; i++) Shopping.Tap(Shopping.Child(line, "PlusBtn"));
        Assert.Equal("106", Shopping.Text(Shopping.Child(line, "Quantity")));
        Assert.Equal("106", s.Text("ItemCountText"));
        // 105 taps bring 106 down to 1 and the other 95 must change nothing, so minus does not
        // remove a line.
        for (int i = 0; i < 200; i++) Shopping.Tap(Shopping.Child(line, "MinusBtn"));
        Assert.Equal("1", Shopping.Text(Shopping.Child(line, "Quantity")));
        Assert.Equal("7.99", s.Text("CartTotalText"));
        Assert.Equal("You pay 7 coins", s.Text("CartChargeText"));
        Assert.Equal("$7.99", s.Text("ShopTotalText"));
        int before = s.Coins;
        s.Tap("CartBuyBtn");
        Assert.Equal(before - 7, s.Coins); // what the cart said it would take

        s.OpenShop();
        s.Add("Green Seeds", 1);
        s.Tap("ViewCartBtn");
        // The clear button is tapped with the cart closed, so the cart has to be opened again to
        // see that its line is gone.
        s.Tap("CloseCartBtn");
        s.Tap("ClearCartBtn");
        Assert.Equal("0", s.Text("ItemCountText"));
        Assert.Equal("$0.00", s.Text("ShopTotalText"));
        s.Tap("ViewCartBtn");
        s.Step();
        Assert.Empty(s.CartLines());
        s.AssertNoErrors();
    }

    [Fact]
    public void A_one_time_item_goes_in_the_cart_once_and_stays_bought_across_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-shop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = new Shopping(dataFolder: folder))
            {
                s.OpenShop();
                var add = Shopping.Child(s.Row("Watering Can"), "AddToCartBtn");
                Shopping.Tap(add);
                Assert.False(Shopping.CanTap(add));
                s.Tap("ClearCartBtn");
                // Adding the can locks its button, and clearing the cart must unlock it, or an
                // item that was never paid for could not be bought any more.
                Assert.True(Shopping.CanTap(add));
                Shopping.Tap(add);
                s.Tap("ViewCartBtn");
                // Its cart line cannot be raised to two: the second can would be paid for and never given.
                var line = Assert.Single(s.CartLines());
                Assert.False(Shopping.Child(line, "PlusBtn").ActiveInHierarchy);
                Assert.False(Shopping.Child(line, "MinusBtn").ActiveInHierarchy);
                s.Tap("CartBuyBtn");
                Assert.Equal("Successfully Purchased", s.Warning);
                Assert.Equal(1000 - 29, s.Coins);
                // Two keys are written: the purchase counter and one under the item's plain name.
                // The failed checkout further down has to take back both.
                Assert.Equal(1, s.Store.GetInt("Purchase_Watering Can"));
                Assert.Equal(1, s.Store.GetInt("Watering Can"));
                s.OpenShop();
                Assert.Equal("Purchased", s.RowText("Watering Can", "Quantity"));
                Assert.Equal("", s.RowText("Watering Can", "Total"));
                Assert.False(Shopping.CanTap(add));
                Assert.False(s.Shown("DeliveryPanel")); // tools are applied at once, no truck
                s.Step(); // the frame ends: the store reaches disk
            }
            // 971 is 1000 - 29, the balance the first game ended with. The lock on the row has to
            // come from the folder, as this game has bought nothing.
            using (var again = new Shopping(dataFolder: folder, coins: 971))
            {
                again.OpenShop();
                Assert.Equal("Purchased", again.RowText("Watering Can", "Quantity"));
                Assert.False(Shopping.CanTap(Shopping.Child(again.Row("Watering Can"), "AddToCartBtn")));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// The full 49.99 decides whether the cart can be bought, the cut amount what is taken. So 49
    /// coins are refused although the charge would be 49, and 50 coins leave 1.
    /// </summary>
    [Theory]
    [InlineData(49, false, 49)]
    [InlineData(50, true, 1)]
    public void A_cart_of_49_99_is_refused_at_49_coins_and_charged_49_at_50(int coins, bool bought, int after)
    {
        using var s = new Shopping(coins);
        s.Buy(("Plant Cutter", 1));
        Assert.Equal(after, s.Coins);
        Assert.Equal(bought ? "Successfully Purchased" : "Not Enough Cash", s.Warning);
        Assert.Equal(bought ? MessageColors.Green : MessageColors.Red, s.Play.Find("WarningText").GetComponent<Platform.UI.UiText>()!.Color);
        Assert.Equal(!bought, s.Shown("FreeCoinsPanel"));
        Assert.Equal(bought ? 1 : 0, s.Store.GetInt("Purchase_Plant Cutter"));
        // A refusal keeps the cart as it was.
        Assert.Equal(bought ? "0" : "1", s.Text("ItemCountText"));
    }

    [Fact]
    public void The_charge_is_the_total_cut_to_whole_coins_and_every_line_counts_its_own_purchase()
    {
        using var s = new Shopping(1000);
        // 3 x 7.99 + 2 x 9.49 + 5 x 0.85 = 23.97 + 18.98 + 4.25 = 47.20 -> 47
        s.Buy(("Green Seeds", 3), ("Purple Seeds", 2), ("Plastic Bag", 5));
        Assert.Equal(1000 - 47, s.Coins);
        // One report for each cart line, whatever its amount: 3 lines here, though 10 pieces were
        // bought.
        Assert.Equal(3, s.Quests.CountOf(Game.Days.Quest.questType.PurchaseItems));
        Assert.Equal(5, s.Store.GetInt("Purchase_Plastic Bag"));
        Assert.Equal(3, s.Store.GetInt("Purchase_Green Seeds"));
        Assert.Equal(2, s.Store.GetInt("Purchase_Purple Seeds"));
        Assert.True(s.Shown("DeliveryPanel"));
        Assert.False(s.Shown("ShopPanel"));
        // The bags are missing because they do not ride in the truck; the two seed lines keep the
        // order in which they were bought.
        Assert.Equal(new[] { "Green Seeds", "Purple Seeds" }, s.Delivery.Pending.Select(p => p.item.itemName));

        s.Buy(("Mixing Station", 1));
        Assert.Equal(1, s.Quests.CountOf(Game.Days.Quest.questType.BuyMixingStation));
    }

    [Fact]
    public void A_whole_coin_total_is_charged_in_full()
    {
        using (var s = new Shopping(1000))
        {
            // 7.99 + 49 x 9.49 = 473.00 exactly; summed in floats it came to 472.99... and charged 472.
            s.Buy(("Green Seeds", 1), ("Purple Seeds", 49));
            // In cents the sum is 799 + 49 x 949 = 47,300, so no fraction is left to cut and all
            // 473 coins are due.
            Assert.Equal(1000 - 473, s.Coins);
        }

        // Every pair of seed amounts the rows allow: the charge is the whole coins of the exact total.
        var items = ShopList.LoadDefault().ToDictionary(i => i.itemName);
        var (green, purple) = (items["Green Seeds"], items["Purple Seeds"]);
        var wrong = new List<string>();
        for (int a = 1; a <= 99; a++)
            for (int b = 1; b <= 99; b++)
            {
                long cents = CartManager.TotalCents(new Dictionary<ShopItemSO, int> { [green] = a, [purple] = b });
                // The expected value is worked out separately, in decimal, which holds these
                // amounts exactly. For one pack of each: 799 + 949 = 1,748 cents, so 17 coins.
                int exact = (int)decimal.Floor((799m * a + 949m * b) / 100m);
                // Failing pairs are collected instead of stopping at the first, so the message
                // names every wrong one among the 9,801.
                if (CartManager.ChargeFor(cents) != exact) wrong.Add($"{a}+{b}");
            }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_checkout_that_fails_on_the_way_is_undone_and_charges_nothing()
    {
        using var s = new Shopping(1000);
        // The truck is gone, so the seeds could not be sent after the can was already handed over.
        DeliveryManager.Instance!.Owner.Destroy();
        // The frame lets the removal take effect before the checkout looks for the delivery
        // manager.
        s.Step();
        // The can stands first, so it has been handed over by the time the seeds fail, and there
        // is something to undo.
        s.Buy(("Watering Can", 1), ("Green Seeds", 3));
        Assert.Equal(1000, s.Coins);
        // The keys must be gone and not merely zero: the undo restores the store to how it was
        // before the checkout.
        Assert.False(s.Store.HasKey("Purchase_Green Seeds"));
        Assert.False(s.Store.HasKey("Purchase_Watering Can"));
        Assert.False(s.Store.HasKey("Watering Can"));
        Assert.False(GameManager.instance!.WaterCan!.ActiveSelf);
        Assert.Equal("4", s.Text("ItemCountText")); // the cart is kept
        Assert.Empty(s.Quests.Reports);
        s.AssertNoErrors("The purchase failed and was undone");
        // The failure is reported once. The line above accepts this expected message and would
        // fail on any other.
        Assert.Single(s.Play.Log.Errors);
    }

    [Fact]
    public void In_the_tutorial_purchases_count_no_quest_and_the_cart_amounts_are_fixed()
    {
        using var s = new Shopping(1000, tutorial: true);
        Assert.True(GameManager.instance!.IsTut);
        s.OpenShop();
        s.Add("Plastic Bag", 2);
        // In the tutorial even an ordinary item can be added just once, so the two bags picked in
        // the row are final.
        Assert.False(Shopping.CanTap(Shopping.Child(s.Row("Plastic Bag"), "AddToCartBtn")));
        s.Tap("ViewCartBtn");
        var line = Assert.Single(s.CartLines());
        Shopping.Tap(Shopping.Child(line, "PlusBtn"));
        Assert.Equal("2", Shopping.Text(Shopping.Child(line, "Quantity")));
        s.Tap("CartBuyBtn");
        Assert.Equal(999, s.Coins); // 2 x 0.85 = 1.70, cut to 1
        Assert.Empty(s.Quests.Reports);
    }

    [Fact]
    public void An_empty_cart_buys_nothing()
    {
        using var s = new Shopping(1000);
        s.OpenShop();
        s.OpenCartAndBuy();
        Assert.Equal("Cart is empty", s.Warning);
        Assert.Equal(1000, s.Coins);
        // With nothing bought the shop stays open, whereas a purchase closes it.
        Assert.True(s.Shown("ShopPanel"));
    }

    [Fact]
    public void The_shop_list_offers_every_name_the_game_acts_on_and_bad_entries_are_named()
    {
        var list = ShopList.LoadDefault();
        // Both sides are sorted, so the order in the file is free, but a missing, extra or doubled
        // name fails.
        Assert.Equal(ShopList.ExpectedNames.Order(), list.Select(i => i.itemName).Order());
        Assert.All(list, i => Assert.NotNull(i.itemIcon));
        // The entry is complete apart from an icon name that does not exist. Loading must stop
        // there, with a message naming the item and the icon, so that the bad entry can be found
        // in the file.
        var e = Assert.Throws<ContentException>(() => Content.Parse<ShopList>("shop.json",
            """{ "items": [ { "itemName": "Fuel", "icon": "Nope", "unitPrice": 1, "isLimitedToOne": false } ] }"""));
        Assert.Contains("\"Fuel\" has icon \"Nope\"", e.Message);
    }
}
