using System.Numerics;
using Quorvane.Game.Cultivation;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Control;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Core;

/// <summary>A target that can be served (a customer in the world): the give button shows until it is.</summary>
public interface IServableTarget
{
    bool AlreadyDelivered { get; }
}

/// <summary>
/// What the player is facing: a short ray from the camera through the screen centre picks the target, which
/// is named, outlined and offered the context buttons that fit it and what the player holds. Buttons are
/// worked out only when the target changes.
/// </summary>
public sealed class CharacterTriggersHandler : Component, IFrameTick
{
    public enum State { Free = 0, Labour = 1, Cashier = 2 }

    public const string DropItemFirst = "Drop item from hand";

    /// <summary>
    /// Ray length in metres. The follow camera sits 4.5 m behind the player's shoulder, so a ray from it needs
    /// that much just to reach the player; 2.5 m more is arm's length and a step, and stops short of things
    /// across the street. Hits between the camera and the player do not count: the ray is measured from the
    /// camera but looks for targets only from just behind the player on, and passes through the player.
    /// </summary>
    public float range = FollowCamera.RecommendedAimRange;
    public int freeLayerMask = GameLayers.Targetable;
    public State currentState = State.Free;
    public SceneObject? currentTarget;
    public bool interactionReady;
    public Transform? camTransform;
    public Transform? WaterCanHandPos;
    public Transform? CutterHandPos;
    public SceneObject? HandGreenSeed;
    public SceneObject? HandPurpleSeed;
    public Animator? Animator;
    public bool PickedObj;
    public SceneObject? InHandCard;
    public int handProductType = -1;
    public Vector3 CarriedObjDefaultRot;
    public SceneObject? CarriedObject;

    /// <summary>How far behind the player's shoulder the ray starts to count hits, metres.</summary>
    public const float BehindPlayer = 0.5f;

    /// <summary>The follow camera whose aim ray is used; found on the main camera when not set.</summary>
    public FollowCamera? aimCamera;

    private static GameManager? Gm => GameManager.instance;
    private static GameUIManager? Ui => GameUIManager.Instance;

    protected override void OnFirstActivation()
    {
        var cam = Owner.Scene.Find(Scenes.PlayerBuilder.CameraName);
        camTransform ??= cam?.Transform;
        aimCamera ??= cam?.GetComponent<FollowCamera>();
    }

    public void FrameTick()
    {
        if (Gm is { DisableRay: true }) return;
        if (CastRay(out var hit))
        {
            var obj = hit.Collider.Owner;
            if (ReferenceEquals(obj, currentTarget)) return;
            ClearTarget();
            currentTarget = obj;
            RunHandler(hit.Collider.Tag);
            Ui?.ShowDes(obj.Name, MessageColors.White);
            if (obj.GetComponent<OutlineHighlight>() is { } outline) outline.Shown = true;
            interactionReady = true;
        }
        else if (interactionReady) ClearTarget();
    }

    /// <summary>The targeting ray: from the camera along its forward, the player's own colliders passed through.</summary>
    public bool CastRay(out RaycastHit hit)
    {
        hit = default;
        Vector3 origin, dir;
        if (aimCamera is { IsAlive: true } follow)
        {
            var ray = follow.AimRay;
            origin = ray.Origin;
            dir = ray.Direction;
        }
        else if (camTransform is not null)
        {
            origin = camTransform.Position;
            dir = camTransform.Forward;
        }
        else return false;
        float len = dir.Length();
        dir = len > 0.00001f ? dir / len : Vector3.Zero;
        if (dir == Vector3.Zero) return false;

        var world = PhysicsWorld.Of(Engine);
        float left = range;
        if (aimCamera is { IsAlive: true } cam)
        {
            // Whatever stands between the camera and the player's back is not what the player faces.
            float skip = MathF.Max(0f, cam.CurrentDistance - BehindPlayer);
            origin += dir * skip;
            left -= skip;
        }
        for (int tries = 0; tries < 4 && left > 0f; tries++)
        {
            if (!world.Raycast(origin, dir, left, freeLayerMask, out hit)) return false;
            if (!IsMine(hit.Collider.Owner)) return true;
            // A ray that starts inside a collider passes through it.
            const float step = 0.02f;
            origin = hit.Point + dir * step;
            left -= hit.Distance + step;
        }
        hit = default;
        return false;
    }

    private bool IsMine(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, Owner)) return true;
        return false;
    }

    public void ClearTarget()
    {
        if (currentTarget is not null && currentTarget.GetComponent<OutlineHighlight>() is { } outline) outline.Shown = false;
        Ui?.ActivateAllBtns(false);
        interactionReady = false;
        currentTarget = null;
        Ui?.DesObj?.SetActive(false);
    }

    // ---------- handlers by tag ----------

    private bool TutorialRuns => Gm is { IsTut: true, Tutorial: not null };
    private ITutorialHooks? Tut => Gm?.Tutorial;

    /// <summary>No tutorial running, or the running one opens this gate.</summary>
    private bool Allowed(Func<ITutorialHooks, bool> gate) => !TutorialRuns || gate(Tut!);

    private bool HoldingSeed => Gm?.CurrentPickedObj is GameManager.InteractableType.GreenSeed or GameManager.InteractableType.PurpleSeed;

    private void Show(BtnType btn) => Ui?.ActivateBtn(btn, true);

    private void RunHandler(string tag)
    {
        switch (tag)
        {
            case "Customer": GiveDrugBtn(); break;
            case "Drugs": PickDrugBtn(); break;
            case "WaterCan": PickWaterCanBtn(); break;
            case "PlantCutter": PickCutterBtn(); break;
            case "Seeds": PickSeedBtn(); break;
            case "StorageTable": PickObjsBtn(); break;
            case "Plant": StartPlantingBtn(); break;
            case "PackingTable": HandsFree(BtnType.Start_Packing, t => t.canUsePacking); break;
            case "MixingTable": HandsFree(BtnType.MixingTableBtn, t => t.CanUseMixing); break;
            case "Shelf": HandsFree(BtnType.ShelfStorage_Btn, null); break;
            case "DeliveryVan": HandsFree(BtnType.DeliverVan_Btn, null); break;
            case "Car": HandsFree(BtnType.EnterCar, t => t.canUseVan); break;
            case "ShowroomCar": HandsFree(BtnType.BuyCar_Btn, null); break;
            case "LockedShelf": HandsFree(BtnType.BuyShelf_Btn, null); break;
        }
    }

    // The stations, shelves and cars take empty hands.
    private void HandsFree(BtnType btn, Func<ITutorialHooks, bool>? gate)
    {
        if (PickedObj) { Ui?.ShowWarning(DropItemFirst, MessageColors.Red); return; }
        if (gate is null || Allowed(gate)) Show(btn);
    }

    private void GiveDrugBtn()
    {
        if (PickedObj) { Ui?.ShowWarning(DropItemFirst, MessageColors.Red); return; }
        if (currentTarget?.GetComponent<IServableTarget>() is { } customer)
            Ui?.ActivateBtn(BtnType.Drug_Give_Btn, !customer.AlreadyDelivered);
    }

    private void PickDrugBtn()
    {
        if (!PickedObj) Show(BtnType.Drug_Take_Btn);
    }

    private void PickWaterCanBtn()
    {
        if (!PickedObj && Allowed(t => t.CanPickWaterCan)) Show(BtnType.Pick_WaterCan);
    }

    private void PickCutterBtn()
    {
        if (!PickedObj && Allowed(t => t.CanPickCutter)) Show(BtnType.Pick_Cutter);
    }

    private void PickSeedBtn()
    {
        if (!PickedObj) Show(BtnType.Pick_Seed);
        // Only a green seed goes back: the box holds green ones.
        else if (Gm?.CurrentPickedObj == GameManager.InteractableType.GreenSeed) Show(BtnType.Place_Seed);
    }

    private void PickObjsBtn()
    {
        if (!PickedObj) return;
        bool ok = TutorialRuns ? Tut!.CanDropObj : !HoldingSeed;
        if (ok) Show(BtnType.Place_ObjBtn);
    }

    /// <summary>Offer the pot's buttons again (after a seed was chosen with the pot in view).</summary>
    public void StartPlantingBtn()
    {
        if (currentTarget?.GetComponent<PlantHolder>() is { } plant) UpdateUIBasedOnState(plant);
    }

    public void UpdateUIBasedOnState(PlantHolder plant)
    {
        var ui = Ui;
        if (ui is null) return;
        switch (plant.currentState)
        {
            case PotState.Locked:
                ui.ShowDes("Buy Pot", MessageColors.Green);
                Show(BtnType.Buy_Plant);
                break;
            case PotState.Empty:
                if (HoldingSeed) Show(BtnType.Sowing_Btn);
                else ui.ShowWarning("Select Seeds", MessageColors.Red);
                break;
            case PotState.Seeded:
                ui.ActivateAllBtns(false);
                break;
            case PotState.NeedsWater:
                ui.ShowDes("Need Water", MessageColors.Red);
                Show(BtnType.Watering_Btn);
                break;
            case PotState.Growing:
                ui.ShowDes("Need Water", MessageColors.Red);
                if (plant.waterLevel < 50f) Show(BtnType.Watering_Btn);
                break;
            case PotState.ReadyToPlough:
                ui.ShowDes("Plough Plant", MessageColors.Red);
                Show(BtnType.Plough_Btn);
                break;
        }
    }

    // ---------- the punch ----------

    /// <summary>The swing: always the sound; a person in front is turned to, hit, and the police hear of it.</summary>
    public void HitPunch()
    {
        Animator?.SetTrigger("Punch");
        Sfx.Play(Engine, "Punch");
        var target = currentTarget;
        if (target is null || !target.CompareTag("Public")) return;
        Owner.Transform.FaceFlat(target.Transform.Position);
        Sfx.Play(Engine, "PunchHit");
        var watch = Police.PoliceReach.Watch(Engine);
        if (target.GetComponent<Town.IPunchablePedestrian>() is { } walker) walker.OnPunched();
        else
        {
            Sfx.Play(Engine, "PoliceAlert");
            if (watch is not null) watch.isUnderSuspicion = true;
            target.GetComponent<Police.IPunchableOfficer>()?.OnPunched();
        }
        watch?.StartSuspicion();
    }

    // ---------- putting a tool down ----------

    /// <summary>Put the tool in hand down where the ray meets the storage table; anywhere else it stays in hand.</summary>
    public void Place()
    {
        if (!CastRay(out var hit) || !hit.Collider.Owner.CompareTag("StorageTable"))
        {
            Ui?.ShowDes("You can't place here", MessageColors.Red);
            return;
        }
        var gm = Gm;
        PickedObj = false;
        if (gm is not null) gm.CurrentPickedObj = GameManager.InteractableType.None;
        var tool = CarriedObject;
        if (tool is not null)
        {
            Engine.Tweens.KillAll(tool.Transform);
            tool.Transform.SetParent(null);
            tool.GetComponent<ToolGrip>()?.InHand(false);
            tool.Transform.SetPositionAndRotation(hit.Point, Platform.Scene.Rotations.FromEuler(CarriedObjDefaultRot));
        }
        Ui?.ActivateAllBtns(false);
        if (tool?.GetComponent<Collider>() is { } col) col.Enabled = true;
        CarriedObject = null;
        if (gm is { IsTut: true, Tutorial: { } tut })
        {
            if (tut.CanPickWaterCan) tut.AfterReturningWaterCan();
            else if (tut.CanPickCutter) tut.AfterDropingCutter();
        }
    }
}
