using System.Collections;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Days;

/// <summary>
/// The day-end panel: the report until the player starts the next day, then a loading view with a
/// fill bar and rotating tips while the clock's new-day sequence runs.
/// </summary>
public sealed class NewDayLoading : Component
{
    public const float FillSeconds = 5f;
    public const float TipSeconds = 2f;

    public UiImage? FillImage;
    public UiButton? StartNewDayBtn;
    public SceneObject? MainImg;
    public SceneObject? LoadingObjs;
    public string[] _tips = Array.Empty<string>();
    public UiText? _tipsText;
    private Routine? _tipRoutine;
    private bool _loading;

    protected override void OnEnabled()
    {
        _loading = false;
        if (StartNewDayBtn is not null) StartNewDayBtn.Interactable = true;
        if (FillImage is not null) FillImage.FillAmount = 0f;
        MainImg?.SetActive(true);
        LoadingObjs?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        StopRoutine(_tipRoutine);
        _tipRoutine = null;
    }

    /// <summary>The start button: switch to the loading view. Once per opening of the panel.</summary>
    public void StartLoading()
    {
        if (_loading) return;
        _loading = true;
        // A second tap must not start a second new day.
        if (StartNewDayBtn is not null) StartNewDayBtn.Interactable = false;
        MainImg?.SetActive(false);
        LoadingObjs?.SetActive(true);
        StopRoutine(_tipRoutine);
        _tipRoutine = StartRoutine(TipsCo());
        StartRoutine(FillCo());
    }

    private IEnumerator TipsCo()
    {
        if (_tips.Length == 0) yield break;
        for (int i = 0; ; i = (i + 1) % _tips.Length)
        {
            if (_tipsText is not null) _tipsText.Text = _tips[i];
            yield return Wait.Seconds(TipSeconds);
        }
    }

    private IEnumerator FillCo()
    {
        float elapsed = 0f;
        while (elapsed < FillSeconds)
        {
            elapsed += Time.DeltaTime;
            if (FillImage is not null) FillImage.FillAmount = Math.Clamp(elapsed / 10f, 0f, 1f);
            yield return null;
        }
        if (FillImage is not null) FillImage.FillAmount = 1f;
    }
}
