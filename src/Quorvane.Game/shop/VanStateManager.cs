using System.Numerics;
using Quorvane.Game.Items;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;

namespace Quorvane.Game.Shop;

/// <summary>
/// Saves where the delivery van stands and whether it is shown, and restores that at start: a loaded van
/// waits parked with its marker, an empty one drives off. Also spins and stops its wheels.
/// </summary>
public sealed class VanStateManager : Component
{
    public sealed class VanStateData
    {
        public float[] position = new float[3];
        public float[] rotation = new float[3];
        public bool isActive;
    }

    public const string VAN_SAVE_KEY = "VanState";

    public static VanStateManager? instance;

    public SceneObject? vanObject;
    public SplineMover? vanSpline;
    public TweenAnimation[] WheelsAnim = Array.Empty<TweenAnimation>();
    /// <summary>The van's storage (its goods decide whether a restored van waits or leaves).</summary>
    public GenericStorage? vanStorage;

    protected override void OnCreation()
    {
        instance = this;
        LoadVanState();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SaveVanState()
    {
        if (vanObject is null) return;
        var p = vanObject.Transform.Position;
        var e = vanObject.Transform.EulerAngles;
        var data = new VanStateData
        {
            position = new[] { p.X, p.Y, p.Z },
            rotation = new[] { e.X, e.Y, e.Z },
            isActive = vanObject.ActiveSelf,
        };
        Store.SetString(VAN_SAVE_KEY, JsonCodec.Encode(data));
        Store.Save();
        Log.Info("Van state saved.");
    }

    public void LoadVanState()
    {
        if (vanObject is null) return;
        // A hidden van's cargo is read now: a delivery may fill it before the van is first shown.
        if (vanStorage is { HasBeenCreated: false }) vanStorage.LoadStorage();
        bool hasGoods = vanStorage is { storedItems.Count: > 0 };
        VanStateData? data = null;
        if (Store.HasKey(VAN_SAVE_KEY) && !JsonCodec.TryDecode(Store.GetString(VAN_SAVE_KEY), out data, Log, VAN_SAVE_KEY))
        {
            Store.SetAside(VAN_SAVE_KEY, "could not be decoded");
            data = null;
        }
        else if (data is not null
            && (data.position is not { Length: 3 } || data.rotation is not { Length: 3 }
                || !float.IsFinite(data.position.Sum() + data.rotation.Sum())
                || !Town.TownBounds.Contains(new Vector3(data.position[0], data.position[1], data.position[2]))))
        {
            Log.Warning("The saved van state is incomplete or puts the van outside the town; the van keeps its place.");
            data = null;
        }
        if (data is null || (!data.isActive && hasGoods))
        {
            // Goods but no van to take them from (quit before its place was saved): park it at its pad.
            if (!hasGoods || DeliveryManager.Instance?.TruckArrivePos is not { } pad) return;
            var e = pad.EulerAngles;
            data = new VanStateData { position = new[] { pad.Position.X, pad.Position.Y, pad.Position.Z }, rotation = new[] { e.X, e.Y, e.Z }, isActive = true };
        }
        var pos = new Vector3(data.position[0], data.position[1], data.position[2]);
        var rot = Rotations.FromEuler(new Vector3(data.rotation[0], data.rotation[1], data.rotation[2]));
        vanObject.Transform.SetPositionAndRotation(pos, rot);
        vanObject.SetActive(data.isActive);
        var collider = vanObject.GetComponent<BoxCollider>();
        var marker = DeliveryManager.Instance?.VanMarker;
        if (data.isActive && (vanStorage is null || vanStorage.storedItems.Count == 0))
        {
            if (vanSpline is not null) vanSpline.Enabled = true;
            DeliveryManager.Instance?.ReturnTruck();
        }
        else if (data.isActive)
        {
            if (vanSpline is not null) { vanSpline.Enabled = false; vanSpline.Pause(); }
            PlayWheelsAnim(false);
            if (collider is not null) collider.Enabled = true;
            marker?.SetActive(true);
        }
        else
        {
            if (collider is not null) collider.Enabled = false;
            marker?.SetActive(false);
        }
        Log.Info("Van state loaded.");
    }

    public void PlayWheelsAnim(bool Start)
    {
        foreach (var w in WheelsAnim)
        {
            if (w is null) continue;
            if (Start) w.Restart(); else w.Pause();
        }
    }

    public void ClearVanState()
    {
        Store.DeleteKey(VAN_SAVE_KEY);
        Log.Info("Van state cleared.");
    }
}
