using Quorvane.Platform.Services;

namespace Quorvane.Game.Shell;

/// <summary>One named sound with the one source that plays it.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    /// <summary>Mixer group the sound is routed to: "SFX" or "BG".</summary>
    public string mixer = "SFX";
    public float volume = 0.7f;
    public float pitch = 1f;
    public bool loop;
    public SoundSource? source;

    public void SetSource(SoundSource _source)
    {
        source = _source;
        source.Clip = clip;
        source.Group = mixer;
        source.Loop = loop;
    }

    public void Play()
    {
        if (source is null) return;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
    }

    public void Stop() => source?.Stop();
}
