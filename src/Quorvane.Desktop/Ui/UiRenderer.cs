/*
 * Walks the canvases' object trees each frame and issues raylib calls directly, handing scale,
 * pixel rectangle and tint down from parent to child. Draw settles the hovered and focused buttons
 * before the walk, and DrawObject reads them for button looks. Text goes through cached
 * TextLayouts, kept per text, button or world label and rebuilt only when a key differs; Prune
 * drops those whose owner has died. All clipping goes through SetScissor, which remembers the open
 * rectangle, so each step must set the clip it needs. Warm is meant to run before a scene's first
 * Draw.
 */
using System.Numerics;
using Quorvane.Desktop.Rendering;
using Quorvane.Platform.Input;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;
using Raylib_cs;

namespace Quorvane.Desktop.Ui;

/// <summary>
/// Draws every shown canvas in sort order and each canvas in hierarchy order (later siblings on top):
/// images, rounded panels with shadows and outlines, fills, vector pictures, rich text, buttons with
/// their pressed, hover and disabled looks and key badges, sliders; scroll views clip their content.
/// Also draws the world's labels and bars placed by the world pass.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly SpriteRaster _sprites = new();
    /// <summary>
    /// The three caches hold strong references to their keys, so dead components stay in memory
    /// until Prune removes them.
    /// </summary>
    private readonly Dictionary<UiText, TextLayout> _texts = new();
    private readonly Dictionary<UiButton, TextLayout> _badges = new();
    private readonly Dictionary<WorldLabel, TextLayout> _labels = new();
    /// <summary>
    /// Scratch list for Prune, kept to avoid a new allocation each time.
    /// </summary>
    private readonly List<object> _stale = new();
    /// <summary>
    /// Reused for each badge's single span; Build only reads the spans and keeps no reference to
    /// the array.
    /// </summary>
    private readonly RichSpan[] _oneSpan = new RichSpan[1];
    private UiButton? _hovered;
    private UiButton? _padFocus;
    /// <summary>
    /// Meaningful only while _scissorOn is true.
    /// </summary>
    private Rectangle _scissor;
    private bool _scissorOn;
    private int _frame;

    public UiRenderer(string fontFolder)
    {
        _fonts = new FontSet(fontFolder);
    }

    public FontSet Fonts => _fonts;

    /// <summary>
    /// Make the pictures and font sizes of a scene's interface before its first frame (each costs
    /// milliseconds): those shown at once here, those of hidden panels off the game thread (pictures) or
    /// here too (font sizes, a handful), so a panel's first showing does not stall a frame.
    /// </summary>
    public void Warm(Platform.Scene.Scene scene, Vector2 screen, float interfaceScale)
    {
        var roots = scene.Roots;
        // The scale starts as null, so nothing is warmed until the walk meets a canvas.
        for (int i = 0; i < roots.Count; i++) WarmObject(roots[i], null, true, screen, interfaceScale);
    }

    private void WarmObject(SceneObject o, float? scale, bool shown, Vector2 screen, float interfaceScale)
    {
        // Once an ancestor is inactive, shown stays false for everything below it.
        shown &= o.ActiveSelf;
        if (o.GetComponent<UiCanvas>() is { } canvas)
        {
            // The tighter axis decides: a 1920 by 1080 reference on a 1280 by 1080 screen gives
            // min(1, 0.667), so 0.667. Draw uses canvas.Scale instead, and font sizes warmed here
            // help only where the two agree.
            float s = Math.Min(screen.Y / canvas.ReferenceHeight, screen.X / canvas.ReferenceWidth) * interfaceScale;
            scale = s > 0 ? s : 1f;
        }
        if (scale is { } k)
        {
            if (o.GetComponent<UiImage>() is { Sprite: { } sprite } image)
            {
                // Get makes the picture now, while Ahead prepares it for later; UploadAhead at the
                // end of Draw picks up the prepared ones.
                if (shown && image.Enabled) _sprites.Get(sprite);
                else _sprites.Ahead(sprite);
            }
            // Uses the same one pixel limit as DrawText, so no font is made for text that would
            // not be drawn.
            if (o.GetComponent<UiText>() is { } text && text.Text.Length > 0 && text.FontSize * k >= 1f) _fonts.Get(text.FontSize * k, text.Bold);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) WarmObject(t.Children[i].Owner, scale, shown, screen, interfaceScale);
    }
    /// <summary>
    /// Goes up by one for each Build of a text, badge or label. If it climbs while nothing on
    /// screen changes, some cache key is failing to match.
    /// </summary>
    public int TextLayoutBuilds { get; private set; }

    public void Draw(UiSystem ui, Vector2 mouse, bool mouseInWindow)
    {
        _frame++;
        // The hit may be a label or picture inside a button, so the search climbs to the button
        // that owns it.
        _hovered = mouseInWindow ? ui.HitTest(mouse)?.GetComponentInParent<UiButton>() : null;
        _padFocus = ui.PadFocusShown ? ui.LivePadFocus : null;
        // Only one of pointer and pad may highlight a button at a time.
        if (_padFocus is not null) _hovered = null;
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            float scale = canvas.Scale;
            var canvasBox = canvas.Box;
            var full = new Rectangle(0, 0, canvasBox.W * scale, canvasBox.H * scale);
            var t = canvas.Transform;
            // The walk starts at the children, so components on the canvas object itself are not
            // drawn.
            for (int c = 0; c < t.ChildCount; c++) DrawObject(t.Children[c].Owner, scale, canvasBox, full, Rgba.White);
        }
        // Closes whatever clip the last object left open, which would otherwise cut off later
        // drawing.
        SetScissor(null);
        // Every 600 draws, about ten seconds at 60 frames a second, which spreads the cost of
        // scanning the caches.
        if (_frame % 600 == 0) Prune();
        _sprites.UploadAhead();
    }

    private void DrawObject(SceneObject o, float scale, UiBox canvasBox, Rectangle parentPx, Rgba tint)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = o.GetComponent<UiRect>();
        // An object without a UiRect takes over its parent's rectangle.
        var px = parentPx;
        if (rect is not null)
        {
            var b = rect.Box;
            px = new Rectangle(b.X * scale, b.Y * scale, b.W * scale, b.H * scale);
            var clip = rect.Clip;
            // Counts as clipped only if the clip is inside the canvas by more than 0.01 on some
            // side, so rounding does not cause needless scissor changes.
            bool clipped = clip.X > canvasBox.X + 0.01f || clip.Y > canvasBox.Y + 0.01f || clip.Right < canvasBox.Right - 0.01f || clip.Bottom < canvasBox.Bottom - 0.01f;
            if (clipped)
            {
                // Returns before the children, so the whole branch is skipped once its own box has
                // left the clip.
                if (!clip.Overlaps(b)) return;
                SetScissor(new Rectangle(clip.X * scale, clip.Y * scale, clip.W * scale, clip.H * scale));
            }
            else SetScissor(null);
        }

        // A panel shrunk to fit the window draws its corners, outlines and text smaller with it.
        float look = rect is null ? scale : scale * rect.Zoom;
        var button = o.GetComponent<UiButton>();
        var image = o.GetComponent<UiImage>();
        if (image is { Enabled: true })
        {
            var colour = Mul(image.Color, tint);
            if (button is not null)
            {
                // Disabled wins over pressed, and pressed over hover or focus. These looks colour
                // the image on the button's own object.
                if (!button.Interactable) colour = Mul(colour, button.DisabledTint);
                else if (button.IsPressed) colour = Mul(colour, button.PressedTint);
                else if (ReferenceEquals(button, _hovered) || ReferenceEquals(button, _padFocus)) colour = Lighten(colour, 0.12f);
            }
            DrawImage(image, px, look, colour);
        }
        var slider = o.GetComponent<UiSlider>();
        if (slider is { Enabled: true }) DrawSlider(slider, px, tint);
        var map = o.GetComponent<UiMinimap>();
        if (map is { Enabled: true }) DrawMinimap(map, px, look);
        var text = o.GetComponent<UiText>();
        if (text is { Enabled: true } && text.Text.Length > 0) DrawText(text, px, look, tint);

        // Passes the disabled look on to labels and icons inside the button; nested disabled
        // buttons multiply their tints.
        var childTint = button is { Interactable: false } ? Mul(tint, button.DisabledTint) : tint;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawObject(t.Children[i].Owner, scale, canvasBox, px, childTint);

        // Comes after the children so that the ring lies on top of them.
        if (rect is not null && button is not null && ReferenceEquals(button, _padFocus)) DrawPadFocus(rect, image, px, look);
        if (button is { KeyHint: { Length: > 0 }, ShowsChip: true } && rect is not null)
        {
            // The badge belongs to the button's own clip, not to whatever its last child set.
            var clip = rect.Clip;
            bool clipped = clip.X > canvasBox.X + 0.01f || clip.Y > canvasBox.Y + 0.01f || clip.Right < canvasBox.Right - 0.01f || clip.Bottom < canvasBox.Bottom - 0.01f;
            SetScissor(clipped ? new Rectangle(clip.X * scale, clip.Y * scale, clip.W * scale, clip.H * scale) : null);
            DrawKeyBadge(button, px, look, button.Interactable ? tint : Mul(tint, button.DisabledTint));
        }
    }

    // ---------- images ----------

    private void DrawImage(UiImage img, Rectangle r, float scale, Rgba color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float radius = img.CornerRadius * scale;
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
        // panel gives 20 / 40 = 0.5, and 1 makes a pill.
        float roundness = radius > 0 ? Math.Clamp(2f * radius / Math.Min(r.Width, r.Height), 0f, 1f) : 0f;
        int segs = radius > 12 ? 10 : 6;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        // A fill within 0.0001 of full is drawn as a whole picture, without cropping or a fan.
        bool filled = img.Fill != FillMethod.None && fill < 0.9999f;
        // An empty fill also leaves out the shadow and the outline.
        if (filled && fill <= 0f) return;

        if (img.Shadow && color.A > 0)
        {
            float o = 4f * scale;
            // Three layers from widest to narrowest, with alphas 14, 24 and 34 at full opacity.
            // Their overlap makes the shadow darkest close to the panel.
            for (int i = 3; i >= 1; i--)
            {
                float g = i * 3f * scale;
                var sr = new Rectangle(r.X - g * 0.5f, r.Y + o - g * 0.3f, r.Width + g, r.Height + g);
                float rr = roundness > 0 || i > 0 ? Math.Clamp(2f * (radius + g) / Math.Min(sr.Width, sr.Height), 0f, 1f) : 0f;
                Raylib.DrawRectangleRounded(sr, rr, 8, new Color(10, 6, 20, (int)(color.A / 255f * (14 + (3 - i) * 10))));
            }
        }

        if (img.Sprite is { } sprite)
        {
            var tex = _sprites.Get(sprite);
            var dst = r;
            if (img.PreserveAspect)
            {
                // Fits the largest centred square, whatever the texture's own ratio: a 200 by 80
                // rectangle gives 80 by 80, set in by 60 on the left.
                float s = Math.Min(r.Width, r.Height);
                dst = new Rectangle(r.X + (r.Width - s) / 2f, r.Y + (r.Height - s) / 2f, s, s);
            }
            if (filled && img.Fill == FillMethod.Radial) RadialFan(dst, fill, img.FillReversed, tex.Id, color);
            else
            {
                var src = new Rectangle(0, 0, tex.Width, tex.Height);
                // Source and target lose the same share, so the picture is uncovered rather than
                // squeezed.
                if (filled) Crop(ref src, ref dst, img.Fill, fill, img.FillReversed, tex.Width, tex.Height);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, ToColor(color));
            }
        }
        else if (color.A > 0)
        {
            // The default texture is white, so the fan shows the plain colour.
            if (filled && img.Fill == FillMethod.Radial) RadialFan(r, fill, img.FillReversed, Rlgl.GetTextureIdDefault(), color);
            else
            {
                var fr = r;
                if (filled)
                {
                    // A plain panel has no source picture, but Crop needs one to change.
                    var dummy = new Rectangle(0, 0, 1, 1);
                    Crop(ref dummy, ref fr, img.Fill, fill, img.FillReversed, 1, 1);
                }
                // Worked out again from the cropped size so the radius in pixels holds: radius 10
                // on a 100 by 40 panel filled to 0.2 leaves 20 by 40, and roundness rises from 0.5
                // to 1.
                float fround = roundness > 0 ? Math.Clamp(2f * radius / Math.Min(fr.Width, fr.Height), 0f, 1f) : 0f;
                if (fround > 0) Raylib.DrawRectangleRounded(fr, fround, segs, ToColor(color));
                else Raylib.DrawRectangleRec(fr, ToColor(color));
            }
        }

        if (img.OutlineWidth > 0 && img.OutlineColor.A > 0)
        {
            float w = Math.Max(1f, img.OutlineWidth * scale);
            // Multiplies the image's alpha into the outline so both fade together. The outline
            // follows the full rectangle even when the fill is partial.
            var oc = ToColor(Mul(img.OutlineColor, new Rgba(255, 255, 255, color.A)));
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(r, roundness, segs, w, oc);
            else Raylib.DrawRectangleLinesEx(r, w, oc);
        }
    }

    private static void Crop(ref Rectangle src, ref Rectangle dst, FillMethod method, float fill, bool reversed, float texW, float texH)
    {
        if (method == FillMethod.Horizontal)
        {
            // For a 200 pixel wide target at fill 0.25, w is 50. Reversed, the target starts 150
            // further right and the source three quarters along, so the right end shows.
            float w = dst.Width * fill;
            if (reversed) { dst.X += dst.Width - w; src.X += texW * (1 - fill); }
            dst.Width = w;
            src.Width = texW * fill;
        }
        else if (method == FillMethod.Vertical)
        {
            // Vertical fills grow from the bottom (or from the top when reversed).
            float h = dst.Height * fill;
            if (!reversed) { dst.Y += dst.Height - h; src.Y += texH * (1 - fill); }
            dst.Height = h;
            src.Height = texH * fill;
        }
    }

    /// <summary>A pie over the rectangle, clockwise from the top (anticlockwise when reversed).</summary>
    private static void RadialFan(Rectangle r, float fill, bool reversed, uint texture, Rgba color)
    {
        const int Steps = 72;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // A full circle has 72 steps of 5 degrees; a fill of 0.25 gives 18. At least one step is
        // drawn for the smallest fill.
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * fill));
        float total = MathF.Tau * fill * (reversed ? -1f : 1f);
        // Culling applies when a batch is sent, not when vertices are queued, so earlier shapes
        // are flushed before the change and the fan is flushed before culling returns. Culling is
        // off because a reversed fan has the opposite winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = Edge(r, c, 0f);
        for (int i = 1; i <= n; i++)
        {
            var next = Edge(r, c, total * i / n);
            // Texture coordinates follow each point's place in the rectangle, so the slice shows
            // its own part of the picture undistorted.
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f((prev.X - r.X) / r.Width, (prev.Y - r.Y) / r.Height); Rlgl.Vertex2f(prev.X, prev.Y);
            Rlgl.TexCoord2f((next.X - r.X) / r.Width, (next.Y - r.Y) / r.Height); Rlgl.Vertex2f(next.X, next.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector2 Edge(Rectangle r, Vector2 c, float angle)
    {
        // Angle 0 points up and grows clockwise, as screen y runs down.
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        // Finds how far the ray runs to a vertical and to a horizontal side and takes the nearer.
        // On a 100 by 60 rectangle at 45 degrees that is 70.7 against 42.4, so the point is 30
        // right and 30 up from the centre. A nearly parallel side counts as out of reach, which
        // avoids dividing by zero.
        float tx = MathF.Abs(dir.X) > 1e-5f ? r.Width / 2f / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-5f ? r.Height / 2f / MathF.Abs(dir.Y) : float.MaxValue;
        return c + dir * Math.Min(tx, ty);
    }

    // ---------- sliders ----------

    private static void DrawSlider(UiSlider s, Rectangle r, Rgba tint)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var t = s.Interactable ? tint : Mul(tint, new Rgba(170, 170, 170, 200));
        float trackH = Math.Max(4f, r.Height * 0.32f);
        float knob = r.Height * 0.5f;
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2f, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, ToColor(Mul(s.TrackColor, t)));
        float u = Math.Clamp(s.Normalized, 0f, 1f);
        // UiSlider supplies the knob's end positions, so this code keeps no second copy of that
        // rule.
        var (from, to) = UiSlider.KnobTravel(new UiBox(r.X, r.Y, r.Width, r.Height));
        float fx = from + (to - from) * u;
        // At least as wide as the track is high, so that a small value still has fully round ends;
        // at zero nothing is drawn.
        if (u > 0) Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, Math.Max(trackH, fx - track.X), trackH), 1f, 8, ToColor(Mul(s.FillColor, t)));
        var kc = new Vector2(fx, r.Y + r.Height / 2f);
        // Shadow, knob and centre dot overlap, so their order matters.
        Raylib.DrawCircleV(kc + new Vector2(0, knob * 0.12f), knob * 0.95f, new Color(10, 6, 20, (int)(60 * t.A / 255f)));
        Raylib.DrawCircleV(kc, knob * 0.9f, ToColor(Mul(s.KnobColor, t)));
        Raylib.DrawCircleV(kc, knob * 0.42f, ToColor(Mul(s.FillColor, t)));
    }

    // ---------- text ----------

    private void DrawText(UiText text, Rectangle r, float scale, Rgba tint)
    {
        float pixels = text.FontSize * scale;
        if (pixels < 1f || r.Width <= 0) return;
        if (!_texts.TryGetValue(text, out var layout)) _texts[text] = layout = new TextLayout();
        var box = new UiBox(r.X, r.Y, r.Width, r.Height);
        // Packs the settings that affect placement into one number: three switches in the low bits
        // and the alignment from bit 4 up. Bold and wrap with an alignment value of 5 give 1 + 2 +
        // 80 = 83.
        int flags = (text.Bold ? 1 : 0) | (text.Wrap ? 2 : 0) | (text.AutoShrink ? 4 : 0) | ((int)text.Align << 4);
        // A new setting that changes the layout must be added to these keys, or old glyphs stay on
        // screen. Tint and outline are left out because Draw applies them.
        if (layout.KeyVersion != text.Version || layout.KeyBox.W != box.W || layout.KeyBox.H != box.H || layout.KeyPixels != pixels
            || layout.KeyColor != text.Color || layout.KeyFlags != flags)
        {
            layout.Build(_fonts, text.Spans, text.Color, text.Bold, pixels, r.Width, r.Height, text.Align, text.Wrap, text.AutoShrink);
            layout.KeyVersion = text.Version;
            layout.KeyBox = box;
            layout.KeyPixels = pixels;
            layout.KeyColor = text.Color;
            layout.KeyFlags = flags;
            TextLayoutBuilds++;
        }
        // The scale is already in the pixel size, so 1 is passed and glyphs snap to whole pixels.
        layout.Draw(new Vector2(r.X, r.Y), 1f, tint, text.Outline);
    }

    /// <summary>The player's bindings: chips show the key (or pad button) bound to each button's action.</summary>
    public KeyBindings? Bindings { get; set; }

    private void DrawKeyBadge(UiButton b, Rectangle r, float scale, Rgba tint)
    {
        var token = b.KeyHint!;
        // Without bindings the token's own key name is shown, and never as a pad chip.
        var chipLabel = Bindings is { } bindings ? bindings.Chip(token) : new ChipLabel(KeyNames.KeyLabel(token), false);
        if (chipLabel is not { } label) return;
        if (label.Pad && !b.PadShortcut) return;
        // The cross moves over a list's rows rather than pressing them, so a row shows no cross chip.
        if (label.PadButton is "Up" or "Down" or "Left" or "Right" && b.Owner.GetComponentInParent<UiScrollView>() is not null) return;
        // Takes 0.42 of the button's height, held between 22 and 40 scaled units: a 60 pixel
        // button at scale 1 gives 25.2. Math.Clamp throws if the lower limit is above the upper,
        // so scale must not be negative.
        float h = Math.Clamp(r.Height * 0.42f, 22f * scale, 40f * scale);
        float pixels = h * (label.Text.Length > 3 ? 0.5f : 0.6f);
        if (!_badges.TryGetValue(b, out var layout)) _badges[b] = layout = new TextLayout();
        if (!string.Equals(layout.KeyText, label.Text, StringComparison.Ordinal) || layout.KeyPixels != pixels)
        {
            _oneSpan[0] = new RichSpan(label.Text, null, true);
            // The box is far wider than any short key name, and Left alignment centres the text
            // vertically in h while leaving it at x 0.
            layout.Build(_fonts, _oneSpan, Rgba.White, true, pixels, 4000f, h, TextAlign.Left, false, false);
            layout.KeyText = label.Text;
            layout.KeyPixels = pixels;
            TextLayoutBuilds++;
        }
        // Never narrower than it is high, so a short label gets a round or square chip and longer
        // ones stretch it.
        float w = Math.Max(h, layout.Width + h * 0.6f);
        // Hangs a quarter of its width past the button's right edge and 0.3 of its height above
        // the top.
        var chip = new Rectangle(r.X + r.Width - w * 0.75f, r.Y - h * 0.3f, w, h);
        // Pad buttons are round and wear the colour of the button on the pad, so they read at a glance.
        var (fill, edge) = label.Pad ? PadColours(label.PadButton) : (new Rgba(34, 28, 48, 240), new Rgba(255, 214, 110));
        float round = label.Pad ? 1f : 0.5f;
        Raylib.DrawRectangleRounded(new Rectangle(chip.X, chip.Y + 2f * scale, chip.Width, chip.Height), round, 8, new Color(10, 6, 20, (int)(70 * tint.A / 255f)));
        Raylib.DrawRectangleRounded(chip, round, 8, ToColor(Mul(fill, tint)));
        Raylib.DrawRectangleRoundedLinesEx(chip, round, 8, Math.Max(1f, 1.5f * scale), ToColor(Mul(edge, tint)));
        layout.Draw(new Vector2(chip.X + (chip.Width - layout.Width) / 2f, chip.Y), 1f, tint, false);
    }

    // The pad's focus: the chips' amber ring just outside the button, with the button's own corners.
    private void DrawPadFocus(UiRect rect, UiImage? image, Rectangle r, float scale)
    {
        var clip = rect.Clip;
        // Dividing the pixel size by the box size gives back the canvas scale, which is not passed
        // in: 300 pixels for a box of 200 is 1.5. The clip is set again because the children may
        // have changed it.
        SetScissor(new Rectangle(clip.X * (r.Width / Math.Max(1e-3f, rect.Box.W)), clip.Y * (r.Height / Math.Max(1e-3f, rect.Box.H)),
            clip.W * (r.Width / Math.Max(1e-3f, rect.Box.W)), clip.H * (r.Height / Math.Max(1e-3f, rect.Box.H))));
        float g = 5f * scale;
        var ring = new Rectangle(r.X - g, r.Y - g, r.Width + 2f * g, r.Height + 2f * g);
        // Grows the corner radius by the same 5 units as the gap, so the ring's corners run
        // parallel to the button's. A button without an image counts as having radius 12.
        float radius = ((image?.CornerRadius ?? 12f) + 5f) * scale;
        float roundness = Math.Clamp(2f * radius / Math.Max(1f, Math.Min(ring.Width, ring.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 10, Math.Max(2f, 4f * scale), ToColor(new Rgba(255, 214, 110)));
    }

    private static (Rgba Fill, Rgba Edge) PadColours(string? button) => button switch
    {
        "A" => (new Rgba(40, 140, 70, 245), new Rgba(150, 240, 160)),
        "B" => (new Rgba(170, 40, 44, 245), new Rgba(255, 160, 150)),
        "X" => (new Rgba(40, 90, 180, 245), new Rgba(150, 190, 255)),
        "Y" => (new Rgba(190, 150, 20, 245), new Rgba(255, 230, 140)),
        _ => (new Rgba(50, 50, 62, 245), new Rgba(220, 220, 235)),
    };

    // ---------- world tags ----------

    public void DrawWorldTags(List<PlacedTag> tags)
    {
        SetScissor(null);
        for (int i = 0; i < tags.Count; i++)
        {
            var t = tags[i];
            if (t.Label is { } label) DrawLabel(label, t);
            else if (t.Bar is { } bar) DrawBar(bar, t);
        }
    }

    /// <summary>The size of a label's text at a line height, pixels (the placement keeps tags apart with it).</summary>
    public Vector2 MeasureLabel(WorldLabel label, float px)
    {
        // The layout is made at the font face's own size, not at px, so its measures are scaled by
        // px / layout.Pixels; DrawLabel does the same when drawing.
        var layout = LabelLayout(label, px);
        float k = px / layout.Pixels;
        return new Vector2(layout.Width * k, layout.Height * k);
    }

    private TextLayout LabelLayout(WorldLabel label, float px)
    {
        var face = _fonts.Get(px, false);
        if (!_labels.TryGetValue(label, out var layout)) _labels[label] = layout = new TextLayout();
        // Compares the string by reference, which costs little for each label each frame; an equal
        // string in a new object only causes one more parse. Sizes that share a face share the
        // layout too.
        if (!ReferenceEquals(layout.KeyText, label.Text) || !ReferenceEquals(layout.KeyFace, face) || layout.KeyColor != label.Color)
        {
            // A tag coming nearer steps through font sizes with the same text: parse it once.
            if (!ReferenceEquals(layout.KeyText, label.Text) || layout.KeySpans is null) layout.KeySpans = RichText.Parse(label.Text);
            // The huge box with TopLeft, no wrapping and no shrinking leaves glyph positions
            // measured from the text's own corner.
            layout.Build(_fonts, layout.KeySpans, label.Color, false, face.PixelSize, 100000f, 100000f, TextAlign.TopLeft, false, false);
            layout.KeyText = label.Text;
            layout.KeyFace = face;
            layout.KeyColor = label.Color;
            TextLayoutBuilds++;
        }
        return layout;
    }

    private void DrawLabel(WorldLabel label, PlacedTag t)
    {
        float px = t.Pixels;
        var layout = LabelLayout(label, px);
        float k = px / layout.Pixels;
        float w = layout.Width * k, h = layout.Height * k;
        float pad = px * 0.3f;
        // Centres the text on the tag's point, then rounds to whole pixels.
        var origin = new Vector2(MathF.Round(t.Screen.X - w / 2f), MathF.Round(t.Screen.Y - h / 2f));
        var fade = new Rgba(255, 255, 255, (byte)(Math.Clamp(t.Alpha, 0f, 1f) * 255f));
        if (label.Background.A > 0)
            Raylib.DrawRectangleRounded(new Rectangle(origin.X - pad, origin.Y - pad * 0.5f, w + 2 * pad, h + pad), 0.45f, 8, ToColor(Mul(label.Background, fade)));
        // Text without a background panel gets an outline to stand out from the world behind it.
        layout.Draw(origin, k, fade, label.Background.A == 0);
    }

    private static void DrawBar(WorldBar bar, PlacedTag t)
    {
        // Keeps a distant bar at least 3 pixels high so it remains visible.
        float w = bar.Width * t.PixelsPerMetre, h = Math.Max(3f, bar.Height * t.PixelsPerMetre);
        var fade = new Rgba(255, 255, 255, (byte)(Math.Clamp(t.Alpha, 0f, 1f) * 255f));
        var r = new Rectangle(t.Screen.X - w / 2f, t.Screen.Y - h / 2f, w, h);
        float pad = Math.Max(1f, h * 0.18f);
        Raylib.DrawRectangleRounded(new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad), 1f, 8, ToColor(Mul(bar.BackColor, fade)));
        float f = Math.Clamp(bar.Fill, 0f, 1f);
        // A small fill is widened to the bar's height to keep its ends round: 60 by 6 at fill 0.05
        // draws 6 pixels, not 3.
        if (f > 0) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, Math.Max(h, w * f), h), 1f, 8, ToColor(Mul(bar.FillColor, fade)));
    }

    // ---------- state ----------

    private void SetScissor(Rectangle? r)
    {
        if (r is null)
        {
            if (!_scissorOn) return;
            Raylib.EndScissorMode();
            _scissorOn = false;
            return;
        }
        var v = r.Value;
        // Each scissor change makes raylib flush its batch, so asking for the rectangle already in
        // force does nothing.
        if (_scissorOn && v.X == _scissor.X && v.Y == _scissor.Y && v.Width == _scissor.Width && v.Height == _scissor.Height) return;
        if (_scissorOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Ceiling(v.Width), (int)MathF.Ceiling(v.Height));
        _scissor = v;
        _scissorOn = true;
    }

    /// <summary>
    /// Gathers dead keys first and removes them afterwards, so no dictionary changes while it is
    /// being enumerated. The key's type tells which cache it came from.
    /// </summary>
    private void Prune()
    {
        _stale.Clear();
        foreach (var kv in _texts) if (!kv.Key.IsAlive) _stale.Add(kv.Key);
        foreach (var kv in _badges) if (!kv.Key.IsAlive) _stale.Add(kv.Key);
        foreach (var kv in _labels) if (!kv.Key.IsAlive) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            switch (_stale[i])
            {
                case UiText t: _texts.Remove(t); break;
                case UiButton b: _badges.Remove(b); break;
                case WorldLabel l: _labels.Remove(l); break;
            }
        }
        _stale.Clear();
    }

    /// <summary>
    /// White leaves a colour unchanged, so the common untinted case skips the multiplication.
    /// </summary>
    private static Rgba Mul(Rgba a, Rgba b) => b == Rgba.White ? a : WorldRenderer.Mul(a, b);
    /// <summary>
    /// Moves each channel the share k of the way to 255 and leaves alpha alone: 100 at 0.12 becomes
    /// 118.
    /// </summary>
    private static Rgba Lighten(Rgba c, float k) => new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);
    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Cached layouts still refer to font faces afterwards, so nothing may be drawn once this has
    /// run.
    /// </summary>
    public void Dispose()
    {
        _sprites.Dispose();
        _fonts.Dispose();
    }
}
