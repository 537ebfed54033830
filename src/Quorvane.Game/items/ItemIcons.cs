/*
 * Draws a picture for each item type from simple shapes and serves it by the type's number. The
 * first call to For makes BuildAll fill one array, and later calls return the same shared sprites,
 * so a caller that changes one changes it everywhere. Build picks the drawing: Bud for unpacked
 * products, Bag (which draws a Bud inside) for packed ones, SeedPacket for seeds, and a shape of
 * its own for most others. Coordinates are fractions of the picture with y growing downwards, and
 * later shapes cover earlier ones.
 */
using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>
/// The game's own item pictures: seed packets, buds in each product's colour, sealed bags for packed
/// products, and each ingredient in a shape of its own. Built once and shared.
/// </summary>
public static class ItemIcons
{
    private static readonly Rgba Outline = new(40, 30, 40);
    /// <summary>
    /// Lazy matters for the order of initialisation: Default is declared further down and would
    /// still be null if BuildAll ran here, leaving the Empty icon null. By the first call to For,
    /// the static fields are all set.
    /// </summary>
    private static readonly Lazy<Sprite[]> All = new(BuildAll);

    /// <summary>
    /// The range check guards the array index, so a number outside 0 to 35, such as one from a bad
    /// cast, gives the question mark instead of an exception.
    /// </summary>
    public static Sprite For(ItemType type) => ItemTypes.IsDefined(type) ? All.Value[(int)type] : Default;

    public static Sprite Default { get; } = new Sprite("Unknown")
        .RoundRect(0.15f, 0.15f, 0.7f, 0.7f, 0.12f, new Rgba(120, 120, 130))
        .Circle(0.5f, 0.42f, 0.14f, new Rgba(230, 230, 235))
        .Circle(0.5f, 0.42f, 0.07f, new Rgba(120, 120, 130))
        .Rect(0.43f, 0.42f, 0.07f, 0.08f, new Rgba(120, 120, 130))
        .Circle(0.5f, 0.68f, 0.05f, new Rgba(230, 230, 235));

    /// <summary>The colour a product (packed or not) or ingredient is drawn in.</summary>
    public static Rgba ColorOf(ItemType type)
    {
        // A packed type is first turned into its product so both share one colour: GreenAidPack
        // (0) becomes GreenAid (6) and gets the same green. UnpackedFormOf returns null for the
        // rest, which keep their own type. Tools and Empty end at the grey fallback.
        var t = ItemTypes.UnpackedFormOf(type) ?? type;
        return t switch
        {
            ItemType.GreenAid => new Rgba(76, 180, 64),
            ItemType.LimeRush => new Rgba(176, 232, 48),
            ItemType.SpiceBud => new Rgba(232, 112, 40),
            ItemType.FocusAid => new Rgba(36, 176, 170),
            ItemType.VoltGrass => new Rgba(246, 214, 36),
            ItemType.FrostBud => new Rgba(150, 214, 250),
            ItemType.PurpleAid => new Rgba(140, 70, 196),
            ItemType.VioletRush => new Rgba(196, 120, 246),
            ItemType.ChilliBloom => new Rgba(214, 40, 60),
            ItemType.FocusBloom => new Rgba(80, 90, 226),
            ItemType.VoltVine => new Rgba(240, 84, 196),
            ItemType.FrostVibe => new Rgba(206, 196, 255),
            ItemType.MedBit => new Rgba(240, 240, 245),
            ItemType.Energex => new Rgba(40, 120, 230),
            ItemType.HotDrop => new Rgba(236, 60, 40),
            ItemType.Fuel => new Rgba(244, 140, 30),
            ItemType.Zap => new Rgba(255, 220, 30),
            ItemType.Minty => new Rgba(80, 220, 170),
            ItemType.GreenSeeds => new Rgba(76, 180, 64),
            ItemType.PurpleSeeds => new Rgba(140, 70, 196),
            _ => new Rgba(160, 160, 170),
        };
    }

    private static Sprite[] BuildAll()
    {
        // The enum value is the index, so ItemTypes.Count must stay above the highest value: 36
        // slots for 0 to 35. A new type numbered 36 would overrun the array unless Count grew too.
        var icons = new Sprite[ItemTypes.Count];
        foreach (ItemType t in Enum.GetValues<ItemType>()) icons[(int)t] = Build(t);
        return icons;
    }

    private static Sprite Build(ItemType t)
    {
        var s = new Sprite(t.ToString());
        // The two product groups are tested by number range before the switch, so a new product
        // inside those ranges needs a colour in ColorOf but no case here.
        if (ItemTypes.IsUnpackedProduct(t)) return Bud(s, ColorOf(t), 0.5f, 0.52f, 1f, ItemTypes.IsPurpleLine(t));
        if (ItemTypes.IsPackedProduct(t)) return Bag(s, ColorOf(t), ItemTypes.IsPurpleLine(t));
        switch (t)
        {
            case ItemType.GreenSeeds:
            case ItemType.PurpleSeeds: return SeedPacket(s, ColorOf(t));
            // The two halves meet along the shared edge from (0.39, 0.43) to (0.61, 0.65), so
            // moving one of those points in one polygon means moving it in the other.
            case ItemType.MedBit:
                // A two-tone capsule.
                return s.Polygon(Outline, P(0.22f, 0.62f), P(0.58f, 0.26f), P(0.78f, 0.46f), P(0.42f, 0.82f))
                    .Circle(0.68f, 0.36f, 0.16f, new Rgba(240, 240, 245)).Circle(0.32f, 0.72f, 0.16f, new Rgba(226, 70, 90))
                    .Polygon(new Rgba(240, 240, 245), P(0.57f, 0.25f), P(0.79f, 0.47f), P(0.61f, 0.65f), P(0.39f, 0.43f))
                    .Polygon(new Rgba(226, 70, 90), P(0.39f, 0.43f), P(0.61f, 0.65f), P(0.43f, 0.83f), P(0.21f, 0.61f));
            // The body is inset by 0.03 on each side of the outline shape, 0.3 to 0.33 and a width
            // of 0.4 to 0.34, which leaves an even dark rim.
            case ItemType.Energex:
                // A drink can with a lightning stripe.
                return s.RoundRect(0.3f, 0.16f, 0.4f, 0.7f, 0.08f, Outline)
                    .RoundRect(0.33f, 0.19f, 0.34f, 0.64f, 0.06f, ColorOf(t))
                    .Rect(0.33f, 0.2f, 0.34f, 0.07f, new Rgba(200, 210, 225))
                    .Rect(0.33f, 0.75f, 0.34f, 0.07f, new Rgba(200, 210, 225))
                    .Polygon(Rgba.White, P(0.54f, 0.33f), P(0.42f, 0.52f), P(0.5f, 0.52f), P(0.45f, 0.68f), P(0.59f, 0.47f), P(0.51f, 0.47f));
            // Triangle and circle overlap to form one drop. Both outline parts come before both
            // fills; otherwise the outline circle would cut across the coloured triangle.
            case ItemType.HotDrop:
                // A fat drop.
                return s.Polygon(Outline, P(0.5f, 0.08f), P(0.75f, 0.5f), P(0.25f, 0.5f))
                    .Circle(0.5f, 0.6f, 0.27f, Outline)
                    .Polygon(ColorOf(t), P(0.5f, 0.13f), P(0.72f, 0.52f), P(0.28f, 0.52f))
                    .Circle(0.5f, 0.6f, 0.24f, ColorOf(t))
                    .Ellipse(0.41f, 0.58f, 0.05f, 0.09f, new Rgba(255, 190, 170));
            // The two crossing lines share their end heights, 0.42 and 0.78, so they form a
            // symmetric X on the side of the can.
            case ItemType.Fuel:
                // A jerrycan.
                return s.Polygon(Outline, P(0.22f, 0.3f), P(0.4f, 0.14f), P(0.8f, 0.14f), P(0.8f, 0.88f), P(0.22f, 0.88f))
                    .Polygon(ColorOf(t), P(0.26f, 0.32f), P(0.42f, 0.18f), P(0.76f, 0.18f), P(0.76f, 0.84f), P(0.26f, 0.84f))
                    .RoundRect(0.5f, 0.22f, 0.2f, 0.08f, 0.03f, Outline)
                    .Line(0.32f, 0.42f, 0.7f, 0.78f, 0.05f, new Rgba(190, 90, 20))
                    .Line(0.7f, 0.42f, 0.32f, 0.78f, 0.05f, new Rgba(190, 90, 20));
            case ItemType.Zap:
                // A lightning bolt.
                return s.Polygon(Outline, P(0.62f, 0.04f), P(0.2f, 0.56f), P(0.46f, 0.56f), P(0.36f, 0.96f), P(0.82f, 0.4f), P(0.55f, 0.4f))
                    .Polygon(ColorOf(t), P(0.58f, 0.12f), P(0.28f, 0.52f), P(0.52f, 0.52f), P(0.43f, 0.86f), P(0.74f, 0.44f), P(0.5f, 0.44f));
            // The midrib runs to 0.94, past the outline's lowest point at 0.92, so it shows as a
            // short stalk.
            case ItemType.Minty:
                // A mint leaf.
                return s.Polygon(Outline, P(0.5f, 0.06f), P(0.8f, 0.34f), P(0.78f, 0.66f), P(0.5f, 0.92f), P(0.22f, 0.66f), P(0.2f, 0.34f))
                    .Polygon(ColorOf(t), P(0.5f, 0.11f), P(0.76f, 0.36f), P(0.74f, 0.64f), P(0.5f, 0.87f), P(0.26f, 0.64f), P(0.24f, 0.36f))
                    .Line(0.5f, 0.16f, 0.5f, 0.94f, 0.04f, new Rgba(30, 140, 100))
                    .Line(0.5f, 0.45f, 0.68f, 0.36f, 0.03f, new Rgba(30, 140, 100))
                    .Line(0.5f, 0.6f, 0.32f, 0.5f, 0.03f, new Rgba(30, 140, 100));
            // The tools use fixed colours, because ColorOf has no entry for them and would draw
            // them grey.
            case ItemType.WaterCan:
                return s.RoundRect(0.22f, 0.35f, 0.45f, 0.45f, 0.08f, new Rgba(60, 150, 220))
                    .Polygon(new Rgba(60, 150, 220), P(0.62f, 0.5f), P(0.9f, 0.25f), P(0.92f, 0.31f), P(0.66f, 0.62f))
                    .Ring(0.44f, 0.33f, 0.14f, 0.04f, new Rgba(40, 110, 180));
            case ItemType.PlantCutter:
                return s.Line(0.3f, 0.2f, 0.62f, 0.62f, 0.06f, new Rgba(190, 195, 205))
                    .Line(0.7f, 0.2f, 0.38f, 0.62f, 0.06f, new Rgba(190, 195, 205))
                    .Ring(0.32f, 0.74f, 0.12f, 0.05f, new Rgba(220, 60, 50))
                    .Ring(0.68f, 0.74f, 0.12f, 0.05f, new Rgba(220, 60, 50));
            case ItemType.Fertilizer:
                return s.RoundRect(0.25f, 0.2f, 0.5f, 0.65f, 0.1f, new Rgba(150, 110, 70))
                    .Rect(0.25f, 0.2f, 0.5f, 0.08f, new Rgba(110, 80, 50))
                    .Circle(0.5f, 0.55f, 0.12f, new Rgba(90, 170, 70));
            // With the present enum just Empty gets here. It shares the Default instance, so
            // drawing on the returned sprite would alter both.
            default: return Default;
        }
    }

    private static Vector2 P(float x, float y) => new(x, y);

    // A bud: a cluster of round blobs in the product colour with a couple of leaves; purple-line buds are
    // a little taller so the lines tell apart even for colour-blind players.
    private static Sprite Bud(Sprite s, Rgba c, float cx, float cy, float k, bool tall)
    {
        // Shade and highlight are derived from the product colour, so a new product needs one
        // colour only.
        var dark = c.Scale(0.62f);
        var light = Rgba.Lerp(c, Rgba.White, 0.35f);
        var leaf = new Rgba(46, 120, 40);
        // The stretch applies to the body and the upper blobs but not to leaves or stalk. In a
        // bag, where k is 0.78, the outline's vertical size is 0.27 * 0.78 * 1.15, about 0.242,
        // against 0.211 for the other line.
        float h = tall ? 1.15f : 1f;
        // Leaves and stalk go first so that the body covers their inner ends. The second leaf
        // mirrors the first about cx.
        s.Polygon(leaf, P(cx - 0.05f * k, cy + 0.2f * k), P(cx - 0.38f * k, cy + 0.06f * k), P(cx - 0.16f * k, cy + 0.28f * k));
        s.Polygon(leaf, P(cx + 0.05f * k, cy + 0.2f * k), P(cx + 0.38f * k, cy + 0.06f * k), P(cx + 0.16f * k, cy + 0.28f * k));
        s.Rect(cx - 0.03f * k, cy + 0.18f * k, 0.06f * k, 0.18f * k, leaf);
        // The outline ellipse is 0.03 * k larger than the dark one across, and that difference is
        // the visible rim.
        s.Ellipse(cx, cy, 0.22f * k, 0.27f * k * h, Outline);
        s.Ellipse(cx, cy, 0.19f * k, 0.24f * k * h, dark);
        s.Circle(cx - 0.08f * k, cy + 0.06f * k, 0.1f * k, c);
        s.Circle(cx + 0.08f * k, cy + 0.06f * k, 0.1f * k, c);
        s.Circle(cx, cy - 0.1f * k * h, 0.11f * k, c);
        s.Circle(cx, cy + 0.02f * k, 0.09f * k, c);
        s.Circle(cx - 0.04f * k, cy - 0.13f * k * h, 0.04f * k, light);
        s.Circle(cx + 0.09f * k, cy + 0.02f * k, 0.03f * k, light);
        return s;
    }

    // A sealed clear bag with a zip strip and the bud inside.
    private static Sprite Bag(Sprite s, Rgba c, bool purple)
    {
        s.RoundRect(0.16f, 0.14f, 0.68f, 0.76f, 0.07f, Outline);
        s.RoundRect(0.19f, 0.17f, 0.62f, 0.7f, 0.05f, new Rgba(226, 236, 242));
        // The strip repeats the product line in purple or green, so the line can be read without
        // knowing the bud's own colour.
        s.Rect(0.19f, 0.24f, 0.62f, 0.06f, purple ? new Rgba(150, 90, 200) : new Rgba(70, 170, 70));
        // Bud draws into s itself, so its return value can be ignored. The smaller scale and lower
        // centre keep it beneath the zip strip, which ends at 0.30.
        Bud(s, c, 0.5f, 0.6f, 0.78f, purple);
        // The sheen is drawn last and partly transparent (alpha 150 of 255), so it lies over the
        // bud as the bag's front would.
        s.Polygon(new Rgba(255, 255, 255, 150), P(0.24f, 0.34f), P(0.32f, 0.34f), P(0.28f, 0.82f), P(0.23f, 0.82f));
        return s;
    }

    // A paper seed packet with a window showing seeds in the line's colour.
    private static Sprite SeedPacket(Sprite s, Rgba c)
    {
        var paper = new Rgba(240, 222, 176);
        // The sides flare slightly, from 0.2 to 0.8 at the top to 0.18 to 0.82 at the bottom; the
        // paper is inset by 0.03 to follow them.
        s.Polygon(Outline, P(0.2f, 0.1f), P(0.8f, 0.1f), P(0.82f, 0.9f), P(0.18f, 0.9f));
        s.Polygon(paper, P(0.23f, 0.13f), P(0.77f, 0.13f), P(0.79f, 0.87f), P(0.21f, 0.87f));
        s.Polygon(new Rgba(200, 178, 130), P(0.23f, 0.13f), P(0.77f, 0.13f), P(0.77f, 0.2f), P(0.23f, 0.2f));
        s.RoundRect(0.3f, 0.28f, 0.4f, 0.22f, 0.04f, c);
        s.Polygon(Rgba.White, P(0.5f, 0.31f), P(0.57f, 0.39f), P(0.5f, 0.47f), P(0.43f, 0.39f));
        // These are the centres of five loose seeds below the window, placed unevenly by hand.
        // Each is a darkened ellipse with a light spot shifted 0.01 up and left.
        foreach (var (x, y) in new[] { (0.34f, 0.62f), (0.5f, 0.66f), (0.66f, 0.61f), (0.42f, 0.76f), (0.58f, 0.77f) })
        {
            s.Ellipse(x, y, 0.055f, 0.04f, c.Scale(0.6f));
            s.Ellipse(x - 0.01f, y - 0.01f, 0.02f, 0.015f, Rgba.Lerp(c, Rgba.White, 0.5f));
        }
        return s;
    }
}
