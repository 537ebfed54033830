/*
 * Holds the colours that the town's builders share, so one edit here recolours every object
 * painted from that field. Single colours are read by name. The arrays are read by index, mostly
 * with a running number wrapped to the array's length, so the order and count of their entries
 * decide which building or car gets which colour.
 */
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Scenes.Town;

/// <summary>The town's colours: warm, bright and readable from afar.</summary>
internal static class Palette
{
    public static readonly Rgba Grass = new(124, 182, 92);
    /// <summary>
    /// Covers the park lawn and the even-numbered hills on the horizon; the odd ones take Leaf.
    /// </summary>
    public static readonly Rgba GrassDark = new(98, 158, 78);
    public static readonly Rgba Asphalt = new(78, 80, 88);
    public static readonly Rgba Marking = new(242, 240, 228);
    public static readonly Rgba MarkingYellow = new(246, 204, 84);
    public static readonly Rgba Pavement = new(212, 202, 186);
    public static readonly Rgba Kerb = new(176, 170, 162);
    public static readonly Rgba PlazaTile = new(232, 206, 166);
    public static readonly Rgba PlazaTileLine = new(196, 160, 120);
    public static readonly Rgba Gravel = new(214, 196, 160);
    public static readonly Rgba Soil = new(120, 84, 58);
    public static readonly Rgba Path = new(222, 196, 150);
    public static readonly Rgba Water = new(96, 176, 222);

    public static readonly Rgba Wood = new(170, 116, 72);
    public static readonly Rgba WoodDark = new(120, 80, 52);
    public static readonly Rgba WoodLight = new(204, 160, 110);
    public static readonly Rgba PicketWhite = new(242, 238, 228);
    public static readonly Rgba Metal = new(96, 102, 112);
    public static readonly Rgba MetalLight = new(168, 174, 182);
    public static readonly Rgba Stone = new(186, 180, 172);
    public static readonly Rgba Glass = new(150, 200, 226);
    /// <summary>
    /// The fourth value is alpha, so this tint is partly see-through.
    /// </summary>
    public static readonly Rgba WindowTint = new(70, 92, 120, 200);
    public static readonly Rgba LampGlow = new(255, 236, 170);

    public static readonly Rgba Trunk = new(122, 86, 58);
    public static readonly Rgba Leaf = new(86, 160, 76);
    public static readonly Rgba LeafLight = new(128, 190, 84);
    public static readonly Rgba LeafDark = new(62, 128, 70);
    public static readonly Rgba Hedge = new(74, 142, 70);
    public static readonly Rgba FlowerRed = new(232, 84, 84);
    public static readonly Rgba FlowerYellow = new(250, 210, 80);
    public static readonly Rgba FlowerPink = new(240, 140, 180);

    /// <summary>Wall colours for ordinary buildings, picked in turn.</summary>
    public static readonly Rgba[] Walls =
    {
        new(238, 132, 106), // coral
        new(240, 196, 92),  // mustard
        new(96, 176, 168),  // teal
        new(126, 174, 222), // sky
        new(158, 208, 160), // mint
        new(248, 184, 144), // peach
        new(186, 156, 206), // lilac
        new(242, 228, 198), // cream
        new(196, 98, 76),   // brick
    };

    /// <summary>
    /// Entries 0 and 1 are also read by fixed index, for the player's house and the workshop roof,
    /// so reordering recolours those too.
    /// </summary>
    public static readonly Rgba[] Roofs =
    {
        new(168, 72, 60),
        new(94, 100, 116),
        new(204, 110, 74),
        new(120, 84, 70),
    };

    public static readonly Rgba[] Awnings =
    {
        new(226, 70, 70),
        new(60, 140, 200),
        new(60, 160, 100),
        new(240, 160, 40),
    };

    /// <summary>
    /// Keep at least four entries: the cars on the house drives pick with "&amp; 3", which reaches
    /// only entries 0 to 3 and keeps a negative sum in range, e.g. 3 + -7 = -4 gives 0. The flats'
    /// car park wraps by Length instead.
    /// </summary>
    public static readonly Rgba[] Cars =
    {
        new(220, 64, 60),
        new(60, 110, 200),
        new(240, 200, 70),
        new(240, 240, 236),
        new(60, 64, 72),
        new(100, 180, 120),
    };

    public static readonly Rgba PoliceBlue = new(50, 80, 160);
    /// <summary>
    /// The player's house reads this directly, so changes to Walls leave it alone.
    /// </summary>
    public static readonly Rgba BaseWall = new(226, 214, 188);
    public static readonly Rgba Shed = new(150, 112, 84);
    public static readonly Rgba Van = new(236, 236, 230);
}
