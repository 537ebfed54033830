/*
 * Finds the picture for a shop item's name. Three names have sprites drawn here from simple
 * shapes, built once as static fields and shared by all callers; other names are read as item
 * types and passed to ItemIcons. A name that fits neither gives null.
 */
using System.Numerics;
using Quorvane.Game.Items;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shop;

/// <summary>Pictures of what the shop sells: item types by name, and the few things that are no item.</summary>
public static class ShopIcons
{
    /// <summary>
    /// Has to stay above the sprites: static fields are set in the order they are written, and
    /// PlasticBag and MixingStation read this one while being built.
    /// </summary>
    private static readonly Rgba Ink = new(40, 30, 40);

    public static Sprite? Find(string name)
    {
        switch (name)
        {
            case "PlasticBag": return PlasticBag;
            case "PackagingStation": return PackagingStation;
            case "MixingStation": return MixingStation;
        }
        // TryParse also accepts a number as text, even one that no member has, so the value is
        // checked after parsing. Case must match exactly.
        return Enum.TryParse<ItemType>(name, ignoreCase: false, out var t) && ItemTypes.IsDefined(t) && t != ItemType.Empty
            ? ItemIcons.For(t) : null;
    }

    /// <summary>
    /// Points are fractions of the picture, with y growing downwards: the packaging table's top
    /// spans 0.5 to 0.6 and its legs start at 0.6.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x, y);

    // A clear zip bag, empty.
    public static readonly Sprite PlasticBag = new Sprite("PlasticBag")
        .RoundRect(0.18f, 0.14f, 0.64f, 0.74f, 0.07f, Ink)
        .RoundRect(0.21f, 0.17f, 0.58f, 0.68f, 0.05f, new Rgba(226, 236, 242))
        .Rect(0.21f, 0.25f, 0.58f, 0.06f, new Rgba(60, 150, 220))
        .Polygon(new Rgba(255, 255, 255, 170), P(0.27f, 0.36f), P(0.35f, 0.36f), P(0.31f, 0.8f), P(0.26f, 0.8f));

    // A table with a roll of bags and a sealer.
    public static readonly Sprite PackagingStation = new Sprite("PackagingStation")
        .Rect(0.1f, 0.5f, 0.8f, 0.1f, new Rgba(150, 100, 60))
        .Rect(0.16f, 0.6f, 0.07f, 0.28f, new Rgba(120, 80, 50))
        .Rect(0.77f, 0.6f, 0.07f, 0.28f, new Rgba(120, 80, 50))
        .RoundRect(0.2f, 0.3f, 0.26f, 0.2f, 0.04f, new Rgba(226, 236, 242))
        .Rect(0.2f, 0.34f, 0.26f, 0.04f, new Rgba(60, 150, 220))
        .RoundRect(0.55f, 0.34f, 0.28f, 0.16f, 0.03f, new Rgba(70, 70, 80))
        .Rect(0.58f, 0.38f, 0.22f, 0.03f, new Rgba(230, 80, 60));

    // A drum mixer on a stand.
    public static readonly Sprite MixingStation = new Sprite("MixingStation")
        .Rect(0.16f, 0.74f, 0.68f, 0.1f, new Rgba(90, 90, 100))
        .Rect(0.46f, 0.52f, 0.08f, 0.24f, new Rgba(120, 120, 130))
        .Circle(0.5f, 0.4f, 0.26f, Ink)
        .Circle(0.5f, 0.4f, 0.22f, new Rgba(38, 166, 160))
        .Ring(0.5f, 0.4f, 0.12f, 0.04f, new Rgba(250, 240, 218))
        .Polygon(new Rgba(255, 178, 56), P(0.5f, 0.28f), P(0.56f, 0.4f), P(0.5f, 0.52f), P(0.44f, 0.4f));
}
