namespace Quorvane.Game.Items;

/// <summary>The catalogue entry of one item type. Public fields are the JSON keys.</summary>
public sealed class ItemData
{
    public ItemType type;
    public ItemCategory category = ItemCategory.Consumable;
    public string displayName = "";
    public bool isStackable = true;
    public int maxStackSize = 99;

    public ItemData() { }

    public ItemData(ItemType type, ItemCategory category, string displayName, bool isStackable = true, int maxStackSize = 99)
    {
        this.type = type;
        this.category = category;
        this.displayName = displayName;
        this.isStackable = isStackable;
        this.maxStackSize = maxStackSize;
    }

    public ItemData Copy() => new(type, category, displayName, isStackable, maxStackSize);

    /// <summary>
    /// Whether a stored entry really describes <paramref name="kind"/>. A record without its entry decodes to
    /// a blank one (no name, the first kind, the first category), which would hide a harvest from the stations.
    /// </summary>
    public static bool Describes(ItemData? data, ItemType kind) =>
        data is not null && data.type == kind && !string.IsNullOrEmpty(data.displayName);
}

/// <summary>One stack of one type. It owns its entry, so a restored stack keeps the category it was saved with.</summary>
public sealed class InventoryItem
{
    public ItemType itemType;
    public int quantity;
    public ItemData itemData = new();

    public InventoryItem() { }

    public InventoryItem(ItemType itemType, int quantity, ItemData itemData)
    {
        this.itemType = itemType;
        this.quantity = quantity;
        // A copy: later catalogue edits must not reach stacks made earlier.
        this.itemData = itemData.Copy();
    }
}

/// <summary>The saved form of the player's inventory, under "InventoryData".</summary>
public sealed class InventoryData
{
    public List<InventoryItem> items = new();
}

/// <summary>The saved piles on the ground, under "InventoryPiles".</summary>
public sealed class PileData
{
    public sealed class Pile
    {
        public ItemType itemType;
        public int quantity;
        public float x;
        public float y;
        public float z;
    }

    public List<Pile> piles = new();
}
