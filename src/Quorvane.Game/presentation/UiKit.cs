using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Presentation;

/// <summary>Where an element sits in its parent, in canvas units of the 1920×1080 reference canvas.</summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Anchored to one point of the parent (0,0 top-left … 1,1 bottom-right); the pivot is the same point.</summary>
    public static UiPlace At(float anchorX, float anchorY, float x, float y, float w, float h) =>
        new(new(anchorX, anchorY), new(anchorX, anchorY), new(anchorX, anchorY), new(x, y), new(w, h));

    /// <summary>Centred on the parent's centre, moved by (x, y).</summary>
    public static UiPlace Centered(float x, float y, float w, float h) => At(0.5f, 0.5f, x, y, w, h);

    /// <summary>Filling the parent, inset by margins.</summary>
    public static UiPlace Fill(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new((left - right) / 2f, (top - bottom) / 2f), new(-(left + right), -(top + bottom)));

    /// <summary>Only a size, for children of a layout group (which places them).</summary>
    public static UiPlace Sized(float w, float h) => Centered(0, 0, w, h);

    public void ApplyTo(UiRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.Position = Position;
        r.Size = Size;
    }
}

public enum ButtonStyle { Primary, Secondary, Danger, Quiet }

/// <summary>
/// The game's interface look in one place: a warm palette, font sizes for the 1920×1080 reference
/// canvas, and builders for the common widgets. Every builder creates a child object under
/// <c>parent</c>, places it, and returns its main component; names are the objects' names, so tests and
/// other code can find them.
/// </summary>
public static class UiKit
{
    /// <summary>Colours. Backgrounds are deep plum and indigo, actions amber (main) and teal (other), text cream.</summary>
    public static class Palette
    {
        public static readonly Rgba Backdrop = new(28, 20, 44, 230);
        public static readonly Rgba Panel = new(52, 34, 72, 230);
        public static readonly Rgba PanelDeep = new(34, 28, 70, 235);
        /// <summary>A box shown over other interface (a question, settings): nearly opaque so what lies under does not read through.</summary>
        public static readonly Rgba Modal = new(56, 38, 78, 250);
        /// <summary>The dimming layer behind a modal box.</summary>
        public static readonly Rgba Dim = new(14, 8, 24, 190);
        public static readonly Rgba PanelEdge = new(255, 196, 92, 120);
        public static readonly Rgba Primary = new(255, 178, 56);
        public static readonly Rgba PrimaryText = new(54, 28, 20);
        public static readonly Rgba Secondary = new(38, 166, 160);
        public static readonly Rgba SecondaryText = new(250, 242, 224);
        public static readonly Rgba Danger = new(222, 64, 64);
        public static readonly Rgba DangerText = new(255, 240, 232);
        public static readonly Rgba Quiet = new(255, 255, 255, 36);
        public static readonly Rgba Text = new(250, 240, 218);
        public static readonly Rgba TextDim = new(206, 188, 210);
        public static readonly Rgba Accent = new(255, 196, 72);
        public static readonly Rgba Good = new(110, 214, 120);
        public static readonly Rgba Track = new(20, 14, 32, 200);
    }

    /// <summary>Font sizes in reference-canvas units.</summary>
    public static class FontSize
    {
        public const float Title = 150f;
        public const float Heading = 64f;
        public const float Button = 44f;
        public const float Body = 36f;
        public const float Small = 28f;
    }

    public const float PanelRadius = 28f;
    public const float ButtonRadius = 18f;

    /// <summary>A bare placed element (a group or a holder).</summary>
    public static SceneObject Node(Transform parent, string name, UiPlace place)
    {
        var o = parent.Owner.Scene.CreateObject(name, parent);
        place.ApplyTo(o.AddComponent<UiRect>());
        return o;
    }

    /// <summary>
    /// A list that scrolls inside <paramref name="place"/>: rows stack down a column as wide as the view,
    /// and the column grows with its rows so the scroll view knows how far it goes.
    /// </summary>
    public static (UiScrollView Scroll, UiLayoutGroup Column) ScrollColumn(Transform parent, string viewName, UiPlace place,
        string listName, float spacing)
    {
        var view = Node(parent, viewName, place);
        var scroll = view.AddComponent<UiScrollView>();
        var list = Node(view.Transform, listName, UiPlace.Fill());
        var rect = list.GetComponent<UiRect>()!;
        rect.AnchorMin = new Vector2(0, 0); rect.AnchorMax = new Vector2(1, 0); rect.Pivot = new Vector2(0.5f, 0);
        var column = list.AddComponent<UiLayoutGroup>();
        column.Direction = LayoutDirection.Vertical;
        column.Spacing = spacing;
        column.FitContent = true;
        scroll.Content = rect;
        return (scroll, column);
    }

    /// <summary>A filled, rounded rectangle with a soft shadow; it shields what lies under it from taps.</summary>
    public static UiImage Panel(Transform parent, string name, UiPlace place, Rgba? colour = null, float cornerRadius = PanelRadius)
    {
        var img = Node(parent, name, place).AddComponent<UiImage>();
        img.Color = colour ?? Palette.Panel;
        img.CornerRadius = cornerRadius;
        img.Shadow = cornerRadius > 0;
        if (cornerRadius > 0)
        {
            img.OutlineColor = Palette.PanelEdge;
            img.OutlineWidth = 2f;
        }
        return img;
    }

    /// <summary>
    /// A button with a centred label child named "Label" (see <see cref="LabelOf"/>). The key hint is the
    /// key that presses it; the desktop shows it on the button.
    /// </summary>
    public static UiButton Button(Transform parent, string name, string label, string? keyHint, UiPlace place, ButtonStyle style = ButtonStyle.Primary)
    {
        var (fill, ink) = style switch
        {
            ButtonStyle.Secondary => (Palette.Secondary, Palette.SecondaryText),
            ButtonStyle.Danger => (Palette.Danger, Palette.DangerText),
            ButtonStyle.Quiet => (Palette.Quiet, Palette.Text),
            _ => (Palette.Primary, Palette.PrimaryText),
        };
        var o = Node(parent, name, place);
        var img = o.AddComponent<UiImage>();
        img.Color = fill;
        img.CornerRadius = ButtonRadius;
        img.Shadow = style != ButtonStyle.Quiet;
        var button = o.AddComponent<UiButton>();
        button.KeyHint = keyHint;
        var text = Label(o.Transform, "Label", label, UiPlace.Fill(16, 4, 16, 4), FontSize.Button, ink, bold: true);
        text.AutoShrink = true;
        return button;
    }

    /// <summary>The label child a <see cref="Button"/> was built with.</summary>
    public static UiText? LabelOf(UiButton button) => button.Owner.Transform.Find("Label")?.Owner.GetComponent<UiText>();

    public static UiText Label(Transform parent, string name, string text, UiPlace place, float size = FontSize.Body,
        Rgba? colour = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var t = Node(parent, name, place).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour ?? Palette.Text;
        t.Bold = bold;
        t.Align = align;
        return t;
    }

    public static UiSlider Slider(Transform parent, string name, UiPlace place, float min, float max, float value)
    {
        var s = Node(parent, name, place).AddComponent<UiSlider>();
        s.Min = min;
        s.Max = max;
        s.SetValueWithoutNotify(value);
        s.TrackColor = Palette.Track;
        s.FillColor = Palette.Primary;
        s.KnobColor = Palette.Text;
        return s;
    }

    /// <summary>A rounded track with a fill child "Fill" that grows from the left; returns the fill (set its FillAmount).</summary>
    public static UiImage ProgressBar(Transform parent, string name, UiPlace place, Rgba? fillColour = null)
    {
        var track = Panel(parent, name, place, Palette.Track, place.Size.Y / 2f);
        track.Shadow = false;
        var fill = Node(track.Owner.Transform, "Fill", UiPlace.Fill(6, 6, 6, 6)).AddComponent<UiImage>();
        fill.Color = fillColour ?? Palette.Primary;
        fill.CornerRadius = Math.Max(0, place.Size.Y / 2f - 6);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.PreserveAspect = false;
        return fill;
    }

    /// <summary>A picture (vector sprite).</summary>
    public static UiImage Picture(Transform parent, string name, UiPlace place, Sprite? sprite)
    {
        var img = Node(parent, name, place).AddComponent<UiImage>();
        img.Sprite = sprite;
        img.BlocksTaps = false;
        return img;
    }

    /// <summary>A full-screen interface root, laid out against the reference canvas.</summary>
    public static UiCanvas Canvas(Platform.Scene.Scene scene, string name, int sortOrder = 0)
    {
        var c = scene.CreateObject(name).AddComponent<UiCanvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}
