namespace Quorvane.Game.Items;

/// <summary>
/// What the inventory needs of a storage it moves items to and from: the shelves and the van, and a
/// station's output (where removal is its RemoveFromOutput).
/// </summary>
public interface IItemStorage
{
    /// <summary>Units of the type held now.</summary>
    int CountOf(ItemType type);

    /// <summary>How many more units of the type would fit now.</summary>
    int RoomFor(ItemType type);

    bool AddItem(ItemType type, int quantity);

    bool RemoveItem(ItemType type, int quantity);
}

/// <summary>A screen that takes items from the bar while it is open (shelf screen, packaging and mixing stations).</summary>
public interface IInventoryScreen
{
    /// <summary>Open, or the player is standing at the station.</summary>
    bool InUse { get; }

    void OpenQuantityPanel(InventoryItem item, InventorySlot slot);
}
