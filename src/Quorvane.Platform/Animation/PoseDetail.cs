using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Platform.Animation;

/// <summary>A figure that may skip posing while unseen, and must catch up the moment it is seen.</summary>
public interface IPoseCatchUp
{
    /// <summary>Pose now with all the time skipped so far.</summary>
    void CatchUp();
}

/// <summary>
/// How often a figure needs posing, from where the drawing camera looks: every frame near it, less often far
/// away, seldom out of view. Without a camera everything is posed every frame. After the frame's late ticks
/// (the camera has moved by then) a figure that skipped but is now seen, or now near, catches up at once, so
/// a camera cut or a quick turn never shows a stale pose.
/// </summary>
public sealed class PoseDetail : IEngineSystem
{
    /// <summary>Nearer than this (metres) a figure is posed every frame; it goes far only past <see cref="FarFrom"/>.</summary>
    public const float NearWithin = 18f, FarFrom = 22f;
    /// <summary>Seconds between poses far away, per metre of distance (20 m: every other frame at 60 FPS), and at most.</summary>
    public const float FarWaitPerMetre = 1f / 600f, FarWaitMost = 0.125f;
    /// <summary>Seconds between poses out of view: animation events and triggers keep flowing, only late.</summary>
    public const float UnseenWait = 0.5f;
    /// <summary>Added to a figure's radius: its shadow and a camera turning within the frame.</summary>
    public const float Margin = 4f;

    private readonly Engine _engine;
    private long _frame = -1;
    private bool _hasView;
    private Vector3 _eye, _forward, _up, _right;
    private float _far;
    // Unit normals' parts of the four side planes, in the camera's own axes.
    private float _sideCos, _sideSin, _upCos, _upSin;

    private readonly List<(Component Figure, IPoseCatchUp Poser, Vector3 Center, float Radius, bool Seen)> _skipped = new(512);

    private PoseDetail(Engine engine) => _engine = engine;

    public static PoseDetail Of(Engine engine)
    {
        var d = engine.GetSystem<PoseDetail>();
        if (d is null) engine.AddSystem(FramePhase.AfterLateTicks, d = new PoseDetail(engine));
        return d;
    }

    /// <summary>Whether a camera draws (false: everything is posed every frame).</summary>
    public bool HasView { get { Fresh(); return _hasView; } }

    /// <summary>
    /// Seconds a figure whose bounding sphere is at <paramref name="center"/> may go unposed. <paramref name="far"/>
    /// holds the figure's side of the distance threshold from frame to frame; <paramref name="seen"/> tells it is in view.
    /// </summary>
    public float Wait(Vector3 center, float radius, ref bool far, out bool seen)
    {
        Fresh();
        if (!_hasView) { seen = true; far = false; return 0f; }
        seen = Sees(center, radius, out float distance);
        far = far ? distance > NearWithin : distance > FarFrom;
        if (!seen) return UnseenWait;
        return far ? MathF.Min(FarWaitMost, distance * FarWaitPerMetre) : 0f;
    }

    /// <summary>A figure skipped its pose this frame; it is looked at again once the camera has moved.</summary>
    public void Skipped(Component figure, IPoseCatchUp poser, Vector3 center, float radius, bool seen) =>
        _skipped.Add((figure, poser, center, radius, seen));

    /// <summary>Whether the sphere lies (partly) inside the drawing camera's view, widened by <see cref="Margin"/>.</summary>
    public bool Sees(Vector3 center, float radius) => !HasView || Sees(center, radius, out _);

    private bool Sees(Vector3 center, float radius, out float distance)
    {
        var d = center - _eye;
        distance = d.Length();
        float r = radius + Margin;
        if (distance <= r) return true;
        float z = Vector3.Dot(d, _forward);
        if (z < -r || z > _far + r) return false;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
        return MathF.Abs(x) * _sideCos - z * _sideSin <= r && MathF.Abs(y) * _upCos - z * _upSin <= r;
    }

    void IEngineSystem.Step(Engine engine)
    {
        if (_skipped.Count == 0) return;
        Look();
        for (int i = 0; i < _skipped.Count; i++)
        {
            var (figure, poser, center, radius, seen) = _skipped[i];
            if (!_hasView || !figure.IsActiveAndEnabled) continue;
            if (!Sees(center, radius, out float distance)) continue;
            if (seen && distance > NearWithin) continue;
            try { poser.CatchUp(); }
            catch (Exception e) { engine.Lifecycle.Fault(figure, "catching up a pose", e); }
        }
        _skipped.Clear();
    }

    private void Fresh()
    {
        if (_frame != _engine.Time.FrameCount) Look();
    }

    private void Look()
    {
        _frame = _engine.Time.FrameCount;
        var cam = CameraView.Current(_engine);
        _hasView = cam is not null;
        if (cam is null) return;
        var t = cam.Transform;
        var rot = t.Rotation;
        _eye = t.Position;
        _forward = Vector3.Transform(Vector3.UnitZ, rot);
        _up = Vector3.Transform(Vector3.UnitY, rot);
        _right = Vector3.Transform(Vector3.UnitX, rot);
        _far = cam.Far;
        var screen = _engine.GetSystem<UiSystem>()?.ScreenSize ?? new Vector2(16, 9);
        float aspect = screen.Y > 0f ? Math.Clamp(screen.X / screen.Y, 0.25f, 4f) : 16f / 9f;
        float half = Math.Clamp(cam.FieldOfView, 1f, 170f) * (MathF.PI / 360f);
        float tanV = MathF.Tan(half), tanH = tanV * aspect;
        // A side plane through the eye leaning out at the half angle: its normal is (cos, -sin) in (across, ahead).
        float h = MathF.Atan(tanH);
        (_sideSin, _sideCos) = MathF.SinCos(h);
        (_upSin, _upCos) = MathF.SinCos(half);
    }
}
