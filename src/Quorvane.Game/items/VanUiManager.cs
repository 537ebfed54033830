using System.Collections;
using Quorvane.Game.Core;
using Quorvane.Game.Shop;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>
/// The van screen: its cargo as slots, one per stack. Opening swings the doors open and shows the van's
/// camera with the player stood at the back; closing an emptied van sends the truck away a second later.
/// </summary>
public sealed class VanUiManager : Component
{
    public static VanUiManager? instance;

    public Transform? PlayerStandPos;
    public SceneObject? StoragePanel;
    public Template? StorageSlotPrefab;
    public Transform? StorageSlotParent;
    public Sprite? defaultIcon;
    public readonly Dictionary<ItemType, Sprite> itemIcons = new();
    public readonly List<ShelfSlot> slotPool = new();
    /// <summary>Shown in the van screen while it holds nothing, so an empty screen is not a puzzle.</summary>
    public SceneObject? EmptyNote;
    public const string EmptyMessage = "The van is empty. Supplies bought in the shop arrive here by truck.";
    public InventoryItem? selectedItem;
    public InventorySlot? selectedSlot;
    public GenericStorage? VanStorage;
    public SceneObject? VanCam;
    public TweenAnimation[] DoorsAnim = Array.Empty<TweenAnimation>();

    protected override void OnCreation()
    {
        if (!SingleInstance.Claim(ref instance, this)) return;
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref instance, this);

    protected override void OnEnabled()
    {
        // An empty van cannot be targeted.
        if (GetComponent<BoxCollider>() is { } c) c.Enabled = VanStorage is { storedItems.Count: > 0 };
    }

    protected override void OnFirstActivation()
    {
        itemIcons.Clear();
        if (InventoryManager.instance is { } inv)
            foreach (var p in inv.itemPrefabs)
                if (p?.icon is not null) itemIcons[p.itemType] = p.icon;
        InitializeShelfUI();
    }

    public void InitializeShelfUI() =>
        SlotGrid.Build(Owner.Scene, slotPool, StorageSlotPrefab, StorageSlotParent, VanStorage?.storedItems.Count ?? 0);

    public void RefreshUI()
    {
        InitializeShelfUI();
        var stacks = VanStorage?.storedItems;
        for (int i = 0; i < slotPool.Count; i++)
        {
            if (stacks is not null && i < stacks.Count)
                slotPool[i].SetupSlot(stacks[i].itemType, stacks[i].quantity, itemIcons.TryGetValue(stacks[i].itemType, out var ic) ? ic : defaultIcon);
            else slotPool[i].Owner.SetActive(false);
        }
        EmptyNote?.SetActive(stacks is null || stacks.Count == 0);
    }

    public bool IsOpen => StoragePanel is { ActiveSelf: true };

    public void ToggleVanPanel()
    {
        bool wasOpen = IsOpen;
        var ui = GameUIManager.Instance;
        ui?.ActivateBtn(BtnType.DeliverVan_Btn, false);
        GameManager.instance?.Cf2Canvas?.SetActive(wasOpen);
        VanCam?.SetActive(!wasOpen);
        if (!wasOpen)
        {
            foreach (var d in DoorsAnim) if (d.Id == "0") d.Restart();
            if (PlayerStandPos is not null) GameManager.instance?.SetPlayerPos(PlayerStandPos);
            StartRoutine(OpeningCo());
            return;
        }
        StoragePanel?.SetActive(false);
        foreach (var d in DoorsAnim) if (d.Id == "1") d.Restart();
        GameManager.instance?.EnablePlayerControls();
        // Still facing the van: the ray finds it anew and offers it again while it holds goods.
        GameManager.instance?.CTH?.ClearTarget();
        StartRoutine(TruckCheckCo());
        TutorialHooks.OnDay(Engine, 1).AfterLeaveVan();
        TutorialHooks.OnDay(Engine, 2).OnLeaveVan();
    }

    private IEnumerator OpeningCo()
    {
        yield return Wait.Seconds(1f);
        StoragePanel?.SetActive(true);
        RefreshUI();
        GameUIManager.Instance?.ActivateBtn(BtnType.DeliverVan_Btn, false);
    }

    public void CheckiSVanEmpty() => StartRoutine(TruckCheckCo());

    private IEnumerator TruckCheckCo()
    {
        yield return Wait.Seconds(1f);
        if (VanStorage is null || VanStorage.storedItems.Count == 0) DeliveryManager.Instance?.ReturnTruck();
    }
}
