using System.Collections;
using System.Numerics;
using Quorvane.Game.Shell;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Town;

/// <summary>
/// A car in traffic: stops while someone or something of its layers is in front of it, drives on a
/// moment after the way clears, spins its wheels while it moves and honks at the player. A police car
/// calls out, then sounds its siren with its lights flashing.
/// </summary>
public sealed class TrafficCarController : Component, IFrameTick, ILateFrameTick, ITriggerNotice
{
    public const string PlayerTag = "Player";
    public const float CallToSirenSeconds = 1.5f, SirenSeconds = 6f;
    /// <summary>How long cars stopped only for each other wait before the one longest on the road goes.</summary>
    public const float GridlockSeconds = 2f;
    /// <summary>
    /// How long a car may stand behind something that is not traffic (a parked car, someone standing
    /// about) before it leaves the road unseen. Long enough that a driver would have honked and given up,
    /// and well past a passer-by crossing or the player stepping aside (a few seconds); short enough that
    /// the queue behind does not back up to the junction.
    /// </summary>
    public const float GiveUpSeconds = 9f;
    /// <summary>Closer than this to the camera a car counts as seen, whichever way the camera looks.</summary>
    public const float SeenWithin = 15f;

    /// <summary>Takes the car off the road; set by the traffic that owns it.</summary>
    public Action<SceneObject>? leaveRoad;

    public int detectionLayers;
    public Transform[] wheels = Array.Empty<Transform>();
    public float wheelRotationSpeed = 360f;
    public float resumeDelay = 0.5f;
    public SplineMover? mover;
    public bool isPaused;
    public SoundSource? _as;
    public float hornVolume = 0.8f;
    public SceneObject? PoliceLights;
    public bool IsPoliceCar;
    /// <summary>0: the short call, 1: the siren.</summary>
    public AudioClip[] PoliceHonk = Array.Empty<AudioClip>();
    public bool _isPlayed;

    /// <summary>Horn or police call sounded since the car was built.</summary>
    public int Honks { get; private set; }

    // What of its layers is in front of the car now, kept even while paused so gridlock can be seen.
    // Room for a crowd in front of the car, so meeting one never grows the list in play.
    private readonly List<Collider> _inside = new(16);
    private double _onRoadSince, _pausedSince;
    // The drive-on a moment after the way clears: a time to check rather than a routine, as cars in a
    // crowd stop and go every few seconds and a routine is a new object each time. Negative: none due.
    private double _resumeAt = -1;
    private long _resumeAsked;
    private bool _resumeForced;
    private Routine? _sirenCo;
    private Transform? _listener;

    public IReadOnlyList<Collider> Obstacles => _inside;

    protected override void OnCreation() => mover ??= GetComponent<SplineMover>();

    protected override void OnEnabled() => _onRoadSince = Time.TimeExact;

    protected override void OnDisabled()
    {
        // Taken off the road mid-way through something: its routines end with it, so nothing may stay
        // half done: the siren flag set would keep this car silent for good, its lights on.
        _inside.Clear();
        _resumeAt = -1;
        isPaused = false;
        if (_isPlayed)
        {
            _isPlayed = false;
            _sirenCo = null;
            PoliceLights?.SetActive(false);
            _as?.Stop();
        }
    }

    public void FrameTick()
    {
        if (!isPaused)
        {
            float angle = wheelRotationSpeed * Time.DeltaTime * (MathF.PI / 180f);
            if (angle != 0f)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
                foreach (var w in wheels) w.LocalRotation *= turn;
            }
        }
        else if (_resumeAt < 0 && Time.TimeExact - _pausedSince >= GridlockSeconds)
        {
            if (ShouldBreakGridlock()) AskResume(force: true);
            else if (Time.TimeExact - _pausedSince >= GiveUpSeconds && HeldByNonTraffic() && !InCameraView() && leaveRoad is { } leave)
            {
                // Something that may never move (a car left in the lane): the queue behind it would stand
                // for good. Out of sight, the car goes back to the pool as if its route had ended.
                leave(Owner);
                return;
            }
        }

        if (_isPlayed && _as is not null) _as.SetVolumeNow(hornVolume * WorldSound.Falloff(_listener, Transform.Position));
    }

    private bool Detects(Collider other) =>
        // A zone is not a body in the way: a passer-by's greeting circle must not stop a car 2 m early.
        !other.IsTrigger && Layers.Contains(detectionLayers, other.Layer) && !IsPartOfThisCar(other.Transform);

    private bool IsPartOfThisCar(Transform t) => t.IsWithin(Transform);

    public void TriggerEntered(Collider other)
    {
        if (!Detects(other)) return;
        if (!_inside.Contains(other)) _inside.Add(other);
        if (isPaused) return;
        mover?.Pause();
        isPaused = true;
        _pausedSince = Time.TimeExact;
        if (other.Owner.Tag == PlayerTag) Honk();
    }

    public void TriggerExited(Collider other)
    {
        if (!Detects(other)) return;
        _inside.Remove(other);
        if (isPaused && _resumeAt < 0) AskResume(force: false);
    }

    /// <summary>
    /// The mover was sent on a new route (which drives it on at once): it stops again for whatever stands
    /// in front now, and its wait starts over.
    /// </summary>
    public void Rejoin()
    {
        _resumeAt = -1;
        _onRoadSince = Time.TimeExact;
        _inside.RemoveAll(c => !c.IsActiveAndEnabled);
        isPaused = _inside.Count > 0;
        if (isPaused)
        {
            mover?.Pause();
            _pausedSince = Time.TimeExact;
        }
        else mover?.Resume();
    }

    private void AskResume(bool force)
    {
        _resumeAt = Time.TimeExact + resumeDelay - 1e-6;
        _resumeAsked = Time.FrameCount;
        _resumeForced = force;
    }

    // After the frame's ticks and routines, as a wait in a routine would end; never in the frame it was asked.
    public void LateFrameTick()
    {
        if (_resumeAt < 0 || Time.FrameCount == _resumeAsked || Time.TimeExact < _resumeAt) return;
        _resumeAt = -1;
        // Whatever came in front during the wait was not a new stop, but the car does not drive into
        // it either: it waits for that one to go too.
        if (!_resumeForced && _inside.Count > 0) return;
        mover?.Resume();
        isPaused = false;
    }

    public void Honk()
    {
        _listener = WorldSound.Listener(Engine);
        if (!IsPoliceCar)
        {
            if (_as is null) return;
            _as.Volume = hornVolume * WorldSound.Falloff(_listener, Transform.Position);
            _as.Play();
            Honks++;
            return;
        }
        if (PoliceLights is null || _isPlayed) return;
        _sirenCo = StartRoutine(PoliceSirenCo());
    }

    private IEnumerator PoliceSirenCo()
    {
        _isPlayed = true;
        Play(0);
        Honks++;
        yield return Wait.Seconds(CallToSirenSeconds);
        Play(1);
        PoliceLights?.SetActive(true);
        yield return Wait.Seconds(SirenSeconds);
        PoliceLights?.SetActive(false);
        _isPlayed = false;
        _sirenCo = null;
    }

    private void Play(int clip)
    {
        if (_as is null || clip >= PoliceHonk.Length) return;
        _as.Clip = PoliceHonk[clip];
        _as.Volume = hornVolume * WorldSound.Falloff(_listener, Transform.Position);
        _as.Play();
    }

    private bool HeldByNonTraffic()
    {
        foreach (var c in _inside)
            if (c.Owner.GetComponentInParent<TrafficCarController>() is null) return true;
        return false;
    }

    public bool InCameraView()
    {
        var cam = CameraView.Current(Engine);
        if (cam is null) return false;
        var to = Transform.Position - cam.Transform.Position;
        float d = to.Length();
        if (d < SeenWithin) return true;
        if (d > cam.Far) return false;
        // The full vertical angle each side stands in for the wider horizontal view, with a margin.
        float cos = Vector3.Dot(to / d, cam.Transform.Forward);
        return cos >= MathF.Cos(cam.FieldOfView * (MathF.PI / 180f));
    }

    // ---------- gridlock ----------

    private static readonly List<TrafficCarController> Chain = new();

    /// <summary>
    /// Stopped only by cars that are themselves stopped, in a ring that comes back to this one: no car of
    /// it would ever see the way clear. The one longest on the road drives on; the others wait for it.
    /// </summary>
    private bool ShouldBreakGridlock()
    {
        if (_inside.Count == 0) return false;
        foreach (var c in _inside)
            if (c.Owner.GetComponentInParent<TrafficCarController>() is not { isPaused: true }) return false;
        Chain.Clear();
        bool ring = LeadsBack(this, 0);
        foreach (var car in Chain)
            if (car._onRoadSince < _onRoadSince || (car._onRoadSince == _onRoadSince && string.CompareOrdinal(car.Owner.Name, Owner.Name) < 0))
                ring = false;
        Chain.Clear();
        return ring;
    }

    private bool LeadsBack(TrafficCarController at, int depth)
    {
        if (depth > 8) return false;
        foreach (var c in at._inside)
        {
            if (c.Owner.GetComponentInParent<TrafficCarController>() is not { isPaused: true } next) continue;
            if (ReferenceEquals(next, this)) return true;
            if (Chain.Contains(next)) continue;
            Chain.Add(next);
            if (LeadsBack(next, depth + 1)) return true;
            Chain.RemoveAt(Chain.Count - 1);
        }
        return false;
    }
}
