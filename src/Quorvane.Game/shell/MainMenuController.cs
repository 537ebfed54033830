using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Shell;

/// <summary>The main menu: continue, new game (with a warning when progress would be lost), settings, links.</summary>
public sealed class MainMenuController : Component
{
    private static MainMenuController? s_instance;

    public static MainMenuController? Instance => SingleInstance.Alive(s_instance);

    public SceneObject? SettingsPanel;
    public UiButton? ContinueBtn;
    public UiButton? NewGameBtn;
    public SceneObject? AlertPanel;
    public Loading? _loading;
    public SceneObject? MainPanel;
    public SceneObject? BackBtn;
    /// <summary>Addresses opened by <see cref="RateUs"/> and <see cref="MoreGames"/>; set when the scene is built.</summary>
    public StoreLinks? Links;
    /// <summary>Shows an address the system could not open, so the player can type it in themselves.</summary>
    public SceneObject? AddressPanel;
    public UiText? AddressText;

    /// <summary>Set by the first tutorial delivery; 0 means there is no progress to continue.</summary>
    public const string FirstTimePlayedKey = "1stTimePlayed";

    /// <summary>Coins a new game starts with, on top of the first-run grant.</summary>
    public const int NewGameCoins = 500;

    protected override void OnCreation()
    {
        ContinueBtn?.Owner.SetActive(HasProgress);
        s_instance = this;
        SingleInstance.In(AudioManager.instance, Engine)?.PlayBG("MainMenu");
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    // Keys written before any game is played: the first-run coins and the settings.
    private static readonly HashSet<string> NotProgress = new(StringComparer.Ordinal)
    {
        "Coins", "firstTimeUpdate", FirstTimePlayedKey, SoundSettingScript.SfxKey, SoundSettingScript.BgKey, SoundSettingScript.GraphicKey,
    };

    // The first delivery marks a played game; a store that holds anything a game writes counts too, so a
    // game in progress before that delivery is never wiped without the question.
    private bool HasProgress => Store.GetInt(FirstTimePlayedKey, 0) != 0 || Store.Keys.Any(static k => !NotProgress.Contains(k));

    // Once a scene is on its way the menu is done.
    private bool Leaving => _loading is { IsLoading: true };

    public void Continue()
    {
        if (Leaving) return;
        Click("Click");
        Load(2);
    }

    public void ToggleAlertPanel(bool Open)
    {
        if (Leaving) return;
        if (!HasProgress)
        {
            StartNewGame();
            return;
        }
        AlertPanel?.SetActive(Open);
        Click("Click");
    }

    public void StartNewGame()
    {
        if (Leaving) return;
        Store.DeleteAll();
        // The emptied store holds no settings: the new game hears and looks as the defaults say.
        SoundSettingScript.ApplyStoredSettings(Engine);
        var coins = SingleInstance.In(CurrencyManager.instance, Engine);
        if (coins is null) Log.Error("No CurrencyManager: the new game's coins could not be given.");
        else coins.AddCoins(NewGameCoins);
        Load(2);
    }

    public void SettingBtn()
    {
        if (Leaving) return;
        Click("ClickBtn");
        SettingsPanel?.SetActive(true);
    }

    public void RateUs()
    {
        Open(Links?.RateUs);
    }

    public void MoreGames()
    {
        Open(Links?.MoreGames);
    }

    private void Open(string? address)
    {
        if (string.IsNullOrEmpty(address)) { Log.Warning("The menu has no address to open."); return; }
        var opener = Engine.Services.Get<IUrlOpener>();
        if (opener is not null && opener.Open(address)) return;
        Log.Info($"No opener took '{address}'; showing it instead.");
        if (AddressText is not null) AddressText.Text = address;
        AddressPanel?.SetActive(true);
    }

    public void CloseAddress() => AddressPanel?.SetActive(false);

    /// <summary>Leave the game: the window closes the clean way, quit notices and the save first.</summary>
    public void Quit()
    {
        if (Leaving) return;
        Click("ClickBtn");
        Engine.RequestClose();
    }

    private void Load(int scene)
    {
        if (_loading is null) { Log.Error($"The menu has no loader; scene {scene} not loaded."); return; }
        _loading.LoadScene(scene);
    }

    private void Click(string sound) => SingleInstance.In(AudioManager.instance, Engine)?.PlaySFX(sound);
}
