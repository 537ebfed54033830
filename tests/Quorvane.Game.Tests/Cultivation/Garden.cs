using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Core;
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

    public Play Play { get; }
    private readonly string _folder;
    private bool _ownsFolder = true;

    /// <param name="records">Text records (pots, storages) in the store before the scene loads.</param>
    public Garden(Dictionary<string, int>? keys = null, Dictionary<string, string>? records = null)
        : this(NewFolder(records), keys ?? Owned()) { }

    private Garden(string folder, Dictionary<string, int> keys)
    {
        _folder = folder;
        Play = new Play(keys, dataFolder: folder);
    }

    private static string NewFolder(Dictionary<string, string>? records)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-garden-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (records is not null)
        {
            var store = new Platform.Storage.PreferenceStore(new Platform.Diagnostics.GameLog(), folder);
            foreach (var (k, v) in records) store.SetString(k, v);
            store.Save();
        }
        return folder;
    }

    public static string PotRecord(PotState state, float water, float scale, int seed = 0) =>
        Platform.Storage.JsonCodec.Encode(new PotData { state = (int)state, waterLevel = water, growthScale = scale, sowedSeedType = seed });

    public GameManager Game => Play.Game;
    public GameUIManager Ui => Play.Ui;
    public InventoryManager Inventory => Play.Inventory;
    public CharacterTriggersHandler Targeting => Game.CTH!;
    public PlantsManager Plants => Game.PM!;
    public PlantHolder Pot(int i) => Plants.AllPlants[i];
    public SceneObject Find(string name) => Play.Find(name);
    public int Coins => CurrencyManager.instance!.GetCoins();

    public void Step(int frames = 1) => Play.Host.Step(frames);
    public void Run(float seconds) => Play.Host.RunSeconds(seconds);

    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 60f) =>
        Assert.True(Play.Host.RunUntil(condition, (int)(maxSeconds * 60) + 1), "Within " + maxSeconds + " s: " + what);

    // ---------- aiming ----------

    public Transform Camera => Find(PlayerBuilder.CameraName).Transform;
    public SceneObject Player => Find(PlayerBuilder.PlayerName);

    /// <summary>
    /// Stand at arm's length in front of the thing, facing it, with the camera behind the shoulder looking at
    /// its middle; then one frame so the ray sees it. The follow camera is held still while a test aims.
    /// </summary>
    public void AimAt(SceneObject target, float armLength = 0.6f, bool step = true)
    {
        HoldCamera();
        var bounds = target.GetComponent<Collider>()!.WorldBounds;
        var center = (bounds.Min + bounds.Max) / 2f;
        var from = Player.Transform.Position - center;
        from.Y = 0;
        var dir = from.LengthSquared() > 1e-4f ? -Vector3.Normalize(from) : Vector3.UnitZ;
        var half = (bounds.Max - bounds.Min) / 2f;
        float reach = MathF.Abs(dir.X) * half.X + MathF.Abs(dir.Z) * half.Z;
        var stand = new Vector3(center.X, 0, center.Z) - dir * (reach + armLength);
        Player.GetComponent<ThirdPersonController>()!.Teleport(stand, Rotations.Look(dir, Vector3.UnitY));
        Camera.Position = stand + new Vector3(0, 2.4f, 0) - dir * 4.5f;
        Camera.LookAt(center);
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
        Assert.True(Play.TapOn(o), $"Tapping '{what}' on screen hit nothing.");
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
    public CameraView? DrawingCamera => CameraView.Current(Play.Engine);

    // ---------- restarts ----------

    /// <summary>Quit (or, with <paramref name="graceful"/> false, just stop) and start again on the same data.</summary>
    public Garden Restart(bool graceful = true)
    {
        if (graceful) Play.Engine.Quit();
        // The next run reads the folder before this one is torn down, so a stop keeps only what reached disk.
        var next = new Garden(_folder, new Dictionary<string, int>());
        _ownsFolder = false;
        Dispose();
        return next;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Play.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
