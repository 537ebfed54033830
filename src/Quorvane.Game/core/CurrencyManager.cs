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
        SingleInstance.ClaimKept(ref s_instance, this);
        // A copy checks too: after a wipe it is the one that finds the key gone.
        SetCoinsDefVal();
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref s_instance, this);

    private int _loggedBadBalance = int.MinValue;

    /// <summary>
    /// The one reading of the balance (the HUD shows this too). A balance stored under another type reads
    /// as absent, so as the default; one below 0 reads as 0. Each is logged once.
    /// </summary>
    public int GetCoins()
    {
        if (!Store.HasInt(_coinsPref))
        {
            if (Store.HasKey(_coinsPref)) LogBadBalanceOnce(0, $"'{_coinsPref}' is stored as another type; read as absent ({_CoinDefaultValue}).");
            return _CoinDefaultValue;
        }
        int coins = Store.GetInt(_coinsPref);
        if (coins >= 0) return coins;
        LogBadBalanceOnce(coins, $"'{_coinsPref}' holds {coins}, below 0; read as 0.");
        return 0;
    }

    private void LogBadBalanceOnce(int value, string line)
    {
        if (_loggedBadBalance == value) return;
        _loggedBadBalance = value;
        Log.Warning(line);
    }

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
        if (Store.HasInt(FirstTimeKey)) return;
        long granted = (long)Math.Max(0, Store.GetInt(_coinsPref, 0)) + _CoinDefaultValue;
        Store.SetInt(_coinsPref, (int)Math.Min(granted, int.MaxValue));
        Store.SetInt(FirstTimeKey, 1);
    }
}
