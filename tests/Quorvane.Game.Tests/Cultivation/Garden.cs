using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Control;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Cultivation;

/// <summary>
/// The gameplay scene with the base, played as a player would: aim the camera at a thing, tap the buttons
/// that are shown, let time pass. By default the tutorial is done and both tools are owned.
/// </summary>
public sealed class Garden : IDisposable
{
    public static Dictionary<string, int> Owned(int coins = 200) => new()
    {
        ["TutPlayed"] = 1,
        ["TutPlayed2"] = 1,
        ["Purchase_Watering Can"] = 1,
        ["Purchase_Plant Cutter"] = 1,
        ["Coins"] = coins,
        ["firstTimeUpdate"] = 1,
    };

    public GameTestHost Host { get; }

    /// <param name="records">Text records (pots, storages) in the store before the scene loads.</param>
    /// <param name="guide">With the guide of the tutorial days; without it a tutorial day meets the stand-in.</param>
    public Garden(Dictionary<string, int>? keys = null, Dictionary<string, string>? records = null, bool guide = false)
        : this(new GameTestHost(install: guide ? null : NoGuide.Install), keys ?? Owned(), records) { }

    private Garden(GameTestHost host, Dictionary<string, int>? keys, Dictionary<string, string>? records)
    {
        Host = host;
        Store.SetInt("1stTimePlayed", 1);
        foreach (var (k, v) in keys ?? new()) Store.SetInt(k, v);
        foreach (var (k, v) in records ?? new()) Store.SetString(k, v);
        Host.LoadScene(GameScenes.Gameplay);
        Host.Step();
    }

    public Platform.Storage.PreferenceStore Store => Host.Store;
    public Platform.Diagnostics.GameLog Log => Host.Log;
    public Platform.Engine Engine => Host.Engine;

    public static string PotRecord(PotState state, float water, float scale, int seed = 0) =>
        Platform.Storage.JsonCodec.Encode(new PotData { state = (int)state, waterLevel = water, growthScale = scale, sowedSeedType = seed });

    public GameManager Game => GameManager.instance!;
    public GameUIManager Ui => GameUIManager.Instance!;
    public InventoryManager Inventory => InventoryManager.instance!;
    public CharacterTriggersHandler Targeting => Game.CTH!;
    public PlantsManager Plants => Game.PM!;
    public PlantHolder Pot(int i) => Plants.AllPlants[i];
    public SceneObject Find(string name) => Host.Find(name);
    public int Coins => CurrencyManager.instance!.GetCoins();

    public void Step(int frames = 1) => Host.Step(frames);
    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 60f) => Host.RunUntil(condition, what, maxSeconds);

    // ---------- aiming ----------

    public Transform Camera => Find(PlayerBuilder.CameraName).Transform;
    public SceneObject Player => Find(PlayerBuilder.PlayerName);

    /// <summary>
    /// Stand at arm's length in front of the thing, facing it, with the camera behind the shoulder looking at
    /// its middle; then one frame so the ray sees it. The follow camera is held still while a test aims.
    /// </summary>
    public void AimAt(SceneObject target, float armLength = 0.6f, bool step = true)
    {
        Aim.At(Engine, target, armLength);
        if (step) Step();
    }

    /// <summary>Look up at the sky, where nothing can be hit.</summary>
    public void LookAway(bool step = true)
    {
        HoldCamera();
        Camera.LookAt(Camera.Position + new Vector3(0, 10, 0.1f));
        if (step) Step();
    }

    public void HoldCamera() => Find(PlayerBuilder.CameraName).GetComponent<FollowCamera>()!.Enabled = false;

    // ---------- what the player sees and taps ----------

    public SceneObject ButtonObject(BtnType type) => Ui.AllBtns[(int)type].BtnGO!;
    public bool Shown(BtnType type) => Ui.IsButtonActive(type);
    public BtnType[] ShownButtons => Enum.GetValues<BtnType>().Where(t => t != BtnType.All && Shown(t)).ToArray();

    public void Tap(BtnType type) => TapObject(ButtonObject(type), type.ToString());

    public void TapObject(SceneObject o, string what)
    {
        var b = o.GetComponent<UiButton>()!;
        Assert.True(b.IsActiveAndEnabled, $"'{what}' is not shown, so the player cannot tap it.");
        Assert.True(b.Interactable, $"'{what}' is shown but not interactable.");
        Assert.True(b.Tap(), $"Tapping '{what}' was refused.");
    }

    public void TapBuyConfirm() => TapObject(Ui.BuyPlantPanel!.Transform.Find("BuyBtn")!.Owner, "BuyBtn");

    public void TapSlot(ItemType type)
    {
        var slot = Inventory.inventorySlots.First(s => s.itemType == type);
        TapObject(slot.Owner, "slot of " + type);
    }

    public string Description => Ui.DesObj!.ActiveInHierarchy ? Ui.DesTxt!.PlainText : "";
    public string Warning => Ui.WarningBox!.ActiveInHierarchy ? Ui.WarningText!.PlainText : "";

    public int Held(ItemType type) => Inventory.inventory.Where(s => s.itemType == type).Sum(s => s.quantity);

    // ---------- whole actions ----------

    public void Buy(int pot)
    {
        AimAt(Pot(pot).Owner);
        Tap(BtnType.Buy_Plant);
        TapBuyConfirm();
    }

    public void Sow(int pot, bool green)
    {
        TapSlot(green ? ItemType.GreenSeeds : ItemType.PurpleSeeds);
        AimAt(Pot(pot).Owner);
        Tap(BtnType.Sowing_Btn);
        RunUntil(() => Pot(pot).currentState == PotState.NeedsWater && !Game.DisableRay, "the sowing ends");
    }

    public void TakeWaterCan() { AimAt(Game.WaterCan!); Tap(BtnType.Pick_WaterCan); Run(1.2f); }
    public void TakeCutter() { AimAt(Game.Cutter!); Tap(BtnType.Pick_Cutter); Run(1.2f); }

    public void PutToolBack()
    {
        AimAt(Find("Storage Table"));
        Tap(BtnType.Place_ObjBtn);
    }

    public void Water(int pot)
    {
        AimAt(Pot(pot).Owner);
        Tap(BtnType.Watering_Btn);
        RunUntil(() => !Pot(pot).IsWatering && !Game.DisableRay, "the watering ends");
    }

    public void Plough(int pot)
    {
        AimAt(Pot(pot).Owner);
        Tap(BtnType.Plough_Btn);
        RunUntil(() => !Pot(pot).IsPloughing && !Game.DisableRay, "the harvest ends");
    }

    /// <summary>The camera view that draws now.</summary>
    public CameraView? DrawingCamera => CameraView.Current(Engine);

    // ---------- restarts ----------

    /// <summary>Quit (or, with <paramref name="graceful"/> false, just stop) and start again on the same data.</summary>
    public Garden Restart(bool graceful = true) => new(Host.Restart(graceful), null, null);

    /// <summary>A run started on a data folder that already holds a save (the caller deletes the folder).</summary>
    public static Garden OnDisk(string dataFolder) => new(new GameTestHost(dataFolder: dataFolder), null, null);

    public void AssertClean()
    {
        Host.AssertNoErrors();
        Assert.True(Log.WarningCount == 0, "Warnings were logged:\n" + string.Join("\n", Log.Entries.Where(e => e.Level == Platform.Diagnostics.LogLevel.Warning)));
    }

    public void Dispose() => Host.Dispose();
}
