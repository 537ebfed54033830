using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Presentation;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Core;

// The player's tools and plant actions: taking and putting back the watering can and the cutter, seeds in
// hand, and buying, sowing, watering and ploughing the faced pot.
public sealed partial class GameManager
{
    public const int PotPrice = 50;
    public const float LowerLayerDelay = 1.5f;
    public const float ToHandDelay = 0.6f;
    public const float ToHandSeconds = 0.5f;

    /// <summary>The running tutorial's steps; a stand-in that does nothing outside a tutorial day.</summary>
    private ITutorialHooks TutorialSteps => TutorialHooks.Of(Engine);

    private bool _pickedWithoutTargeting;

    /// <summary>Something is in hand (a tool or a seed). Kept by the targeting component, which offers buttons by it.</summary>
    public bool PickedObj
    {
        get => CTH is { } c ? c.PickedObj : _pickedWithoutTargeting;
        set
        {
            if (CTH is { } c) c.PickedObj = value;
            else _pickedWithoutTargeting = value;
        }
    }

    private GameUIManager? Hud => GameUIManager.Instance;

    // ---------- the body ----------

    /// <summary>Turn the player about the vertical axis towards a point taken at the player's own height.</summary>
    private void Face(Vector3 point)
    {
        if (TPC is { IsAlive: true } tpc) tpc.FaceFlat(point);
        else _currentPlayer?.Transform.FaceFlat(point);
    }

    private void PlayPick()
    {
        var anim = CTH?.Animator;
        if (anim is null) return;
        anim.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 1f);
        anim.SetTrigger(CharacterRig.Params.Pick);
        StartRoutine(LowerLayerCo(anim));
    }

    private static IEnumerator LowerLayerCo(Platform.Animation.Animator anim)
    {
        yield return Wait.Seconds(LowerLayerDelay);
        anim.SetLayerWeight(CharacterRig.Params.UpperBodyLayer, 0f);
    }

    private IEnumerator MoveToHandCo(SceneObject tool, Transform hand)
    {
        yield return Wait.Seconds(ToHandDelay);
        // Put down again before it reached the hand.
        if (CTH is null || !ReferenceEquals(CTH.CarriedObject, tool)) yield break;
        tool.Transform.SetParent(hand, keepWorld: true);
        tool.GetComponent<ToolGrip>()?.InHand(true);
        Engine.Tweens.LocalMove(tool.Transform, Vector3.Zero, ToHandSeconds);
        Engine.Tweens.LocalRotate(tool.Transform, Vector3.Zero, ToHandSeconds);
    }

    private void ShowHandSeeds(bool green, bool purple)
    {
        CTH?.HandGreenSeed?.SetActive(green);
        CTH?.HandPurpleSeed?.SetActive(purple);
    }

    // Called by PickSeed once a seed is in hand.
    private void AfterSeedPicked(bool green)
    {
        ShowHandSeeds(green, !green);
        PlayPick();
        if (CTH?.currentTarget is { } target && target.CompareTag("Plant")) CTH.StartPlantingBtn();
        TutorialSteps.HideSelectSeedHand();
    }

    // ---------- tools ----------

    public void PickWaterCan()
    {
        if (TakeTool(WaterCan, InteractableType.WaterCan, CTH?.WaterCanHandPos, BtnType.Pick_WaterCan) )
            TutorialSteps.AfterPickingWaterCan();
    }

    public void PickPlantCutter()
    {
        if (TakeTool(Cutter, InteractableType.Cutter, CTH?.CutterHandPos, BtnType.Pick_Cutter) )
            TutorialSteps.AfterPickingCutter();
    }

    private bool TakeTool(SceneObject? tool, InteractableType kind, Transform? hand, BtnType button)
    {
        if (tool is null || CTH is null || hand is null)
        {
            Log.Warning($"Cannot take the {kind}: the tool, the player's targeting or the hand is missing.");
            return false;
        }
        if (PickedObj) return false;
        Hud?.ActivateBtn(button, false);
        Face(tool.Transform.Position);
        PickedObj = true;
        PlayPick();
        CurrentPickedObj = kind;
        CTH.CarriedObject = tool;
        if (tool.GetComponent<Collider>() is { } col) col.Enabled = false;
        StartRoutine(MoveToHandCo(tool, hand));
        return true;
    }

    public void PlaceObj() => CTH?.Place();

    // ---------- seeds ----------

    // The seed box and the bar hold one stock between them: a seed taken from the box goes onto the bar (and
    // into the hand), a seed put back leaves the bar, and sowing always spends a bar seed. Each move writes
    // both sides at once, so no path makes or loses a seed.

    /// <summary>Take one seed from the seed box into the hand (the counterpart of <see cref="PlaceSeed"/>).</summary>
    public void PickSeedFromBox()
    {
        if (PickedObj || seedsContainer is null) return;
        if (seedsContainer.GetSeedCount() <= 0)
        {
            Hud?.ActivateBtn(BtnType.Pick_Seed, false);
            Hud?.ShowDes("No Seeds Available", MessageColors.White);
            Sfx.Play(Engine, "Alert");
            return;
        }
        if (InventoryManager.instance is not { } inv) return;
        if (!inv.CanAddNewItem() && !inv.HasItem(ItemType.GreenSeeds, 0))
        {
            Hud?.ActivateBtn(BtnType.Pick_Seed, false);
            Hud?.ShowWarning("Inventory Full", MessageColors.Red);
            return;
        }
        if (SeedsPos is not null) Face(SeedsPos.Position);
        Hud?.ActivateBtn(BtnType.Pick_Seed, false);
        using (Store.HoldSaves())
        {
            seedsContainer.GetSeed();
            inv.AddItem(ItemType.GreenSeeds, 1);
        }
        PickSeed(true);
        Hud?.ActivateBtn(BtnType.Place_Seed, true);
    }

    public void PlaceSeed()
    {
        if (SeedsPos is not null) Face(SeedsPos.Position);
        Hud?.ActivateBtn(BtnType.Place_Seed, false);
        bool green = CurrentPickedObj == InteractableType.GreenSeed;
        PickedObj = false;
        CurrentPickedObj = InteractableType.None;
        CTH?.HandGreenSeed?.SetActive(false);
        if (!green || seedsContainer is null || InventoryManager.instance is not { } inv || !inv.HasItem(ItemType.GreenSeeds, 1)) return;
        using (Store.HoldSaves())
        {
            seedsContainer.AddSeed();
            inv.RemoveItem(ItemType.GreenSeeds, 1);
        }
        // Still facing the box with empty hands: the ray finds it anew and offers a seed again.
        CTH?.ClearTarget();
    }

    // ---------- the faced pot ----------

    private bool FacedPot(out int id, out PlantHolder pot)
    {
        id = -1;
        pot = null!;
        if (CTH?.currentTarget?.GetComponent<PlantHolder>() is not { } p || !PotIndex(p, out id)) return false;
        pot = p;
        return true;
    }

    private bool PotIndex(PlantHolder p, out int id)
    {
        if (!int.TryParse(p.potID, NumberStyles.Integer, CultureInfo.InvariantCulture, out id))
        {
            Log.Error($"Pot '{p.Name}' has the id '{p.potID}', which is not a number.");
            return false;
        }
        return PM is not null;
    }

    public void BuyCrntPlant()
    {
        var coins = SingleInstance.In(CurrencyManager.instance, Engine);
        if (coins is null || coins.GetCoins() < PotPrice)
        {
            Hud?.ShowWarning("Not Enough Cash", MessageColors.Red);
            Hud?.ShowFreeCoinsPanel(false);
            return;
        }
        // The pot the panel was opened for: the player may have turned to another one since.
        var pot = Hud?.BuyPlantFor;
        Hud?.CloseBuyPlant();
        if (pot is not { IsAlive: true } || !PotIndex(pot, out int id))
        {
            Log.Info("The buy-pot panel was confirmed with no pot to buy; nothing bought.");
            return;
        }
        if (pot.currentState != PotState.Locked)
        {
            Log.Info($"Pot {pot.potID} is already bought; nothing charged.");
            return;
        }
        // Charged only once the pot is really open, in the same write.
        using (Store.HoldSaves())
        {
            PM!.Unlock(id);
            if (pot.currentState == PotState.Locked) return;
            coins.SubtractCoins(PotPrice);
        }
        DayReport.Of(Engine).AddExpense(PotPrice);
        Sfx.Play(Engine, "Coins");
        Hud?.ShowWarning("Successfully Purchased", MessageColors.Green);
        TutorialSteps.OnBuyPlant();
    }

    public void SowSeedCrntPlant()
    {
        ItemType seed;
        if (GreenSeedSel) seed = ItemType.GreenSeeds;
        else if (PurpleSeedSel) seed = ItemType.PurpleSeeds;
        else
        {
            Refuse(BtnType.Sowing_Btn, "Need Seeds");
            return;
        }
        if (InventoryManager.instance is not { } inv || !inv.HasItem(seed, 1))
        {
            Refuse(BtnType.Sowing_Btn, "No Seeds Available");
            return;
        }
        if (!FacedPot(out int id, out var pot)) return;
        Face(pot.Transform.Position);
        Hud?.ActivateBtn(BtnType.Sowing_Btn, false);
        // A seed chosen again while this pot is still being sown brings the button back; the pot would
        // ignore a second seed, so it stays in hand instead of being used up.
        if (pot.currentState != PotState.Empty || pot.IsSowing) return;
        // The pot reads GreenSeedSel now, so the flags are cleared only afterwards. The pot's sown record and
        // the seed leaving the bar are written together.
        using (Store.HoldSaves())
        {
            PM!.PourSeed(id);
            if (!pot.IsSowing) return;
            inv.RemoveItem(seed, 1);
        }
        ShowHandSeeds(false, false);
        PickedObj = false;
        GreenSeedSel = PurpleSeedSel = false;
        CurrentPickedObj = InteractableType.None;
        TutorialSteps.AfterSowingSeed();
    }

    public void WaterCrntPlant()
    {
        if (CurrentPickedObj != InteractableType.WaterCan)
        {
            Refuse(BtnType.Watering_Btn, "Need Water");
            return;
        }
        if (!FacedPot(out int id, out var pot)) return;
        Face(pot.Transform.Position);
        Hud?.ActivateBtn(BtnType.Watering_Btn, false);
        PM!.PourWater(id);
        TutorialSteps.AfterWater();
    }

    public void PloughCrntPlant()
    {
        if (CurrentPickedObj != InteractableType.Cutter)
        {
            Refuse(BtnType.Plough_Btn, "Need Plant Cutter");
            return;
        }
        if (!FacedPot(out int id, out var pot)) return;
        Face(pot.Transform.Position);
        Hud?.ActivateBtn(BtnType.Plough_Btn, false);
        PM!.Plough(id);
    }

    private void Refuse(BtnType button, string message)
    {
        Sfx.Play(Engine, "Alert");
        Hud?.ActivateBtn(button, false);
        Hud?.ShowDes(message, MessageColors.White);
    }

    /// <summary>One unit of harvest into the inventory (a full bar puts it on the ground in front of the player).</summary>
    public void AddWeed(ItemType type)
    {
        if (InventoryManager.instance is { } inv) inv.AddItem(type, 1);
        else Log.Warning($"A harvested {type} found no inventory.");
    }
}

/// <summary>
/// Where a tool is held: its origin is the grip. Lying on a table the model stands on the origin; in the
/// hand it hangs below it.
/// </summary>
public sealed class ToolGrip : Component
{
    public SceneObject? Model;
    /// <summary>How far the model drops below the hand, metres.</summary>
    public float HangDrop = 0.3f;
    /// <summary>Its own place on the storage table, where it stands when put down.</summary>
    public Vector3? Home;

    public void InHand(bool held)
    {
        if (Model is not null) Model.Transform.LocalPosition = held ? new Vector3(0f, -HangDrop, 0f) : Vector3.Zero;
    }
}
