/*
 * Lets the player choose how many items to move and shows the confirmation button of the place
 * that asked. The caller sets maxQuantity, calls Initialize and then shows the panel; the buttons
 * and slider change currentQuantity, and Refresh brings the slider, label and buttons into line
 * with it. Confirming is done elsewhere, by code that reads currentQuantity.
 */
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>
/// The quantity picker shared by the shelf screen and the two stations: a whole number from 0 to the
/// caller's maximum, picked with plus, minus or the slider; one confirmation button per place.
/// </summary>
public sealed class QuantityPanelManager : Component
{
    public SceneObject? QuantityPanel;
    public UiButton? AddItem;
    public UiButton? SubtractItem;
    public UiText? QuantityTxt;
    public SceneObject? PackingOkBtn;
    public SceneObject? ShelfOkBtn;
    public SceneObject? MixingMachineOkBtn;
    public UiSlider? QuantitySlider;
    public UiImage? ProductIcon;
    public int maxQuantity;
    public int currentQuantity;

    private bool PackingInUse() => Production.Stations.Packing(Engine).InUse;
    private bool MixingInUse() => Production.Stations.Mixing(Engine).InUse;

    /// <summary>
    /// True while code moves the slider, so that a change event raised by that is ignored. Without
    /// it Refresh could re-enter itself through OnSliderChanged.
    /// </summary>
    private bool _fromCode;

    protected override void OnCreation()
    {
        AddItem?.OnTap.Add(OnPlusPressed);
        SubtractItem?.OnTap.Add(OnMinusPressed);
        QuantitySlider?.OnValueChanged.Add(_ => { if (!_fromCode) OnSliderChanged(); });
    }

    public void Initialize()
    {
        currentQuantity = 0;
        if (QuantitySlider is not null)
        {
            // A negative maximum becomes 0 for the slider, and the plus button is then disabled
            // too.
            QuantitySlider.Max = Math.Max(0, maxQuantity);
            _fromCode = true;
            QuantitySlider.Value = 0;
            _fromCode = false;
        }
        SetLabel();
        if (SubtractItem is not null) SubtractItem.Interactable = false;
        if (AddItem is not null) AddItem.Interactable = maxQuantity > 0;
        // All three are hidden first, because Refresh touches only the current place's button and
        // one left from an earlier place would otherwise stay visible.
        PackingOkBtn?.SetActive(false);
        ShelfOkBtn?.SetActive(false);
        MixingMachineOkBtn?.SetActive(false);
        // Opening counts as a change: the guide asks for the amount as soon as the picker shows.
        Refresh();
    }

    public void OnPlusPressed()
    {
        Sfx.Play(Engine, "ClickBtn");
        // The limit is checked here as well as through Interactable, so a direct call can't pass
        // the maximum; the click still sounds.
        if (currentQuantity < maxQuantity) { currentQuantity++; Refresh(); }
    }

    public void OnMinusPressed()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (currentQuantity > 0) { currentQuantity--; Refresh(); }
    }

    public void OnSliderChanged()
    {
        if (QuantitySlider is null) return;
        // The cast drops the fraction, so 3.7 gives 3, and Refresh then writes 3 back to the
        // slider.
        currentQuantity = (int)QuantitySlider.Value;
        Refresh();
    }

    private void SetLabel()
    {
        if (QuantityTxt is not null) QuantityTxt.Text = string.Format(CultureInfo.InvariantCulture, "Qty: {0}", currentQuantity);
    }

    private void Refresh()
    {
        if (QuantitySlider is not null)
        {
            _fromCode = true;
            QuantitySlider.Value = currentQuantity;
            _fromCode = false;
        }
        SetLabel();
        if (SubtractItem is not null) SubtractItem.Interactable = currentQuantity > 0;
        if (AddItem is not null) AddItem.Interactable = currentQuantity < maxQuantity;
        // The open shelf wins over both stations, and packing over mixing. With none in use, place
        // is null and no button changes.
        var place = ShelfUIManager.instance is { _IsShelfOpen: true } ? ShelfOkBtn
            : PackingInUse() ? PackingOkBtn
            : MixingInUse() ? MixingMachineOkBtn
            : null;
        place?.SetActive(currentQuantity > 0);
        TutorialHooks.OnDay(Engine, 1).CheckQuantity();
        var day2 = TutorialHooks.OnDay(Engine, 2);
        // Everything but packing takes the mixing check, a change made at the shelf included.
        if (PackingInUse()) day2.CheckQuantity();
        else day2.CheckMixingQuantity();
    }
}
