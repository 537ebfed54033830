namespace Quorvane.Platform.Rendering;

/// <summary>Colours at positions 0..1, blended linearly between neighbours and held past the ends.</summary>
public sealed class ColorGradient
{
    private readonly (float At, Rgba Color)[] _keys;

    /// <param name="keys">At least one key; positions need not be sorted.</param>
    public ColorGradient(params (float At, Rgba Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour.", nameof(keys));
        _keys = keys.OrderBy(k => k.At).ToArray();
    }

    public Rgba Evaluate(float t)
    {
        if (!float.IsFinite(t) || t <= _keys[0].At) return _keys[0].Color;
        for (int i = 1; i < _keys.Length; i++)
        {
            var (at, c) = _keys[i];
            if (t > at) continue;
            var (at0, c0) = _keys[i - 1];
            return at > at0 ? Rgba.Lerp(c0, c, (t - at0) / (at - at0)) : c;
        }
        return _keys[^1].Color;
    }
}
