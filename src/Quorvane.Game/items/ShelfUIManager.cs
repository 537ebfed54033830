/*
 * Runs the screen for the shelf the player faces and moves items between it and the inventory.
 * GetCurrentGenericStorage finds the shelf afresh on each request, RefreshUI draws its stacks into
 * pooled slots through SlotGrid, and ToggleShelfPanel opens and closes the screen. For the other
 * direction OpenQuantityPanel remembers the chosen item and starts the picker, and OkBtnSelQty
 * carries out the move. OnCreation also registers the screen and the shelf lookup with
 * InventoryManager.
 */
using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>
/// The shelf screen: the faced shelf's storage as a grid of slots (one per stack it can hold), a tap
/// on a slot takes its stack, and a tap on a bar slot opens the picker to put items on the shelf.
/// </summary>
public sealed class ShelfUIManager : Component, IInventoryScreen
{
    public static ShelfUIManager? instance;

    public SceneObject? StoragePanel;
    public Template? StorageSlotPrefab;
    public Transform? StorageSlotParent;
    public Sprite? defaultIcon;
    public QuantityPanelManager? QtyPnlManager;
    /// <summary>
    /// QuantityPanelManager reads this to choose the shelf's confirmation button, so it must be
    /// true before the picker is initialised.
    /// </summary>
    public bool _IsShelfOpen;
    public readonly Dictionary<ItemType, Sprite> itemIcons = new();
    public InventoryItem? selectedItem;
    public InventorySlot? selectedSlot;
    public GenericStorage? shelfStorage;
    public GenericStorage? shelfStorage2;
    public GenericStorage? shelfStorage3;
    /// <summary>Shelves beyond the first three: those bought in the workshop.</summary>
    public readonly List<GenericStorage> moreShelves = new();
    /// <summary>
    /// The position in this list is the index of the stack shown: slot i displays storedItems[i].
    /// </summary>
    public readonly List<ShelfSlot> slotPool = new();

    /// <summary>What the player is facing; the targeting component sets it once it is in the scene.</summary>
    public Func<SceneObject?> CurrentTarget = static () => null;

    public bool InUse => _IsShelfOpen;

    protected override void OnCreation()
    {
        // An instance that fails to claim the static field stops here, so it can't replace the
        // registered screen.
        if (!SingleInstance.Claim(ref instance, this)) return;
        if (InventoryManager.instance is { } inv)
        {
            inv.ShelfScreen = this;
            // The method itself is handed over, not its result, so the inventory gets whichever
            // shelf is faced at the time it asks.
            inv.CurrentShelfStorage = GetCurrentGenericStorage;
        }
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref instance, this);

    protected override void OnFirstActivation()
    {
        // Icons come from the item prefabs; if two share a type the later one wins, and types
        // without one fall back to defaultIcon in RefreshUI.
        itemIcons.Clear();
        if (InventoryManager.instance is { } inv)
            foreach (var p in inv.itemPrefabs)
                if (p?.icon is not null) itemIcons[p.itemType] = p.icon;
        InitializeShelfUI();
    }

    /// <summary>
    /// Matches the faced object's storageKey against the registered shelves and returns the
    /// registered storage, not necessarily the component on the target. Null means nothing is
    /// faced, the target has no storage, or its key is unknown.
    /// </summary>
    public GenericStorage? GetCurrentGenericStorage()
    {
        var target = CurrentTarget();
        var storage = target?.GetComponent<GenericStorage>();
        if (storage is null) return null;
        if (shelfStorage is not null && storage.storageKey == shelfStorage.storageKey) return shelfStorage;
        if (shelfStorage2 is not null && storage.storageKey == shelfStorage2.storageKey) return shelfStorage2;
        if (shelfStorage3 is not null && storage.storageKey == shelfStorage3.storageKey) return shelfStorage3;
        foreach (var more in moreShelves)
            if (more is not null && storage.storageKey == more.storageKey) return more;
        return null;
    }

    public void InitializeShelfUI()
    {
        var storage = GetCurrentGenericStorage();
        if (storage is null)
        {
            Log.Info("No matching GenericStorage found.");
            return;
        }
        SlotGrid.Build(Owner.Scene, slotPool, StorageSlotPrefab, StorageSlotParent, storage.storageCapacity);
    }

    public void RefreshUI()
    {
        var storage = GetCurrentGenericStorage();
        if (storage is null)
        {
            Log.Info("No matching GenericStorage found for UI refresh.");
            return;
        }
        // Built again at each refresh because the faced shelf may have another capacity than the
        // last one.
        SlotGrid.Build(Owner.Scene, slotPool, StorageSlotPrefab, StorageSlotParent, storage.storageCapacity);
        // The loop covers the whole pool, so slots past the last stack lose their old contents.
        // With 2 stacks and 8 slots, 0 and 1 are filled and 2 to 7 cleared.
        for (int i = 0; i < slotPool.Count; i++)
        {
            if (i < storage.storedItems.Count)
            {
                var s = storage.storedItems[i];
                slotPool[i].SetupSlot(s.itemType, s.quantity, itemIcons.TryGetValue(s.itemType, out var ic) ? ic : defaultIcon);
            }
            else slotPool[i].SetupSlot(ItemType.Empty, 0, defaultIcon);
        }
    }

    public void ToggleShelfPanel()
    {
        if (StoragePanel is null) return;
        // The panel's own active state decides the direction, and _IsShelfOpen is then set to
        // match it.
        bool open = !StoragePanel.ActiveSelf;
        StoragePanel.SetActive(open);
        _IsShelfOpen = open;
        GameUIManager.Instance?.ActivateBtn(BtnType.ShelfStorage_Btn, false);
        GameManager.instance?.Cf2Canvas?.SetActive(!open);
        if (open) RefreshUI();
        else
        {
            // Closing also takes down the picker, which would otherwise stay open without its
            // shelf screen.
            QtyPnlManager?.QuantityPanel?.SetActive(false);
            InventoryManager.instance?.TurnOnAllSlotBtns();
            // Still facing the shelf: the aim finds it anew and offers it again, as with the van.
            GameManager.instance?.CTH?.ClearTarget();
        }
    }

    public void OpenQuantityPanel(InventoryItem item, InventorySlot slot)
    {
        selectedItem = item;
        selectedSlot = slot;
        InventoryManager.instance?.TurnOnAllSlotBtns();
        if (QtyPnlManager is null) return;
        // The limit has to be set before Initialize, which derives the slider's range and the plus
        // button's state from it.
        QtyPnlManager.maxQuantity = item.quantity;
        if (QtyPnlManager.ProductIcon is not null) QtyPnlManager.ProductIcon.Sprite = slot.itemIcon?.Sprite;
        QtyPnlManager.Initialize();
        QtyPnlManager.QuantityPanel?.SetActive(true);
    }

    public void OkBtnSelQty()
    {
        if (selectedItem is null || QtyPnlManager is null) return;
        Sfx.Play(Engine, "ClickBtn");
        // The quantity is read here, before it is reset below. Clearing selectedItem at the end
        // makes a second confirmation return at the guard.
        InventoryManager.instance?.MoveItemToShelf(selectedItem.itemType, QtyPnlManager.currentQuantity);
        RefreshUI();
        QtyPnlManager.QuantityPanel?.SetActive(false);
        QtyPnlManager.currentQuantity = 0;
        selectedItem = null;
        selectedSlot = null;
    }
}

/// <summary>The slot grid both storage screens share: slots are made as needed and never destroyed.</summary>
internal static class SlotGrid
{
    /// <summary>
    /// Makes exactly count slots visible, creating the missing ones and hiding the surplus. With 8
    /// pooled slots and a count of 6, slots 6 and 7 are hidden and kept for a larger shelf.
    /// </summary>
    public static void Build(Platform.Scene.Scene scene, List<ShelfSlot> pool, Template? prefab, Transform? parent, int count)
    {
        if (prefab is null || parent is null) return;
        for (int i = 0; i < count; i++)
        {
            if (pool.Count < i + 1)
            {
                var o = scene.Instantiate(prefab, parent, "Slot" + (i + 1));
                // A prefab without a ShelfSlot adds nothing to the pool, so going on would index
                // past its end; the stray object is destroyed and building stops.
                if (o.GetComponent<ShelfSlot>() is { } s) pool.Add(s);
                else { o.Destroy(); return; }
            }
            pool[i].Owner.SetActive(true);
        }
        // Max keeps a negative count from becoming a negative index; every slot is hidden then.
        for (int i = Math.Max(0, count); i < pool.Count; i++) pool[i].Owner.SetActive(false);
    }
}
