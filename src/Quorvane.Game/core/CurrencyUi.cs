using System.Globalization;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Core;

/// <summary>A coin label: the balance's digits followed by "$", redrawn on every change.</summary>
public sealed class CurrencyUi : Component
{
    public UiText? _coinsText;
    public bool _updatedOnce;

    protected override void OnEnabled()
    {
        CurrencyManager.coinsChangedEvent += Redraw;
        // Changes made while hidden were not heard; a label shown again must not show an old balance.
        if (HasStarted) Redraw(Key);
    }

    protected override void OnDisabled() => CurrencyManager.coinsChangedEvent -= Redraw;

    protected override void OnFirstActivation()
    {
        if (_updatedOnce) return;
        Redraw(Key);
    }

    // The coin manager's reading, so the HUD never shows another balance than the one spent.
    private int Balance(string key) => SingleInstance.In(CurrencyManager.instance, Engine) is { } coins && coins._coinsPref == key
        ? coins.GetCoins()
        : Math.Max(0, Store.GetInt(key, 0));

    private string Key => SingleInstance.In(CurrencyManager.instance, Engine)?._coinsPref ?? "Coins";

    public void Redraw(string key)
    {
        if (!IsAlive) return;
        if (_coinsText is not null)
            _coinsText.Text = Balance(key).ToString(CultureInfo.InvariantCulture) + "$";
        _updatedOnce = true;
    }
}
