using System.Diagnostics;

namespace Quorvane.Platform.Diagnostics;

/// <summary>
/// Where a frame's time goes, for benchmarks: stopwatch ticks added up per phase while an engine has one
/// set. Off (null) in play, so an ordinary frame pays nothing for it.
/// </summary>
public sealed class FrameTimings
{
    private readonly Dictionary<string, long> _ticks = new();
    private readonly Dictionary<string, long> _bytes = new();
    private readonly List<string> _order = new();

    public void Add(string phase, long stopwatchTicks, long allocatedBytes = 0)
    {
        if (!_ticks.TryGetValue(phase, out var t)) _order.Add(phase);
        _ticks[phase] = t + stopwatchTicks;
        _bytes.TryGetValue(phase, out var b);
        _bytes[phase] = b + allocatedBytes;
    }

    /// <summary>Managed bytes allocated in <paramref name="phase"/> since the last reset (where the phase says).</summary>
    public long Bytes(string phase) => _bytes.TryGetValue(phase, out var b) ? b : 0;

    public IReadOnlyList<string> Phases => _order;

    private readonly Dictionary<Type, long> _kinds = new();
    private readonly Dictionary<Type, (long Bytes, int Times)> _kindBytes = new();

    /// <summary>
    /// When set, every step that allocated is also added here as it happens (class, bytes), so a bench can
    /// say which steps allocated in one particular frame. The bench empties it; give it room ahead, as its
    /// own growth would count as the frame's garbage.
    /// </summary>
    public List<(Type Kind, long Bytes)>? StepLog { get; set; }

    /// <summary>Time (and managed bytes) of one component's tick, added up by its class.</summary>
    public void AddPerKind(Type kind, long stopwatchTicks, long allocatedBytes = 0)
    {
        _kinds.TryGetValue(kind, out var t);
        _kinds[kind] = t + stopwatchTicks;
        if (allocatedBytes == 0) return;
        StepLog?.Add((kind, allocatedBytes));
        _kindBytes.TryGetValue(kind, out var b);
        _kindBytes[kind] = (b.Bytes + allocatedBytes, b.Times + 1);
    }

    /// <summary>The component classes whose ticks allocated most: bytes in all since the last reset, and in how many of their steps.</summary>
    public IEnumerable<(string Kind, long Bytes, int Times)> TopKindsByBytes(int count) =>
        _kindBytes.OrderByDescending(k => k.Value.Bytes).Take(count).Select(k => (KindName(k.Key), k.Value.Bytes, k.Value.Times));

    // A routine's steps are a compiler-made class inside the component's: name both.
    public static string KindName(Type t) => t.DeclaringType is { } d ? $"{d.Name}.{t.Name}" : t.Name;

    /// <summary>The component classes whose ticks took longest, microseconds per frame.</summary>
    public IEnumerable<(string Kind, double Micros)> TopKinds(int frames, int count) =>
        _kinds.OrderByDescending(k => k.Value).Take(count).Select(k => (k.Key.Name, k.Value * 1e6 / Stopwatch.Frequency / Math.Max(frames, 1)));

    /// <summary>Microseconds spent in <paramref name="phase"/> since the last reset, per frame of <paramref name="frames"/>.</summary>
    public double MicrosPerFrame(string phase, int frames) =>
        _ticks.TryGetValue(phase, out var t) && frames > 0 ? t * 1e6 / Stopwatch.Frequency / frames : 0;

    public void Reset()
    {
        foreach (var p in _order) { _ticks[p] = 0; _bytes[p] = 0; }
        _kinds.Clear();
        _kindBytes.Clear();
    }
}
