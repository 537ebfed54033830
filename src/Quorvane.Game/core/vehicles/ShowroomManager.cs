using System.Globalization;
using Quorvane.Game.Services;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Core.Vehicles;

/// <summary>
/// The player's cars and the showroom. Each car exists twice: a display with a price label and a drivable
/// car. At scene start the cars are lined up on the spawn points: the car last driven on the first, then
/// the other owned cars, then the displays of those still for sale.
/// </summary>
public sealed class ShowroomManager : Component
{
    public static ShowroomManager? instance;

    public const string CurrentCarKey = "CurrentCar";
    public const string NotEnoughUnlockedSpawns = "Not enough spawn points for unlocked cars.";
    public const string NotEnoughLockedSpawns = "Not enough spawn points for locked cars.";

    /// <summary>Display i is the display of car i.</summary>
    public List<ShowroomCar> allCars = new();
    /// <summary>Drivable car i; the number of cars is its length.</summary>
    public SceneObject[] AllRiggedCars = Array.Empty<SceneObject>();
    /// <summary>Spawn 0 is kept for the car in use.</summary>
    public Transform[] CarSpawns = Array.Empty<Transform>();
    public int CrntCarInUse;

    public static string CarKey(int carID) => "car" + carID.ToString(CultureInfo.InvariantCulture);

    public static bool CarKeyOwned(PreferenceStore store, int carID) => store.GetInt(CarKey(carID), 0) == 1;

    protected override void OnCreation()
    {
        instance = this;
        if (Store.GetInt(CarKey(0), 0) == 0)
        {
            Store.SetInt(CarKey(0), 1);
            Store.Save();
            SetShown(Rigged(0), true);
            SetShown(Display(0), true);
        }
        int stored = Store.GetInt(CurrentCarKey, 0);
        // A number with no car, or a car not owned (an edited save), falls back to the starter car.
        if (stored < 0 || stored >= AllRiggedCars.Length || !IsCarUnlocked(stored))
        {
            if (stored != 0) Log.Info($"\"{CurrentCarKey}\" holds {stored}, which is no owned car; the starter car is in use.");
            stored = 0;
        }
        CrntCarInUse = stored;

        for (int i = 0; i < AllRiggedCars.Length; i++)
        {
            bool owned = IsCarUnlocked(i);
            if (owned) { if (i != 0) SetShown(Display(i), false); SetShown(Rigged(i), true); }
            else { SetShown(Display(i), true); SetShown(Rigged(i), false); }
        }
        LineUp();
        // The displays were shown before "car0" was first written.
        foreach (var d in allCars) d?.RefreshLabel();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void LineUp()
    {
        if (CarSpawns.Length == 0) return;
        var owned = new List<int>();
        var forSale = new List<int>();
        for (int i = 0; i < AllRiggedCars.Length; i++)
        {
            if (i == CrntCarInUse) continue;
            (IsCarUnlocked(i) ? owned : forSale).Add(i);
        }
        ShowOwned(CrntCarInUse);
        Put(Rigged(CrntCarInUse), CarSpawns[0]);
        int k = 1;
        foreach (int i in owned)
        {
            if (k >= CarSpawns.Length) { Log.Info(NotEnoughUnlockedSpawns); break; }
            ShowOwned(i);
            Put(Rigged(i), CarSpawns[k]);
            k++;
        }
        foreach (int i in forSale)
        {
            if (k >= CarSpawns.Length) { Log.Info(NotEnoughLockedSpawns); break; }
            SetShown(Display(i), true);
            Put(Display(i), CarSpawns[k]);
            SetShown(Rigged(i), false);
            Put(Rigged(i), CarSpawns[k]);
            k++;
        }
    }

    private void ShowOwned(int i)
    {
        SetShown(Rigged(i), true);
        if (i != 0) SetShown(Display(i), false);
    }

    public bool IsCarUnlocked(int carID) => CarKeyOwned(Store, carID);

    /// <summary>
    /// Buy car <paramref name="carID"/> for <paramref name="CarPrice"/>. A car already owned is never sold
    /// again, and a number with no car buys nothing.
    /// </summary>
    public bool UnlockCar(int carID, int CarPrice)
    {
        if (carID < 0 || carID >= AllRiggedCars.Length)
        {
            Log.Warning($"UnlockCar({carID}): there is no such car.");
            return false;
        }
        if (IsCarUnlocked(carID))
        {
            Log.Info($"UnlockCar({carID}): the car is already owned; nothing charged.");
            return false;
        }
        var coins = SingleInstance.In(CurrencyManager.instance, Engine);
        if (coins is null || CarPrice < 0 || coins.GetCoins() < CarPrice)
        {
            GameUIManager.Instance?.ShowWarning("Not Enough Cash", MessageColors.Red);
            GameUIManager.Instance?.ShowFreeCoinsPanel(false);
            return false;
        }
        // The key and the charge reach the disk in the same save.
        Store.SetInt(CarKey(carID), 1);
        coins.SubtractCoins(CarPrice);
        Store.Save();
        AdsManager.instance?.LogCarBuy(AdsManager.CarAnalyticsName(carID));
        foreach (var display in allCars)
        {
            if (display is null || display.carID != carID) continue;
            if (carID != 0) display.Owner.SetActive(false);
        }
        SetShown(Rigged(carID), true);
        return true;
    }

    public void SetCurrentCar(int carIndex)
    {
        CrntCarInUse = carIndex;
        Store.SetInt(CurrentCarKey, carIndex);
        Store.Save();
    }

    /// <summary>Back to the starter car only.</summary>
    public void Reset()
    {
        for (int i = 1; i < AllRiggedCars.Length; i++) Store.SetInt(CarKey(i), 0);
        Store.SetInt(CurrentCarKey, 0);
        CrntCarInUse = 0;
        Store.Save();
    }

    public SceneObject? Display(int i) => i >= 0 && i < allCars.Count ? allCars[i]?.Owner : null;
    public SceneObject? Rigged(int i) => i >= 0 && i < AllRiggedCars.Length ? AllRiggedCars[i] : null;

    private static void SetShown(SceneObject? o, bool shown) => o?.SetActive(shown);

    private static void Put(SceneObject? o, Transform spot)
    {
        if (o is null) return;
        o.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
    }
}
