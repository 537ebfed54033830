using System.Collections;
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Services;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shop;

/// <summary>The saved state of a running delivery, under "DeliverySave".</summary>
public sealed class DeliverySaveData
{
    public float remainingTime;
    public List<string> itemNames = new();
    public List<int> quantities = new();

    public IEnumerable<(string Name, int Quantity)> GetItemPairs()
    {
        int n = Math.Min(itemNames?.Count ?? 0, quantities?.Count ?? 0);
        for (int i = 0; i < n; i++) yield return (itemNames![i], quantities![i]);
    }
}

/// <summary>
/// The supply truck: one delivery at a time, a countdown on the delivery panel, the truck setting out
/// when 10 seconds remain and the goods handed into the van when it ends. Each delivery takes 30 s
/// longer than the last, up to 5 minutes. A running delivery survives a restart; it can be skipped for
/// 100 coins or by a rewarded video.
/// </summary>
public sealed class DeliveryManager : Component
{
    public const string DELIVERY_SAVE_KEY = "DeliverySave";
    public const float INITIAL_DELIVERY_TIME = 30f;
    public const float DELIVERY_TIME_INCREMENT = 30f;
    public const float MAX_DELIVERY_TIME = 300f;
    public const string DELIVERY_TIME_KEY = "CurrentDeliveryTime";
    public const int SkipPrice = 100;
    public const string RestOfOrderMessage = "The rest of your order is in the van";

    public static DeliveryManager? Instance;

    public Transform? TruckArrivePos;
    public ShopManager? shopManager;
    public SplineMover? DeliveryTruck;
    public SplinePath? VanInPath;
    public SplinePath? VanOutPath;
    public UiText? deliveryTimerText;
    public SceneObject? deliveryPanel;
    private float remainingTime;
    private bool deliveryInProgress;
    private bool hasTruckArrived;
    private List<PendingItem> pendingItems = new();
    public SceneObject? VanMarker;
    public RewardedAdController? RAC;

    public bool InProgress => deliveryInProgress;
    public float RemainingTime => remainingTime;
    public IReadOnlyList<PendingItem> Pending => pendingItems;

    protected override void OnCreation()
    {
        RAC = RewardedAdController._instance;
        if (Instance is null || !Instance.IsAlive) Instance = this;
        // Touching the countdown's texts makes them with the scene, not during the first deliveries.
        GC.KeepAlive(TimerTexts);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnFirstActivation() => TryResumeDelivery();

    private static bool InTutorial => GameManager.instance is { IsTut: true };

    /// <summary>
    /// Puts the goods on their way: a new delivery, or joining the one running (goods bought while the
    /// truck is out ride with it, so nothing paid for is left waiting). False when they could not be put
    /// on their way; nothing has changed then, so the shop charges nothing.
    /// </summary>
    public bool StartDelivery(List<PendingItem> items)
    {
        bool joining = deliveryInProgress;
        var next = joining ? pendingItems.Select(static p => new PendingItem(p.item, p.quantity)).ToList() : new List<PendingItem>();
        foreach (var p in items) Join(next, p);
        float time = joining ? remainingTime : DeliveryTime();
        string record;
        try { record = EncodeProgress(time, next); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or OverflowException)
        {
            Log.Error($"The delivery could not be saved ({e.Message}); the goods were not sent.");
            return false;
        }
        pendingItems = next;
        if (joining) Log.Info("Delivery already in progress; the new goods join it.");
        else
        {
            remainingTime = time;
            hasTruckArrived = false;
            deliveryPanel?.SetActive(true);
            deliveryInProgress = true;
            StartRoutine(DeliveryCountdown());
        }
        Store.SetString(DELIVERY_SAVE_KEY, record);
        Store.Save();
        return true;
    }

    /// <summary>
    /// The stored delivery time, checked where it is read: anything but 30 to 300 seconds (NaN, a negative
    /// or an endless time) reads as 30, so a bad value can neither stall deliveries nor make them instant.
    /// </summary>
    private float DeliveryTime()
    {
        float t = Store.GetFloat(DELIVERY_TIME_KEY, INITIAL_DELIVERY_TIME);
        if (float.IsFinite(t) && t >= INITIAL_DELIVERY_TIME && t <= MAX_DELIVERY_TIME) return t;
        Log.Warning($"\"{DELIVERY_TIME_KEY}\" holds {t.ToString(CultureInfo.InvariantCulture)}, outside 30 to 300 s; read as 30.");
        return INITIAL_DELIVERY_TIME;
    }

    private static void Join(List<PendingItem> list, PendingItem p)
    {
        foreach (var q in list)
            if (ReferenceEquals(q.item, p.item) || q.item.itemName == p.item.itemName)
            {
                q.quantity = (int)Math.Min((long)q.quantity + p.quantity, int.MaxValue);
                return;
            }
        list.Add(new PendingItem(p.item, p.quantity));
    }

    // The countdown's "m:ss" texts, all made ahead: a delivery ticks through them every second.
    private static readonly string[] TimerTexts = Enumerable.Range(0, (int)MAX_DELIVERY_TIME + 1).Select(MakeTimerText).ToArray();

    private static string MakeTimerText(int s) => string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:D2}");

    private static string TimerText(int seconds) =>
        (uint)seconds < (uint)TimerTexts.Length ? TimerTexts[seconds] : MakeTimerText(seconds);

    private IEnumerator DeliveryCountdown()
    {
        while (remainingTime > 0f)
        {
            if (deliveryTimerText is not null) deliveryTimerText.Text = TimerText((int)MathF.Floor(remainingTime));
            if (!hasTruckArrived && remainingTime <= 10f)
            {
                hasTruckArrived = true;
                DeliveryTruckArriving();
                SaveDeliveryProgress();
            }
            yield return Wait.Seconds(1f);
            remainingTime -= 1f;
        }
        if (deliveryTimerText is not null) deliveryTimerText.Text = "Delivered!";
        deliveryInProgress = false;
        deliveryPanel?.SetActive(false);
        // The goods reach the van and leave the order in one write.
        using (Store.HoldSaves())
        {
            DeliverItems();
            Store.DeleteKey(DELIVERY_SAVE_KEY);
            // Held up on the road (behind a car, someone standing in its way), the truck is due now all the
            // same: it is parked as a skip parks it, so its goods can be taken.
            if (TruckOnItsWayIn)
            {
                Log.Info("The supply truck was held up on its way in; it is parked with the goods.");
                ParkTruck();
            }
        }
    }

    private BoxCollider? TruckCollider => DeliveryTruck?.GetComponent<BoxCollider>();

    public void DeliveryTruckArriving()
    {
        if (DeliveryTruck is null) return;
        DeliveryTruck.Owner.SetActive(true);
        if (TruckCollider is { } c) c.Enabled = false;
        VanStateManager.instance?.PlayWheelsAnim(true);
        DeliveryTruck.Enabled = true;
        DeliveryTruck.SetPath(VanInPath);
        DeliveryTruck.GetComponent<Town.TrafficCarController>()?.Rejoin();
    }

    private void DeliverItems()
    {
        foreach (var p in pendingItems) GameManager.instance?.OnDeliveryComp(p.item.itemName);
        // Goods left on order by a delivery record that was lost to damage ride along with this one.
        GameManager.instance?.MoveOrderedGoodsToVan();
        GameUIManager.Instance?.ShowWarning("Delivery Arrived!", MessageColors.Green);
        pendingItems.Clear();
        Store.SetFloat(DELIVERY_TIME_KEY, Math.Min(DeliveryTime() + DELIVERY_TIME_INCREMENT, MAX_DELIVERY_TIME));
        Store.Save();
        StartRoutine(SaveVanState());
        TutorialHooks.OnDay(Engine, 2).TurnOnDVanMarker();
        TutorialHooks.OnDay(Engine, 1).TurnOnVanMarker();
    }

    private IEnumerator SaveVanState()
    {
        yield return Wait.Seconds(2f);
        if (TruckCollider is { } c) c.Enabled = true;
        VanMarker?.SetActive(true);
    }

    /// <summary>The truck is still driving (or waiting) on its arrival route.</summary>
    public bool TruckOnItsWayIn => DeliveryTruck is { IsActiveAndEnabled: true } m && ReferenceEquals(m.Path, VanInPath) && !m.AtEnd;

    public void ReturnTruck()
    {
        if (DeliveryTruck is null) return;
        // The van drives off only empty, and never while the next goods are driving in with it: they
        // would be unloaded into a van on its way out.
        if (deliveryInProgress && hasTruckArrived)
        {
            Log.Info("The van stays: the next delivery is already driving in.");
            return;
        }
        if (VanStateManager.instance?.vanStorage is { storedItems.Count: > 0 })
        {
            Log.Info("The van stays: it still holds goods.");
            return;
        }
        // What the full van could not take is still on order with nothing on its way: it goes in now.
        if (!deliveryInProgress && GameManager.instance is { } gm && gm.MoveOrderedGoodsToVan() > 0)
        {
            Log.Info("The van stays: the rest of the order went in.");
            // Parked and open to the player, also when this runs as the game starts.
            if (TruckCollider is { } open) open.Enabled = true;
            VanMarker?.SetActive(true);
            GameUIManager.Instance?.ShowWarning(RestOfOrderMessage, MessageColors.Green);
            return;
        }
        DeliveryTruck.Owner.SetActive(true);
        if (TruckCollider is { } c) c.Enabled = false;
        VanStateManager.instance?.PlayWheelsAnim(true);
        DeliveryTruck.Enabled = true;
        DeliveryTruck.SetPath(VanOutPath);
        DeliveryTruck.GetComponent<Town.TrafficCarController>()?.Rejoin();
        VanMarker?.SetActive(false);
    }

    public void SkipDelivery()
    {
        // Checked first: a skip with nothing on its way must not cost coins or count.
        if (!deliveryInProgress)
        {
            Log.Info("No delivery is on its way; nothing to skip.");
            return;
        }
        var coins = SingleInstance.In(CurrencyManager.instance, Engine);
        if (coins is null || coins.GetCoins() < SkipPrice)
        {
            GameUIManager.Instance?.ShowWarning("Not Enough Cash", MessageColors.Red);
            GameUIManager.Instance?.ShowFreeCoinsPanel(false);
            return;
        }
        // The charge goes last, written with the goods it paid for.
        using (Store.HoldSaves())
        {
            CompleteSkip();
            if (!InTutorial) coins.SubtractCoins(SkipPrice);
        }
        QuestReports.Report(Engine, Quest.questType.SkipDelivery);
    }

    public void _ADRewardFreeDelivery()
    {
        if (RAC is null || !RAC.IsAlive) RAC = RewardedAdController._instance;
        if (RAC is null)
        {
            Log.Info("No rewarded videos in this scene.");
            return;
        }
        RAC.OnReward.RemoveAllListeners();
        RAC.OnReward.AddListener(SkipInvoke);
        RAC.ShowAd();
    }

    private void SkipInvoke() => CallLater(SkipADDelivery, 1f);

    private void SkipADDelivery()
    {
        QuestReports.Report(Engine, Quest.questType.SkipDelivery);
        CompleteSkip();
    }

    private void CompleteSkip()
    {
        if (!deliveryInProgress) return;
        using var hold = Store.HoldSaves();
        StopAllRoutines();
        if (deliveryTimerText is not null) deliveryTimerText.Text = "Delivered!";
        deliveryInProgress = false;
        deliveryPanel?.SetActive(false);
        DeliverItems();
        Store.DeleteKey(DELIVERY_SAVE_KEY);
        ParkTruck();
    }

    private void ParkTruck()
    {
        if (DeliveryTruck is not null)
        {
            DeliveryTruck.Stop();
            DeliveryTruck.Enabled = false;
            if (TruckArrivePos is not null) DeliveryTruck.Transform.SetPositionAndRotation(TruckArrivePos.Position, TruckArrivePos.Rotation);
            DeliveryTruck.Owner.SetActive(true);
            if (TruckCollider is { } c) c.Enabled = true;
        }
        VanStateManager.instance?.PlayWheelsAnim(false);
        VanStateManager.instance?.SaveVanState();
    }

    private void SaveDeliveryProgress()
    {
        Store.SetString(DELIVERY_SAVE_KEY, EncodeProgress(remainingTime, pendingItems));
        Store.Save();
    }

    private static string EncodeProgress(float time, List<PendingItem> items)
    {
        var data = new DeliverySaveData { remainingTime = time };
        foreach (var p in items)
        {
            data.itemNames.Add(p.item.itemName);
            data.quantities.Add(p.quantity);
        }
        return JsonCodec.Encode(data);
    }

    private void TryResumeDelivery()
    {
        if (!Store.HasKey(DELIVERY_SAVE_KEY)) return;
        if (!JsonCodec.TryDecode<DeliverySaveData>(Store.GetString(DELIVERY_SAVE_KEY), out var data, Log, DELIVERY_SAVE_KEY))
        {
            // The goods are still counted under their "Purchase_" keys and reach the van with the next
            // delivery; the text is kept as the player's account of what was on its way.
            Store.SetAside(DELIVERY_SAVE_KEY, "could not be decoded");
            return;
        }
        remainingTime = float.IsFinite(data.remainingTime) ? Math.Clamp(data.remainingTime, 0f, MAX_DELIVERY_TIME) : 0f;
        pendingItems.Clear();
        foreach (var (name, qty) in data.GetItemPairs())
        {
            var item = FindItemByName(name);
            if (item is not null) pendingItems.Add(new PendingItem(item, qty));
            else Log.Info($"A saved delivery holds \"{name}\", which the shop no longer sells; dropped.");
        }
        deliveryPanel?.SetActive(true);
        deliveryInProgress = true;
        hasTruckArrived = remainingTime <= 10f;
        if (hasTruckArrived) DeliveryTruckArriving();
        StartRoutine(DeliveryCountdown());
    }

    private ShopItemSO? FindItemByName(string itemName)
    {
        if (shopManager is null) return null;
        foreach (var it in shopManager.availableItems) if (it.itemName == itemName) return it;
        return null;
    }
}
