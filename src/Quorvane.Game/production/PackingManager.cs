using System.Collections;
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Production;

/// <summary>
/// The packaging station: the player chooses how many units of a product to pack, and each tap of Pack
/// puts one unit into one bag and the pack into the output slot. The bag stock lies on the table.
/// Leaving gives back the units not packed.
/// </summary>
public sealed class PackingManager : Component, IPackingManager
{
    public const string BagsKey = "Purchase_Plastic Bag";
    public const string HoldKey = "PackingStationHold";
    public const float EnterSeconds = 1f;
    /// <summary>How many the picker offers during the tutorial, whatever the stock and the bar hold.</summary>
    public const int TutorialLimit = 3;

    public static PackingManager? instance;

    public List<Transform> BagSlots = new();
    public List<SceneObject> Bags = new();
    private int ownedBags;
    public Transform? PlayerPos;
    public SceneObject? PackingPanel;
    public SceneObject? PackingCam;
    public UiText? BagsQuantityTxt;
    public UiText? ProductsQuantityTxt;
    public UiImage? ProductIconImg;
    public UiButton? PackButton;
    public UiButton? LeavePackingBtn;
    public packingAnimController? PackingAnimController;
    public QuantityPanelManager? QtyPnlManger;
    public PackingOutStorage? PackingOutStorage;
    public SetPackWeedMat? setPackWeedMat;
    private InventoryItem? IItem;
    private InventorySlot? ISlot;
    public bool OnPackingTable;

    /// <summary>The packing table; the shipped one unless a builder gives another.</summary>
    public Recipes? recipes;

    // Units confirmed and not yet packed (the picker's count is the player's to change).
    private int _toPack;
    // The unit on the table now and what it becomes, fixed when Pack was tapped.
    private (ItemType Product, ItemType Pack)? _packing;
    private bool _panelReady;
    private Routine? _enter;
    private StationHold? _hold;
    private List<SceneObject>? _hudAside;

    public bool InUse => OnPackingTable;
    public bool Packing => _packing is not null;
    public int UnitsToPack => _toPack;

    private StationHold Hold => _hold ??= new StationHold(Store, Log, HoldKey);
    private Recipes Table => recipes ??= Recipes.LoadDefault();
    private static GameUIManager? Ui => GameUIManager.Instance;
    private static InventoryManager? Inventory => InventoryManager.instance;

    protected override void OnCreation()
    {
        if (!SingleInstance.Claim(ref instance, this)) return;
        Stations.Register(Engine, this);
        if (PackingAnimController is not null) PackingAnimController.Done = AddOutputProduct;
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref instance, this);

    protected override void OnFirstActivation()
    {
        ownedBags = ReadStock();
        UpdateBagsDisplay();
        StartRoutine(Hold.ReturnLeftoversNextFrame(ReturnBags));
    }

    private void ReturnBags(int n)
    {
        ownedBags = (int)Math.Min((long)ReadStock() + n, int.MaxValue);
        Store.SetInt(BagsKey, ownedBags);
        Store.Save();
        UpdateBagsDisplay();
    }

    // A damaged stock reads as none rather than as a debt.
    private int ReadStock() => Math.Max(0, Store.GetInt(BagsKey, 0));

    // ---------- bags ----------

    public void AddBag()
    {
        ownedBags = (int)Math.Min((long)ReadStock() + 1, int.MaxValue);
        Store.SetInt(BagsKey, ownedBags);
        Store.Save();
        UpdateBagsDisplay();
    }

    public void GetBag(int count)
    {
        if (ownedBags <= 0) return;
        ownedBags = Math.Max(0, ownedBags - count);
        Store.SetInt(BagsKey, ownedBags);
        Store.Save();
        UpdateBagsDisplay();
    }

    public void UpdateBagsDisplay()
    {
        ownedBags = ReadStock();
        foreach (var b in Bags) b?.SetActive(false);
        int shown = Math.Min(ownedBags, Math.Min(Bags.Count, BagSlots.Count));
        for (int i = 0; i < shown; i++)
        {
            if (Bags[i] is not { } bag || BagSlots[i] is not { } spot) continue;
            bag.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
            bag.SetActive(true);
        }
        if (BagsQuantityTxt is not null) BagsQuantityTxt.Text = "x" + ownedBags.ToString(CultureInfo.InvariantCulture);
    }

    public int GetBagsCount() => ownedBags;

    public void ForceAddTutorialBags(int quantity)
    {
        ownedBags = Math.Max(0, quantity);
        Store.SetInt(BagsKey, ownedBags);
        Store.Save();
        UpdateBagsDisplay();
    }

    // ---------- entering ----------

    public void OpenPackingPanel()
    {
        if (OnPackingTable) return;
        _enter = StartRoutine(EnterCo());
    }

    private IEnumerator EnterCo()
    {
        OnPackingTable = true;
        _panelReady = false;
        StationSeat.SitDown(PlayerPos, BtnType.Start_Packing, PackingCam, PackingPanel, ref _hudAside);
        if (ProductIconImg is not null) ProductIconImg.Enabled = false;
        if (ProductsQuantityTxt is not null) ProductsQuantityTxt.Text = "";

        yield return Wait.Seconds(EnterSeconds);

        StationSeat.OpenPanel(BtnType.Start_Packing, PackButton, PackingAnimController?.Owner, PackingPanel, PackingOutStorage);
        if (BagsQuantityTxt is not null) BagsQuantityTxt.Text = "x" + ownedBags.ToString(CultureInfo.InvariantCulture);
        Inventory?.TurnOnAllWeedBtns();
        if (QtyPnlManger is not null) QtyPnlManger.currentQuantity = 0;
        _panelReady = true;
        _enter = null;
        Tutorial.OnStartPackBtn();
    }

    // ---------- choosing ----------

    public void OpenQuantityPanel(InventoryItem item, InventorySlot slot)
    {
        if (!OnPackingTable || !_panelReady || QtyPnlManger is null) return;
        if (ownedBags <= 0)
        {
            Ui?.ShowWarning("Out of Packaging", MessageColors.Red);
            return;
        }
        IItem = item;
        ISlot = slot;
        QtyPnlManger.maxQuantity = InTutorial ? TutorialLimit : Math.Min(ownedBags, item.quantity);
        var icon = slot.itemIcon?.Sprite;
        if (QtyPnlManger.ProductIcon is not null) QtyPnlManger.ProductIcon.Sprite = icon;
        if (ProductIconImg is not null)
        {
            ProductIconImg.Sprite = icon;
            ProductIconImg.Enabled = true;
        }
        QtyPnlManger.Initialize();
        QtyPnlManger.QuantityPanel?.SetActive(true);
    }

    /// <summary>
    /// The packs were taken: the last one leaves the pile, so the table never shows a pack the player already
    /// has; the next portion waits on the tray if units are left to pack.
    /// </summary>
    public void OutputTaken()
    {
        if (Packing || PackingAnimController is not { } anim) return;
        anim.PutAway();
        anim.Owner.SetActive(OnPackingTable && _toPack > 0);
    }

    public void OkBtnFun()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (!OnPackingTable || IItem is null || QtyPnlManger is null || Inventory is not { } inv) return;
        var kind = IItem.itemType;
        // Never more than the bar really holds: the tutorial's picker offers 3 whatever is there.
        int n = Math.Min(QtyPnlManger.currentQuantity, StationSeat.CountIn(inv, kind));
        QtyPnlManger.QuantityPanel?.SetActive(false);
        if (n <= 0) return;
        if (_toPack > 0 && _heldKind is { } old && old != kind) GiveBack(inv);
        _toPack += n;
        _heldKind = kind;
        QtyPnlManger.currentQuantity = _toPack;
        StationSeat.SetCount(ProductsQuantityTxt, _toPack);
        PackButton?.Owner.SetActive(true);
        // A pack still on the table keeps Pack dead until it is in the output.
        if (PackButton is not null) PackButton.Interactable = !Packing;
        PackingAnimController?.Owner.SetActive(true);
        setPackWeedMat?.SetMat(kind);
        // The station's record takes the units before the bar lets go of them: the bar's save writes both.
        WriteHold();
        inv.RemoveItem(kind, n);
        foreach (var s in inv.inventorySlots) s.SetTappable(false);
        Tutorial.OnSetMaxOk();
    }

    // The kind of the units waiting to be packed (the chosen item may be replaced by a later choice).
    private ItemType? _heldKind;

    // ---------- packing ----------

    public void PackBtn()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (!OnPackingTable || Packing || PackButton is null) return;
        PackButton.Interactable = false;
        Tutorial.HidePackBtnHand();
        if (_toPack <= 0 || _heldKind is not { } kind) return;
        if (ownedBags < _toPack)
        {
            Ui?.ShowWarning("Out of Packaging", MessageColors.Red);
            return;
        }
        // Refused before a unit or a bag is used, so the player keeps both.
        if (Table.PackOf(kind) is not { } pack)
        {
            Ui?.ShowWarning($"{kind} can’t be packed", MessageColors.Red);
            PackButton.Interactable = true;
            return;
        }
        if (PackingOutStorage is not null && !PackingOutStorage.HasRoomFor(pack))
        {
            PackingOutStorage.ShowCapacityWarning();
            PackButton.Interactable = true;
            return;
        }
        if (LeavePackingBtn is not null) LeavePackingBtn.Interactable = false;
        _toPack--;
        _packing = (kind, pack);
        if (QtyPnlManger is not null) QtyPnlManger.currentQuantity = _toPack;
        // The bag joins the station's record in the same save that takes it off the stock.
        WriteHold();
        GetBag(1);
        if (BagsQuantityTxt is not null) BagsQuantityTxt.Text = "x" + ownedBags.ToString(CultureInfo.InvariantCulture);
        PackingAnimController?.Owner.SetActive(true);
        PackingAnimController?.StartPackingAnim();

        if (_toPack <= 0)
        {
            PackButton.Owner.SetActive(false);
            StationSeat.SetCount(ProductsQuantityTxt, 0);
            if (ProductIconImg is not null) ProductIconImg.Enabled = false;
            _heldKind = null;
            if (!InTutorial) Inventory?.TurnOnAllWeedBtns();
        }
        else StationSeat.SetCount(ProductsQuantityTxt, _toPack);
        QuestReports.Report(Engine, Quest.questType.PackProducts);
    }

    public void AddOutputProduct()
    {
        if (_packing is not { } done) return;
        _packing = null;
        // The unit and its bag leave the station's record in the same save that puts the pack in the output.
        WriteHold();
        StationSeat.Deliver(PackingOutStorage, done.Pack, Log, "packing");
        if (PackButton is not null) PackButton.Interactable = true;
        if (LeavePackingBtn is not null) LeavePackingBtn.Interactable = true;
        Tutorial.CheckPackedProducts();
    }

    public void ClearOutput() => PackingOutStorage?.ClearOutput();

    // ---------- leaving ----------

    public void LeavePacking()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (!OnPackingTable || Packing) return;
        StopRoutine(_enter);
        _enter = null;
        StationSeat.CloseUp(PackingAnimController?.Owner, PackingPanel, QtyPnlManger);
        if (Inventory is { } inv) GiveBack(inv);
        StationSeat.StandUp(PackingCam, QtyPnlManger, ref _hudAside);
        OnPackingTable = false;
        _panelReady = false;
        IItem = null;
        ISlot = null;
        StationSeat.FreeRay();
        TutorialHooks.OnDay(Engine, 1).OnLeavePacking();
        TutorialHooks.OnDay(Engine, 2).OnLeavePacking2();
    }

    private void GiveBack(InventoryManager inv)
    {
        if (_toPack <= 0 || _heldKind is not { } kind) { _toPack = 0; return; }
        int n = _toPack;
        _toPack = 0;
        _heldKind = null;
        WriteHold();
        inv.AddItemCount(kind, n);
    }

    // ---------- helpers ----------

    private void WriteHold()
    {
        var units = new List<(ItemType, int)>(2);
        if (_heldKind is { } kind) units.Add((kind, _toPack));
        if (_packing is { } p) units.Add((p.Product, 1));
        Hold.Write(units, bags: _packing is null ? 0 : 1);
    }

    // The tutorial's limits and steps hold only while a tutorial day runs with its guide in the scene.
    private bool InTutorial => TutorialHooks.Running(Engine);
    private ITutorialHooks Tutorial => TutorialHooks.Of(Engine);
}
