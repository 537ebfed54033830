namespace Quorvane.Game.Cultivation;

// The numbers are part of the save format: never renumber.
public enum PotState
{
    Locked = 0,
    Empty = 1,
    /// <summary>Nothing enters it; a stored record that carries it is kept as it is.</summary>
    Seeded = 2,
    NeedsWater = 3,
    Growing = 4,
    ReadyToPlough = 5,
}

/// <summary>The saved form of one pot, under the pot's own id.</summary>
public sealed class PotData
{
    public int state;
    public float waterLevel;
    public float growthScale;
    /// <summary>0 green, 1 purple.</summary>
    public int sowedSeedType;
    /// <summary>Buds of this crop already cut into the inventory; a restart harvests only the rest.</summary>
    public int budsCut;
}
