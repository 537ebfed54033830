using Quorvane.Platform;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Shell;

/// <summary>
/// One voice of the sound backend, named after its object. Playing it again restarts it: the backend
/// keeps one voice per name.
/// </summary>
public sealed class SoundSource : Component
{
    private AudioClip? _clip;
    private bool _loaded;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // A source playing many clips stops the one it leaves, so two lines never overlap.
            if (VoicePerClip && _clip is not null && !ReferenceEquals(_clip, value) && IsAlive) Stop();
            _clip = value;
            _loaded = false;
        }
    }

    /// <summary>Mixer group: "SFX" or "BG".</summary>
    public string Group { get; set; } = "SFX";
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    /// <summary>
    /// Each clip keeps its own voice, named after the clip: for a source that plays many clips in turn
    /// (the lines of a talk), since the backend keeps the first clip it was given under a name.
    /// </summary>
    public bool VoicePerClip { get; set; }

    public string VoiceName => VoicePerClip && _clip is not null ? _clip.Name : Owner.Name;
    public bool IsPlaying => GameAudio.Backend(Engine).IsPlaying(VoiceName);

    public void Play()
    {
        if (_clip is null || !IsAlive) return;
        var backend = GameAudio.Backend(Engine);
        if (!_loaded) { backend.Load(VoiceName, _clip); _loaded = true; }
        backend.Play(VoiceName, Group, Volume, Pitch, Loop);
    }

    /// <summary>Set <see cref="Volume"/> and pass it to the voice, which may be playing.</summary>
    public void SetVolumeNow(float volume)
    {
        Volume = volume;
        if (_loaded) GameAudio.Backend(Engine).SetVolume(VoiceName, volume);
    }

    public void Stop()
    {
        if (_loaded || VoicePerClip) GameAudio.Backend(Engine).Stop(VoiceName);
    }

    /// <summary>Hand the clip to the backend now, so the first play does not wait for it.</summary>
    public void Preload()
    {
        if (_clip is null || _loaded) return;
        GameAudio.Backend(Engine).Load(VoiceName, _clip);
        _loaded = true;
    }

    protected override void OnDestroyed() => Stop();
}

/// <summary>The sound backend of an engine; a silent one when the host registered none.</summary>
public static class GameAudio
{
    public static IAudioBackend Backend(Engine engine)
    {
        var backend = engine.Services.Get<IAudioBackend>();
        if (backend is null)
        {
            backend = new SilentAudio();
            engine.Services.Set(backend);
        }
        return backend;
    }

    /// <summary>Linear slider value to mixer decibels; the floor keeps the logarithm finite.</summary>
    public static float ToDecibels(float linear) => 20f * MathF.Log10(Math.Max(linear, MinimumVolume));

    /// <summary>The quietest a volume slider goes (−80 dB).</summary>
    public const float MinimumVolume = 0.0001f;
}
