/*
 * Sits between the shop rows, the cart, the saved store and the delivery truck. Rows call
 * AddToCart, the cart holds quantities and the total, and BuyItems turns the rows in the cart into
 * stored counts, applied tools or a delivery. The set purchasedOnceItems mirrors store keys named
 * after the items, so the store and the set must change together. UpdateItems has to run once the
 * rows and items are filled in, and both labels are refreshed after each cart change.
 */
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shop;

/// <summary>
/// The phone shop: restores which one-time items were bought, fills the cart, charges the whole-coin
/// total, counts every purchase under "Purchase_" + name, applies tools and stations at once and sends
/// seeds and ingredients with the supply truck.
/// </summary>
public sealed class ShopManager : Component
{
    public static ShopManager? instance;

    public List<ShopItemSO> availableItems = new();
    public List<ItemUI> itemUIs = new();
    public UiText? itemCountText;
    public UiText? totalText;
    public CartManager? cartManager;
    /// <summary>
    /// Names are compared by exact case, as they are in the store. It is filled from saved values
    /// and by purchases, and a failed purchase takes its own names out again.
    /// </summary>
    public readonly HashSet<string> purchasedOnceItems = new(StringComparer.Ordinal);

    /// <summary>
    /// Names in this set go to GameManager during the purchase; an item with another name is put on
    /// the truck.
    /// </summary>
    public static readonly IReadOnlySet<string> instantApplyItems = new HashSet<string>(StringComparer.Ordinal)
    {
        "Plastic Bag", "Plant Cutter", "Watering Can", "Packaging Station", "Mixing Station",
    };

    protected override void OnCreation() => instance = this;

    protected override void OnDestroyed()
    {
        // If a newer manager has already taken the field, the late destruction of an older one
        // must not clear it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstActivation() => UpdateItems();

    private void Click() => Sfx.Play(Engine, "Click");

    private void Warn(string message, Platform.Rendering.Rgba colour)
    {
        if (GameUIManager.Instance is { } ui) ui.ShowWarning(message, colour);
        else Log.Info("Shop message (no HUD): " + message);
    }

    public void UpdateItems()
    {
        LoadPurchasedItems();
        // Rows and items are paired by index, so their order must match; the shorter list ends the
        // loop, and surplus rows are not set up.
        for (int i = 0; i < itemUIs.Count && i < availableItems.Count; i++)
        {
            var item = availableItems[i];
            itemUIs[i].Setup(item, this);
            if (item.isLimitedToOne && purchasedOnceItems.Contains(item.itemName)) itemUIs[i].MarkAsPurchased();
        }
        UpdateTotal();
        UpdateItemCountText();
    }

    /// <summary>
    /// Only adds names whose stored value is exactly 1; a name already in the set stays even when
    /// its key is gone.
    /// </summary>
    private void LoadPurchasedItems()
    {
        foreach (var item in availableItems)
            if (Store.GetInt(item.itemName, 0) == 1) purchasedOnceItems.Add(item.itemName);
    }

    private void SavePurchasedItem(string itemName)
    {
        Store.SetInt(itemName, 1);
        purchasedOnceItems.Add(itemName);
    }

    public bool HasPurchased(string itemName) => purchasedOnceItems.Contains(itemName);

    public void UpdateItemCountText()
    {
        if (itemCountText is not null) itemCountText.Text = (cartManager?.GetItemCount() ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateTotal()
    {
        if (totalText is not null) totalText.Text = "$" + ShopItemSO.Money(cartManager?.GetTotalCents() ?? 0);
    }

    public void AddToCart(ItemUI row, int amount)
    {
        Click();
        var item = row.GetItemData();
        if (item is null || cartManager is null) return;
        if (item.isLimitedToOne)
        {
            // Bought and merely in the cart are checked separately, because the purchased set
            // changes only in BuyItems, not when an item is picked.
            if (HasPurchased(item.itemName))
            {
                if (row.addToCartButton is not null) row.addToCartButton.Interactable = false;
                Log.Info(item.itemName + " already purchased.");
                return;
            }
            if (cartManager.IsItemInCart(item.itemName))
            {
                Log.Info(item.itemName + " is already in the cart.");
                return;
            }
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Added {0} x{1} to cart", item.itemName, amount));
        cartManager.AddItemToCart(item, amount);
        // The button stays off while the one-time item waits in the cart; ClearCart turns it on
        // again unless the item has been bought by then.
        if (item.isLimitedToOne && row.addToCartButton is not null) row.addToCartButton.Interactable = false;
        UpdateTotal();
        UpdateItemCountText();
    }

    public void OnBuyButtonClicked()
    {
        Click();
        cartManager?.ShowCart(RowsInCart());
    }

    /// <summary>
    /// Builds a new list on each call, so BuyItems can still walk its rows after ClearCart has
    /// emptied the selections.
    /// </summary>
    private List<ItemUI> RowsInCart()
    {
        var rows = new List<ItemUI>();
        foreach (var r in itemUIs) if (r.IsInCart()) rows.Add(r);
        return rows;
    }

    public void ClearCart()
    {
        Click();
        foreach (var row in itemUIs) row.ClearSelection();
        cartManager?.ClearCart();
        foreach (var row in itemUIs)
        {
            if (row.GetItemData() is not { isLimitedToOne: true } item) continue;
            // A bought one-time item keeps showing "Purchased" for the rest of the scene, not a picked 1.
            if (HasPurchased(item.itemName)) row.MarkAsPurchased();
            else if (row.addToCartButton is not null) row.addToCartButton.Interactable = true;
        }
        UpdateTotal();
        UpdateItemCountText();
    }

    /// <summary>
    /// Removes only the mark in memory. UpdateItems then reads the store again, so the name returns
    /// if its key still holds 1; that key must be changed before this call.
    /// </summary>
    public void ResetMixingPurchase()
    {
        purchasedOnceItems.Remove("Mixing Station");
        ClearCart();
        UpdateItems();
    }

    public void BuyItems()
    {
        Click();
        var rows = RowsInCart();
        if (rows.Count == 0 || cartManager is null)
        {
            Warn("Cart is empty", MessageColors.Yellow);
            return;
        }
        var coins = SingleInstance.In(CurrencyManager.instance, Engine);
        long cents = cartManager.GetTotalCents();
        // Compared in cents with long arithmetic: a total of 473.00 is 47300, so 473 coins pass
        // and 472 coins (47200) do not. A missing currency manager is refused in the same way.
        if (coins is null || cents > coins.GetCoins() * 100L)
        {
            Warn("Not Enough Cash", MessageColors.Red);
            GameUIManager.Instance?.ShowFreeCoinsPanel(false);
            return;
        }
        int charge = CartManager.ChargeFor(cents);

        // One transaction: the goods are applied or on their way before the coins are taken, all of it is
        // written in one go, and a failure on the way undoes what was done and charges nothing.
        var undo = new Dictionary<string, int?>(StringComparer.Ordinal);
        var boughtOnce = new List<string>();
        using (Store.HoldSaves())
        {
            try
            {
                var delivery = new List<PendingItem>();
                foreach (var row in rows)
                {
                    var item = row.GetItemData()!;
                    int n = row.GetQuantity();
                    if (item.isLimitedToOne && purchasedOnceItems.Contains(item.itemName))
                    {
                        Log.Info(item.itemName + " already purchased.");
                        continue;
                    }
                    string key = "Purchase_" + item.itemName;
                    // The old value must be noted before the write below, or the undo would
                    // restore the new count.
                    Remember(undo, key);
                    // The sum is made as a long and capped, so a huge count stops at int.MaxValue
                    // instead of turning negative; 3 stored and 2 bought gives 5.
                    Store.SetInt(key, (int)Math.Min((long)Store.GetInt(key, 0) + n, int.MaxValue));
                    if (item.isLimitedToOne)
                    {
                        Remember(undo, item.itemName);
                        SavePurchasedItem(item.itemName);
                        boughtOnce.Add(item.itemName);
                    }
                    if (instantApplyItems.Contains(item.itemName)) GameManager.instance?.OnPurchaseComp(item.itemName);
                    else delivery.Add(new PendingItem(item, n));
                }
                if (delivery.Count > 0 && DeliveryManager.Instance is not { } dm)
                    throw new InvalidOperationException("this scene has no supply delivery to bring the goods");
                // The truck is asked once, with the whole load, as the last step that can fail
                // here, so no later failure in this block can undo goods already sent. A refusal
                // is thrown to reach the undo below.
                if (delivery.Count > 0 && !DeliveryManager.Instance!.StartDelivery(delivery))
                    throw new InvalidOperationException("the supply delivery did not take the goods");
            }
            catch (Exception e)
            {
                foreach (var (key, old) in undo)
                {
                    if (old is { } v) Store.SetInt(key, v);
                    else Store.DeleteKey(key);
                }
                foreach (var name in boughtOnce) purchasedOnceItems.Remove(name);
                // Runs after the store and the set are back to their old values, so tools are set
                // up from the restored state.
                GameManager.instance?.InitializePurchasedTools();
                Log.Error($"The purchase failed and was undone; nothing was charged: {e.Message}");
                return;
            }
            // Reached only when the block above succeeded, since the catch returns; still inside
            // the held saves, so coins and goods are written together.
            coins.SubtractCoins(charge);
        }
        DayReport.Of(Engine).AddExpense(charge);

        // Needs the purchased set already updated, so that bought one-time rows are marked rather
        // than enabled again.
        ClearCart();
        UpdateTotal();
        cartManager.CloseCart();
        GameUIManager.Instance?.CloseShop();
        Warn("Successfully Purchased", MessageColors.Green);

        foreach (var row in rows)
        {
            // Reported once per cart row, whatever its quantity: three bags and one cutter make
            // two reports.
            QuestReports.Report(Engine, Quest.questType.PurchaseItems);
            if (row.GetItemData()?.itemName == "Mixing Station" && boughtOnce.Contains("Mixing Station"))
                QuestReports.Report(Engine, Quest.questType.BuyMixingStation);
        }
        var day1 = TutorialHooks.OnDay(Engine, 1);
        if (day1.firstBuy) day1.onSecondBuy();
        else day1.After1stBuy();
        TutorialHooks.OnDay(Engine, 2).OnBuyMixingStation();
    }

    private void Remember(Dictionary<string, int?> undo, string key)
    {
        // Keeps only the first value seen for a key. Null means the key did not exist, so the undo
        // deletes it instead of leaving a 0 behind.
        if (!undo.ContainsKey(key)) undo[key] = Store.HasKey(key) ? Store.GetInt(key, 0) : null;
    }
}
