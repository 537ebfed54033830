using System.Text.Json.Serialization;
using Quorvane.Game.Core;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shop;

/// <summary>One item of the shop list. Its name is its identity everywhere: store keys, instant-apply set, delivery.</summary>
public sealed class ShopItemSO
{
    public string itemName = "";
    /// <summary>Name of the picture: an item type ("GreenSeeds") or one of the shop's own (<see cref="ShopIcons"/>).</summary>
    public string icon = "";
    public float unitPrice;
    public bool isLimitedToOne;

    [JsonIgnore] public Sprite? itemIcon;

    /// <summary>The price in whole cents: totals are summed in these, never in floats, so 473.00 stays 473.</summary>
    [JsonIgnore] public long UnitCents => Cents(unitPrice);

    public static long Cents(float price) =>
        float.IsFinite(price) ? (long)Math.Round(Math.Clamp((double)price, 0.0, 1e13) * 100.0, MidpointRounding.AwayFromZero) : 0;

    /// <summary>An amount of cents as the shop writes money ("473.00").</summary>
    public static string Money(long cents) => (cents / 100m).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => itemName;
}

/// <summary>A bought item on its way in the truck.</summary>
public sealed class PendingItem
{
    public ShopItemSO item;
    public int quantity;

    public PendingItem(ShopItemSO item, int quantity)
    {
        this.item = item;
        this.quantity = quantity;
    }
}

/// <summary>The authored shop list (content/shop.json), checked when the gameplay scene is built.</summary>
public sealed class ShopList : IContentRecord
{
    public const string FileName = "shop.json";

    /// <summary>Names other parts of the game act on; the list must offer each.</summary>
    public static readonly string[] ExpectedNames =
    {
        "Plastic Bag", "Plant Cutter", "Watering Can", "Packaging Station", "Mixing Station",
        "Green Seeds", "Purple Seeds", "Energex", "Hot Drop", "Fuel", "ZAP", "Minty",
    };

    public List<ShopItemSO> items = new();

    public IEnumerable<string> Problems()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it is null) { yield return $"items[{i}] is empty."; continue; }
            if (string.IsNullOrWhiteSpace(it.itemName)) yield return $"items[{i}] has no itemName.";
            else if (!seen.Add(it.itemName)) yield return $"items[{i}] \"{it.itemName}\" is listed twice.";
            if (!float.IsFinite(it.unitPrice) || it.unitPrice <= 0f) yield return $"items[{i}] \"{it.itemName}\" has price {it.unitPrice}; prices are above 0.";
            if (ShopIcons.Find(it.icon) is null) yield return $"items[{i}] \"{it.itemName}\" has icon \"{it.icon}\", which is no picture.";
        }
        foreach (var name in ExpectedNames)
            if (!seen.Contains(name)) yield return $"\"{name}\" is missing; the game expects it in the shop.";
    }

    /// <summary>The list with every picture resolved.</summary>
    public static List<ShopItemSO> LoadDefault()
    {
        var list = Content.Load<ShopList>(FileName).items;
        foreach (var it in list) it.itemIcon ??= ShopIcons.Find(it.icon);
        return list;
    }
}
