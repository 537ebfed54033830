/*
 * Builds each picture as a chain of shapes on a new Sprite, so every call to Logo or LoadingIcons
 * draws afresh. Coordinates and sizes are fractions of the picture, with y growing downwards.
 * Later shapes cover earlier ones, so the order in a chain is part of the drawing. Both public
 * methods share PotWithSprout, which adds to whatever sprite it is given.
 */
using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Presentation;

/// <summary>Pictures of the splash, menu and loading screen, drawn from simple shapes.</summary>
public static class ShellArt
{
    private static readonly Rgba Leaf = new(104, 204, 96);
    private static readonly Rgba LeafDark = new(62, 150, 70);
    private static readonly Rgba Clay = new(214, 110, 70);
    private static readonly Rgba ClayDark = new(168, 78, 52);
    private static readonly Rgba Cream = new(250, 240, 218);
    private static readonly Rgba Ink = new(40, 26, 56);

    /// <summary>The game's mark: a sprouting pot inside an amber ring.</summary>
    public static Sprite Logo() => PotWithSprout(new Sprite("Logo")
        .Circle(0.5f, 0.5f, 0.48f, UiKit.Palette.Accent)
        .Circle(0.5f, 0.5f, 0.43f, new Rgba(46, 32, 84)));

    /// <summary>Icons the loading screen picks from.</summary>
    public static Sprite[] LoadingIcons() => [PotWithSprout(new Sprite("PotIcon")), Packet(), Phone(), Truck(), Coins()];

    /// <summary>
    /// Draws over what the sprite already holds, which is how the logo gets its disc behind the
    /// pot. The rim comes last: spanning y 0.59 to 0.67, it hides the stem's foot at 0.62 and the
    /// pot's top edge at 0.64.
    /// </summary>
    private static Sprite PotWithSprout(Sprite s) => s
        .Line(0.5f, 0.62f, 0.5f, 0.30f, 0.035f, LeafDark)
        .Polygon(Leaf, V(0.5f, 0.50f), V(0.40f, 0.40f), V(0.27f, 0.40f), V(0.36f, 0.50f))
        .Polygon(Leaf, V(0.5f, 0.42f), V(0.60f, 0.32f), V(0.74f, 0.32f), V(0.64f, 0.43f))
        .Polygon(Leaf, V(0.5f, 0.31f), V(0.45f, 0.22f), V(0.5f, 0.14f), V(0.55f, 0.22f))
        .Polygon(Clay, V(0.33f, 0.64f), V(0.67f, 0.64f), V(0.62f, 0.84f), V(0.38f, 0.84f))
        .RoundRect(0.29f, 0.59f, 0.42f, 0.08f, 0.02f, ClayDark);

    private static Sprite Packet() => new Sprite("PacketIcon")
        .RoundRect(0.28f, 0.22f, 0.44f, 0.60f, 0.04f, new Rgba(220, 236, 244, 230))
        .Rect(0.28f, 0.22f, 0.44f, 0.07f, new Rgba(80, 170, 220))
        .Circle(0.5f, 0.55f, 0.12f, Leaf)
        .Line(0.42f, 0.55f, 0.58f, 0.55f, 0.025f, LeafDark);

    private static Sprite Phone() => new Sprite("PhoneIcon")
        .RoundRect(0.32f, 0.14f, 0.36f, 0.72f, 0.06f, Ink)
        .RoundRect(0.35f, 0.20f, 0.30f, 0.56f, 0.03f, new Rgba(38, 166, 160))
        .RoundRect(0.39f, 0.28f, 0.18f, 0.08f, 0.03f, Cream)
        .RoundRect(0.43f, 0.42f, 0.18f, 0.08f, 0.03f, UiKit.Palette.Accent)
        .Circle(0.5f, 0.81f, 0.025f, Cream);

    /// <summary>
    /// The box ends at x 0.14 + 0.46 = 0.60, where the cab starts; move or resize them together.
    /// Wheels come last to overlap the underside at y 0.66.
    /// </summary>
    private static Sprite Truck() => new Sprite("TruckIcon")
        .RoundRect(0.14f, 0.34f, 0.46f, 0.32f, 0.03f, Cream)
        .RoundRect(0.60f, 0.44f, 0.24f, 0.22f, 0.04f, new Rgba(38, 166, 160))
        .Rect(0.66f, 0.48f, 0.11f, 0.08f, new Rgba(200, 236, 240))
        .Circle(0.30f, 0.68f, 0.07f, Ink)
        .Circle(0.72f, 0.68f, 0.07f, Ink);

    /// <summary>
    /// The right coin must follow both discs of the left one to lie on top; each rim is 0.22 - 0.17
    /// = 0.05 wide.
    /// </summary>
    private static Sprite Coins() => new Sprite("CoinsIcon")
        .Circle(0.40f, 0.56f, 0.22f, new Rgba(214, 150, 40))
        .Circle(0.40f, 0.56f, 0.17f, UiKit.Palette.Accent)
        .Circle(0.60f, 0.44f, 0.22f, new Rgba(214, 150, 40))
        .Circle(0.60f, 0.44f, 0.17f, UiKit.Palette.Accent)
        .Ring(0.60f, 0.44f, 0.10f, 0.025f, new Rgba(214, 150, 40));

    private static Vector2 V(float x, float y) => new(x, y);
}
