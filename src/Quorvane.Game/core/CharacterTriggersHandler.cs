using System.Numerics;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Items;
using Quorvane.Game.Tutorial;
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
        Platform.UI.UiSystem.Of(Engine).KeyUnclaimed += OnKeyUnclaimed;
        // Made now rather than the first time something is aimed at, in play.
        LabelPlacement.Of(Engine);
    }

    protected override void OnDestroyed() => Platform.UI.UiSystem.Of(Engine).KeyUnclaimed -= OnKeyUnclaimed;

    /// <summary>The put-down key with a tool in hand where it cannot go down: say so instead of doing nothing.</summary>
    public const string PutDownKey = "Q";

    private void OnKeyUnclaimed(string key)
    {
        if (!string.Equals(key, PutDownKey, StringComparison.OrdinalIgnoreCase)) return;
        if (!PickedObj || CarriedObject is null || Gm is { DisableRay: true }) return;
        // Only while the player is walking about: under a panel the key just belongs to nothing.
        if (Platform.Input.ControlOverlay.Find(Engine) is not { IsActiveAndEnabled: true }) return;
        Ui?.ShowDes("You can't place here", MessageColors.Red);
    }

    public void FrameTick()
    {
        if (Gm is { DisableRay: true }) return;
        if (FindTarget(out var hit))
        {
            var obj = hit.Collider.Owner;
            if (ReferenceEquals(obj, currentTarget)) return;
            ClearTarget();
            currentTarget = obj;
            // Labels keep off what the player is about to use; a wall or the street is not that.
            if (obj.Layer == GameLayers.Interactable || obj.GetComponent<OutlineHighlight>() is not null) LabelPlacement.Of(Engine).Focus = obj;
            RunHandler(hit.Collider.Tag);
            if (DescriptionOf(obj) is { } description) Ui?.ShowDes(description, MessageColors.White);
            else Ui?.DesObj?.SetActive(false);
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

    // ---------- forgiving aim ----------

    /// <summary>Half-angle of the cone around the aim ray in which a thing near the dot still counts, degrees.</summary>
    public float AimConeDegrees = 11f;
    /// <summary>How far from the player's body a thing may be to be taken by the cone, metres (arm's length and a step).</summary>
    public float ConeReach = 2.1f;
    /// <summary>
    /// How far a person may be to be dealt with, metres: one talks from a step or two away, where the body
    /// over the shoulder already looks close, not from arm's length.
    /// </summary>
    public float PersonReach = 3.2f;
    /// <summary>A thing this close to the player and roughly ahead is always in reach, whatever the dot is on, metres.</summary>
    public float NextToReach = 0.9f;
    /// <summary>Half-angle, around the view's heading, of "roughly ahead" for things next to the player, degrees.</summary>
    public float NextToDegrees = 55f;

    private static readonly HashSet<string> UsableTags = new(StringComparer.Ordinal)
    {
        "Customer", "Drugs", "WaterCan", "PlantCutter", "Seeds", "StorageTable", "Plant", "PackingTable",
        "MixingTable", "Shelf", "DeliveryVan", "Car", "ShowroomCar", "LockedShelf",
    };

    // Room for a crowd around the player, so the list never grows in play.
    private readonly List<Collider> _near = new(128);

    /// <summary>
    /// What the description panel calls the thing faced: things to use and people to deal with go by their
    /// names, a pile by its goods. Scenery and passers-by are named for the builders only, so they get none.
    /// </summary>
    public static string? DescriptionOf(SceneObject obj)
    {
        if (obj.Tag == ItemPickup.Tag && obj.GetComponent<GenericItem>() is { } goods) return goods.itemType.ToString();
        if (obj.GetComponent<Customers.CustomerController>() is { Name.Length: > 0 } fixedCustomer) return fixedCustomer.Name;
        if (UsableTags.Contains(obj.Tag)) return obj.Name;
        if (obj.GetComponent<Police.IPunchableOfficer>() is not null) return obj.Name;
        return null;
    }

    /// <summary>
    /// What the player means to use: the thing under the dot when it offers something to these hands, else
    /// the usable thing nearest the dot within a small cone and within reach (or right next to the player and
    /// ahead), else whatever the dot is on. A thin ray alone makes small tools a pixel hunt over the shoulder.
    /// </summary>
    public bool FindTarget(out RaycastHit hit)
    {
        bool precise = CastRay(out hit);
        if (precise && Offers(hit.Collider.Tag)) return true;
        if (!AimRay(out var origin, out var dir, out var lens)) return precise;

        var world = PhysicsWorld.Of(Engine);
        var body = Transform.Position;
        var chest = body + new Vector3(0f, 1.1f, 0f);
        var flatAim = new Vector3(dir.X, 0f, dir.Z);
        flatAim = flatAim.LengthSquared() > 1e-6f ? Vector3.Normalize(flatAim) : Vector3.Zero;
        float cosCone = MathF.Cos(AimConeDegrees * MathF.PI / 180f);
        float cosAhead = MathF.Cos(NextToDegrees * MathF.PI / 180f);

        world.OverlapSphere(chest, MathF.Max(ConeReach, PersonReach) + 1f, freeLayerMask, _near, includeTriggers: false);
        Collider? best = null;
        Vector3 bestPoint = default;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _near.Count; i++)
        {
            var c = _near[i];
            if (!c.IsActiveAndEnabled || !UsableTags.Contains(c.Tag) || !Offers(c.Tag) || IsMine(c.Owner)) continue;
            // The point of the thing nearest the aim ray. Projecting back and forth between the ray and the
            // collider homes in on it; one projection from the centre lands mid-body on a long thing (a van
            // seen from its back doors), far from where the dot is.
            var centre = (c.WorldBounds.Min + c.WorldBounds.Max) * 0.5f;
            float along = MathF.Max(0f, Vector3.Dot(centre - origin, dir));
            var p = c.ClosestPoint(origin + dir * along);
            for (int k = 0; k < 3; k++)
            {
                along = MathF.Max(0f, Vector3.Dot(p - origin, dir));
                p = c.ClosestPoint(origin + dir * along);
            }
            var flat = new Vector3(p.X - body.X, 0f, p.Z - body.Z);
            float fromBody = flat.Length();
            float reach = c.Tag == "Customer" ? PersonReach : ConeReach;
            // Reach is also measured to the nearest part of the thing, as far as the dot itself reaches: two
            // steps from a van's back doors with the dot at their foot, the point of the van nearest the dot
            // lies under its floor, past the doors.
            var near = c.ClosestPoint(chest);
            float toNearest = new Vector2(near.X - body.X, near.Z - body.Z).Length();
            bool inReach = fromBody <= reach || toNearest <= MathF.Max(reach, FollowCamera.Reach);
            if (!inReach || MathF.Abs(p.Y - chest.Y) > reach) continue;
            // Near the dot as the player sees it: measured from the lens, not from the aim's start by the
            // head, where a pot a step to the side is twice as far off the dot as it looks on screen.
            var toP = p - lens;
            float dist = toP.Length();
            float cos = dist > 1e-4f ? Vector3.Dot(toP / dist, dir) : 1f;
            // What stands between the lens and the player's back is not ahead, however near the dot it looks.
            bool inCone = cos >= cosCone && Vector3.Dot(p - origin, dir) > 0f;
            // Looking up at the sky is not looking towards what stands at one's feet.
            bool nextTo = fromBody <= NextToReach && dir.Y < 0.35f && (fromBody < 1e-3f || Vector3.Dot(flat / fromBody, flatAim) >= cosAhead);
            if (!inCone && !nextTo) continue;
            // Seen a hand's breadth up the thing: a line grazing down to its very foot meets the paving first.
            if (!Visible(world, origin, c.ClosestPoint(p + new Vector3(0f, 0.15f, 0f)), c)) continue;
            // Nearest the dot wins; the current target keeps a small lead so two neighbours do not flicker.
            float score = 1f - cos + (nextTo && !inCone ? 0.5f : 0f);
            if (ReferenceEquals(c.Owner, currentTarget)) score -= 0.004f;
            if (score < bestScore) { bestScore = score; best = c; bestPoint = p; }
        }
        _near.Clear();
        if (best is null) return precise;
        hit = new RaycastHit { Collider = best, Point = bestPoint, Distance = Vector3.Distance(origin, bestPoint), Normal = Vector3.UnitY };
        return true;
    }

    /// <summary>Whether a thing with this tag has something to offer the player's hands as they are.</summary>
    private bool Offers(string tag) => tag switch
    {
        "StorageTable" => PickedObj,
        "WaterCan" or "PlantCutter" or "Drugs" => !PickedObj,
        _ => UsableTags.Contains(tag),
    };

    // Nothing but the thing itself (or the player) between the aim's start and the point.
    private bool Visible(PhysicsWorld world, Vector3 origin, Vector3 point, Collider target)
    {
        var d = point - origin;
        float len = d.Length();
        if (len < 1e-4f) return true;
        d /= len;
        for (int tries = 0; tries < 4; tries++)
        {
            if (!world.Raycast(origin, d, len, freeLayerMask, out var h)) return true;
            if (ReferenceEquals(h.Collider, target) || ReferenceEquals(h.Collider.Owner, target.Owner)) return true;
            if (!IsMine(h.Collider.Owner)) return h.Distance >= len - 0.05f;
            const float step = 0.02f;
            origin = h.Point + d * step;
            len -= h.Distance + step;
            if (len <= 0f) return true;
        }
        return true;
    }

    /// <summary>Where the aim starts counting (just behind the player), which way it points, and the lens it is seen through.</summary>
    private bool AimRay(out Vector3 origin, out Vector3 dir, out Vector3 lens)
    {
        origin = lens = default;
        dir = default;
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
        if (len <= 0.00001f) return false;
        dir /= len;
        lens = origin;
        if (aimCamera is { IsAlive: true } cam) origin += dir * MathF.Max(0f, cam.CurrentDistance - BehindPlayer);
        return true;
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
        if (currentTarget is not null && ReferenceEquals(LabelPlacement.Of(Engine).Focus, currentTarget)) LabelPlacement.Of(Engine).Focus = null;
        currentTarget = null;
        Ui?.DesObj?.SetActive(false);
    }

    // ---------- handlers by tag ----------

    private bool TutorialRuns => TutorialHooks.Running(Engine);
    private ITutorialHooks Tut => TutorialHooks.Of(Engine);

    /// <summary>No tutorial running, or the running one opens this gate.</summary>
    private bool Allowed(Func<ITutorialHooks, bool> gate) => !TutorialRuns || gate(Tut);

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
            // A car already owned is not for sale (the starter car's display stands in the showroom).
            case "ShowroomCar":
                if (currentTarget?.GetComponent<Vehicles.ShowroomCar>() is { IsOwned: false }) HandsFree(BtnType.BuyCar_Btn, null);
                break;
            case "LockedShelf": HandsFree(BtnType.BuyShelf_Btn, null); break;
        }
    }

    // The stations, shelves and cars take empty hands. A thing whose action is not in the game yet
    // (a locked shelf before shelves can be bought) offers nothing rather than a button that does nothing.
    private void HandsFree(BtnType btn, Func<ITutorialHooks, bool>? gate)
    {
        if (Ui?.HasAction(btn) != true) return;
        if (PickedObj) { Ui.ShowWarning(DropItemFirst, MessageColors.Red); return; }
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
        bool ok = TutorialRuns ? Tut.CanDropObj : !HoldingSeed;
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
        if (!FindTarget(out var hit) || !hit.Collider.Owner.CompareTag("StorageTable"))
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
            var grip = tool.GetComponent<ToolGrip>();
            grip?.InHand(false);
            // A tool goes back to its own place on the table top; where the aim met the table may be its edge.
            var at = grip is { Home: { } home } ? home : hit.Point;
            tool.Transform.SetPositionAndRotation(at, Platform.Scene.Rotations.FromEuler(CarriedObjDefaultRot));
        }
        Ui?.ActivateAllBtns(false);
        if (tool?.GetComponent<Collider>() is { } col) col.Enabled = true;
        CarriedObject = null;
        if (TutorialRuns)
        {
            var tut = Tut;
            if (tut.CanPickWaterCan) tut.AfterReturningWaterCan();
            else if (tut.CanPickCutter) tut.AfterDropingCutter();
        }
    }
}
