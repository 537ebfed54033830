using System.Collections;
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Services;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shell;

/// <summary>
/// Changes scenes behind a full-screen panel with a progress bar, a percentage and rotating tips. The
/// new scene becomes active only once the video service's start gate is open.
/// </summary>
public sealed class Loading : Component
{
    public SceneObject? loadingPanel;
    public UiImage? sliderBar;
    public UiText? loadingText;
    public float waitTime = 0.2f;
    public string[] _tips = [];
    public UiText? _tipsText;
    private Routine? _tipRoutine;
    private bool _loading;

    /// <summary>Seconds between tips.</summary>
    public const float TipSeconds = 2f;

    public bool IsLoading => _loading;

    protected override void OnEnabled()
    {
        if (_tips.Length > 0 && _tipsText is not null) _tipRoutine = StartRoutine(TipsCo());
    }

    protected override void OnDisabled()
    {
        StopRoutine(_tipRoutine);
        _tipRoutine = null;
    }

    public void LoadScene(int sceneNum)
    {
        // A load cannot be cancelled, and a second tap must not start another.
        if (_loading)
        {
            Log.Info($"Scene {sceneNum} not loaded: a scene load is already under way.");
            return;
        }
        if (loadingPanel is null)
        {
            Log.Error($"Loading on '{Owner.Name}' has no loading panel; scene {sceneNum} is loaded without one.");
            Engine.Scenes.Load(sceneNum);
            return;
        }
        _loading = true;
        // The pause below runs on scaled time, and no scene should start frozen.
        Time.TimeScale = 1f;
        loadingPanel.SetActive(true);
        if (!Owner.ActiveInHierarchy)
        {
            Log.Error($"Loading on '{Owner.Name}' is hidden (its panel is not its own object or a child of it); scene {sceneNum} is loaded without the panel.");
            Engine.Scenes.Load(sceneNum);
            return;
        }
        StartRoutine(LoadCo(sceneNum));
    }

    /// <summary>Loader progress (0..0.9 while loading) to the bar's share, 0..1.</summary>
    public static float Share(float loaderProgress) => Math.Clamp(loaderProgress / 0.9f, 0f, 1f);

    /// <summary>The percentage as shown: whole percent, truncated.</summary>
    public static string Percent(float share) => ((int)(share * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private IEnumerator LoadCo(int sceneNum)
    {
        yield return Wait.Seconds(waitTime);
        var load = Engine.Scenes.LoadAsync(sceneNum);
        load.AllowActivation = false;
        bool warnedNoGate = false;
        while (!load.IsDone)
        {
            float p = Share(load.Progress);
            if (sliderBar is not null) sliderBar.FillAmount = p;
            if (loadingText is not null) loadingText.Text = Percent(p);
            if (p >= 0.9f && GateOpen(ref warnedNoGate)) load.AllowActivation = true;
            yield return null;
        }
        // A load that failed (no such scene) leaves us here; let the player try again.
        _loading = false;
        loadingPanel?.SetActive(false);
    }

    private bool GateOpen(ref bool warned)
    {
        var host = SingleInstance.In(AdsManager.instance, Engine);
        if (host is not null) return host.canStartGame;
        // Without a host nothing would ever open the gate; a stuck loading screen helps nobody.
        if (!warned) { Log.Warning("No AdsManager in this run; the start gate is treated as open."); warned = true; }
        return true;
    }

    private IEnumerator TipsCo()
    {
        int index = 0;
        while (true)
        {
            if (_tipsText is not null && _tips.Length > 0)
            {
                _tipsText.Text = _tips[index % _tips.Length];
                index = (index + 1) % _tips.Length;
            }
            yield return Wait.Seconds(TipSeconds);
        }
    }
}
