/*
 * Gives the station tests a base that owns both stations, and short calls for what a player does
 * there. Open builds the Garden from Keys; the Enter methods bring up a panel, the Choose methods
 * move units from the bar to the station, and MixOne or PackOne taps the button and lets time run
 * until the work ends. The calls need that order, since the later ones look for buttons on a panel
 * already entered.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Production;

/// <summary>The base with both stations bought, and the player's moves at them through the shown buttons.</summary>
public static class Workshop
{
    public static Dictionary<string, int> Keys(int bags = 0)
    {
        var k = Garden.Owned();
        k["Purchase_Packaging Station"] = 1;
        k["Purchase_Mixing Station"] = 1;
        k["Purchase_Plastic Bag"] = bags;
        k["TotalDays"] = 4;
        return k;
    }

    public static Garden Open(int bags = 0, Dictionary<string, string>? records = null) => new(Keys(bags), records);

    public static MixingMachineManager Mixer => MixingMachineManager.Instance!;
    public static PackingManager Packer => PackingManager.instance!;

    /// <summary>
    /// Searches below the given panel and not the whole scene, because both panels have a child of
    /// the same name, such as TakeOutputBtn.
    /// </summary>
    public static SceneObject In(this Garden g, string panel, string child) =>
        g.Find(panel).Transform.Find(child)?.Owner ?? throw new Xunit.Sdk.XunitException($"'{panel}' has no '{child}'.");

    public static void TapIn(this Garden g, string panel, string child) => g.TapObject(g.In(panel, child), panel + "/" + child);

    public static bool CanTap(this Garden g, string panel, string child) => g.In(panel, child).GetComponent<UiButton>()!.CanTap;

    public static string TextIn(this Garden g, string panel, string child) => g.In(panel, child).GetComponent<UiText>()!.PlainText;

    public static void Give(this Garden g, params (ItemType Type, int Quantity)[] items)
    {
        foreach (var (t, n) in items) g.Inventory.AddItem(t, n);
    }

    public static void EnterMixing(this Garden g)
    {
        g.AimAt(g.Game.MixingTable!);
        g.Tap(BtnType.MixingTableBtn);
        // Runs slightly past the entering time, so the panel is not checked while the move to the
        // station is still going on.
        g.Run(MixingMachineManager.EnterSeconds + 0.05f);
        Assert.True(g.Find("MixingPanel").ActiveInHierarchy, "the mixing panel is up");
    }

    public static void EnterPacking(this Garden g)
    {
        g.AimAt(g.Game.PackagingTable!);
        g.Tap(BtnType.Start_Packing);
        g.Run(PackingManager.EnterSeconds + 0.05f);
        Assert.True(g.Find("PackingPanel").ActiveInHierarchy, "the packing panel is up");
    }

    /// <summary>Tap the bar slot of the kind, raise the picker to <paramref name="n"/> and confirm with the station's button.</summary>
    public static void Choose(this Garden g, ItemType type, int n, string ok)
    {
        // The picker starts at 0, so n taps ask for n units. Fewer may arrive: in the tutorial,
        // three asked for with two held gives two.
        g.TapSlot(type);
        Assert.True(g.Find("QuantityPanel").ActiveInHierarchy, "the picker opens");
        for (int i = 0; i < n; i++) g.TapObject(g.Find("AddItem"), "AddItem");
        g.TapObject(g.Find(ok), ok);
    }

    public static void ChooseToMix(this Garden g, ItemType type, int n) => g.Choose(type, n, "MixingMachineOkBtn");
    public static void ChooseToPack(this Garden g, ItemType type, int n) => g.Choose(type, n, "PackingOkBtn");

    public const float MixSeconds = 6f;
    public const float PackSeconds = 2.7f;

    public static void MixOne(this Garden g)
    {
        g.TapIn("MixingPanel", "MixButton");
        // The limit leaves room above MixSeconds, so a mix that never ends fails the test instead
        // of hanging it.
        g.RunUntil(() => !Mixer.Mixing, "the mix ends", 10f);
    }

    public static void PackOne(this Garden g)
    {
        g.TapIn("PackingPanel", "PackButton");
        // Five seconds leave the same kind of room above PackSeconds.
        g.RunUntil(() => !Packer.Packing, "the pack ends", 5f);
    }

    public static PackingOutStorage MixOutput => Mixer.MixingOutStorage!;
    public static PackingOutStorage PackOutput => Packer.PackingOutStorage!;

    public static void TakeOutput(this Garden g, string panel) => g.TapObject(g.In(panel, "TakeOutputBtn"), panel + " Take");
}
