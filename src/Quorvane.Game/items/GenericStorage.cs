using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Items;

/// <summary>The saved form of one storage, under its own key.</summary>
public sealed class StorageData
{
    public List<InventoryItem> storedItems = new();
}

/// <summary>
/// A container of item stacks on a scene object (the van's cargo space, a shelf). Large quantities are split
/// into stacks of at most the type's stack size, and the number of stacks is capped. Each storage saves
/// itself under its own key after every change, so two storages must never share a key.
/// </summary>
public sealed class GenericStorage : Component, IItemStorage
{
    public const string DefaultKey = "DefaultStorage";

    public string storageKey = DefaultKey;
    public List<InventoryItem> storedItems = new();
    public int storageCapacity = 20;

    protected override void OnCreation() => LoadStorage();

    // Stacks a stored record held beyond the capacity. They go on the ground at first activation, when
    // the pile components are there, in the same save as the shortened record.
    private readonly List<(ItemType Type, int Quantity)> _didNotFit = new();

    protected override void OnFirstActivation()
    {
        if (_didNotFit.Count == 0) return;
        if (InventoryManager.instance is not { } inv)
        {
            Log.Warning($"{storageKey}: stacks beyond the capacity but no inventory to put them down; the stored record is left as it is.");
            return;
        }
        using (Store.HoldSaves())
        {
            foreach (var (type, n) in _didNotFit) inv.DropOnGround(type, n);
            _didNotFit.Clear();
            SaveStorage();
        }
    }

    public void Initialize(string customKey, int capacity)
    {
        storageKey = customKey;
        storageCapacity = capacity;
        LoadStorage();
    }

    private static ItemData? EntryOf(ItemType type) => ItemDatabase.instance?.GetItemData(type);

    private int FirstIndexOf(ItemType type)
    {
        for (int i = 0; i < storedItems.Count; i++)
            if (storedItems[i].itemType == type) return i;
        return -1;
    }

    public bool AddItem(ItemType itemType, int quantity)
    {
        var entry = EntryOf(itemType);
        if (entry is null) return false;
        if (quantity < 0)
        {
            Log.Warning($"{storageKey}: refused to add {quantity} {itemType}.");
            return false;
        }
        int max = Math.Max(1, entry.maxStackSize);
        if (entry.isStackable)
        {
            foreach (var s in storedItems)
            {
                if (s.itemType != itemType || s.quantity >= max) continue;
                int moved = Math.Min(max - s.quantity, quantity);
                s.quantity += moved;
                quantity -= moved;
                break;
            }
        }
        while (quantity > 0)
        {
            if (storedItems.Count >= storageCapacity)
            {
                GameUIManager.Instance?.ShowWarning("Storage Full", MessageColors.Red);
                SaveStorage();
                return false;
            }
            int size = Math.Min(max, quantity);
            storedItems.Add(new InventoryItem(itemType, size, entry));
            quantity -= size;
        }
        SaveStorage();
        return true;
    }

    /// <summary>
    /// Takes <paramref name="quantity"/> units of the type, from the first stack and then from the later ones,
    /// so the whole quantity a slot shows leaves even when the type spans several stacks. Refused (false,
    /// nothing taken) when fewer units are stored than asked for.
    /// </summary>
    public bool RemoveItem(ItemType itemType, int quantity)
    {
        if (FirstIndexOf(itemType) < 0) return false;
        if (quantity <= 0 || CountOf(itemType) < quantity) return false;
        for (int i = 0; i < storedItems.Count && quantity > 0;)
        {
            var s = storedItems[i];
            if (s.itemType != itemType) { i++; continue; }
            int taken = Math.Min(s.quantity, quantity);
            s.quantity -= taken;
            quantity -= taken;
            if (s.quantity <= 0) storedItems.RemoveAt(i);
            else i++;
        }
        SaveStorage();
        return true;
    }

    /// <summary>The first stack of the type holds at least <paramref name="quantity"/>.</summary>
    public bool HasItem(ItemType itemType, int quantity)
    {
        int i = FirstIndexOf(itemType);
        return i >= 0 && storedItems[i].quantity >= quantity;
    }

    /// <summary>The first stack's quantity (a type split over stacks reports its first stack only).</summary>
    public int GetItemCount(ItemType itemType)
    {
        int i = FirstIndexOf(itemType);
        return i >= 0 ? storedItems[i].quantity : 0;
    }

    public List<InventoryItem> GetItemsByCategory(ItemCategory category)
    {
        var list = new List<InventoryItem>();
        foreach (var s in storedItems)
            if (s.itemData is { } d && d.category == category) list.Add(s);
        return list;
    }

    public bool TransferToInventory(ItemType itemType, int quantity)
    {
        if (!HasItem(itemType, quantity)) return false;
        if (InventoryManager.instance is not { } inv) return false;
        if (!inv.CanAddNewItem() && !inv.HasItem(itemType, 0)) return false;
        using var hold = Store.HoldSaves();
        if (!RemoveItem(itemType, quantity)) return false;
        inv.AddItem(itemType, quantity);
        return true;
    }

    // ---------- what the inventory asks of a storage ----------

    /// <summary>Every unit of the type, over all its stacks.</summary>
    public int CountOf(ItemType type)
    {
        long n = 0;
        foreach (var s in storedItems)
            if (s.itemType == type) n += Math.Max(0, s.quantity);
        return (int)Math.Min(n, int.MaxValue);
    }

    /// <summary>What <see cref="AddItem"/> would place now: the gap on the first unfilled stack plus the free stacks.</summary>
    public int RoomFor(ItemType type)
    {
        var entry = EntryOf(type);
        if (entry is null) return 0;
        int max = Math.Max(1, entry.maxStackSize);
        long room = (long)Math.Max(0, storageCapacity - storedItems.Count) * max;
        if (entry.isStackable)
            foreach (var s in storedItems)
                if (s.itemType == type && s.quantity < max) { room += max - s.quantity; break; }
        return (int)Math.Min(room, int.MaxValue);
    }

    // ---------- persistence ----------

    public void SaveStorage()
    {
        Store.SetString(storageKey, JsonCodec.Encode(new StorageData { storedItems = storedItems }));
        Store.Save();
    }

    public void LoadStorage()
    {
        if (!Store.HasKey(storageKey)) return;
        if (!Store.HasString(storageKey) || !JsonCodec.TryDecode<StorageData>(Store.GetString(storageKey), out var record))
        {
            // Kept aside, never overwritten by the next change.
            Store.SetAside(storageKey, "could not be decoded");
            storedItems = new List<InventoryItem>();
            return;
        }
        var items = new List<InventoryItem>();
        foreach (var s in record.storedItems ?? new List<InventoryItem>())
        {
            if (s is null || !ItemTypes.IsDefined(s.itemType) || s.itemType == ItemType.Empty || s.quantity <= 0)
            {
                Log.Warning($"{storageKey}: a stack that cannot exist was dropped.");
                continue;
            }
            s.itemData ??= EntryOf(s.itemType)?.Copy() ?? new ItemData { type = s.itemType };
            items.Add(s);
        }
        storedItems = Normalise(items);
    }

    // Each type's units packed into as few stacks of at most the stack size as they fill (the catalogue
    // decides stacking, as when adding), in the order the types first appear; no more stacks than the capacity.
    private List<InventoryItem> Normalise(List<InventoryItem> items)
    {
        var kept = new List<InventoryItem>(items.Count);
        _didNotFit.Clear();
        bool changed = false;
        foreach (var s in items)
        {
            var entry = EntryOf(s.itemType) ?? s.itemData;
            int max = Math.Max(1, entry.maxStackSize);
            int left = s.quantity;
            if (entry.isStackable)
                foreach (var k in kept)
                {
                    if (left == 0) break;
                    if (k.itemType != s.itemType || k.quantity >= max) continue;
                    int moved = Math.Min(max - k.quantity, left);
                    k.quantity += moved;
                    left -= moved;
                    changed = true;
                }
            while (left > 0)
            {
                if (kept.Count >= storageCapacity) { _didNotFit.Add((s.itemType, left)); changed = true; break; }
                int size = Math.Min(max, left);
                if (size != s.quantity) changed = true;
                left -= size;
                kept.Add(new InventoryItem(s.itemType, size, s.itemData));
            }
        }
        if (changed)
            Log.Warning($"{storageKey}: {items.Count} stored stacks made {kept.Count} of at most the stack size within {storageCapacity}; {_didNotFit.Sum(d => (long)d.Quantity)} units that did not fit go on the ground.");
        return kept;
    }
}
