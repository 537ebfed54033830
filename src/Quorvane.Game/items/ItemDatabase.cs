using Quorvane.Platform.Scene;

namespace Quorvane.Game.Items;

/// <summary>The scene's item catalogue, looked up by type.</summary>
public sealed class ItemDatabase : Component
{
    public static ItemDatabase? instance;

    public List<ItemData> allItems = new();
    public readonly Dictionary<ItemType, ItemData> itemDictionary = new();

    protected override void OnCreation()
    {
        instance = this;
        itemDictionary.Clear();
        // Later entries replace earlier ones of the same type.
        foreach (var d in allItems) itemDictionary[d.type] = d;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public ItemData? GetItemData(ItemType type) => itemDictionary.TryGetValue(type, out var d) ? d : null;
}
