/*
 * Turns generated clips into raylib sounds and keeps one entry per name, reachable both by name
 * and through a list for walking them all. Open is the way to get an instance, since the device
 * must be ready before sounds load. Play, SetVolume and SetGroupVolume work out a sound's gain
 * from its own volume and its group's decibels and hand raylib the result. Update has to be called
 * regularly: it restarts finished loops and marks finished one-shots as stopped.
 */
using Quorvane.Platform.Services;
using Raylib_cs;

namespace Quorvane.Desktop.Audio;

/// <summary>
/// Plays the game's generated sounds through raylib: one sound per name (playing it again restarts it),
/// loops re-started when they finish, and the "SFX" and "BG" groups as decibel gains.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Entry
    {
        public Sound Sound;
        public string Group = "SFX";
        public float Volume = 1f;
        public bool Loop;
        /// <summary>
        /// Set by Play and cleared by Stop or, for a one-shot that has ended, by the next Update.
        /// </summary>
        public bool Playing;
    }

    private readonly Dictionary<string, Entry> _sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Decibels, so 0 leaves a sound's own volume unchanged.
    /// </summary>
    private readonly Dictionary<string, float> _groups = new(StringComparer.Ordinal) { ["SFX"] = 0f, ["BG"] = 0f };
    private readonly List<Entry> _entries = new();

    private RaylibAudio() { }

    public bool IsAvailable => true;

    /// <summary>Open the sound device; without one, log a line and hand back a silent stand-in.</summary>
    public static IAudioBackend Open(Action<string> log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("No audio device: playing silently.");
            return new SilentAudio();
        }
        return new RaylibAudio();
    }

    public unsafe void Load(string name, AudioClip clip)
    {
        // The first clip loaded under a name stays; replacing it here would lose the raylib sound
        // that Dispose must unload.
        if (_sounds.ContainsKey(name)) return;
        float[] samples;
        // A clip that fails to generate is logged and left unregistered, so later calls with its
        // name do nothing.
        try { samples = clip.Generate(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"Sound '{name}' could not be made: {e.Message}");
            return;
        }
        if (samples.Length == 0) return;
        // Taken from raylib's allocator because UnloadWave below frees this buffer itself.
        var pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        // Clamped before the cast to short, which would wrap: 1.5 gives 49150 and is held at
        // 32767.
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767);
        var wave = new Raylib_cs.Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)Math.Max(1, clip.SampleRate),
            SampleSize = 16,
            Channels = 1,
            Data = pcm,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        // The loaded sound has its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        var entry = new Entry { Sound = sound };
        _sounds[name] = entry;
        _entries.Add(entry);
    }

    public void Play(string name, string group, float volume, float pitch, bool loop)
    {
        if (!_sounds.TryGetValue(name, out var e)) return;
        // The group must be set before Effective is called, which reads its decibels.
        e.Group = group;
        e.Volume = Math.Clamp(volume, 0f, 1f);
        e.Loop = loop;
        e.Playing = true;
        Raylib.StopSound(e.Sound);
        Raylib.SetSoundVolume(e.Sound, Effective(e));
        Raylib.SetSoundPitch(e.Sound, pitch > 0 ? pitch : 1f);
        Raylib.PlaySound(e.Sound);
    }

    public void Stop(string name)
    {
        if (!_sounds.TryGetValue(name, out var e)) return;
        e.Playing = false;
        e.Loop = false;
        Raylib.StopSound(e.Sound);
    }

    /// <summary>
    /// A loop counts as playing even in the gap between its end and the Update that restarts it.
    /// </summary>
    public bool IsPlaying(string name) => _sounds.TryGetValue(name, out var e) && e.Playing && (e.Loop || Raylib.IsSoundPlaying(e.Sound));

    public void SetVolume(string name, float volume)
    {
        if (!_sounds.TryGetValue(name, out var e)) return;
        e.Volume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(e.Sound, Effective(e));
    }

    public void SetPitch(string name, float pitch)
    {
        // Written as a negation so that NaN is refused too; the current pitch then stays.
        if (!_sounds.TryGetValue(name, out var e) || !(pitch > 0f)) return;
        Raylib.SetSoundPitch(e.Sound, pitch);
    }

    public void SetGroupVolume(string group, float decibels)
    {
        // Stored even when no sound uses the group yet, so a later Play in it picks up the level.
        _groups[group] = decibels;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Group == group) Raylib.SetSoundVolume(_entries[i].Sound, Effective(_entries[i]));
    }

    public float GetGroupVolume(string group) => _groups.TryGetValue(group, out var v) ? v : 0f;

    /// <summary>Effective gain: the sound's own volume times the group's decibels as a linear factor.</summary>
    public static float Gain(float volume, float decibels) => volume * MathF.Pow(10f, decibels / 20f);

    /// <summary>
    /// Half volume at -20 dB gives 0.5 * 0.1 = 0.05; full volume at +20 dB would give 10 and is
    /// capped at 4.
    /// </summary>
    private float Effective(Entry e) => Math.Clamp(Gain(e.Volume, GetGroupVolume(e.Group)), 0f, 4f);

    public void Update()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Playing || Raylib.IsSoundPlaying(e.Sound)) continue;
            if (e.Loop) Raylib.PlaySound(e.Sound);
            else e.Playing = false;
        }
    }

    public void Dispose()
    {
        // Clearing both collections afterwards means a second call unloads nothing twice and later
        // calls by name find no freed sound.
        foreach (var e in _entries) Raylib.UnloadSound(e.Sound);
        _entries.Clear();
        _sounds.Clear();
    }
}
