using System.Globalization;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shop;

/// <summary>The cart: the amount of each item (the reference for price and count) and its view.</summary>
public sealed class CartManager : Component
{
    public SceneObject? cartPanel;
    public Transform? itemListParent;
    public Template? cartItemPrefab;
    public UiText? totalText;
    /// <summary>Says before buying what the checkout will take: whole coins, the cents dropped.</summary>
    public UiText? chargeText;
    public List<ItemUI> selectedItems = new();
    public List<CartItemUI> cartItemUIs = new();
    public ShopManager? shopManager;
    public readonly Dictionary<ShopItemSO, int> cartItems = new();

    public void ShowCart(List<ItemUI> rows)
    {
        selectedItems = rows;
        cartPanel?.SetActive(true);
        DestroyLines();
        if (itemListParent is not null && cartItemPrefab is not null)
            foreach (var row in rows)
            {
                var line = Owner.Scene.Instantiate(cartItemPrefab, itemListParent, "CartLine_" + row.GetItemData()?.itemName);
                if (line.GetComponent<CartItemUI>() is not { } ui) continue;
                cartItemUIs.Add(ui);
                ui.Setup(row, this);
            }
        // A scrolled list is as tall as its lines.
        if (itemListParent?.Owner.GetComponent<UiRect>() is { } rect && itemListParent.Parent?.Owner.GetComponent<UiScrollView>() is { } scroll)
        {
            float h = 0f;
            foreach (var line in cartItemUIs) h += (line.Owner.GetComponent<UiRect>()?.Size.Y ?? 0f) + 10f;
            rect.Size = new System.Numerics.Vector2(rect.Size.X, Math.Max(0f, h - 10f));
            scroll.VerticalNormalizedPosition = 1f;
        }
        UpdateTotal();
    }

    private void DestroyLines()
    {
        if (itemListParent is not null)
            foreach (var child in itemListParent.Children.ToArray())
            {
                // Hidden at once so a view rebuilt in the same frame never shows old lines.
                child.Owner.SetActive(false);
                child.Owner.Destroy();
            }
        cartItemUIs.Clear();
    }

    /// <summary>The cart view's total: the rows shown, without a currency sign.</summary>
    public void UpdateTotal()
    {
        long sum = 0;
        foreach (var row in selectedItems) sum += row.GetTotalCents();
        if (totalText is not null) totalText.Text = ShopItemSO.Money(sum);
        if (chargeText is not null) chargeText.Text = ChargeLine(ChargeFor(GetTotalCents()));
    }

    public static string ChargeLine(int coins) => coins == 1 ? "You pay 1 coin" : $"You pay {coins} coins";

    public void ClearCart()
    {
        foreach (var row in selectedItems) row.ClearSelection();
        selectedItems.Clear();
        cartItems.Clear();
        DestroyLines();
        shopManager?.UpdateTotal();
        UpdateTotal();
    }

    public void CloseCart() => cartPanel?.SetActive(false);

    public void AddItemToCart(ShopItemSO item, int amount)
    {
        cartItems[item] = cartItems.GetValueOrDefault(item) + amount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} now has {1} in cart", item.itemName, cartItems[item]));
    }

    public float GetTotal() => GetTotalCents() / 100f;

    /// <summary>The exact cart price in cents.</summary>
    public long GetTotalCents() => TotalCents(cartItems);

    public static long TotalCents(IEnumerable<KeyValuePair<ShopItemSO, int>> lines)
    {
        long sum = 0;
        foreach (var (item, n) in lines) sum += item.UnitCents * Math.Max(0, n);
        return sum;
    }

    /// <summary>What a cart of this price charges: the whole coins of the exact total.</summary>
    public static int ChargeFor(long cents) => (int)Math.Clamp(cents / 100, 0, int.MaxValue);

    public int GetItemCount()
    {
        int n = 0;
        foreach (var q in cartItems.Values) n += q;
        return n;
    }

    public bool IsItemInCart(string itemName)
    {
        foreach (var item in cartItems.Keys)
            if (item.itemName == itemName) return true;
        return false;
    }

    public void UpdateItemQuantity(ShopItemSO item, int newQuantity)
    {
        if (cartItems.ContainsKey(item)) cartItems[item] = newQuantity;
        UpdateTotal();
        shopManager?.UpdateTotal();
        shopManager?.UpdateItemCountText();
    }
}
