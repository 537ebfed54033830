namespace Quorvane.Platform.Services;

/// <summary>
/// Sound made by the game itself: a generator of mono samples in -1..1, run once by a backend that plays sound.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, Func<float[]> generate)
    {
        Name = name;
        SampleRate = sampleRate;
        Generate = generate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public Func<float[]> Generate { get; }
}

/// <summary>Plays named sounds through mixer groups whose volumes are in decibels.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }
    void Load(string name, AudioClip clip);
    void Play(string name, string group, float volume, float pitch, bool loop);
    void Stop(string name);
    bool IsPlaying(string name);
    /// <summary>Change the volume of a voice that may be playing, heard at once.</summary>
    void SetVolume(string name, float volume);
    /// <summary>Change the pitch of a voice that may be playing (an engine following its speed).</summary>
    void SetPitch(string name, float pitch);
    void SetGroupVolume(string group, float decibels);
    float GetGroupVolume(string group);
    /// <summary>Called once a frame (streams, finished one-shots).</summary>
    void Update();
}

/// <summary>
/// Plays nothing and keeps only what a backend is asked about (what loops, voices' volumes and pitches):
/// for a machine without a sound device and headless play nobody listens to. Playing makes no garbage,
/// as with a real device.
/// </summary>
public class SilentAudio : IAudioBackend
{
    private readonly Dictionary<string, float> _groups = new(StringComparer.Ordinal) { ["SFX"] = 0f, ["BG"] = 0f };
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _looping = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _volumes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _pitches = new(StringComparer.Ordinal);

    public bool IsAvailable => true;

    public void Load(string name, AudioClip clip) => _loaded.Add(name);

    public virtual void Play(string name, string group, float volume, float pitch, bool loop)
    {
        if (loop) _looping.Add(name);
    }

    public void Stop(string name) => _looping.Remove(name);
    public bool IsPlaying(string name) => _looping.Contains(name);
    public void SetVolume(string name, float volume) => _volumes[name] = volume;
    public void SetPitch(string name, float pitch) => _pitches[name] = pitch;
    /// <summary>The pitch last set on a voice by <see cref="SetPitch"/>, if any.</summary>
    public float? PitchOf(string name) => _pitches.TryGetValue(name, out var p) ? p : null;
    /// <summary>The volume last set on a voice by <see cref="SetVolume"/>, if any.</summary>
    public float? VolumeOf(string name) => _volumes.TryGetValue(name, out var v) ? v : null;
    public void SetGroupVolume(string group, float decibels) => _groups[group] = decibels;
    public float GetGroupVolume(string group) => _groups.TryGetValue(group, out var v) ? v : 0f;
    public void Update() { }

    public bool IsLoaded(string name) => _loaded.Contains(name);
}

/// <summary>The tests' backend: plays nothing and remembers every sound played, so tests can hear.</summary>
public sealed class RecordingAudio : SilentAudio
{
    public readonly record struct Played(string Name, string Group, float Volume, float Pitch, bool Loop);

    public List<Played> History { get; } = new();

    public override void Play(string name, string group, float volume, float pitch, bool loop)
    {
        History.Add(new Played(name, group, volume, pitch, loop));
        base.Play(name, group, volume, pitch, loop);
    }

    public int CountOf(string name) => History.Count(p => p.Name == name);
}
