using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Animation;

/// <summary>
/// One camera shot: from <see cref="Start"/> for <see cref="Length"/> seconds the camera glides from one
/// eye point and look point to another (both the same for a still shot). A shot starting is a cut.
/// </summary>
public readonly record struct CameraShot(float Start, float Length, Vector3 FromEye, Vector3 FromLook, Vector3 ToEye, Vector3 ToLook, float FieldOfView = 50f)
{
    public static CameraShot Still(float start, float length, Vector3 eye, Vector3 look, float fov = 50f) => new(start, length, eye, look, eye, look, fov);

    /// <summary>Eye and look point <paramref name="t"/> seconds into the shot, eased in and out.</summary>
    public (Vector3 Eye, Vector3 Look) At(float t)
    {
        float u = Length > 0f ? Math.Clamp(t / Length, 0f, 1f) : 1f;
        u = u * u * (3f - 2f * u);
        return (Vector3.Lerp(FromEye, ToEye, u), Vector3.Lerp(FromLook, ToLook, u));
    }
}

/// <summary>An authored cutscene: its length, its camera shots in time order and the cues it fires.</summary>
public sealed class Cutscene
{
    public Cutscene(float duration) { Duration = duration; }

    public float Duration { get; }
    public List<CameraShot> Shots { get; } = new();
    public List<(float Time, string Name, Action Run)> Cues { get; } = new();

    public Cutscene Shot(CameraShot shot)
    {
        Shots.Add(shot);
        Shots.Sort((a, b) => a.Start.CompareTo(b.Start));
        return this;
    }

    public Cutscene Cue(float time, string name, Action run)
    {
        Cues.Add((time, name, run));
        Cues.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The shot on screen at <paramref name="time"/>: the last one started; null before the first.</summary>
    public CameraShot? ShotAt(float time)
    {
        CameraShot? current = null;
        foreach (var s in Shots)
        {
            if (s.Start > time) break;
            current = s;
        }
        return current;
    }
}

/// <summary>
/// Plays a <see cref="Cutscene"/> on scaled time: moves its camera through the shots, fires each cue once
/// when its time comes, and raises <see cref="Finished"/> when it runs to its end (not when stopped).
/// The camera is drawn while the cutscene plays; stopping or hiding the player hands the view back.
/// </summary>
public sealed class CutscenePlayer : Component, IFrameTick
{
    private int _nextCue;

    /// <summary>The camera the shots move; its object is shown only while playing.</summary>
    public CameraView? Camera { get; set; }
    public Cutscene? Playing { get; private set; }
    public bool IsPlaying => Playing is not null;
    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float Elapsed { get; private set; }

    public event Action? Finished;

    public void Play(Cutscene cutscene)
    {
        Playing = cutscene;
        Elapsed = 0f;
        _nextCue = 0;
        Camera?.Owner.SetActive(true);
        Advance(0f);
    }

    public void Stop()
    {
        if (Playing is null) return;
        Playing = null;
        Camera?.Owner.SetActive(false);
    }

    public void FrameTick() => Advance(Engine.Time.DeltaTime);

    private void Advance(float dt)
    {
        var c = Playing;
        if (c is null) return;
        Elapsed += dt;
        if (Camera is { } cam && c.ShotAt(Elapsed) is { } shot)
        {
            var (eye, look) = shot.At(Elapsed - shot.Start);
            cam.FieldOfView = shot.FieldOfView;
            cam.Transform.Position = eye;
            if ((look - eye).LengthSquared() > 1e-6f) cam.Transform.LookAt(look);
        }
        // A cue may stop or restart the cutscene: re-check after each.
        while (ReferenceEquals(Playing, c) && _nextCue < c.Cues.Count && c.Cues[_nextCue].Time <= Elapsed + 1e-5f)
        {
            var cue = c.Cues[_nextCue++];
            try { cue.Run(); }
            catch (Exception e) { Log.Error($"Cutscene cue '{cue.Name}' on '{Name}' threw {e.GetType().Name}: {e.Message}"); }
        }
        if (!ReferenceEquals(Playing, c) || Elapsed < c.Duration - 1e-5f) return;
        Stop();
        Finished?.Invoke();
    }
}
