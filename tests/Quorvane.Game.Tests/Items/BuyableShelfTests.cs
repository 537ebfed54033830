/*
 * Checks the shelves that are sold in the base, from the offer to the stored result. Each one is a
 * pair of scene objects, a locked placeholder and the real shelf, and a purchase swaps which of
 * the two is active. The first three tests play it through the Garden fixture: aim at the
 * placeholder, tap the buy button, confirm on the panel. The last one calls ShelvesBuyManager
 * directly in a small scene of its own, because it needs two records with the same name.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Items;

public class BuyableShelfTests
{
    /// <summary>
    /// The placeholder has the real shelf's name plus a suffix, so both are found from one index.
    /// Find also returns inactive objects, which the checks on hidden shelves need.
    /// </summary>
    private static SceneObject Locked(Garden g, int i) => g.Find($"{ShelvesBuilder.Buyable[i].Name} (locked)");
    private static SceneObject Real(Garden g, int i) => g.Find(ShelvesBuilder.Buyable[i].Name);

    [Fact]
    public void Buying_with_exactly_the_price_swaps_the_placeholder_for_a_shelf_that_stores_items()
    {
        // Owning exactly the price tests the boundary: the purchase must pass and leave 0 coins.
        int price = ShelvesBuilder.Buyable[0].Price;
        using var g = new Garden(Garden.Owned(price));
        Assert.False(Real(g, 0).ActiveInHierarchy);
        g.AimAt(Locked(g, 0));
        g.Tap(BtnType.BuyShelf_Btn);
        Assert.Equal($"Buy this shelf for {price} coins?", g.Find("BuyShelfPriceTxt").GetComponent<Platform.UI.UiText>()!.PlainText);
        // Turning to the other placeholder before confirming still buys the first.
        g.AimAt(Locked(g, 1));
        // The panel keeps the shelf it was opened for. If the confirmation went by the current
        // aim, Shelf 5 would be unlocked here.
        g.TapObject(g.Find("BuyShelfBtn"), "Buy");
        Assert.Equal(0, g.Coins);
        Assert.Equal(1, g.Store.GetInt("Shelf 4_Unlocked"));
        Assert.Equal(0, g.Store.GetInt("Shelf 5_Unlocked"));
        Assert.True(Real(g, 0).ActiveInHierarchy);
        Assert.False(Locked(g, 0).ActiveInHierarchy);
        Assert.Equal("Successfully Purchased", g.Ui.WarningText!.PlainText);

        // A real shelf: the shelf button, the shelf screen, its own storage.
        g.Inventory.AddItemCount(ItemType.GreenAid, 3);
        g.AimAt(Real(g, 0));
        Assert.Equal("Shelf", Real(g, 0).Tag);
        g.Tap(BtnType.ShelfStorage_Btn);
        // The shelf screen must be bound to this shelf's own storage component, or items would go
        // into another shelf's record.
        Assert.Same(Real(g, 0).GetComponent<GenericStorage>(), ShelfUIManager.instance!.GetCurrentGenericStorage());
        var storage = Real(g, 0).GetComponent<GenericStorage>()!;
        Assert.Equal(ShelvesBuilder.Buyable[0].StorageKey, storage.storageKey);
        Assert.True(storage.AddItem(ItemType.GreenAid, 2));
        g.Host.AssertNoErrors();
    }

    [Fact]
    public void A_shelf_bought_in_an_earlier_run_starts_shown()
    {
        using var g = new Garden(Garden.Owned(1000));
        g.AimAt(Locked(g, 1));
        g.Tap(BtnType.BuyShelf_Btn);
        g.TapObject(g.Find("BuyShelfBtn"), "Buy");
        g.Step(); // the frame of the purchase ends and is written; then the run is killed
        // An ungraceful restart gives no chance to save on the way out, so the unlock and the
        // payment must already be on disk.
        using var next = g.Restart(graceful: false);
        Assert.True(Real(next, 1).ActiveInHierarchy);
        Assert.False(Locked(next, 1).ActiveInHierarchy);
        Assert.False(Real(next, 0).ActiveInHierarchy);
        Assert.Equal(1000 - ShelvesBuilder.Buyable[1].Price, next.Coins);
    }

    [Fact]
    public void Too_little_cash_keeps_the_shelf_locked_and_offers_free_coins()
    {
        // One coin below the price, the largest balance that must still be refused.
        using var g = new Garden(Garden.Owned(ShelvesBuilder.Buyable[1].Price - 1));
        g.AimAt(Locked(g, 1));
        g.Tap(BtnType.BuyShelf_Btn);
        g.TapObject(g.Find("BuyShelfBtn"), "Buy");
        Assert.True(Locked(g, 1).ActiveInHierarchy);
        Assert.True(g.Ui.FreeCoinsPanel!.ActiveInHierarchy);
        // A refusal takes nothing, so the balance is still one short of the price.
        Assert.Equal(ShelvesBuilder.Buyable[1].Price - 1, g.Coins);
    }

    [Fact]
    public void Two_records_of_one_name_buy_only_the_first_and_a_name_with_no_record_buys_nothing()
    {
        // Filled in by the scene's build function when the scene loads, so none of them may be
        // used before LoadScene.
        SceneObject realA = null!, realB = null!;
        ShelvesBuyManager manager = null!;
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "shelves", s =>
        {
            s.CreateObject("coins").AddComponent<CurrencyManager>();
            realA = s.CreateObject("a"); realB = s.CreateObject("b");
            manager = s.CreateObject("m").AddComponent(new ShelvesBuyManager
            {
                shelves = new[]
                {
                    new ShelvesBuyManager.Shelf { shelfName = "Twin", shelfReal = realA, shelfLocked = s.CreateObject("la"), price = 10 },
                    new ShelvesBuyManager.Shelf { shelfName = "Twin", shelfReal = realB, shelfLocked = s.CreateObject("lb"), price = 10 },
                },
            });
        }));
        // These keys go in before the load, so that the currency manager starts from 100 coins.
        host.Engine.Store.SetInt("firstTimeUpdate", 1);
        host.Engine.Store.SetInt("Coins", 100);
        host.LoadScene(0);
        Assert.False(manager.TryUnlockShelf("Nobody"));
        Assert.True(manager.TryUnlockShelf("Twin"));
        // The name leads to the first record, which is already unlocked, so the call fails and
        // never moves on to the second. One payment of 10 leaves 90.
        Assert.False(manager.TryUnlockShelf("Twin"));
        Assert.True(realA.ActiveSelf);
        Assert.False(realB.ActiveSelf);
        Assert.Equal(90, host.Engine.Store.GetInt("Coins"));
    }
}
