using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shell;

/// <summary>
/// The settings panel's logic: effects and music volume, graphics quality. Stored values are read when
/// the component starts and written only by OK; slider moves are heard at once.
/// </summary>
public sealed class SoundSettingScript : Component
{
    public const string SfxKey = "Sfx";
    public const string BgKey = "Bg";
    public const string GraphicKey = "Graphic";
    public const int DefaultGraphic = 1;
    /// <summary>Quality levels the desktop knows: 0 low, 1 medium, 2 high.</summary>
    public const int QualityLevels = 3;

    public UiSlider? sfxSlider;
    public UiSlider? musicSlider;
    public SceneObject[] trueImages = [];
    public SceneObject[] falseImages = [];
    public IAudioBackend? audioMixer;
    public int levelGraphic = DefaultGraphic;

    protected override void OnFirstActivation()
    {
        audioMixer ??= GameAudio.Backend(Engine);
        levelGraphic = StoredQuality(Engine);
        QualitySetting(levelGraphic);
        sfxSlider?.SetValueWithoutNotify(StoredVolume(Engine, SfxKey));
        musicSlider?.SetValueWithoutNotify(StoredVolume(Engine, BgKey));
        ApplyVolumes();
        sfxSlider?.OnValueChanged.Add(_ => ApplyVolumes());
        musicSlider?.OnValueChanged.Add(_ => ApplyVolumes());
    }

    public void ClickOk()
    {
        Store.SetInt(GraphicKey, levelGraphic);
        if (sfxSlider is not null) Store.SetFloat(SfxKey, sfxSlider.Value);
        if (musicSlider is not null) Store.SetFloat(BgKey, musicSlider.Value);
        ApplyVolumes();
    }

    public void QualitySetting(int qualityLevel)
    {
        levelGraphic = qualityLevel;
        RenderSettings.Of(Engine).QualityLevel = Math.Clamp(qualityLevel, 0, QualityLevels - 1);
        for (int i = 0; i < trueImages.Length; i++) trueImages[i]?.SetActive(i == qualityLevel);
        for (int i = 0; i < falseImages.Length; i++) falseImages[i]?.SetActive(i != qualityLevel);
    }

    private void ApplyVolumes()
    {
        var mixer = audioMixer ??= GameAudio.Backend(Engine);
        if (sfxSlider is not null) mixer.SetGroupVolume("SFX", GameAudio.ToDecibels(sfxSlider.Value));
        if (musicSlider is not null) mixer.SetGroupVolume("BG", GameAudio.ToDecibels(musicSlider.Value));
    }

    /// <summary>Put the stored volumes and quality into effect (start of a run, before any panel starts).</summary>
    public static void ApplyStoredSettings(Engine engine)
    {
        var mixer = GameAudio.Backend(engine);
        mixer.SetGroupVolume("SFX", GameAudio.ToDecibels(StoredVolume(engine, SfxKey)));
        mixer.SetGroupVolume("BG", GameAudio.ToDecibels(StoredVolume(engine, BgKey)));
        RenderSettings.Of(engine).QualityLevel = StoredQuality(engine);
    }

    /// <summary>A stored volume within 0..1; not a number reads as the default, full volume.</summary>
    public static float StoredVolume(Engine engine, string key)
    {
        float v = engine.Store.GetFloat(key, 1f);
        if (v is >= 0f and <= 1f) return v;
        float read = float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
        engine.Log.Warning($"Stored volume {key} = {v} is outside 0..1; read as {read}.");
        // Written back, so every later reading agrees without saying it again.
        engine.Store.SetFloat(key, read);
        return read;
    }

    /// <summary>A stored quality level that exists; another reads as the nearest one.</summary>
    public static int StoredQuality(Engine engine)
    {
        int q = engine.Store.GetInt(GraphicKey, DefaultGraphic);
        if (q is >= 0 and < QualityLevels) return q;
        int read = Math.Clamp(q, 0, QualityLevels - 1);
        engine.Log.Warning($"Stored quality level {q} does not exist; read as {read}.");
        engine.Store.SetInt(GraphicKey, read);
        return read;
    }
}
