using System.Collections;
using System.Numerics;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Town;

/// <summary>A car the traffic can build: its object's name and the builder that fills it.</summary>
public sealed record CarPrefab(string Name, Template Build);

/// <summary>
/// A small pool of cars driving the town's lanes. One car is built per template; a few at a time are
/// put on a random path, and each goes back to the pool when its path ends.
/// </summary>
public sealed class TrafficController : Component
{
    /// <summary>Tries per traffic call; a blocked start point only fails one of them.</summary>
    public const int StartAttempts = 5;
    public const float FirstCallDelay = 1f, CallInterval = 2f, BuildInterval = 1f;

    public CarPrefab[] carPrefabs = Array.Empty<CarPrefab>();
    public SplinePath[] paths = Array.Empty<SplinePath>();
    public int maxActiveCars = 3;
    public float minSpawnGap = 5f;
    public float carSpeed = 5f;

    public readonly Queue<SceneObject> carPool = new();
    public readonly List<SceneObject> activeCars = new();

    private readonly Dictionary<SceneObject, Action<SplinePath>> _endListeners = new();

    /// <summary>True once every template has its car and the traffic calls are running.</summary>
    public bool PoolReady { get; private set; }

    protected override void OnFirstActivation()
    {
        // Every car of the pool may be on the road at once: room for them before play.
        activeCars.EnsureCapacity(carPrefabs.Length);
        carPool.EnsureCapacity(carPrefabs.Length);
        StartRoutine(SetUpPoolCo());
    }

    private IEnumerator SetUpPoolCo()
    {
        foreach (var prefab in carPrefabs)
        {
            var car = Owner.Scene.Instantiate(prefab.Build, Transform, prefab.Name);
            car.SetActive(false);
            // Made once, so starting a car later allocates nothing.
            _endListeners[car] = _ => ReturnToPool(car);
            if (car.GetComponent<TrafficCarController>() is { } driver) driver.leaveRoad = ReturnToPool;
            carPool.Enqueue(car);
            yield return Wait.Seconds(BuildInterval);
        }
        PoolReady = true;
        CallRepeating(ManageTraffic, FirstCallDelay, CallInterval);
    }

    public void ManageTraffic()
    {
        if (activeCars.Count >= maxActiveCars) return;
        for (int i = 0; i < StartAttempts; i++)
            if (TrySpawnCar(minSpawnGap)) return;
    }

    /// <summary>Start the car at the front of the pool on a random path; false when none can start now.</summary>
    public bool TrySpawnCar(float gap)
    {
        if (carPool.Count == 0 || paths.Length == 0) return false;
        var path = paths[Random.Range(0, paths.Length - 1)];
        if (path.Waypoints.Count < 2) return false;
        var start = path.Transform.TransformPoint(path.Waypoints[0]);
        foreach (var other in activeCars)
            if (Vector3.Distance(other.Transform.Position, start) < gap) return false;

        var car = carPool.Dequeue();
        var next = path.Transform.TransformPoint(path.Waypoints[1]);
        var ahead = next - start;
        ahead.Y = 0f;
        var facing = ahead.LengthSquared() > 1e-8f ? Rotations.Look(Vector3.Normalize(ahead), Vector3.UnitY) : car.Transform.Rotation;
        car.Transform.SetPositionAndRotation(start, facing);
        car.SetActive(true);

        var mover = car.GetComponent<SplineMover>();
        if (mover is null)
        {
            Log.Warning($"Traffic car '{car.Name}' has no spline mover; it stays in the pool.");
            car.SetActive(false);
            carPool.Enqueue(car);
            return true;
        }
        mover.EndMode = SplineEndMode.Once;
        mover.Speed = carSpeed;
        if (_endListeners.TryGetValue(car, out var onEnd)) mover.ReachedEnd += onEnd;
        mover.SetPath(path);
        activeCars.Add(car);
        return true;
    }

    public void ReturnToPool(SceneObject car)
    {
        if (car.GetComponent<SplineMover>() is { } mover)
        {
            mover.Stop();
            if (_endListeners.TryGetValue(car, out var onEnd)) mover.ReachedEnd -= onEnd;
        }
        car.SetActive(false);
        if (!activeCars.Remove(car)) return;
        carPool.Enqueue(car);
    }
}
