using System.Globalization;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Presentation;

/// <summary>
/// Draws the local rewarded "video": a full-screen card of a sponsor of the town with a countdown. The
/// close button is there from the start; closing before the countdown ends is a skip.
/// </summary>
public sealed class SponsorCard : Component, IFrameTick
{
    public SceneObject? Card;
    public UiText? CountdownText;
    public UiButton? CloseButton;
    public UiButton? SponsorLink;

    private LocalRewardedVideos? _videos;
    private int _shownSecond = -1;
    private bool _shownRewarded;

    protected override void OnCreation()
    {
        _videos = Engine.GetSystem<LocalRewardedVideos>();
        CloseButton?.OnTap.Add(() => _videos?.CloseShowing());
        SponsorLink?.OnTap.Add(() => _videos?.Showing?.Click());
        Card?.SetActive(false);
    }

    public void FrameTick()
    {
        // The provider may be registered after this card was built (first offer of the run).
        _videos ??= Engine.GetSystem<LocalRewardedVideos>();
        var showing = _videos?.Showing;
        bool on = showing is not null;
        if (Card is not null && Card.ActiveSelf != on) Card.SetActive(on);
        if (showing is null) { _shownSecond = -1; return; }
        int second = (int)MathF.Ceiling(showing.SecondsLeft);
        if (second == _shownSecond && showing.Rewarded == _shownRewarded) return;
        _shownSecond = second;
        _shownRewarded = showing.Rewarded;
        if (CountdownText is not null)
            CountdownText.Text = showing.Rewarded
                ? "Reward earned! Close to go back."
                : string.Format(CultureInfo.InvariantCulture, "Reward in {0}", second);
    }
}
