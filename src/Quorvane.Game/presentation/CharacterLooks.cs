using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Presentation;

/// <summary>How the hair is cut; the first three are the authored looks' old names, kept in place.</summary>
public enum HairStyle { Short, Long, Bald, Buzz, SidePart, Quiff, Curly, Ponytail, Bun }

/// <summary>
/// The top a character wears. <see cref="Auto"/> picks one from the look's colours, so authored looks
/// that name no top still differ, and the same look always dresses the same way.
/// </summary>
public enum Garment { Auto, Tee, Jacket, Hoodie, Uniform }

/// <summary>
/// What a character wears and how it is built. <see cref="Build"/> widens the torso and limbs
/// (0.85 slim .. 1.2 broad); <see cref="Height"/> scales the whole figure (1 is about 1.78 m).
/// </summary>
public sealed record CharacterLook(
    Rgba Skin,
    Rgba Hair,
    Rgba Shirt,
    Rgba Trousers,
    Rgba Shoes,
    bool Hat = false,
    Rgba HatColor = default,
    HairStyle Style = HairStyle.Short,
    float Build = 1f,
    float Height = 1f,
    bool Badge = false,
    Garment Top = Garment.Auto,
    bool Skirt = false);

/// <summary>Authored looks, and random ones drawn from a fixed palette so a seed gives the same town.</summary>
public static class CharacterLooks
{
    public static readonly Rgba[] Skins =
    {
        Rgba.Hex("#F2CDAA"), Rgba.Hex("#E3B08A"), Rgba.Hex("#C98E63"), Rgba.Hex("#A36B45"), Rgba.Hex("#7A4C2E"), Rgba.Hex("#5C3A24"),
    };

    public static readonly Rgba[] Hairs =
    {
        Rgba.Hex("#2B2320"), Rgba.Hex("#4A3426"), Rgba.Hex("#7B5534"), Rgba.Hex("#C9A15B"), Rgba.Hex("#A34A2A"), Rgba.Hex("#9A9A9A"),
    };

    // Warm, saturated shirts read well against grey pavements from a distance.
    public static readonly Rgba[] Shirts =
    {
        Rgba.Hex("#E8553F"), Rgba.Hex("#F2A93B"), Rgba.Hex("#4FA36B"), Rgba.Hex("#3F7FD1"), Rgba.Hex("#9B59B6"),
        Rgba.Hex("#F0E2C8"), Rgba.Hex("#2FA8A0"), Rgba.Hex("#D9487F"), Rgba.Hex("#6E7B3A"), Rgba.Hex("#EDEDED"),
    };

    public static readonly Rgba[] Trousers =
    {
        Rgba.Hex("#2F3B52"), Rgba.Hex("#3D3D42"), Rgba.Hex("#6B5A44"), Rgba.Hex("#4B6A8F"), Rgba.Hex("#1F1F24"), Rgba.Hex("#8C7A5B"),
    };

    public static readonly Rgba[] ShoeColours =
    {
        Rgba.Hex("#1E1E1E"), Rgba.Hex("#5A3A22"), Rgba.Hex("#EAEAEA"), Rgba.Hex("#8A2E2E"),
    };

    public static readonly Rgba[] Caps =
    {
        Rgba.Hex("#C0392B"), Rgba.Hex("#2C3E50"), Rgba.Hex("#27AE60"), Rgba.Hex("#F1C40F"),
    };

    /// <summary>The player: a green hoodie and a dark cap, easy to spot among the crowd.</summary>
    public static CharacterLook Player { get; } = new(
        Skin: Rgba.Hex("#D9A37E"), Hair: Rgba.Hex("#2B2320"),
        Shirt: Rgba.Hex("#3FA34D"), Trousers: Rgba.Hex("#2F3B52"), Shoes: Rgba.Hex("#F2F2F2"),
        Hat: true, HatColor: Rgba.Hex("#1F2A36"), Build: 1.05f, Top: Garment.Hoodie);

    /// <summary>Police: blue uniform, navy trousers, peaked cap and a gold badge.</summary>
    public static CharacterLook Officer { get; } = new(
        Skin: Rgba.Hex("#E3B08A"), Hair: Rgba.Hex("#2B2320"),
        Shirt: Rgba.Hex("#2F5FB3"), Trousers: Rgba.Hex("#1B2A4A"), Shoes: Rgba.Hex("#111111"),
        Hat: true, HatColor: Rgba.Hex("#14213D"), Build: 1.12f, Height: 1.03f, Badge: true, Top: Garment.Uniform);

    /// <summary>The old man of the opening talk.</summary>
    public static CharacterLook OldMan { get; } = new(
        Skin: Rgba.Hex("#E0B594"), Hair: Rgba.Hex("#D8D8D8"),
        Shirt: Rgba.Hex("#8C6A4A"), Trousers: Rgba.Hex("#4A4036"), Shoes: Rgba.Hex("#3A2A1E"),
        Style: HairStyle.Bald, Build: 0.95f, Height: 0.96f, Top: Garment.Jacket);

    /// <summary>A customer: street clothes, sometimes a cap.</summary>
    public static CharacterLook Customer(GameRandom rng) => Random(rng, capChance: 0.4f);

    /// <summary>A passer-by.</summary>
    public static CharacterLook Pedestrian(GameRandom rng) => Random(rng, capChance: 0.2f);

    public static CharacterLook Random(GameRandom rng, float capChance)
    {
        // One draw, as before more styles existed, so the town's later draws stay where they were.
        var style = rng.Range(0, 9) switch
        {
            0 => HairStyle.Short, 1 => HairStyle.SidePart, 2 => HairStyle.Buzz, 3 => HairStyle.Quiff, 4 => HairStyle.Curly,
            5 => HairStyle.Short, 6 => HairStyle.Long, 7 => HairStyle.Ponytail, 8 => HairStyle.Bun, _ => HairStyle.Bald,
        };
        bool hat = rng.Chance(capChance);
        return new CharacterLook(
            Skin: Pick(rng, Skins),
            Hair: Pick(rng, Hairs),
            Shirt: Pick(rng, Shirts),
            Trousers: Pick(rng, Trousers),
            Shoes: Pick(rng, ShoeColours),
            Hat: hat,
            HatColor: hat ? Pick(rng, Caps) : default,
            Style: style,
            Build: rng.Range(0.88f, 1.15f),
            Height: rng.Range(0.93f, 1.05f));
    }

    /// <summary>
    /// The top and whether a skirt goes with it: what the look names, else one chosen from its colours
    /// (not from the game's random source, so dressing a character never shifts the town's draws).
    /// </summary>
    public static (Garment Top, bool Skirt) Dress(CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        uint h = Mix(look.Shirt) * 31u ^ Mix(look.Trousers) * 17u ^ Mix(look.Hair) * 7u ^ Mix(look.Skin);
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        var top = look.Top != Garment.Auto ? look.Top : (h % 3) switch { 0 => Garment.Tee, 1 => Garment.Jacket, _ => Garment.Hoodie };
        bool skirt = look.Skirt || (look.Top == Garment.Auto && IsLong(look.Style) && (h >> 4) % 2 == 0);
        return (top, skirt);

        static uint Mix(Rgba c) => (uint)(c.R | c.G << 8 | c.B << 16);
    }

    /// <summary>Hair that reaches past the collar (skirts go with about half of these).</summary>
    public static bool IsLong(HairStyle style) => style is HairStyle.Long or HairStyle.Ponytail or HairStyle.Bun;

    private static Rgba Pick(GameRandom rng, Rgba[] from) => from[rng.Range(0, from.Length - 1)];
}
