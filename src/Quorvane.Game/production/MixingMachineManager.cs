/*
 * Runs one sitting at the mixing machine, from taking a seat to handing back what is left.
 * OpenMixingPanel starts EnterCo, which seats the player and, after a wait, opens the panel;
 * OpenQuantityPanel and OkBtnFun then move units from the bar to the machine. MixFunBtn uses up
 * one of each and starts the animation, whose Done callback, AddOutputProduct, delivers the
 * product. The unit being mixed lives in _mixing, apart from the two counts, and while it is set
 * neither another mix nor leaving is accepted. Whenever units move, WriteHold records the new
 * holdings before the bar or the output is changed.
 */
using System.Collections;
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Services;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Production;

/// <summary>
/// The mixing station: the player stands at the machine, chooses an amount of a harvest and of an
/// ingredient from the bar, and each tap of Mix turns one of each into one product in the output slot.
/// Leaving gives back what was not mixed.
/// </summary>
public sealed class MixingMachineManager : Component, IMixingMachineManager
{
    /// <summary>
    /// Store key of this station's hold record; it differs from PackingManager's, so the two
    /// records never overwrite each other.
    /// </summary>
    public const string HoldKey = "MixingStationHold";
    /// <summary>
    /// MixingChartManager builds the same keys from this prefix, so changing it would turn products
    /// already discovered back into mysteries.
    /// </summary>
    public const string ChartKeyPrefix = "DrugType";
    public const float EnterSeconds = 2f;

    public static MixingMachineManager? Instance;

    public Transform? PlayerPos;
    public MixingAnimCont? MixingAnimCont;
    public UiText? MixerQuantityTxt;
    public UiText? ProductsQuantityTxt;
    public SceneObject? MixingCam;
    public SceneObject? MixingPanel;
    public QuantityPanelManager? QtyPnlManger;
    /// <summary>
    /// True from the start of EnterCo, before the panel is usable, until LeaveMixing; choosing,
    /// confirming and mixing also check it.
    /// </summary>
    public bool OnMixingTable;
    public UiButton? MixButton;
    public UiButton? LeaveMixingBtn;
    public UiImage? ProductIconImg;
    public UiImage? MixerIconImg;
    private InventoryItem? IProductItem;
    private InventoryItem? IMixerItem;
    /// <summary>
    /// The item tapped last, on either side; OkBtnFun confirms this one.
    /// </summary>
    private InventoryItem? CrntInvItem;
    private InventorySlot? ISlot;
    public PackingOutStorage? MixingOutStorage;
    /// <summary>
    /// Neither count includes the unit being mixed: with 3 on the base side, a tap of Mix leaves 2
    /// here and 1 in _mixing.
    /// </summary>
    private int crntProductQuan;
    private int crntMixingQuan;

    /// <summary>The recipe table; the shipped one unless a builder gives another.</summary>
    public Recipes? recipes;

    // The pair on the machine now, fixed when Mix was tapped: a slot chosen meanwhile cannot change it.
    private MixRecipe? _mixing;
    /// <summary>
    /// False during the entry wait, so a bar item tapped while the player is still sitting down
    /// does not open the picker.
    /// </summary>
    private bool _panelReady;
    private Routine? _enter;
    private StationHold? _hold;
    /// <summary>
    /// Filled by SitDown and handed back to StandUp by reference, so one sitting's list must last
    /// until its LeaveMixing.
    /// </summary>
    private List<SceneObject>? _hudAside;

    public bool InUse => OnMixingTable;
    public bool Mixing => _mixing is not null;
    public int BaseHeld => crntProductQuan;
    public int IngredientHeld => crntMixingQuan;

    private StationHold Hold => _hold ??= new StationHold(Store, Log, HoldKey);
    /// <summary>
    /// Loaded on first use, so a builder can set recipes at any time before the first mix.
    /// </summary>
    private Recipes Table => recipes ??= Recipes.LoadDefault();
    private static GameUIManager? Ui => GameUIManager.Instance;
    private static InventoryManager? Inventory => InventoryManager.instance;

    protected override void OnCreation()
    {
        // A component that fails to claim the static instance stops here and neither registers as
        // a station nor hooks the animation.
        if (!SingleInstance.Claim(ref Instance, this)) return;
        Stations.Register(Engine, this);
        if (MixingAnimCont is not null) MixingAnimCont.Done = AddOutputProduct;
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref Instance, this);

    /// <summary>
    /// The callback receives the bags found in a leftover record; PackingManager restocks them, but
    /// this station never writes bags and ignores the number.
    /// </summary>
    protected override void OnFirstActivation() => StartRoutine(Hold.ReturnLeftoversNextFrame(static _ => { }));

    // ---------- entering ----------

    public void OpenMixingPanel()
    {
        if (OnMixingTable) return;
        // The handle is kept so that LeaveMixing can stop an entry that is still waiting.
        _enter = StartRoutine(EnterCo());
    }

    private IEnumerator EnterCo()
    {
        crntProductQuan = crntMixingQuan = 0;
        OnMixingTable = true;
        _panelReady = false;
        StationSeat.SitDown(PlayerPos, BtnType.MixingTableBtn, MixingCam, MixingPanel, ref _hudAside);
        ShowSide(ProductIconImg, ProductsQuantityTxt, null, 0);
        ShowSide(MixerIconImg, MixerQuantityTxt, null, 0);

        yield return Wait.Seconds(EnterSeconds);

        StationSeat.OpenPanel(BtnType.MixingTableBtn, MixButton, MixingAnimCont?.Owner, MixingPanel, MixingOutStorage);
        if (!InTutorial) Inventory?.TurnBothTypeBtns();
        if (QtyPnlManger is not null) QtyPnlManger.currentQuantity = 0;
        _panelReady = true;
        _enter = null;
        TutorialHooks.OnDay(Engine, 2).OnUseMixing();
    }

    // ---------- choosing ----------

    public void OpenQuantityPanel(InventoryItem item, InventorySlot slot)
    {
        // The picker opens only once EnterCo has finished; an earlier tap changes nothing.
        if (!OnMixingTable || !_panelReady || QtyPnlManger is null) return;
        ISlot = slot;
        CrntInvItem = item;
        // The category decides the side: UnreadyWeed is the base, anything else goes to the
        // ingredient side.
        if (item.itemData.category == ItemCategory.UnreadyWeed) IProductItem = item;
        else IMixerItem = item;
        QtyPnlManger.maxQuantity = InTutorial ? TutorialLimit : item.quantity;
        if (QtyPnlManger.ProductIcon is not null) QtyPnlManger.ProductIcon.Sprite = slot.itemIcon?.Sprite;
        QtyPnlManger.Initialize();
        QtyPnlManger.QuantityPanel?.SetActive(true);
    }

    /// <summary>How many the picker offers during the tutorial, whatever the bar holds.</summary>
    public const int TutorialLimit = 3;

    public void OkBtnFun()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (!OnMixingTable || CrntInvItem is null || QtyPnlManger is null || Inventory is not { } inv) return;
        var kind = CrntInvItem.itemType;
        // Never more than the bar really holds: the tutorial's picker offers 3 whatever is there.
        int n = Math.Min(QtyPnlManger.currentQuantity, inv.HasItem(kind, 1) ? StationSeat.CountIn(inv, kind) : 0);
        // When n is 0 neither case matches, so no unit moves, yet the picker still closes below.
        switch (CrntInvItem.itemData.category)
        {
            case ItemCategory.Resource when n > 0:
                if (IMixerHeldOther(kind)) GiveBackIngredient(inv);
                crntMixingQuan += n;
                IMixerItem = CrntInvItem;
                ShowSide(MixerIconImg, MixerQuantityTxt, ISlot?.itemIcon?.Sprite, crntMixingQuan);
                TakeFromBar(inv, kind, n);
                break;
            case ItemCategory.UnreadyWeed when n > 0:
                if (IProductHeldOther(kind)) GiveBackBase(inv);
                crntProductQuan += n;
                IProductItem = CrntInvItem;
                ShowSide(ProductIconImg, ProductsQuantityTxt, ISlot?.itemIcon?.Sprite, crntProductQuan);
                TakeFromBar(inv, kind, n);
                break;
        }
        QtyPnlManger.QuantityPanel?.SetActive(false);

        // With both sides filled the bar is locked; MixFunBtn turns its buttons on again when a
        // side runs out.
        if (crntProductQuan > 0 && crntMixingQuan > 0)
        {
            MixButton?.Owner.SetActive(true);
            // A unit still on the machine keeps Mix dead until it is in the output.
            if (MixButton is not null) MixButton.Interactable = !Mixing;
            foreach (var s in inv.inventorySlots) s.SetTappable(false);
        }
        else if (crntMixingQuan > 0) { if (!InTutorial) inv.TurnOnHarvestBtns(); }
        else if (crntProductQuan > 0) { if (!InTutorial) inv.TurnOnMixingItemsBtns(); }
        Tutorial.OnSetMixMaxOk();
    }

    private bool IMixerHeldOther(ItemType kind) => crntMixingQuan > 0 && IMixerItem is not null && IMixerItem.itemType != kind;
    private bool IProductHeldOther(ItemType kind) => crntProductQuan > 0 && IProductItem is not null && IProductItem.itemType != kind;

    // The station's record takes the units before the bar lets go of them: the bar's save writes both.
    private void TakeFromBar(InventoryManager inv, ItemType kind, int n)
    {
        // WriteHold reads the fields, so the caller must have raised the count and set the item
        // before this call.
        WriteHold();
        inv.RemoveItem(kind, n);
    }

    // ---------- mixing ----------

    public void MixFunBtn()
    {
        if (!OnMixingTable || Mixing || MixButton is null) return;
        Tutorial.HideMixBtnHand();
        // Turned off before the checks so a second tap cannot start another mix; the recipe and
        // room refusals turn it on again, and a started mix leaves that to AddOutputProduct.
        MixButton.Interactable = false;
        if (crntProductQuan <= 0 || crntMixingQuan <= 0 || IProductItem is null || IMixerItem is null)
        {
            Ui?.ShowWarning("Add Product Quantity", MessageColors.Red);
            return;
        }
        // Refused before anything is used up, so the player keeps both units.
        var recipe = Table.MixOf(IProductItem.itemType, IMixerItem.itemType);
        if (recipe is null)
        {
            Ui?.ShowWarning($"{IProductItem.itemType} and {IMixerItem.itemType} don’t mix", MessageColors.Red);
            MixButton.Interactable = true;
            return;
        }
        // Room is checked now because delivery comes after the units are spent. With a capacity of
        // 1, a stored product of the same kind still has room, while a different kind is refused.
        if (MixingOutStorage is not null && !MixingOutStorage.HasRoomFor(recipe.Product))
        {
            MixingOutStorage.ShowCapacityWarning();
            MixButton.Interactable = true;
            return;
        }
        if (LeaveMixingBtn is not null) LeaveMixingBtn.Interactable = false;
        // Set before WriteHold so the record keeps the pair: counts of 3 and 2 become 2 and 1 plus
        // one of each in progress, and the totals stay 3 and 2.
        _mixing = recipe;
        crntProductQuan--;
        crntMixingQuan--;
        WriteHold();
        MixingAnimCont?.Contents?.SetColor(ItemIcons.ColorOf(recipe.Product));
        MixingAnimCont?.Owner.SetActive(true);
        MixingAnimCont?.StartMixAnim();

        var inv = Inventory;
        if (crntProductQuan <= 0)
        {
            MixButton.Owner.SetActive(false);
            ShowSide(ProductIconImg, ProductsQuantityTxt, null, 0);
            inv?.TurnOnHarvestBtns();
        }
        else StationSeat.SetCount(ProductsQuantityTxt, crntProductQuan);
        if (crntMixingQuan > 0) StationSeat.SetCount(MixerQuantityTxt, crntMixingQuan);
        else
        {
            MixButton.Owner.SetActive(false);
            ShowSide(MixerIconImg, MixerQuantityTxt, null, 0);
            inv?.TurnOnMixingItemsBtns();
        }
    }

    /// <summary>
    /// Runs as the animation's Done callback; a call with no mix in progress does nothing, so one
    /// mix cannot deliver twice.
    /// </summary>
    public void AddOutputProduct()
    {
        if (_mixing is not { } recipe) return;
        _mixing = null;
        // A recipe with chartIndex 4 sets "DrugType4" to 1, which makes the chart show icon 4
        // instead of its mystery image.
        string chartKey = ChartKeyPrefix + recipe.chartIndex.ToString(CultureInfo.InvariantCulture);
        if (Store.GetInt(chartKey, 0) == 0) Store.SetInt(chartKey, 1);
        // The unit leaves the station's record in the same save that puts the product in the output.
        WriteHold();
        StationSeat.Deliver(MixingOutStorage, recipe.Product, Log, "mixing");
        SingleInstance.In(AdsManager.instance, Engine)?.LogMixing(recipe.analyticsName);
        if (MixButton is not null) MixButton.Interactable = true;
        if (LeaveMixingBtn is not null) LeaveMixingBtn.Interactable = true;
        Tutorial.CheckMixedProducts();
    }

    // ---------- leaving ----------

    public void LeaveMixing()
    {
        // Leaving is refused during a mix because the unit in progress is in neither count and
        // would not be given back.
        if (!OnMixingTable || Mixing) return;
        // An entry still waiting would otherwise open the panel after the player has left.
        StopRoutine(_enter);
        _enter = null;
        StationSeat.CloseUp(MixingAnimCont?.Owner, MixingPanel, QtyPnlManger);
        if (Inventory is { } inv)
        {
            // Both returns need the item fields, so they come before those are set to null below.
            GiveBackBase(inv);
            GiveBackIngredient(inv);
        }
        crntProductQuan = crntMixingQuan = 0;
        StationSeat.StandUp(MixingCam, QtyPnlManger, ref _hudAside);
        OnMixingTable = false;
        _panelReady = false;
        IProductItem = IMixerItem = CrntInvItem = null;
        ISlot = null;
        StationSeat.FreeRay();
        Tutorial.OnLeaveMixing();
    }

    private void GiveBackBase(InventoryManager inv)
    {
        if (crntProductQuan <= 0 || IProductItem is null) return;
        int n = crntProductQuan;
        // Zeroed before WriteHold so the record already shows none held when the bar receives the
        // n units.
        crntProductQuan = 0;
        WriteHold();
        inv.AddItemCount(IProductItem.itemType, n);
    }

    private void GiveBackIngredient(InventoryManager inv)
    {
        if (crntMixingQuan <= 0 || IMixerItem is null) return;
        int n = crntMixingQuan;
        crntMixingQuan = 0;
        WriteHold();
        inv.AddItemCount(IMixerItem.itemType, n);
    }

    // ---------- helpers ----------

    private void WriteHold()
    {
        // A kind can be listed twice during a mix, once for the units waiting and once for the one
        // in progress.
        var units = new List<(ItemType, int)>(4);
        if (IProductItem is not null) units.Add((IProductItem.itemType, crntProductQuan));
        if (IMixerItem is not null) units.Add((IMixerItem.itemType, crntMixingQuan));
        if (_mixing is { } m)
        {
            units.Add((m.Base, 1));
            units.Add((m.Ingredient, 1));
        }
        Hold.Write(units);
    }

    private static void ShowSide(UiImage? icon, UiText? count, Sprite? sprite, int n)
    {
        if (icon is not null)
        {
            // A null sprite keeps the old picture; with n at 0 the icon is hidden anyway.
            if (sprite is not null) icon.Sprite = sprite;
            icon.Enabled = n > 0;
        }
        StationSeat.SetCount(count, n);
    }

    // The tutorial's limits and steps hold only while a tutorial day runs with its guide in the scene.
    private bool InTutorial => TutorialHooks.Running(Engine);
    private ITutorialHooks Tutorial => TutorialHooks.Of(Engine);
}
