using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Items;

/// <summary>The saved form of a storage: its stacks.</summary>
public sealed class StorageData
{
    public List<InventoryItem> storedItems = new();
}

/// <summary>
/// A saved container of item stacks (the van's cargo, a shelf): large amounts are split into stacks of
/// at most the type's stack size, and the number of stacks is limited. Saves itself after every change.
/// </summary>
public sealed class GenericStorage : Component, IItemStorage
{
    public string storageKey = "DefaultStorage";
    public List<InventoryItem> storedItems = new();
    public int storageCapacity = 20;

    protected override void OnCreation() => LoadStorage();

    public void Initialize(string customKey, int capacity)
    {
        storageKey = customKey;
        storageCapacity = capacity;
        LoadStorage();
    }

    public void SaveStorage()
    {
        Store.SetString(storageKey, JsonCodec.Encode(new StorageData { storedItems = storedItems }));
        Store.Save();
    }

    public void LoadStorage()
    {
        if (!Store.HasKey(storageKey)) return;
        if (!JsonCodec.TryDecode<StorageData>(Store.GetString(storageKey), out var data, Log, storageKey))
        {
            storedItems = new List<InventoryItem>();
            return;
        }
        var items = new List<InventoryItem>();
        foreach (var s in data.storedItems ?? new List<InventoryItem>())
            if (s is not null && ItemTypes.IsDefined(s.itemType) && s.itemType != ItemType.Empty && s.quantity > 0) items.Add(s);
        storedItems = items;
    }

    private void Warn(string msg) => GameUIManager.Instance?.ShowWarning(msg, MessageColors.Red);

    public bool AddItem(ItemType itemType, int quantity)
    {
        var data = ItemDatabase.instance?.GetItemData(itemType);
        if (data is null) return false;
        int max = Math.Max(1, data.isStackable ? data.maxStackSize : 1);
        if (data.isStackable)
            foreach (var s in storedItems)
                if (s.itemType == itemType && s.quantity < max)
                {
                    int moved = Math.Min(max - s.quantity, quantity);
                    s.quantity += moved;
                    quantity -= moved;
                    break;
                }
        while (quantity > 0)
        {
            if (storedItems.Count >= storageCapacity)
            {
                Warn("Storage Full");
                SaveStorage();
                return false;
            }
            int size = Math.Min(max, quantity);
            storedItems.Add(new InventoryItem(itemType, size, data));
            quantity -= size;
        }
        SaveStorage();
        return true;
    }

    /// <summary>
    /// Takes <paramref name="quantity"/> units of the type, from its stacks in order, so a slot's whole
    /// amount leaves even when the type spans several stacks. Refused (nothing changes) when fewer are held.
    /// </summary>
    public bool RemoveItem(ItemType itemType, int quantity)
    {
        if (quantity <= 0 || CountOf(itemType) < quantity) return false;
        for (int i = 0; i < storedItems.Count && quantity > 0; i++)
        {
            var s = storedItems[i];
            if (s.itemType != itemType) continue;
            int take = Math.Min(s.quantity, quantity);
            s.quantity -= take;
            quantity -= take;
            if (s.quantity <= 0) storedItems.RemoveAt(i--);
        }
        SaveStorage();
        return true;
    }

    public bool HasItem(ItemType itemType, int quantity)
    {
        foreach (var s in storedItems) if (s.itemType == itemType) return s.quantity >= quantity;
        return false;
    }

    public int GetItemCount(ItemType itemType)
    {
        foreach (var s in storedItems) if (s.itemType == itemType) return s.quantity;
        return 0;
    }

    public List<InventoryItem> GetItemsByCategory(ItemCategory category) =>
        storedItems.Where(s => s.itemData is not null && s.itemData.category == category).ToList();

    public bool TransferToInventory(ItemType itemType, int quantity)
    {
        var inv = InventoryManager.instance;
        if (inv is null || !HasItem(itemType, quantity)) return false;
        if (!inv.CanAddNewItem() && !inv.HasItem(itemType, 0)) return false;
        if (!RemoveItem(itemType, quantity)) return false;
        inv.AddItem(itemType, quantity);
        return true;
    }

    // ---- what the inventory asks of a storage ----

    public int CountOf(ItemType type)
    {
        int n = 0;
        foreach (var s in storedItems) if (s.itemType == type) n += s.quantity;
        return n;
    }

    public int RoomFor(ItemType type)
    {
        var data = ItemDatabase.instance?.GetItemData(type);
        if (data is null) return 0;
        int max = Math.Max(1, data.isStackable ? data.maxStackSize : 1);
        long room = (long)(storageCapacity - storedItems.Count) * max;
        if (data.isStackable)
            foreach (var s in storedItems)
                if (s.itemType == type && s.quantity < max) { room += max - s.quantity; break; }
        return (int)Math.Clamp(room, 0, int.MaxValue);
    }
}
