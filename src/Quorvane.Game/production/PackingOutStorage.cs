using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Production;

/// <summary>The saved form of a station's output, under "OutputStorageData_" + its id.</summary>
public sealed class OutputStorageData
{
    public List<InventoryItem> OutputItems = new();
}

/// <summary>
/// What a station has made and the player has not taken yet: at most <see cref="outputCapacity"/> kinds, any
/// quantity of each, shown in one slot. Saved after every change, so a restart finds it exactly as it was.
/// </summary>
public class PackingOutStorage : Component, IItemStorage
{
    public const string KeyPrefix = "OutputStorageData_";

    public string storageID = "default";
    public List<InventoryItem> OutputItems = new();
    public int outputCapacity = 1;
    public OutputSlot? outputSlot;
    private readonly Dictionary<ItemType, Sprite> itemIcons = new();
    public Sprite? defaultIcon;

    public string SaveKey => KeyPrefix + storageID;

    protected override void OnCreation() => LoadOutput();

    protected override void OnFirstActivation()
    {
        LoadItemIcons();
        RefreshUI();
    }

    public virtual bool AddToOutput(ItemType type, int quantity)
    {
        var data = ItemDatabase.instance?.GetItemData(type);
        if (data is null)
        {
            Log.Warning($"ItemData not found for {type}");
            return false;
        }
        if (!CanAcceptItem(type))
        {
            ShowTypeWarning();
            return false;
        }
        if (quantity <= 0)
        {
            Log.Warning($"{SaveKey}: refused to add {quantity} {type}.");
            return false;
        }
        if (EntryOf(type) is { } entry)
        {
            entry.quantity = (int)Math.Min((long)entry.quantity + quantity, int.MaxValue);
            RefreshUI();
            SaveOutput();
            return true;
        }
        if (OutputItems.Count < outputCapacity)
        {
            OutputItems.Add(new InventoryItem(type, quantity, data));
            RefreshUI();
            SaveOutput();
            return true;
        }
        ShowCapacityWarning();
        return false;
    }

    public virtual bool CanAcceptItem(ItemType type) => true;

    public virtual void ShowCapacityWarning() => GameUIManager.Instance?.ShowWarning("Output slot full", MessageColors.Red);

    public virtual void ShowTypeWarning() => GameUIManager.Instance?.ShowWarning("Cannot store this item type", MessageColors.Yellow);

    public virtual void RemoveFromOutput(ItemType type, int quantity)
    {
        var entry = EntryOf(type);
        if (entry is null) return;
        entry.quantity -= quantity;
        if (entry.quantity <= 0) OutputItems.Remove(entry);
        RefreshUI();
        SaveOutput();
    }

    public virtual void SaveOutput()
    {
        WriteRecord();
        Store.Save();
    }

    private void WriteRecord() => Store.SetString(SaveKey, JsonCodec.Encode(new OutputStorageData { OutputItems = OutputItems }));

    public virtual void LoadOutput()
    {
        if (!Store.HasKey(SaveKey)) return;
        if (!Store.HasString(SaveKey) || !JsonCodec.TryDecode<OutputStorageData>(Store.GetString(SaveKey), out var record))
        {
            // Kept aside, never overwritten by the next change.
            Store.SetAside(SaveKey, "could not be decoded");
            OutputItems = new List<InventoryItem>();
            return;
        }
        var items = new List<InventoryItem>();
        int dropped = 0;
        foreach (var s in record.OutputItems ?? new List<InventoryItem>())
        {
            // A damaged entry must not fill the slot and block the station for good.
            if (s is null || !ItemTypes.IsDefined(s.itemType) || s.itemType == ItemType.Empty || s.quantity <= 0)
            {
                dropped++;
                continue;
            }
            if (!ItemData.Describes(s.itemData, s.itemType))
                s.itemData = ItemDatabase.instance?.GetItemData(s.itemType)?.Copy() ?? new ItemData { type = s.itemType };
            items.Add(s);
        }
        if (dropped > 0) Log.Warning($"{SaveKey}: {dropped} entr{(dropped == 1 ? "y" : "ies")} that cannot exist dropped.");
        OutputItems = items;
    }

    public virtual void LoadItemIcons()
    {
        if (InventoryManager.instance is not { } inv)
        {
            Log.Warning("InventoryManager or itemPrefabs not found");
            return;
        }
        foreach (var p in inv.itemPrefabs)
            if (p is not null && p.icon is not null) itemIcons[p.itemType] = p.icon;
    }

    /// <summary>The slot has just been shown empty (taken, cleared, or nothing stored): the station tidies its finished unit away.</summary>
    public event Action? Emptied;

    public virtual void RefreshUI()
    {
        if (outputSlot is null)
        {
            Log.Warning("Output slot reference not set");
            return;
        }
        if (OutputItems.Count == 0)
        {
            outputSlot.SetupOutputSlot(ItemType.Empty, 0, defaultIcon);
            Emptied?.Invoke();
            return;
        }
        var first = OutputItems[0];
        outputSlot.SetupOutputSlot(first.itemType, first.quantity, itemIcons.TryGetValue(first.itemType, out var icon) ? icon : defaultIcon);
    }

    public virtual bool HasStoredItem() => OutputItems is { Count: > 0 };

    public virtual void ClearOutput()
    {
        OutputItems.Clear();
        RefreshUI();
        SaveOutput();
    }

    /// <summary>Whether <see cref="AddToOutput"/> would keep this kind now; the stations ask before they use anything up.</summary>
    public bool HasRoomFor(ItemType type) =>
        ItemDatabase.instance?.GetItemData(type) is not null && CanAcceptItem(type)
        && (EntryOf(type) is not null || OutputItems.Count < outputCapacity);

    private InventoryItem? EntryOf(ItemType type)
    {
        foreach (var s in OutputItems) if (s.itemType == type) return s;
        return null;
    }

    // ---------- what the inventory's transfer asks of a storage ----------

    public int CountOf(ItemType type) => EntryOf(type)?.quantity ?? 0;

    public int RoomFor(ItemType type) => HasRoomFor(type) ? int.MaxValue - CountOf(type) : 0;

    public bool AddItem(ItemType type, int quantity) => AddToOutput(type, quantity);

    // Only a quantity that is really stored leaves, so a transfer can never make units. The record is left
    // for the inventory's save that follows at once: both sides reach disk in one write.
    public bool RemoveItem(ItemType type, int quantity)
    {
        if (quantity <= 0 || CountOf(type) < quantity || EntryOf(type) is not { } entry) return false;
        entry.quantity -= quantity;
        if (entry.quantity <= 0) OutputItems.Remove(entry);
        RefreshUI();
        WriteRecord();
        return true;
    }
}
