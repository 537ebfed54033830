using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Customers;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Services;
using Quorvane.Game.Shell;
using Quorvane.Game.Shop;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tutorial;

/// <summary>
/// The guided first two days. A passive chain of steps: each step is called by the part of the game where
/// its moment happens, shows an instruction, switches hands, glows, markers and the guidance line, makes
/// buttons live or dead and opens or closes the gates other parts read. Nothing of the step state is stored;
/// a restarted day picks the step that fits what is stored.
/// </summary>
public sealed partial class TutorialManager : Component, ITutorialHooks
{
    public static TutorialManager? Instance;

    // ---- shop ----
    /// <summary>The shop's rows: positions 0 to 7 are the ones the steps name (see <see cref="ShopRowNames"/>), then the rest.</summary>
    public ItemUI?[] ShopButtons = Array.Empty<ItemUI?>();
    public UiButton? ClearBtn, BuyBtn, ShopBackBtn, ClearCartBtn, BuyCartBtn, CartBackBtn, ShopBtn, SkipWithADBtn;

    // ---- other buttons ----
    public UiButton? LeaveVanBtn, PackingOkBtn, LeavePackingBtn, takeoutbtn, MixingOkBtn, LeaveMixingBtn, takeoutMixingBtn;
    public UiButton? MobileBtn, chatbackbtn, RejectBtn, CloseMobbtn, pauseBtn;
    /// <summary>The phone's second way out (its power button): held shut with the close button.</summary>
    public UiButton? TurnOffMobBtn;
    public UiButton?[] AllSlots = Array.Empty<UiButton?>();

    // ---- colliders ----
    public Collider?[] plantHolders = Array.Empty<Collider?>();
    public Collider? plantHolder;
    public Collider?[] Shelf = Array.Empty<Collider?>();

    // ---- guidance ----
    public NavmeshPathDraw? NavmeshPathDraw;
    /// <summary>Where the tools are taken from and put back: the line leads there for those steps.</summary>
    public SceneObject? StorageTable;

    // ---- glows ----
    public SceneObject? PlantBuyGlow, PackingStationGlow, MixingStationGlow, DeliveryVanGlow, MyVanGlow, CustomerGlow, CustomerGlow2;

    // ---- pointing hands ----
    public SceneObject? ShopHand, buybtnHand, WaterCanHand, PlantCutterHand, GreenSeedsHand, BuyCartHand, PlasticBagHand,
        PackingMHand, MixingMHand, EnergexHand, EnergexPlusHand, SkipDeliveryHand, BuyPlantHand, BuyPlantHand2,
        DeliveryVanHand, LeaveVanHand, SelectSeedHand, SelectEnergexHand, SowBtnHand, WaterBtnHand, PloughBtnHand,
        PlusBtnHand, PickCutterHand, pickWaterHand, StartPackingHand, packBtnHand, mixBtnHand, TakeoutPutHand,
        TakeMixOutPutHand, packingOkHand, mixingOkHand, LeavePackHand, LeaveMixHand, MobileHand, AcceptHand,
        BackChatHand, CloseMobHand, EnterVanHand, TalkCusHand, StartNewDayHand, UseMixingMHand;
    /// <summary>On the mixing chart's Close: the chart opens over the bar the product is picked from.</summary>
    public SceneObject? ChartCloseHand;

    // ---- world and map markers ----
    public SceneObject? CutterMaker, WaterCanMarker, VanMarker, CustomerMarker, CustomerMarker2;

    // ---- instruction display ----
    public SceneObject? TutMsgBox;
    public UiText? TutMsgTxt;
    public TweenAnimation? TutTxtAnim, Highlighter, TutBox;
    public SceneObject? BigInsPanel;
    public UiText? BigInsTXt, HeadingTxt;
    public SceneObject? nxtBtn, GreatBtn;

    // ---- other scene objects ----
    public SceneObject? PunchBtn, Freetxt, CashDeliverTxt, FocusPanel;
    public UiScrollView? scrollRect;

    // ---- game components ----
    public PlantHolder? CrntPlant;
    public QuantityPanelManager? QuantityPanel;
    public CustomerDemandManager? CDM;
    public DayNightCycle? DNC;

    // ---- state (in memory only) ----
    public int crntItemsAded;
    public bool firstBuy { get; set; }
    public bool firstDelivery;
    public bool CanPickWaterCan { get; set; }
    public bool CanPickCutter { get; set; }
    public bool CanDropObj { get; set; }
    public int crntAdedBags;
    public bool buyBags { get; set; }
    public CustomerMsgUI? msgUI;
    public int instrCount;
    public bool canUsePacking { get; set; } = true;
    public bool canUseVan { get; set; }
    public float targetValue = 0.6f;
    public float duration = 0.5f;
    public bool CanUseMixing { get; set; }
    public int productSelected;
    public bool CanTakeProduct2 { get; set; }

    /// <summary>The rows the steps name, by position in <see cref="ShopButtons"/>; 4 is never made live.</summary>
    public static readonly string[] ShopRowNames =
    {
        "Plastic Bag", "Watering Can", "Plant Cutter", "Green Seeds", "Purple Seeds", "Packaging Station", "Mixing Station", "Energex",
    };

    public const string GreatHeading = "Tutorial";
    public const string CompletedHeading = "Tutorial Completed";
    /// <summary>How fast the guided plant grows once watering starts: the wait stays short.</summary>
    public const float GuidedGrowthSpeed = 0.08f;

    protected override void OnCreation()
    {
        Instance = this;
        TutorialHooks.Register(Engine, this);
        // No orders until the guide sends the player to the phone.
        CDM?.Owner.SetActive(false);
        // Nor a punch, also under the second day's opening panel.
        HidePunch();
    }

    private void HidePunch()
    {
        On(PunchBtn, false);
        // Getting out of the car brings the on-foot buttons back; the punch stays out of a guided day.
        if (PunchBtn is not null) GameManager.instance?.OnFootButtons.Remove(PunchBtn);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private int Day => DNC is { IsAlive: true } d ? d.CurrrentDay : GameManager.instance?.CurrentDay() ?? 1;
    private bool IsTut => GameManager.instance is { IsTut: true };
    private AdsManager? Ads => SingleInstance.In(AdsManager.instance, Engine);

    // ---------- display ----------

    public void ShowTutMsg(string Msg)
    {
        if (TutMsgTxt is not null) TutMsgTxt.Text = Msg;
        TutMsgBox?.SetActive(true);
        TutTxtAnim?.Restart();
        if (Highlighter is not null)
        {
            Highlighter.Owner.SetActive(true);
            Highlighter.Restart();
        }
        TutBox?.Restart();
        Sfx.Play(Engine, "Msg");
    }

    public void ShowBigInsMsg(string Msg, bool nextbtn)
    {
        if (BigInsTXt is not null) BigInsTXt.Text = Msg;
        BigInsPanel?.SetActive(true);
        nxtBtn?.SetActive(nextbtn);
        GreatBtn?.SetActive(!nextbtn);
        if (nextbtn && HeadingTxt is not null) HeadingTxt.Text = CompletedHeading;
    }

    /// <summary>The large panel's close button.</summary>
    public void CloseBigInsPanel()
    {
        BigInsPanel?.SetActive(false);
        Sfx.Play(Engine, "Click");
        if (IsTut && Day == 2 && !CanTakeProduct2) BeginTut2();
    }

    /// <summary>The large panel's next button: the closing sequence of the day.</summary>
    public void OnNextBtnPressed()
    {
        switch (Day)
        {
            case 1: CloseFirstDay(); break;
            case 2: CloseSecondDay(); break;
        }
    }

    /// <summary>Every shop row's plus dead, then the bags row's plus live.</summary>
    public void EnablePlusbtn()
    {
        foreach (var e in ShopButtons) Live(e?.plusButton, false);
        Live(Entry(0)?.plusButton, true);
    }

    // ---------- small helpers ----------

    private static void On(SceneObject? o, bool on) => o?.SetActive(on);

    private static void Live(UiButton? b, bool live)
    {
        if (b is not null) b.Interactable = live;
    }

    private ItemUI? Entry(int position) => position >= 0 && position < ShopButtons.Length ? ShopButtons[position] : null;

    private void AllEntriesDead()
    {
        foreach (var e in ShopButtons)
        {
            Live(e?.plusButton, false);
            Live(e?.minusButton, false);
            Live(e?.addToCartButton, false);
        }
    }

    /// <summary>The guidance line leads to a glow; shown or hidden when asked, else as it was.</summary>
    private void LineTo(SceneObject? glow, bool? shown = null)
    {
        if (NavmeshPathDraw is not { } line) return;
        if (glow is not null) line.destination = glow.Transform;
        if (shown is { } s) line.Owner.SetActive(s);
        if (line.Owner.ActiveInHierarchy) line.Draw();
    }

    private void HideLine() => NavmeshPathDraw?.Owner.SetActive(false);

    private static void Colliders(IEnumerable<Collider?> all, bool on)
    {
        foreach (var c in all) if (c is not null) c.Enabled = on;
    }

    /// <summary>A step name, as the day it happens on reports it.</summary>
    private void LogStep(string day1, string? day2 = null)
    {
        if (Day == 2) Ads?.LogTutorial2Step(day2 ?? day1);
        else Ads?.LogTutorialStep(day1);
    }

    // A gate that opens or shuts changes what the faced thing offers: look at it afresh on the next frame,
    // so a player already facing the can, the cutter or the car gets its button without looking away.
    private static void Retarget() => GameManager.instance?.CTH?.ClearTarget();

    private void SetCloseMob(bool live)
    {
        Live(CloseMobbtn, live);
        Live(TurnOffMobBtn, live);
    }

    private static void Point(SceneObject? hand, UiButton? at)
    {
        if (at is not null) hand?.GetComponent<PointingHand>()?.PointAt(at.Owner);
    }

    /// <summary>The bar slot holding an item, or the first one.</summary>
    private UiButton? SlotOf(ItemType type)
    {
        var inv = InventoryManager.instance;
        if (inv is not null)
            foreach (var s in inv.inventorySlots)
                if (s.itemType == type && s.SlotID < AllSlots.Length) return AllSlots[s.SlotID];
        return AllSlots.Length > 0 ? AllSlots[0] : null;
    }

    // ---------- shared by both days: what the player may not touch while guided ----------

    private void LockDown()
    {
        On(Freetxt, true);
        On(CashDeliverTxt, false);
        HidePunch();
        Colliders(Shelf, false);
        Colliders(plantHolders, false);
        Live(pauseBtn, false);
        Live(MobileBtn, false);
    }
}
