using Quorvane.Platform.Scene;

namespace Quorvane.Game.Core;

/// <summary>
/// The player's coins, kept in the store under <see cref="_coinsPref"/>. The only component that changes
/// the balance; every change is announced through <see cref="coinsChangedEvent"/>. One per run: it
/// survives scene loads, and a copy met in a later scene removes itself.
/// </summary>
public sealed class CurrencyManager : Component
{
    public delegate void OnCoinsChangeEvent(string key);

    private static CurrencyManager? s_instance;

    /// <summary>Raised with the key of the currency that changed, inside the add or subtract call.</summary>
    public static event OnCoinsChangeEvent? coinsChangedEvent;

    public static CurrencyManager? instance => SingleInstance.Alive(s_instance);

    public string _coinsPref = "Coins";

    // First-run grant, also the balance read while none is stored. 200 covers the first pots (50 each),
    // seeds and bags with room for a fine. A new game starts at 200 + 500 = 700; the wipe also clears
    // "firstTimeUpdate", so the next app start (or the menu's copy, on the way home) adds 200 once more.
    // Either way still short of a car.
    public int _CoinDefaultValue = 200;

    private const string FirstTimeKey = "firstTimeUpdate";

    protected override void OnCreation()
    {
        if (SingleInstance.In(s_instance, Engine) is null)
        {
            s_instance = this;
            Owner.KeepAcrossScenes();
        }
        else Owner.Destroy();
        // A copy checks too: after a wipe it is the one that finds the key gone.
        SetCoinsDefVal();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public int GetCoins() => Store.GetInt(_coinsPref, _CoinDefaultValue);

    public void AddCoins(int _coins)
    {
        if (_coins < 0)
        {
            // A negative "add" would be a subtraction without the balance check.
            Log.Warning($"AddCoins({_coins}) refused: amounts are never negative.");
            return;
        }
        long next = (long)GetCoins() + _coins;
        Store.SetInt(_coinsPref, (int)Math.Min(next, int.MaxValue));
        coinsChangedEvent?.Invoke(_coinsPref);
    }

    public void SubtractCoins(int _coins)
    {
        if (_coins < 0)
        {
            Log.Warning($"SubtractCoins({_coins}) refused: amounts are never negative.");
            return;
        }
        int current = GetCoins();
        if ((long)current - _coins < 0)
        {
            Log.Info("Don't have enough coins");
            return;
        }
        Store.SetInt(_coinsPref, current - _coins);
        coinsChangedEvent?.Invoke(_coinsPref);
    }

    public void SetCoinsDefVal()
    {
        if (Store.HasKey(FirstTimeKey)) return;
        long granted = (long)Store.GetInt(_coinsPref, 0) + _CoinDefaultValue;
        Store.SetInt(_coinsPref, (int)Math.Clamp(granted, int.MinValue, int.MaxValue));
        Store.SetInt(FirstTimeKey, 1);
    }
}
