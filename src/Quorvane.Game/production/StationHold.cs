using System.Collections;
using Quorvane.Game.Items;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Production;

/// <summary>What a station holds of the player's between taking it from the bar and putting it in its output.</summary>
public sealed class StationHoldData
{
    public List<InventoryItem> items = new();
    public int bags;
}

/// <summary>
/// The units a station holds, kept in the store next to the inventory they came from. The record is only
/// written, never saved, here: the inventory or output save that follows in the same call writes both sides
/// at once, so a kill at any moment finds every unit in exactly one place. The next start hands back
/// whatever a run left behind.
/// </summary>
public sealed class StationHold
{
    private readonly PreferenceStore _store;
    private readonly GameLog _log;

    public StationHold(PreferenceStore store, GameLog log, string key)
    {
        _store = store;
        _log = log;
        Key = key;
    }

    public string Key { get; }

    public void Write(IEnumerable<(ItemType Type, int Quantity)> units, int bags = 0)
    {
        var record = new StationHoldData { bags = Math.Max(0, bags) };
        foreach (var (type, n) in units)
        {
            if (n <= 0 || type == ItemType.Empty) continue;
            var same = record.items.Find(i => i.itemType == type);
            if (same is not null) same.quantity += n;
            else record.items.Add(new InventoryItem { itemType = type, quantity = n, itemData = new ItemData { type = type } });
        }
        if (record.items.Count == 0 && record.bags == 0) _store.DeleteKey(Key);
        else _store.SetString(Key, JsonCodec.Encode(record));
    }

    public StationHoldData Read()
    {
        if (!_store.HasKey(Key)) return new StationHoldData();
        if (!_store.HasString(Key) || !JsonCodec.TryDecode<StationHoldData>(_store.GetString(Key), out var record))
        {
            // Kept aside, never deleted or overwritten by the next write.
            _store.SetAside(Key, "could not be decoded");
            return new StationHoldData();
        }
        var items = new List<InventoryItem>();
        foreach (var s in record.items ?? new List<InventoryItem>())
        {
            if (s is null || !ItemTypes.IsDefined(s.itemType) || s.itemType == ItemType.Empty || s.quantity <= 0)
            {
                _log.Warning($"{Key}: an entry that cannot exist was dropped.");
                continue;
            }
            items.Add(s);
        }
        record.items = items;
        record.bags = Math.Max(0, record.bags);
        return record;
    }

    /// <summary>
    /// <see cref="ReturnLeftovers"/> a frame from now: every part of the scene has loaded its records by
    /// then, and only then can units come back. Not skipped when the player is already at the station: that
    /// visit holds nothing yet (choosing waits for the panel), and its first record would otherwise
    /// overwrite what the last run left.
    /// </summary>
    public IEnumerator ReturnLeftoversNextFrame(Action<int> returnBags)
    {
        yield return null;
        if (InventoryManager.instance is { } inv) ReturnLeftovers(inv, returnBags);
    }

    /// <summary>
    /// Hand back what an earlier run left here: each kind leaves the record in the same save that puts it in
    /// the inventory (or on a pile by the player when the bar is full), so it comes back exactly once.
    /// </summary>
    public void ReturnLeftovers(InventoryManager inventory, Action<int> returnBags)
    {
        var held = Read();
        if (held.items.Count == 0 && held.bags == 0)
        {
            if (_store.HasKey(Key)) _store.DeleteKey(Key);
            return;
        }
        _log.Info($"{Key}: handing back what the last run left at the station ({held.items.Count} kinds, {held.bags} bags).");
        if (held.bags > 0)
        {
            Write(held.items.Select(static i => (i.itemType, i.quantity)));
            returnBags(held.bags);
        }
        for (int i = 0; i < held.items.Count; i++)
        {
            Write(held.items.Skip(i + 1).Select(static s => (s.itemType, s.quantity)));
            inventory.AddItemCount(held.items[i].itemType, held.items[i].quantity);
        }
        _store.Save();
    }
}
