using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>
/// What the player carries: an ordered list of stacks, no more entries than the bar has slots. Every
/// change is saved under "InventoryData" and redrawn on the bar.
/// </summary>
public sealed class InventoryManager : Component
{
    public const string SaveKey = "InventoryData";
    /// <summary>How far in front of the player an overflow pile lands, in metres.</summary>
    public const float OverflowDropDistance = 1.2f;

    public static InventoryManager? instance;

    public List<InventoryItem> inventory = new();
    public SceneObject? playerTransform;
    public List<GenericItem> itemPrefabs = new();
    public InventorySlot[] inventorySlots = Array.Empty<InventorySlot>();
    public Sprite? defaultIcon;
    public IItemStorage? VanStorage;
    public readonly Dictionary<ItemType, Sprite> itemIcons = new();

    // Screens that take items from the bar: the shelf screen sets itself here, the stations register.
    public IInventoryScreen? ShelfScreen;
    private IInventoryScreen PackingScreen => Production.Stations.Packing(Engine);
    private IInventoryScreen MixingScreen => Production.Stations.Mixing(Engine);
    /// <summary>The storage of the shelf the player is facing, if any (set by the shelf screen).</summary>
    public Func<IItemStorage?> CurrentShelfStorage = static () => null;

    /// <summary>Where the piles on the ground are kept between runs, so a full bar never costs the player anything.</summary>
    public const string PilesKey = "InventoryPiles";

    /// <summary>Piles put on the ground because the bar was full, or dropped (newest last).</summary>
    public IReadOnlyList<SceneObject> OverflowPiles => _piles;
    private readonly List<SceneObject> _piles = new();

    protected override void OnCreation() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstActivation()
    {
        Load();
        FillIconMap();
        UpdateUI();
        LoadPiles();
        PutDownWhatDidNotFit();
    }

    // Units a stored record held that the bar cannot show (more entries than slots); they go on the
    // ground like any overflow, written in the same save as the shortened record.
    private readonly List<(ItemType Type, int Quantity)> _didNotFit = new();

    private void PutDownWhatDidNotFit()
    {
        if (_didNotFit.Count == 0) return;
        using (Store.HoldSaves())
        {
            foreach (var (type, n) in _didNotFit) DropOverflow(type, n);
            _didNotFit.Clear();
            Save();
        }
        UpdateUI();
    }

    /// <summary>Put units on the ground in front of the player, where a full bar puts them (a storage's overflow at load).</summary>
    public void DropOnGround(ItemType itemType, int quantity)
    {
        if (quantity > 0) DropOverflow(itemType, quantity);
    }

    private static ItemDatabase? Catalogue => ItemDatabase.instance;

    private void Warn(string msg, Rgba color)
    {
        if (GameUIManager.Instance is { } ui) ui.ShowWarning(msg, color);
        else Log.Info($"Inventory message (no HUD): {msg}");
    }

    // ---------- list rules ----------

    private int IndexOf(ItemType type)
    {
        for (int i = 0; i < inventory.Count; i++)
            if (inventory[i].itemType == type) return i;
        return -1;
    }

    public bool CanAddNewItem() => inventory.Count < inventorySlots.Length;

    public bool HasItem(ItemType itemType, int quantity)
    {
        int i = IndexOf(itemType);
        return i >= 0 && inventory[i].quantity >= quantity;
    }

    public void AddItem(ItemType itemType, int quantity) => Add(itemType, quantity);

    // Both adds share one path: when the bar is full the units go on the ground in front of the player
    // instead of vanishing.
    public void AddItemCount(ItemType itemType, int quantity) => Add(itemType, quantity);

    private void Add(ItemType itemType, int quantity)
    {
        if (quantity <= 0) return;
        // What overflows onto the ground is written with the stack it came from.
        using var hold = Store.HoldSaves();
        int i = IndexOf(itemType);
        var data = Catalogue?.GetItemData(itemType);
        if (data is null)
        {
            Log.Info("ItemData not found for " + itemType);
            return;
        }
        if (i >= 0 && data.isStackable)
        {
            long sum = (long)inventory[i].quantity + quantity;
            inventory[i].quantity = (int)Math.Min(sum, int.MaxValue);
            if (sum > int.MaxValue) DropOverflow(itemType, (int)(sum - int.MaxValue));
        }
        else if (!CanAddNewItem())
        {
            Warn("Inventory Full", MessageColors.Red);
            DropOverflow(itemType, quantity);
            return;
        }
        else inventory.Add(new InventoryItem(itemType, quantity, data));
        Save();
        UpdateUI();
    }

    public void RemoveItem(ItemType itemType, int quantity)
    {
        int i = IndexOf(itemType);
        if (i >= 0)
        {
            inventory[i].quantity -= quantity;
            if (inventory[i].quantity <= 0) inventory.RemoveAt(i);
        }
        Save();
        UpdateUI();
    }

    public void DropItem(ItemType itemType)
    {
        int i = IndexOf(itemType);
        if (i < 0 || inventory[i].quantity <= 0) return;
        // The unit and the pile it becomes are written together.
        using var hold = Store.HoldSaves();
        RemoveItem(itemType, 1);
        var at = (playerTransform?.Transform.Position ?? Vector3.Zero) + Vector3.UnitZ;
        SpawnPile(itemType, 1, at);
        Store.Save();
    }

    public void ResetInventory()
    {
        inventory.Clear();
        Save();
        UpdateUI();
    }

    public void RefreshInventory()
    {
        Save();
        UpdateUI();
    }

    /// <summary>Puts units the bar cannot take on the ground, tagged "Drugs" so they can be taken again.</summary>
    private void DropOverflow(ItemType itemType, int quantity)
    {
        Vector3 at;
        if (playerTransform is { IsDestroyed: false } p)
        {
            var fwd = p.Transform.Forward;
            fwd.Y = 0;
            fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
            at = p.Transform.Position + fwd * OverflowDropDistance;
        }
        else
        {
            Log.Warning($"No player to drop {quantity} {itemType} in front of; left at the scene origin.");
            at = Vector3.Zero;
        }
        var pile = SpawnPile(itemType, quantity, at);
        Store.Save();
        Log.Info($"Inventory full: {quantity} {itemType} put on the ground as '{pile.Name}'.");
    }

    private SceneObject SpawnPile(ItemType itemType, int quantity, Vector3 at, bool save = true)
    {
        // A pile put down before this inventory's first activation must not overwrite the stored ones.
        if (save) LoadPiles();
        var icon = itemIcons.TryGetValue(itemType, out var i) ? i : defaultIcon;
        var pile = ItemPickup.Spawn(Owner.Scene, itemType, quantity, icon, at);
        _piles.RemoveAll(static o => o.IsDestroyed);
        _piles.Add(pile);
        if (save) SavePiles();
        return pile;
    }

    /// <summary>
    /// The player takes a pile back: all of it comes into the inventory and the pile goes, or, with no room
    /// for it, nothing happens but the warning.
    /// </summary>
    public void TakePile(GenericItem pile)
    {
        // Taken already (it is hidden until its removal at the end of the frame).
        if (!pile.IsAlive || !pile.Owner.ActiveInHierarchy) return;
        var type = pile.itemType;
        if (Catalogue?.GetItemData(type) is null)
        {
            Log.Info("ItemData not found for " + type);
            return;
        }
        if (!CanAddNewItem() && !HasItem(type, 0))
        {
            Warn("Inventory Full", MessageColors.Red);
            return;
        }
        _piles.Remove(pile.Owner);
        pile.Owner.SetActive(false);
        pile.Owner.Destroy();
        // Written with the inventory's own save below, in one go: the units are never in both places or neither.
        SavePiles(except: pile.Owner);
        AddItem(type, Math.Max(1, pile.quantity));
    }

    private void SavePiles(SceneObject? except = null)
    {
        var record = new PileData();
        foreach (var o in _piles)
        {
            if (o.IsDestroyed || ReferenceEquals(o, except) || o.GetComponent<GenericItem>() is not { } g) continue;
            var p = o.Transform.Position;
            record.piles.Add(new PileData.Pile { itemType = g.itemType, quantity = g.quantity, x = p.X, y = p.Y, z = p.Z });
        }
        if (record.piles.Count == 0) Store.DeleteKey(PilesKey);
        else Store.SetString(PilesKey, JsonCodec.Encode(record));
    }

    private bool _pilesLoaded;

    private void LoadPiles()
    {
        if (_pilesLoaded) return;
        _pilesLoaded = true;
        if (!Store.HasKey(PilesKey)) return;
        if (!Store.HasString(PilesKey) || !JsonCodec.TryDecode<PileData>(Store.GetString(PilesKey), out var record))
        {
            Store.SetAside(PilesKey, "could not be decoded");
            return;
        }
        foreach (var p in record.piles ?? new List<PileData.Pile>())
        {
            if (p is null || !ItemTypes.IsDefined(p.itemType) || p.itemType == ItemType.Empty || p.quantity <= 0)
            {
                Log.Warning($"{PilesKey}: a pile that cannot exist was dropped.");
                continue;
            }
            var at = new Vector3(p.x, p.y, p.z);
            if (!Town.TownBounds.Contains(at))
            {
                // Not a place in the town: the units come back in front of the player instead.
                Log.Warning($"{PilesKey}: a pile of {p.quantity} {p.itemType} at {at} lies outside the town; put down in front of the player.");
                _didNotFit.Add((p.itemType, p.quantity));
                continue;
            }
            SpawnPile(p.itemType, p.quantity, at, save: false);
        }
    }

    // ---------- transfers ----------

    private bool TransferGate(ItemType itemType)
    {
        if (!CanAddNewItem() && !HasItem(itemType, 0))
        {
            Warn("Inventory Full", MessageColors.Red);
            return false;
        }
        return true;
    }

    public void TransferFromShelfToInventory(ItemType itemType, int quantity)
    {
        var shelf = CurrentShelfStorage();
        if (shelf is null)
        {
            Log.Info("No matching shelf storage found for transfer.");
            return;
        }
        TransferFrom(shelf, itemType, quantity);
    }

    public void TransferFromVanToInventory(ItemType itemType, int quantity)
    {
        if (VanStorage is null)
        {
            Log.Info("No van storage in this scene; nothing to take.");
            return;
        }
        TransferFrom(VanStorage, itemType, quantity);
    }

    public void TransferFromOutputToInventory(ItemType itemType, int quantity, IItemStorage packingOutStorage) =>
        TransferFrom(packingOutStorage, itemType, quantity);

    private void TransferFrom(IItemStorage source, ItemType itemType, int quantity)
    {
        if (!TransferGate(itemType)) return;
        // Only what really left the source comes in, so a short source cannot create units; both sides
        // are written together.
        using (Store.HoldSaves())
        {
            if (quantity <= 0 || !source.RemoveItem(itemType, quantity)) return;
            AddItemCount(itemType, quantity);
        }
        UpdateUI();
    }

    public void MoveItemToShelf(ItemType itemType, int quantity)
    {
        var shelf = CurrentShelfStorage();
        if (shelf is null)
        {
            Log.Info("No matching shelf storage found for item transfer.");
            Warn("No shelf selected", MessageColors.Red);
            return;
        }
        int i = IndexOf(itemType);
        if (i < 0)
        {
            Warn("Item not found in inventory", MessageColors.Red);
            return;
        }
        if (inventory[i].quantity < quantity)
        {
            Warn("Not enough items to move", MessageColors.Yellow);
            return;
        }
        // Room is checked first so a shelf never takes part of the units and reports failure.
        if (quantity <= 0 || shelf.RoomFor(itemType) < quantity)
        {
            Warn("Shelf Full! Couldn't move item.", MessageColors.Red);
            return;
        }
        // The shelf saves as it takes the units: the bar's side goes into the same write.
        using var hold = Store.HoldSaves();
        inventory[i].quantity -= quantity;
        if (inventory[i].quantity <= 0) inventory.RemoveAt(i);
        int before = shelf.CountOf(itemType);
        if (shelf.AddItem(itemType, quantity))
        {
            Warn("Item moved to shelf", MessageColors.Green);
            Save();
            UpdateUI();
            return;
        }
        // A shelf that still refused gets to keep only what it placed; the rest comes back.
        int placed = Math.Clamp(shelf.CountOf(itemType) - before, 0, quantity);
        if (placed < quantity) AddItemCount(itemType, quantity - placed);
        else { Save(); UpdateUI(); }
        Warn("Shelf Full! Couldn't move item.", MessageColors.Red);
    }

    // ---------- persistence ----------

    public void Save()
    {
        var record = new InventoryData { items = inventory };
        Store.SetString(SaveKey, JsonCodec.Encode(record));
        Store.Save();
    }

    public void Load()
    {
        if (!Store.HasKey(SaveKey)) return;
        if (!Store.HasString(SaveKey) || !JsonCodec.TryDecode<InventoryData>(Store.GetString(SaveKey), out var record))
        {
            // Kept aside, never overwritten by the next change.
            Store.SetAside(SaveKey, "could not be decoded");
            inventory = new List<InventoryItem>();
            return;
        }
        var items = new List<InventoryItem>();
        foreach (var s in record.items ?? new List<InventoryItem>())
        {
            if (s is null || !ItemTypes.IsDefined(s.itemType) || s.itemType == ItemType.Empty || s.quantity <= 0)
            {
                Log.Warning($"{SaveKey}: a stack that cannot exist was dropped ({(s is null ? "null" : $"type {(int)s.itemType}, quantity {s.quantity}")}).");
                continue;
            }
            if (!ItemData.Describes(s.itemData, s.itemType))
            {
                var d = Catalogue?.GetItemData(s.itemType);
                s.itemData = d?.Copy() ?? new ItemData { type = s.itemType };
            }
            items.Add(s);
        }
        inventory = Normalise(items);
    }

    // One entry per stackable type, and no more entries than the bar has slots.
    private List<InventoryItem> Normalise(List<InventoryItem> items)
    {
        var kept = new List<InventoryItem>(items.Count);
        int slots = inventorySlots.Length;
        bool changed = false;
        foreach (var s in items)
        {
            // Stacking is the catalogue's call, as when adding; the stack keeps its own entry.
            bool stackable = (Catalogue?.GetItemData(s.itemType) ?? s.itemData).isStackable;
            int same = stackable ? kept.FindIndex(k => k.itemType == s.itemType) : -1;
            if (same >= 0)
            {
                long sum = (long)kept[same].quantity + s.quantity;
                kept[same].quantity = (int)Math.Min(sum, int.MaxValue);
                if (sum > int.MaxValue) _didNotFit.Add((s.itemType, (int)(sum - int.MaxValue)));
                changed = true;
            }
            else if (slots > 0 && kept.Count >= slots)
            {
                _didNotFit.Add((s.itemType, s.quantity));
                changed = true;
            }
            else kept.Add(s);
        }
        if (changed)
            Log.Warning($"{SaveKey}: the stored bar held {items.Count} entries; merged to {kept.Count}, {_didNotFit.Sum(d => (long)d.Quantity)} units that did not fit go on the ground.");
        return kept;
    }

    // ---------- the bar ----------

    public void FillIconMap()
    {
        itemIcons.Clear();
        foreach (var p in itemPrefabs)
            if (p is not null && p.icon is not null) itemIcons[p.itemType] = p.icon;
    }

    public void UpdateUI()
    {
        foreach (var s in inventorySlots)
        {
            s.ClearSlot();
            s.itemType = ItemType.Empty;
        }
        UpdateHighLight(-1);
        foreach (var entry in inventory)
        {
            InventorySlot? slot = null;
            foreach (var s in inventorySlots) if (s.itemType == entry.itemType) { slot = s; break; }
            if (slot is null)
                foreach (var s in inventorySlots)
                    if (s.itemType == ItemType.Empty)
                    {
                        slot = s;
                        s.itemType = entry.itemType;
                        s.itemCategory = entry.itemData.category;
                        break;
                    }
            if (slot is null) continue;
            slot.SetItem(entry.quantity, itemIcons.TryGetValue(entry.itemType, out var icon) ? icon : defaultIcon);
        }
    }

    public void UpdateHighLight(int Id)
    {
        foreach (var s in inventorySlots) s.HighlightImg?.SetActive(false);
        if (Id >= 0 && Id < inventorySlots.Length) inventorySlots[Id].HighlightImg?.SetActive(true);
    }

    public void SelectSlot(int Id)
    {
        if (Id < 0 || Id >= inventory.Count || Id >= inventorySlots.Length) return;
        var entry = inventory[Id];
        var slot = inventorySlots[Id];
        if (ShelfScreen is { InUse: true } shelf) shelf.OpenQuantityPanel(entry, slot);
        else if (PackingScreen is { InUse: true } packing)
        {
            if (entry.itemData.category == ItemCategory.UnreadyWeed) packing.OpenQuantityPanel(entry, slot);
        }
        else if (MixingScreen is { InUse: true } mixing)
        {
            if (entry.itemData.category is ItemCategory.UnreadyWeed or ItemCategory.Resource) mixing.OpenQuantityPanel(entry, slot);
        }
    }

    /// <summary>True while a station or the shelf screen takes the bar's taps.</summary>
    public bool AnyScreenInUse =>
        PackingScreen is { InUse: true } || ShelfScreen is { InUse: true } || MixingScreen is { InUse: true };

    private void FilterSlots(Func<InventorySlot, bool> enabled)
    {
        foreach (var s in inventorySlots) s.SetTappable(enabled(s));
    }

    public void TurnOnWeedBtns() => FilterSlots(static s => s.itemType == ItemType.GreenAid);
    /// <summary>Both harvests: the mixer takes either once its ingredient is chosen.</summary>
    public void TurnOnHarvestBtns() => FilterSlots(static s => s.itemType is ItemType.GreenAid or ItemType.PurpleAid);
    public void TurnOnAllWeedBtns() => FilterSlots(static s => ItemTypes.IsUnpackedProduct(s.itemType));
    public void TurnOnMixingItemsBtns() => FilterSlots(static s => s.itemCategory == ItemCategory.Resource);
    public void TurnBothTypeBtns() => FilterSlots(static s =>
        s.itemCategory == ItemCategory.Resource || s.itemType is ItemType.GreenAid or ItemType.PurpleAid);

    /// <summary>Every slot takes taps again (a selection ended).</summary>
    public void TurnOnAllSlotBtns() => FilterSlots(static _ => true);
}
