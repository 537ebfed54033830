using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using System.Numerics;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// Everything drawable that is shown this frame, gathered in one pass over the persistent and active
/// scenes. The lists are reused frame to frame, so gathering allocates nothing.
/// </summary>
public sealed class SceneWalk
{
    public readonly List<ShapeRenderer> Moving = new();
    /// <summary>Moving shapes under a see-through object, with the opacity they draw at.</summary>
    public readonly List<(ShapeRenderer Shape, float Opacity)> Faded = new();
    public readonly List<ShapeRenderer> Static = new();
    public readonly List<BlobShadow> Shadows = new();
    public readonly List<GroundGlow> Glows = new();
    public readonly List<OutlineHighlight> Outlines = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<ParticleEffect> Particles = new();
    public readonly List<WorldLabel> Labels = new();
    public readonly List<WorldBar> Bars = new();
    public readonly List<SignText> Signs = new();
    /// <summary>Figures whose moving shapes lie together in <see cref="Moving"/>: from First, Count of them (outermost figures only).</summary>
    public readonly List<(DetailGroup Group, int First, int Count)> Groups = new();
    public SunLight? Sun;

    /// <summary>Changes whenever the set of static shapes, their placement or their look changes.</summary>
    public long StaticSignature { get; private set; }

    /// <summary>
    /// Gather what is shown. With <paramref name="view"/>, a figure whose sphere, grown by
    /// <paramref name="margin"/> metres, lies wholly outside it has its children passed over, once a walk
    /// through them has found nothing but moving shapes there: none of them could be seen.
    /// </summary>
    public void Gather(Engine engine, Frustum? view = null, float margin = 0f)
    {
        _view = view;
        _margin = margin;
        PassedOver = 0;
        Moving.Clear(); Faded.Clear(); Static.Clear(); Shadows.Clear(); Glows.Clear(); Outlines.Clear();
        Lines.Clear(); Particles.Clear(); Labels.Clear(); Bars.Clear(); Signs.Clear(); Groups.Clear();
        Sun = null;
        _group = null;
        _sig = 17;
        Walk(engine.PersistentScene);
        if (engine.ActiveScene is { } s) Walk(s);
        StaticSignature = _sig ^ ((long)Static.Count << 40);
    }

    private long _sig;
    private DetailGroup? _group;
    private Frustum? _view;
    private float _margin;
    // Met, below the figure being walked, something drawn other than a moving shape.
    private bool _sawOther;

    private static readonly List<Transform> NoChildren = new();

    /// <summary>Figures whose children the last gathering passed over.</summary>
    public int PassedOver { get; private set; }

    private void Walk(Platform.Scene.Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], 1f);
    }

    private void Visit(SceneObject o, float opacity)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is SeeThrough { Enabled: true } see) opacity *= Math.Clamp(see.Opacity, 0f, 1f);
            // Enabled or not: it may show at any time.
            if (c is ShapeRenderer { IsStatic: true } or SeeThrough or SunLight or BlobShadow or GroundGlow or OutlineHighlight
                or LineRenderer or ParticleEffect or WorldLabel or WorldBar or SignText) _sawOther = true;
        }
        if (opacity <= 0.01f) return;
        DetailGroup? opened = null;
        if (_group is null)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is DetailGroup { Enabled: true } g && g.IsAlive) { _group = opened = g; break; }
        int first = Moving.Count;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case ShapeRenderer sr:
                    if (sr.IsStatic)
                    {
                        Static.Add(sr);
                        _sig = _sig * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(sr) + sr.Transform.Version * 7919L + sr.LookVersion * 104729L;
                    }
                    else if (opacity < 0.99f) Faded.Add((sr, opacity));
                    else Moving.Add(sr);
                    break;
                case SunLight sun: Sun ??= sun; break;
                case BlobShadow b: Shadows.Add(b); break;
                case GroundGlow g: Glows.Add(g); break;
                case OutlineHighlight h: if (h.Shown) Outlines.Add(h); break;
                case LineRenderer l: if (l.Points.Count > 1) Lines.Add(l); break;
                case ParticleEffect p: Particles.Add(p); break;
                case WorldLabel wl: if (wl.Text.Length > 0) Labels.Add(wl); break;
                case WorldBar wb: Bars.Add(wb); break;
                case SignText st: if (st.Text.Length > 0) Signs.Add(st); break;
            }
        }
        var children = o.Transform.Children;
        if (opened is not null && opened.OnlyShapesBelow && _view is { } view
            && !view.Sees(Vector3.Transform(opened.Center, o.Transform.LocalToWorld), opened.Radius + _margin))
        {
            children = NoChildren;
            PassedOver++;
        }
        bool sawBefore = _sawOther;
        if (opened is not null) _sawOther = false;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Owner, opacity);
        if (opened is not null && !ReferenceEquals(children, NoChildren)) opened.OnlyShapesBelow = !_sawOther;
        if (opened is not null) _sawOther = sawBefore;
        if (opened is not null)
        {
            _group = null;
            if (Moving.Count > first) Groups.Add((opened, first, Moving.Count - first));
        }
    }
}
