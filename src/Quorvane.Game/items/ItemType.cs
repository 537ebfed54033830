namespace Quorvane.Game.Items;

// The numbers are part of the save format: never renumber.
public enum ItemType
{
    GreenAidPack = 0,
    LimeRushPack = 1,
    SpiceBudPack = 2,
    FocusAidPack = 3,
    VoltGrassPack = 4,
    FrostBudPack = 5,
    GreenAid = 6,
    LimeRush = 7,
    SpiceBud = 8,
    FocusAid = 9,
    VoltGrass = 10,
    FrostBud = 11,
    MedBit = 12,
    Energex = 13,
    HotDrop = 14,
    Fuel = 15,
    Zap = 16,
    Minty = 17,
    WaterCan = 18,
    PlantCutter = 19,
    Fertilizer = 20,
    GreenSeeds = 21,
    PurpleSeeds = 22,
    PurpleAidPack = 23,
    VioletRushPack = 24,
    ChilliBloomPack = 25,
    FocusBloomPack = 26,
    VoltVinePack = 27,
    FrostVibePack = 28,
    PurpleAid = 29,
    VioletRush = 30,
    ChilliBloom = 31,
    FocusBloom = 32,
    VoltVine = 33,
    FrostVibe = 34,
    Empty = 35,
}

public enum ItemCategory
{
    Consumable = 0,
    Tool = 1,
    Resource = 2,
    Drug = 3,
    UnreadyWeed = 4,
    Plant = 5,
}

/// <summary>The value groups the stations, bar and customers filter by.</summary>
public static class ItemTypes
{
    public const int Count = 36;

    public static bool IsDefined(ItemType t) => (int)t is >= 0 and < Count;

    public static bool IsUnpackedProduct(ItemType t) => (int)t is (>= 6 and <= 11) or (>= 29 and <= 34);

    public static bool IsPackedProduct(ItemType t) => (int)t is (>= 0 and <= 5) or (>= 23 and <= 28);

    /// <summary>The five ingredients mixing uses (MedBit exists but nothing uses it).</summary>
    public static bool IsIngredientInUse(ItemType t) => (int)t is >= 13 and <= 17;

    /// <summary>Every ingredient value, MedBit included: the catalogue gives them all the Resource category.</summary>
    public static bool IsIngredient(ItemType t) => (int)t is >= 12 and <= 17;

    public static bool IsSeed(ItemType t) => t is ItemType.GreenSeeds or ItemType.PurpleSeeds;

    public static bool IsPurpleLine(ItemType t) => (int)t is >= 22 and <= 34;

    /// <summary>The packed form of an unpacked product (packing keeps the line and the position in it).</summary>
    public static ItemType? PackedFormOf(ItemType t) => (int)t switch
    {
        >= 6 and <= 11 => (ItemType)((int)t - 6),
        >= 29 and <= 34 => (ItemType)((int)t - 6),
        _ => null,
    };

    /// <summary>The unpacked product a packed one was made from.</summary>
    public static ItemType? UnpackedFormOf(ItemType t) => (int)t switch
    {
        >= 0 and <= 5 => (ItemType)((int)t + 6),
        >= 23 and <= 28 => (ItemType)((int)t + 6),
        _ => null,
    };
}
