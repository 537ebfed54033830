using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Animation;

/// <summary>
/// A smooth route through waypoints (a road a truck drives, a lane of traffic). Waypoints are in the
/// path object's local space, so moving the object moves the route. The curve is a centripetal
/// Catmull-Rom spline, which passes through every waypoint without overshooting at sharp corners; it is
/// sampled into an arc-length table so movers can ask for a point by distance travelled.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Samples per segment between two waypoints; enough that a 30 m segment errs by centimetres.</summary>
    public const int SamplesPerSegment = 24;

    private readonly List<Vector3> _waypoints = new();
    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _distances = Array.Empty<float>();
    private bool _dirty = true;
    private int _builtForTransform = -1;
    private bool _closed;

    /// <summary>A loop: the last waypoint joins back to the first.</summary>
    public bool Closed
    {
        get => _closed;
        set { if (_closed != value) { _closed = value; _dirty = true; } }
    }

    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    // Sampled when the scene goes live, not when the first car takes the route mid-play.
    protected internal override void OnFirstActivation() => EnsureBuilt();

    public void SetWaypoints(IEnumerable<Vector3> localPoints)
    {
        _waypoints.Clear();
        _waypoints.AddRange(localPoints);
        _dirty = true;
    }

    public void AddWaypoint(Vector3 localPoint)
    {
        _waypoints.Add(localPoint);
        _dirty = true;
    }

    /// <summary>Length of the route in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _distances.Length == 0 ? 0f : _distances[^1];
        }
    }

    /// <summary>World point at <paramref name="distance"/> along the route (clamped, or wrapped on a loop).</summary>
    public Vector3 PointAt(float distance)
    {
        EnsureBuilt();
        if (_samples.Length == 0) return Transform.Position;
        if (_samples.Length == 1) return _samples[0];
        int i = Locate(Normalise(distance), out float u);
        return Vector3.Lerp(_samples[i], _samples[i + 1], u);
    }

    /// <summary>Unit direction of travel at <paramref name="distance"/>; forward (+Z) for a route of one point.</summary>
    public Vector3 TangentAt(float distance)
    {
        EnsureBuilt();
        if (_samples.Length < 2) return Transform.Forward;
        int i = Locate(Normalise(distance), out _);
        var d = _samples[i + 1] - _samples[i];
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
    }

    public Vector3 Start => PointAt(0f);
    public Vector3 End => PointAt(Length);

    private float Normalise(float distance)
    {
        float len = _distances[^1];
        if (len <= 0f) return 0f;
        if (_closed)
        {
            distance %= len;
            if (distance < 0f) distance += len;
            return distance;
        }
        return Math.Clamp(distance, 0f, len);
    }

    // Binary search of the sample whose span holds the distance.
    private int Locate(float d, out float u)
    {
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _distances[hi] - _distances[lo];
        u = span > 1e-9f ? (d - _distances[lo]) / span : 0f;
        return lo;
    }

    private void EnsureBuilt()
    {
        // The cache follows the path object: a moved path is sampled again.
        int version = Owner is null ? 0 : Transform.Version;
        if (!_dirty && version == _builtForTransform) return;
        _dirty = false;
        _builtForTransform = version;
        Build();
    }

    private void Build()
    {
        int n = _waypoints.Count;
        var world = new Vector3[n];
        for (int i = 0; i < n; i++) world[i] = Owner is null ? _waypoints[i] : Transform.TransformPoint(_waypoints[i]);
        if (n == 0) { _samples = Array.Empty<Vector3>(); _distances = Array.Empty<float>(); return; }
        if (n == 1) { _samples = new[] { world[0] }; _distances = new[] { 0f }; return; }

        int segments = _closed ? n : n - 1;
        _samples = new Vector3[segments * SamplesPerSegment + 1];
        _distances = new float[_samples.Length];
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            Vector3 p1 = world[s], p2 = world[(s + 1) % n];
            Vector3 p0 = s > 0 || _closed ? world[(s - 1 + n) % n] : p1 + (p1 - p2);
            Vector3 p3 = s + 2 < n || _closed ? world[(s + 2) % n] : p2 + (p2 - p1);
            for (int j = 0; j < SamplesPerSegment; j++)
                _samples[k++] = CentripetalCatmullRom(p0, p1, p2, p3, j / (float)SamplesPerSegment);
        }
        _samples[k] = _closed ? world[0] : world[n - 1];
        for (int i = 1; i < _samples.Length; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    /// <summary>The point at <paramref name="t"/> (0..1) between p1 and p2 (Barry-Goldman form, alpha 0.5).</summary>
    public static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        static float Knot(float ti, Vector3 a, Vector3 b) => ti + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);
        float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float tt = t1 + (t2 - t1) * t;
        var a1 = (t1 - tt) / (t1 - t0) * p0 + (tt - t0) / (t1 - t0) * p1;
        var a2 = (t2 - tt) / (t2 - t1) * p1 + (tt - t1) / (t2 - t1) * p2;
        var a3 = (t3 - tt) / (t3 - t2) * p2 + (tt - t2) / (t3 - t2) * p3;
        var b1 = (t2 - tt) / (t2 - t0) * a1 + (tt - t0) / (t2 - t0) * a2;
        var b2 = (t3 - tt) / (t3 - t1) * a2 + (tt - t1) / (t3 - t1) * a3;
        return (t2 - tt) / (t2 - t1) * b1 + (tt - t1) / (t2 - t1) * b2;
    }
}
