/*
 * Turns rich-text spans into positioned glyphs and draws them as textured rectangles cut from font
 * atlases. Build runs Place, again at smaller sizes if shrinking is allowed, and then Align moves
 * each finished line within the box. Draw only reads that result, so one layout can be drawn at
 * other origins, scales and tints without a new Build. The Key fields are not used here: the owner
 * of a layout compares them with its current input and sets them after each Build.
 */
using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop.Ui;

/// <summary>
/// A laid-out piece of rich text: glyphs placed in lines, wrapped and aligned within a box. Built when the
/// text or its box changes and reused every frame after, so drawing text allocates nothing.
/// </summary>
public sealed class TextLayout
{
    public struct Glyph
    {
        /// <summary>
        /// X is the pen position at the glyph's left and Y the top of its line, both in pixels at
        /// the size in Pixels. They are relative to the box, and final only after Align.
        /// </summary>
        public float X, Y, Advance;
        public int Index;
        public bool Bold;
        public Rgba Color;
    }

    /// <summary>
    /// Covers the glyphs from Start up to but not including End. Spaces are not glyphs, so trailing
    /// ones add nothing to Width, and an empty line has Start equal to End and Width 0.
    /// </summary>
    private struct Line { public int Start, End; public float Width; }

    private readonly List<Glyph> _glyphs = new();
    private readonly List<Line> _lines = new();

    /// <summary>
    /// Null until the first Build; each Place replaces both faces together with Pixels, which
    /// DrawPass relies on for its scaling.
    /// </summary>
    public FontFace Regular { get; private set; } = null!;
    public FontFace Bold { get; private set; } = null!;
    /// <summary>Pixel size the glyphs were placed at.</summary>
    public float Pixels { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int LineCount => _lines.Count;
    public int GlyphCount => _glyphs.Count;

    // What the layout was made for; a different key means lay out again.
    internal int KeyVersion = -1;
    /// <summary>
    /// Position changes need no rebuild, since glyphs are stored relative to the box; UiRenderer
    /// compares only W and H.
    /// </summary>
    internal UiBox KeyBox;
    internal float KeyPixels;
    internal Rgba KeyColor;
    internal int KeyFlags;
    internal string? KeyText;
    internal FontFace? KeyFace;
    internal IReadOnlyList<RichSpan>? KeySpans;

    public const float LineHeight = 1.18f;

    /// <summary>
    /// Lay out <paramref name="spans"/> at <paramref name="pixels"/> inside a box of
    /// <paramref name="boxW"/>×<paramref name="boxH"/> pixels (positions relative to the box's top-left).
    /// Auto-shrink steps the size down (to half) until the text fits.
    /// </summary>
    public void Build(FontSet fonts, IReadOnlyList<RichSpan> spans, Rgba color, bool allBold, float pixels,
        float boxW, float boxH, TextAlign align, bool wrap, bool autoShrink)
    {
        float px = Math.Max(1f, pixels);
        // Shrinking multiplies by 0.92 and stops exactly at half size: 20 goes to 18.4, 16.9 and
        // so on down to 10, at most ten placements. At the minimum the layout is kept even if it
        // still overflows.
        float min = px * 0.5f;
        while (true)
        {
            Place(fonts, spans, color, allBold, px, wrap ? boxW : float.PositiveInfinity);
            // Half a pixel of slack keeps rounding from causing a shrink. Width is tested even
            // when wrapping, because the first glyph of a line is placed however narrow the box
            // is.
            bool fits = Height <= boxH + 0.5f && Width <= boxW + 0.5f;
            if (fits || !autoShrink || px <= min) break;
            px = Math.Max(min, px * 0.92f);
        }
        // Must run once, after the last Place, because it adds its offsets to the stored
        // positions.
        Align(boxW, boxH, align);
    }

    private void Place(FontSet fonts, IReadOnlyList<RichSpan> spans, Rgba color, bool allBold, float px, float maxW)
    {
        _glyphs.Clear();
        _lines.Clear();
        Pixels = px;
        Regular = fonts.Get(px, false);
        Bold = fonts.Get(px, true);
        float lineH = px * LineHeight;
        float x = 0, y = 0;
        // breakAt is the index of the first glyph after the latest space, or -1 when the line has
        // none. It carries over from span to span, so a word with mixed styles wraps as one piece.
        int lineStart = 0, breakAt = -1;
        for (int s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            if (span.LineBreak)
            {
                // Two breaks in a row record an empty line, which still takes up height.
                EndLine(lineStart, _glyphs.Count);
                lineStart = _glyphs.Count;
                breakAt = -1;
                x = 0;
                y += lineH;
                continue;
            }
            bool bold = allBold || span.Bold;
            var face = bold ? Bold : Regular;
            // The face may have been made at another size than px, so its metrics are scaled: a 32
            // pixel face at px 24 gives 0.75.
            float k = px / face.PixelSize;
            var col = span.Color ?? color;
            var text = span.Text;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                // Joins a surrogate pair into one code point and steps past its second half; a
                // lone surrogate is looked up as it stands.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if (cp == ' ' || cp == '\t')
                {
                    x += face.SpaceAdvance * k * (cp == '\t' ? 4 : 1);
                    breakAt = _glyphs.Count;
                    continue;
                }
                int gi = face.Glyph(cp);
                float adv = face.Advance(gi) * k;
                // The glyph count test keeps at least one glyph on each wrapped line; without it a
                // glyph wider than the box would leave an empty line before it.
                if (x + adv > maxW && _glyphs.Count > lineStart)
                {
                    // Wrap at the last space on this line, or mid-word when a word is wider than the line.
                    int cut = breakAt > lineStart ? breakAt : _glyphs.Count;
                    EndLine(lineStart, cut);
                    // Moves the carried word to the line's start. With glyphs 10 wide, a space of
                    // 5 and maxW 40, "ab cd" overflows at d: c sits at 25, so shift is 25, c moves
                    // to 0 and d follows at 10. With nothing to carry, shift is x and the pen
                    // returns to 0.
                    float shift = cut < _glyphs.Count ? _glyphs[cut].X : x;
                    y += lineH;
                    for (int g = cut; g < _glyphs.Count; g++)
                    {
                        // Glyph is a struct, so the list hands out a copy that has to be written
                        // back.
                        var gl = _glyphs[g];
                        gl.X -= shift;
                        gl.Y = y;
                        _glyphs[g] = gl;
                    }
                    x -= shift;
                    lineStart = cut;
                    breakAt = -1;
                }
                _glyphs.Add(new Glyph { X = x, Y = y, Advance = adv, Index = gi, Bold = bold, Color = col });
                x += adv;
            }
        }
        // Closes the last line even when there is no text, so an empty layout has one line and a
        // height of 1.16 times px.
        EndLine(lineStart, _glyphs.Count);
        float w = 0;
        for (int i = 0; i < _lines.Count; i++) w = Math.Max(w, _lines[i].Width);
        Width = w;
        // Full line spacing applies only between lines: two lines at 20 pixels give 23.6 + 23.2 =
        // 46.8.
        Height = (_lines.Count - 1) * lineH + px * 1.16f;
    }

    private void EndLine(int start, int end)
    {
        float w = 0;
        for (int g = start; g < end; g++) w = Math.Max(w, _glyphs[g].X + _glyphs[g].Advance);
        _lines.Add(new Line { Start = start, End = end, Width = w });
    }

    private void Align(float boxW, float boxH, TextAlign align)
    {
        // The share of spare room put before the text: 0 for left or top, 0.5 centred, 1 for right
        // or bottom. A 140 pixel line in a 200 pixel box moves by 0, 30 or 60. Text larger than
        // the box has negative room, so centred text overhangs both sides equally.
        float hx = align switch { TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f, TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f, _ => 0.5f };
        float vy = align switch { TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f, TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f, _ => 0.5f };
        float oy = (boxH - Height) * vy;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float ox = (boxW - line.Width) * hx;
            for (int g = line.Start; g < line.End; g++)
            {
                var gl = _glyphs[g];
                gl.X += ox;
                gl.Y += oy;
                _glyphs[g] = gl;
            }
        }
    }

    /// <summary>Draw at <paramref name="origin"/>, scaled by <paramref name="scale"/>, tinted by <paramref name="tint"/>.</summary>
    public unsafe void Draw(Vector2 origin, float scale, Rgba tint, bool outline)
    {
        float px = Pixels * scale;
        if (outline)
        {
            float o = Math.Max(1f, px * 0.06f);
            // The outline fades with the text: tint alpha 255 gives 200, and 127 gives 99. Its
            // four shifted copies go first so that the text covers their middle.
            var oc = new Rgba(20, 16, 28, (byte)(tint.A * 200 / 255));
            DrawPass(origin + new Vector2(-o, 0), scale, oc, true);
            DrawPass(origin + new Vector2(o, 0), scale, oc, true);
            DrawPass(origin + new Vector2(0, -o), scale, oc, true);
            DrawPass(origin + new Vector2(0, o), scale, oc, true);
        }
        DrawPass(origin, scale, tint, false);
    }

    /// <summary>
    /// With flat set, tint replaces the glyph colours, which gives the outline one colour even
    /// under multicoloured text.
    /// </summary>
    private unsafe void DrawPass(Vector2 origin, float scale, Rgba tint, bool flat)
    {
        // Unscaled text is rounded to whole pixels so its glyphs stay sharp; scaled text keeps
        // fractional positions.
        bool snap = MathF.Abs(scale - 1f) < 0.001f;
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            var face = g.Bold ? Bold : Regular;
            var font = face.Font;
            float k = Pixels / face.PixelSize * scale;
            var rec = font.Recs[g.Index];
            var info = font.Glyphs[g.Index];
            float pad = font.GlyphPadding;
            float x = origin.X + g.X * scale, y = origin.Y + g.Y * scale;
            if (snap) { x = MathF.Round(x); y = MathF.Round(y); }
            // Takes in the padding around the glyph in the atlas. The target grows by the same
            // padding times k, so the glyph itself keeps its size and place.
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dst = new Rectangle(x + (info.OffsetX - pad) * k, y + (info.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
            var c = flat ? tint : Tint(g.Color, tint);
            Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, new Color(c.R, c.G, c.B, c.A));
        }
        // Panels drawn next take their white from this atlas, so they batch with the text.
        if (_glyphs.Count > 0) Regular.UseForShapes();
    }

    private static Rgba Tint(Rgba a, Rgba t) => t == Rgba.White ? a : new((byte)(a.R * t.R / 255), (byte)(a.G * t.G / 255), (byte)(a.B * t.B / 255), (byte)(a.A * t.A / 255));
}
