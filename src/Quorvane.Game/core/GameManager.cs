using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Control;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Core;

/// <summary>
/// The hub of the gameplay scene: takes the scene from the intro to play, decides whether a tutorial day
/// runs, shows the bought tools and stations, and moves delivered supplies into the van.
/// References to parts of the game that arrive later are plain scene objects until then.
/// </summary>
public sealed partial class GameManager : Component
{
    public enum InteractableType
    {
        Cutter = 0,
        WaterCan = 1,
        GreenSeed = 2,
        PurpleSeed = 3,
        None = 4,
    }

    public static GameManager? instance;

    public ThirdPersonController? TPC;
    public Transform? VanPos;
    public Transform? PlayerPos;
    public SceneObject? _currentCar;
    public SceneObject? _currentPlayer;
    public SceneObject? PlayerControllerItems;
    public SceneObject? Cf2Canvas;
    public SceneObject[] CarControllerItems = Array.Empty<SceneObject>();
    public Core.Vehicles.CarController? carController;
    public GenericItem? crntDrug;
    public int CrntCompletedOrders;
    public Customers.CustomerController? CrntCustomer;
    public SceneObject? CutSceneObj;
    public TweenAnimation? ShutterTween;
    public SceneObject? levelManager;
    public SceneObject? MainCanvas;
    public SceneObject? MiniMapObj;
    public SceneObject? VanMapItem;
    public SceneObject? VanMapCam;
    public SceneObject? playerMapCam;
    public Cultivation.SeedsContainer? seedsContainer;
    public SceneObject? WaterCan;
    public SceneObject? PackagingTable;
    public SceneObject? Cutter;
    public Transform? SeedsPos;
    public SceneObject? MixingTable;
    public Transform? WaterPos;
    public Transform? CutterPos;
    public CharacterTriggersHandler? CTH;
    public InteractableType CurrentPickedObj = InteractableType.None;
    public Cultivation.PlantsManager? PM;
    public IItemStorage? VanStorage;
    public SceneObject? tutorialManager;
    public bool DisableRay;
    public SceneObject? questManager;
    public SceneObject? DNC;
    public bool IsTut;
    public SceneObject? shelvesBuyManager;
    public SceneObject? shopManager;
    public bool GreenSeedSel;
    public bool PurpleSeedSel;
    private Collider? _playerCollider;
    private ThirdPersonController? _playerController;
    public bool isPunching;

    /// <summary>The day number: the clock's, or until the clock is in the scene the stored counter it reads.</summary>
    public Func<int> CurrentDay;

    public GameManager()
    {
        // Days start at 1, as the clock reads them.
        CurrentDay = () => Math.Max(1, Store.GetInt("TotalDays", 1));
    }

    protected override void OnCreation()
    {
        instance = this;
        IsTut = Store.GetInt("TutPlayed", 0) == 0 || Store.GetInt("TutPlayed2", 0) == 0;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstActivation()
    {
        if (Store.GetInt("1stTimePlayed", 0) == 1) OnSkipCutscene();
        InitializePurchasedTools();
        CurrentPickedObj = InteractableType.None;
    }

    /// <summary>True once play has begun (the intro was skipped or seen before).</summary>
    public bool InPlay { get; private set; }

    public void OnSkipCutscene()
    {
        if (InPlay) return;
        InPlay = true;
        CutSceneObj?.SetActive(false);
        PlayerControllerItems?.SetActive(true);
        ShutterTween?.Restart();
        _currentPlayer?.SetActive(true);
        _playerCollider = _currentPlayer?.GetComponent<Collider>();
        _playerController = TPC;
        MainCanvas?.SetActive(true);
        ShowUI();
        if (!IsTut) questManager?.SetActive(true);
    }

    public void ShowUI()
    {
        Cf2Canvas?.SetActive(true);
        int day = CurrentDay();
        if (IsTut && day == 2)
        {
            // Without a tutorial there is no lesson to restore, and the reset would wipe real coins and stock.
            if (!StartTutorialObject()) return;
            TutorialHooks.Of(Engine).ShowBigInsMsg(Day2Intro, false);
            RestoreSecondTutorialDay();
            return;
        }
        if (IsTut && day == 1)
        {
            // Activating the tutorial runs its creation step, which registers it, before the first step.
            if (StartTutorialObject()) TutorialHooks.Of(Engine).BeginTut();
            return;
        }
        if (day == 3) GameUIManager.Instance?.ObjectivePanel?.SetActive(true);
    }

    public const string Day2Intro = "The city’s craving better products time to mix more valuable and popular drugs. Follow the guide to get started!";

    // Every start of the second tutorial day begins from the same state: day 1's coins, three GreenAid,
    // no mixing station, an empty packaging output and three bags.
    private void RestoreSecondTutorialDay()
    {
        // The first day's closing stores its balance; without it the player keeps what they have.
        if (Store.HasInt("Day1Currency")) Store.SetInt("Coins", Math.Max(0, Store.GetInt("Day1Currency")));
        if (InventoryManager.instance is { } inv)
        {
            inv.ResetInventory();
            inv.AddItemCount(ItemType.GreenAid, 3);
            inv.RefreshInventory();
        }
        Store.SetInt("Purchase_Mixing Station", 0);
        Store.SetInt("Mixing Station", 0);
        Shop.ShopManager.instance?.ResetMixingPurchase();
        MixingTable?.SetActive(false);
        var packing = Stations.Packing(Engine);
        packing.ClearOutput();
        packing.ForceAddTutorialBags(3);
    }

    private bool StartTutorialObject()
    {
        if (tutorialManager is null)
        {
            Log.Info("Tutorial day, but this scene has no tutorial yet; playing on without it.");
            return false;
        }
        tutorialManager.SetActive(true);
        return true;
    }

    // ---------- bought tools and stations ----------

    public void InitializePurchasedTools()
    {
        SetToolActive("Purchase_Watering Can", WaterCan);
        SetToolActive("Purchase_Plant Cutter", Cutter);
        SetToolActive("Purchase_Packaging Station", PackagingTable);
        SetToolActive("Purchase_Mixing Station", MixingTable);
    }

    private void SetToolActive(string purchaseKey, SceneObject? tool) => tool?.SetActive(Store.GetInt(purchaseKey, 0) > 0);

    public void OnPurchaseComp(string Case)
    {
        switch (Case)
        {
            case "Plastic Bag":
                Stations.Packing(Engine).UpdateBagsDisplay();
                break;
            case "Plant Cutter":
            case "Watering Can":
            case "Packaging Station":
            case "Mixing Station":
                InitializePurchasedTools();
                break;
        }
    }

    public void OnDeliveryComp(string Case)
    {
        switch (Case)
        {
            case "Green Seeds":
            case "Purple Seeds":
                AddPurchasedSeeds();
                break;
            case "Energex":
            case "Hot Drop":
            case "Fuel":
            case "ZAP":
            case "Minty":
                AddPurchasedMixers();
                break;
        }
    }

    private static readonly (string Key, ItemType Type)[] SeedKeys =
    {
        ("Purchase_Green Seeds", ItemType.GreenSeeds),
        ("Purchase_Purple Seeds", ItemType.PurpleSeeds),
    };

    private static readonly (string Key, ItemType Type)[] MixerKeys =
    {
        ("Purchase_Energex", ItemType.Energex),
        ("Purchase_Hot Drop", ItemType.HotDrop),
        ("Purchase_Fuel", ItemType.Fuel),
        ("Purchase_ZAP", ItemType.Zap),
        ("Purchase_Minty", ItemType.Minty),
    };

    public void AddPurchasedSeeds() => MoveToVan(SeedKeys);
    public void AddPurchasedMixers() => MoveToVan(MixerKeys);

    /// <summary>Everything still on order goes into the van as far as it has room; the units placed.</summary>
    public int MoveOrderedGoodsToVan() => MoveToVan(SeedKeys) + MoveToVan(MixerKeys);

    private int MoveToVan((string Key, ItemType Type)[] table)
    {
        if (VanStorage is null)
        {
            // Keep the bought units on their keys until there is a van to put them in.
            Log.Info("A delivery arrived but this scene has no van storage; the bought units stay on order.");
            return 0;
        }
        int moved = 0;
        // The van saves as it takes the units: the order's side goes into the same write.
        using var hold = Store.HoldSaves();
        foreach (var (key, type) in table)
        {
            int n = Store.GetInt(key, 0);
            if (n <= 0) continue;
            // A full van (it warns itself) must not eat what it could not take: that stays on order.
            int before = VanStorage.CountOf(type);
            VanStorage.AddItem(type, n);
            int placed = Math.Clamp(VanStorage.CountOf(type) - before, 0, n);
            Store.SetInt(key, n - placed);
            moved += placed;
        }
        return moved;
    }

    // ---------- player controls ----------

    public void TurnOnPlayerCanvas()
    {
        // The stations and the shelf screen keep the overlay hidden while in use.
        if (InventoryManager.instance is { AnyScreenInUse: true }) return;
        Cf2Canvas?.SetActive(true);
    }

    public void SetPlayerPos(Transform targetPos)
    {
        if (_playerCollider is not null) _playerCollider.Enabled = false;
        if (_playerController is not null) _playerController.Enabled = false;
        _currentPlayer?.Transform.SetPositionAndRotation(targetPos.Position, targetPos.Rotation);
        // The follow camera looks the way the player was put, else it waits on the far side of the van or
        // station from the player and comes back squeezed against the player's head.
        if (_playerController?.Camera is { Enabled: true } follow) follow.SnapBehind();
    }

    public void EnablePlayerControls()
    {
        if (_playerCollider is not null) _playerCollider.Enabled = true;
        if (_playerController is not null) _playerController.Enabled = true;
    }

    /// <summary>Take the product being faced (a pile the full bar put down comes back whole and goes away).</summary>
    public void PickDrug()
    {
        Sfx.Play(Engine, "Click");
        crntDrug = CTH?.currentTarget?.GetComponent<GenericItem>();
        crntDrug?.AddInInventory();
    }

    public void BtnClickSound() => Sfx.Play(Engine, "ClickBtn");
    public void MsgSound() => Sfx.Play(Engine, "Msg");

    // ---------- seeds from the bar ----------

    /// <summary>Choose a seed to hold, or drop the choice when one is already held. Tools in hand block it.</summary>
    public void PickSeed(bool PickedGreen)
    {
        // Putting a seed back leaves its flags set, so the hands decide first: empty hands always take the
        // seed, and a tool in hand must never be "dropped" by a stale seed flag while it hangs in the hand.
        if (PickedObj)
        {
            if (CurrentPickedObj is InteractableType.WaterCan or InteractableType.Cutter) return;
            if (!GreenSeedSel && !PurpleSeedSel) return;
            InventoryManager.instance?.UpdateHighLight(-1);
            CurrentPickedObj = InteractableType.None;
            PickedObj = false;
            GreenSeedSel = PurpleSeedSel = false;
            ShowHandSeeds(false, false);
            return;
        }
        PickedObj = true;
        CurrentPickedObj = PickedGreen ? InteractableType.GreenSeed : InteractableType.PurpleSeed;
        GreenSeedSel = PickedGreen;
        PurpleSeedSel = !PickedGreen;
        GameUIManager.Instance?.ShowWarning("Seed Selected", MessageColors.Green);
        AfterSeedPicked(PickedGreen);
    }
}
