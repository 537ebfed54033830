/*
 * Shows one line of the cart and lets the player change its amount. The amount is not held here
 * but in the shop row's _CrntQuantityIncart. A tap changes that count, hands it to
 * CartManager.UpdateItemQuantity, which refreshes the totals, and then redraws the line. Setup
 * must come first, as the redraw does nothing without a row.
 */
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shop;

/// <summary>One line of the cart view, mirroring a shop row's amount in the cart.</summary>
public sealed class CartItemUI : Component
{
    public UiText? productNameText;
    public UiText? quantityText;
    public UiText? totalText;
    public UiButton? plusButton;
    public UiButton? minusButton;
    private ItemUI? linkedItem;
    private CartManager? cartManager;

    public ItemUI? LinkedItem => linkedItem;

    public void Setup(ItemUI row, CartManager manager)
    {
        linkedItem = row;
        cartManager = manager;
        if (productNameText is not null) productNameText.Text = row.GetItemData()?.itemName ?? "";
        UpdateUI();
        // Old handlers go first: a second Setup on the same line would otherwise make one tap
        // count twice.
        plusButton?.OnTap.RemoveAll();
        minusButton?.OnTap.RemoveAll();
        plusButton?.OnTap.Add(OnPlus);
        minusButton?.OnTap.Add(OnMinus);
        // A one-time item is bought once: a second unit would be charged and never given.
        bool limited = row.GetItemData() is { isLimitedToOne: true };
        plusButton?.Owner.SetActive(!limited);
        minusButton?.Owner.SetActive(!limited);
    }

    private static bool InTutorial => GameManager.instance is { IsTut: true };

    private void OnPlus()
    {
        if (InTutorial || linkedItem?.GetItemData() is not { } item || item.isLimitedToOne) return;
        // The row changes before the manager is told, because UpdateItemQuantity sums the cart
        // view from the rows. With 2 units at 150 cents, a tap makes 3 and the view counts 450;
        // told first, it would still count 300.
        linkedItem._CrntQuantityIncart += 1;
        cartManager?.UpdateItemQuantity(item, linkedItem._CrntQuantityIncart);
        UpdateUI();
    }

    private void OnMinus()
    {
        if (InTutorial || linkedItem?.GetItemData() is not { } item) return;
        // A line never drops below one; clearing the cart removes it.
        if (linkedItem._CrntQuantityIncart <= 1) return;
        linkedItem._CrntQuantityIncart -= 1;
        cartManager?.UpdateItemQuantity(item, linkedItem._CrntQuantityIncart);
        UpdateUI();
    }

    private void UpdateUI()
    {
        if (linkedItem is null) return;
        if (quantityText is not null) quantityText.Text = linkedItem._CrntQuantityIncart.ToString(CultureInfo.InvariantCulture);
        if (totalText is not null) totalText.Text = "$" + ShopItemSO.Money(linkedItem.GetTotalCents());
    }
}
