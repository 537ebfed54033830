using System.Collections;
using Quorvane.Game.Core.Vehicles;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Control;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Core;

/// <summary>Getting into and out of the cars, and buying them in the showroom.</summary>
public sealed partial class GameManager
{
    /// <summary>The camera that rides behind the car being driven (part of the driving controls).</summary>
    public ChaseCamera? CarCamera;
    /// <summary>The camera the minimap shows: the player's, or the car's own while driving.</summary>
    public SceneObject? MiniMapCamInUse;
    public UiMinimap? MiniMap;
    /// <summary>On-foot buttons outside the control overlay (the punch): hidden with it while driving.</summary>
    public List<SceneObject> OnFootButtons = new();

    /// <summary>Seconds after leaving a car before it is parked (made kinematic), then before it is let go.</summary>
    public const float ParkDelay = 0.5f, ForgetDelay = 0.1f;

    private ShowroomCar? _carOnOffer;
    private CarController? _driving;

    /// <summary>The car being driven, or null on foot.</summary>
    public CarController? DrivenCar => _driving;

    public void EnterCarFun()
    {
        var target = CTH?.currentTarget;
        var car = target?.GetComponentInParent<CarController>();
        var id = target?.GetComponentInParent<ShowroomCar>();
        if (target is null || car is null || id is null || _driving is not null)
        {
            Log.Info("EnterCar with no drivable car in view; nothing happens.");
            return;
        }
        Sfx.Play(Engine, "ClickBtn");
        // The car stops being the target, so facing it again after getting out offers the button anew.
        CTH?.ClearTarget();
        Hud?.ActivateBtn(BtnType.EnterCar, false);
        Hud?.ActivateBtn(BtnType.ExitCar, true);

        _currentCar = car.Owner;
        ShowroomManager.instance?.SetCurrentCar(id.carID);

        if (car.Outline is { } outline) outline.Shown = false;
        carController = car;
        _driving = car;
        car.SetDriven(true);

        _currentPlayer?.SetActive(false);
        car.MapMarker?.SetActive(true);
        car.MapCam?.SetActive(true);
        ShowOnMinimap(car.MapCam);

        PlayerControllerItems?.SetActive(false);
        foreach (var b in OnFootButtons) b?.SetActive(false);
        foreach (var item in CarControllerItems) item?.SetActive(true);
        if (CarCamera is not null)
        {
            CarCamera.Target = car.Transform;
            CarCamera.Snap();
        }

        car.StartEngine();
        TutorialHooks.Of(Engine).AfterSitting();
    }

    public void ExitCarFun()
    {
        var car = carController;
        if (car is null) return;
        Sfx.Play(Engine, "ClickBtn");
        ShowOnMinimap(playerMapCam);
        Hud?.ActivateBtn(BtnType.ExitCar, false);

        PlacePlayerAtDoor(car);
        carController = null;
        _driving = null;

        car.MapMarker?.SetActive(false);
        car.MapCam?.SetActive(false);

        _currentPlayer?.SetActive(true);
        PlayerControllerItems?.SetActive(true);
        foreach (var b in OnFootButtons) b?.SetActive(true);
        foreach (var item in CarControllerItems) item?.SetActive(false);
        TPC?.Camera?.SnapBehind();

        if (car.Body is { } body) { body.Velocity = System.Numerics.Vector3.Zero; body.AngularVelocity = System.Numerics.Vector3.Zero; }
        car.StopEngine();
        StartRoutine(ParkCo(car));
    }

    private void ShowOnMinimap(SceneObject? cam)
    {
        MiniMapCamInUse = cam;
        MiniMap?.ViewFrom(cam?.GetComponent<MinimapCamera>());
    }

    // Tied to the car that was left: a car entered meanwhile (even this one again) keeps driving.
    private IEnumerator ParkCo(CarController left)
    {
        yield return Wait.Seconds(ParkDelay);
        if (!ReferenceEquals(_driving, left)) left.SetDriven(false);
        yield return Wait.Seconds(ForgetDelay);
        if (ReferenceEquals(_currentCar, left.Owner) && !ReferenceEquals(_driving, left)) _currentCar = null;
    }

    /// <summary>At the door; when something stands there (the car was parked against a wall), the other side or behind.</summary>
    private void PlacePlayerAtDoor(CarController car)
    {
        var door = car.DoorPoint;
        var t = car.Transform;
        var first = door?.Position ?? t.Position;
        var rot = door?.Rotation ?? t.Rotation;
        var local = t.InverseTransformPoint(first);
        var mirrored = t.TransformPoint(new System.Numerics.Vector3(-local.X, local.Y, local.Z));
        var behind = t.TransformPoint(new System.Numerics.Vector3(0f, local.Y, -3.4f));
        var spot = first;
        foreach (var candidate in new[] { first, mirrored, behind })
        {
            if (IsClear(candidate, car.Owner)) { spot = candidate; break; }
        }
        if (TPC is { } tpc) tpc.Teleport(spot, rot);
        else _currentPlayer?.Transform.SetPositionAndRotation(spot, rot);
    }

    private readonly List<Collider> _doorHits = new();

    private bool IsClear(System.Numerics.Vector3 at, SceneObject car)
    {
        var world = PhysicsWorld.Of(Engine);
        world.OverlapSphere(at + new System.Numerics.Vector3(0, 0.9f, 0), 0.35f, Layers.All, _doorHits, includeTriggers: false);
        foreach (var c in _doorHits)
        {
            bool mine = false;
            for (var p = c.Owner; p is not null; p = p.Parent)
                if (ReferenceEquals(p, car) || ReferenceEquals(p, _currentPlayer)) { mine = true; break; }
            if (!mine) return false;
        }
        return true;
    }

    // ---------- the showroom ----------

    public void OpenBuycarPanel()
    {
        Sfx.Play(Engine, "ClickBtn");
        // The panel sells the car it was opened for, whatever is faced when it is confirmed.
        _carOnOffer = CTH?.currentTarget?.GetComponentInParent<ShowroomCar>();
        Hud?.BuycarPanel?.SetActive(true);
        Hud?.ActivateBtn(BtnType.BuyCar_Btn, false);
        if (_carOnOffer is not null && Hud?.BuyCarPriceTxt is { } price) price.Text = ShowroomCar.PriceText(_carOnOffer.CarPrice);
    }

    public void OnBuyCrntCar()
    {
        Sfx.Play(Engine, "ClickBtn");
        var car = _carOnOffer;
        if (car is null || !car.IsAlive) return;
        var coins = SingleInstance.In(CurrencyManager.instance, Engine);
        if (coins is null || coins.GetCoins() < car.CarPrice)
        {
            Hud?.ShowWarning("Not Enough Cash", MessageColors.Red);
            Hud?.ShowFreeCoinsPanel(false);
            return;
        }
        var showroom = ShowroomManager.instance;
        if (showroom is null || !showroom.UnlockCar(car.carID, car.CarPrice)) return;
        // The effect stands apart from the display, which has just been hidden, at the spot the car now holds.
        if (showroom.Display(car.carID)?.GetComponent<ShowroomCar>()?.UnlockParticle is { } fx)
        {
            fx.Transform.Position = car.Transform.Position;
            fx.SetActive(true);
        }
        _carOnOffer = null;
        Hud?.BuycarPanel?.SetActive(false);
        Hud?.ShowWarning("Successfully Purchased", MessageColors.Green);
        Sfx.Play(Engine, "Coins");
    }

    public void CloseBuyCar()
    {
        Sfx.Play(Engine, "ClickBtn");
        _carOnOffer = null;
        Hud?.BuycarPanel?.SetActive(false);
    }
}
