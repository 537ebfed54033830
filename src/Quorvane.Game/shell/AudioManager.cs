using Quorvane.Game.Core;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Shell;

/// <summary>
/// Holds every named sound of the game, one source each; other code plays them by name. One per run:
/// it survives scene loads, and a copy met in a later scene removes itself.
/// </summary>
public sealed class AudioManager : Component
{
    private static AudioManager? s_instance;
    private bool _sourcesMade;

    public static AudioManager? instance => SingleInstance.Alive(s_instance);

    public Sound[] Sfx = [];
    public Sound[] BG = [];

    protected override void OnCreation()
    {
        if (!SingleInstance.ClaimKept(ref s_instance, this)) return;
        GameAudio.Backend(Engine);
    }

    protected override void OnFirstActivation()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        MakeSources();
        // Stored volumes and quality apply from the start of the run, not only once a settings panel has started.
        SoundSettingScript.ApplyStoredSettings(Engine);
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref s_instance, this);

    public void PlaySFX(string name) => Find(Sfx, name)?.Play();
    public void PlayBG(string name) => Find(BG, name)?.Play();
    public void StopSFX(string name) => Find(Sfx, name)?.Stop();
    public void StopBG(string name) => Find(BG, name)?.Stop();

    /// <summary>
    /// Sets the volume of the music source "BG_" + name, heard at once; the record's volume comes back
    /// with that sound's next play.
    /// </summary>
    public void SetBGVol(string name, float vol)
    {
        MakeSources();
        var child = Transform.Find("BG_" + name);
        child?.Owner.GetComponent<SoundSource>()?.SetVolumeNow(vol);
    }

    private Sound? Find(Sound[] sounds, string name)
    {
        // A scene may play a sound in its creation step, before this manager's first activation.
        MakeSources();
        foreach (var s in sounds)
            if (s.name == name) return s;
        return null;
    }

    private void MakeSources()
    {
        if (_sourcesMade || !IsAlive || !ReferenceEquals(s_instance, this)) return;
        _sourcesMade = true;
        Bind(BG, "BG_");
        Bind(Sfx, "Sfx_");
    }

    private void Bind(Sound[] sounds, string prefix)
    {
        foreach (var s in sounds)
        {
            var source = Owner.CreateChild(prefix + s.name).AddComponent<SoundSource>();
            s.SetSource(source);
            source.Preload();
        }
    }
}
