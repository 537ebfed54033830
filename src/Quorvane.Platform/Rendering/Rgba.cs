/*
 * Packs four 0-255 channels into an immutable value, built from floats or hex text, where TryHex
 * answers malformed text with null and Hex turns that null into a FormatException.
 */
using System.Globalization;

namespace Quorvane.Platform.Rendering;

/// <summary>An 8-bit colour with alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From 0..1 components, rounded to the nearest byte.</summary>
    public static Rgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; null when malformed.</summary>
    public static Rgba? TryHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length is not (6 or 8)) return null;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
        // Six digits carry no alpha, so they move up a byte and an opaque one fills the gap:
        // 102030 becomes 102030FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Rgba Hex(string hex) => TryHex(hex) ?? throw new FormatException($"Bad colour '{hex}'.");

    public Rgba WithAlpha(byte a) => this with { A = a };
    public Rgba WithAlpha(float a) => this with { A = ToByte(a) };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The casts drop the fraction instead of rounding: 0 to 255 at t = 0.5 gives 127.
        return new Rgba(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Alpha is kept, and a factor above 1 saturates: 200 scaled by 2 gives 255.
    /// </summary>
    public Rgba Scale(float k) => new(
        (byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);

    /// <summary>
    /// Alpha is left out, so reading the text back gives an opaque colour.
    /// </summary>
    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}";
}
