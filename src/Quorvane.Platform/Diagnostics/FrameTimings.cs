using System.Diagnostics;

namespace Quorvane.Platform.Diagnostics;

/// <summary>
/// Where a frame's time goes, for benchmarks: stopwatch ticks added up per phase while an engine has one
/// set. Off (null) in play, so an ordinary frame pays nothing for it.
/// </summary>
public sealed class FrameTimings
{
    private readonly Dictionary<string, long> _ticks = new();
    private readonly List<string> _order = new();

    public void Add(string phase, long stopwatchTicks)
    {
        if (!_ticks.TryGetValue(phase, out var t)) _order.Add(phase);
        _ticks[phase] = t + stopwatchTicks;
    }

    public IReadOnlyList<string> Phases => _order;

    /// <summary>Microseconds spent in <paramref name="phase"/> since the last reset, per frame of <paramref name="frames"/>.</summary>
    public double MicrosPerFrame(string phase, int frames) =>
        _ticks.TryGetValue(phase, out var t) && frames > 0 ? t * 1e6 / Stopwatch.Frequency / frames : 0;

    public void Reset()
    {
        foreach (var p in _order) _ticks[p] = 0;
    }
}
