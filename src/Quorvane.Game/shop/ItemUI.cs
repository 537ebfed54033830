/*
 * Runs one row of the shop and keeps two separate amounts: the one being picked, and the one
 * already in the cart, which cart lines also change directly. Setup binds the row to an item and
 * wires its buttons. Picker changes go through ChangeQuantity, which also redraws the row; adding
 * to the cart passes the picked amount to the shop manager and then adds it to the cart count.
 * Clearing the cart resets both through ClearSelection.
 */
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shop;

/// <summary>One shop row: the item, a quantity picker (1 to 99) and an add-to-cart button.</summary>
public sealed class ItemUI : Component
{
    public const int MaxQuantity = 99;

    public UiImage? Icon;
    public UiText? itemNameText;
    public UiText? unitPriceText;
    public UiText? quantityText;
    public UiText? totalText;
    public UiButton? plusButton;
    public UiButton? minusButton;
    public UiButton? addToCartButton;
    public ShopItemSO? itemData;
    private int quantity = 1;
    private bool isInCart;
    public int _CrntQuantityIncart;
    private ShopManager? shopManager;

    private static string F2(string format, long cents) => string.Format(CultureInfo.InvariantCulture, format, ShopItemSO.Money(cents));

    public void Setup(ShopItemSO item, ShopManager manager)
    {
        // Setup runs again on the same row, so the old handlers are dropped; left in place, one
        // tap on plus would step by two.
        plusButton?.OnTap.RemoveAll();
        minusButton?.OnTap.RemoveAll();
        addToCartButton?.OnTap.RemoveAll();
        itemData = item;
        shopManager = manager;
        if (itemNameText is not null) itemNameText.Text = item.itemName;
        if (unitPriceText is not null) unitPriceText.Text = F2("Unit Price: ${0}", item.UnitCents);
        if (Icon is not null) Icon.Sprite = item.itemIcon;
        plusButton?.OnTap.Add(OnPlus);
        minusButton?.OnTap.Add(() => ChangeQuantity(-1));
        addToCartButton?.OnTap.Add(OnAddToCart);
        quantity = 1;
        // Rows are set up when the scene starts and after each purchase: no click for those.
        ChangeQuantity(0, click: false);
        plusButton?.Owner.SetActive(!item.isLimitedToOne);
        minusButton?.Owner.SetActive(!item.isLimitedToOne);
    }

    private void OnPlus()
    {
        ChangeQuantity(+1);
        TutorialHooks.OnDay(Engine, 1).CheckBagCounter();
        TutorialHooks.OnDay(Engine, 2).CheckAllMixingItemsAded();
    }

    private void OnAddToCart()
    {
        int amount = quantity;
        if (amount <= 0 || shopManager is null) return;
        isInCart = true;
        shopManager.AddToCart(this, amount);
        // Added to, not replaced: putting in 3 and then 2 leaves 5 in the cart.
        _CrntQuantityIncart += quantity;
        if (GameManager.instance is not { IsTut: true }) return;
        var day1 = TutorialHooks.OnDay(Engine, 1);
        if (day1.buyBags) day1.OnPlasticBAgAddCart();
        else day1.CheckAllItemsAded();
        TutorialHooks.OnDay(Engine, 2).CheckAllMixingItemsAded();
        // In the tutorial each row is added once, as the guide asks.
        if (addToCartButton is not null) addToCartButton.Interactable = false;
    }

    /// <summary>
    /// A delta of 0 redraws the row without a step, which is how Setup and ClearSelection use it.
    /// </summary>
    private void ChangeQuantity(int delta, bool click = true)
    {
        if (click) Sfx.Play(Engine, "Click");
        if (itemData is null) return;
        if (itemData.isLimitedToOne) quantity = 1;
        else
        {
            // The clamp holds both ends: plus at 99 stays 99, and minus at 1 stays 1.
            quantity = Math.Clamp(quantity + delta, 1, MaxQuantity);
            if (minusButton is not null) minusButton.Interactable = quantity > 1;
        }
        if (quantityText is not null) quantityText.Text = quantity.ToString(CultureInfo.InvariantCulture);
        if (totalText is not null) totalText.Text = F2("Total: ${0}", itemData.UnitCents * quantity);
    }

    public void AddOne() => ChangeQuantity(+1);
    public void RemoveOne() => ChangeQuantity(-1);

    /// <summary>
    /// Changes only what is shown, not the amounts. A later ChangeQuantity writes the number and
    /// total over these texts, so this has to come after any Setup or ClearSelection.
    /// </summary>
    public void MarkAsPurchased()
    {
        if (addToCartButton is not null) addToCartButton.Interactable = false;
        if (quantityText is not null) quantityText.Text = "Purchased";
        if (totalText is not null) totalText.Text = "";
        plusButton?.Owner.SetActive(false);
        minusButton?.Owner.SetActive(false);
    }

    public float GetTotal() => GetTotalCents() / 100f;
    /// <summary>
    /// Counts what is in the cart, not what is picked: 0 until the row has been added, then 750 for
    /// 3 units at 250 cents.
    /// </summary>
    public long GetTotalCents() => isInCart && itemData is not null ? itemData.UnitCents * _CrntQuantityIncart : 0;
    public bool IsInCart() => isInCart;
    public ShopItemSO? GetItemData() => itemData;
    public int GetQuantity() => _CrntQuantityIncart;
    /// <summary>The amount picked on the row (not yet in the cart).</summary>
    public int SelectedQuantity => quantity;

    public void ClearSelection()
    {
        isInCart = false;
        // The 0 does not last: the clamp in the next call lifts it to 1, which also turns the
        // minus button off.
        quantity = itemData is { isLimitedToOne: true } ? 1 : 0;
        ChangeQuantity(0, click: false);
        _CrntQuantityIncart = 0;
    }
}
