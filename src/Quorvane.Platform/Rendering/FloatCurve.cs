namespace Quorvane.Platform.Rendering;

/// <summary>Values at positions 0..1, blended linearly between neighbours and held past the ends.</summary>
public sealed class FloatCurve
{
    private readonly (float At, float Value)[] _keys;

    /// <param name="keys">At least one key; positions need not be sorted.</param>
    public FloatCurve(params (float At, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one value.", nameof(keys));
        _keys = keys.OrderBy(k => k.At).ToArray();
    }

    public float Evaluate(float t)
    {
        if (!float.IsFinite(t) || t <= _keys[0].At) return _keys[0].Value;
        for (int i = 1; i < _keys.Length; i++)
        {
            var (at, v) = _keys[i];
            if (t > at) continue;
            var (at0, v0) = _keys[i - 1];
            return at > at0 ? v0 + (v - v0) * (t - at0) / (at - at0) : v;
        }
        return _keys[^1].Value;
    }
}
