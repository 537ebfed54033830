/*
 * Drives the gameplay HUD by showing and hiding scene objects held in public fields, most of which
 * may be null, so a scene lacking a panel still runs. The live component publishes itself through
 * a static reference that is set on creation and cleared on destruction. Context buttons are
 * looked up by enum value in a table whose order is checked once at creation, and a callback lets
 * the stack re-arrange after a change. Pausing stops the global time scale, which resuming or
 * changing scene must set back to 1. Shop and phone actions also notify the tutorial hooks, after
 * the panel itself has changed.
 */
using System.Collections;
using Quorvane.Game.Days;
using Quorvane.Game.Shell;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Core;

/// <summary>The context buttons of the HUD; the value is the index in <see cref="GameUIManager.AllBtns"/>.</summary>
public enum BtnType
{
    /// <summary>
    /// These numbers are array positions, so inserting or reordering a value means reordering
    /// AllBtns to match; CheckButtonTable logs an error for an entry that is out of place.
    /// </summary>
    EnterCar = 0,
    ExitCar = 1,
    Drug_Give_Btn = 2,
    Drug_Take_Btn = 3,
    Pick_WaterCan = 4,
    Place_ObjBtn = 5,
    Pick_Cutter = 6,
    Pick_Seed = 7,
    Place_Seed = 8,
    Start_Packing = 9,
    Buy_Plant = 10,
    Watering_Btn = 11,
    Sowing_Btn = 12,
    Plough_Btn = 13,
    ShelfStorage_Btn = 14,
    MixingTableBtn = 15,
    DeliverVan_Btn = 16,
    BuyCar_Btn = 17,
    BuyShelf_Btn = 18,
    /// <summary>
    /// Not a button: with entries 0 to 18 filled, 19 falls just past the end of the table, so
    /// ButtonOf returns null for it.
    /// </summary>
    All = 19,
}

/// <summary>
/// The gameplay HUD: context buttons, the warning box and description label, and the panels. Other parts
/// of the game talk to the player through <see cref="ShowWarning"/> and <see cref="ShowDes"/>.
/// </summary>
public sealed class GameUIManager : Component, IFrameTick
{
    public sealed class BtnData
    {
        public BtnType type;
        public SceneObject? BtnGO;

        public BtnData() { }
        public BtnData(BtnType type, SceneObject? btnGO) { this.type = type; BtnGO = btnGO; }
    }

    public const string CustomerRequestFormat = "Whats up bro, I'm after {0}. I can pay <color=" + "#0BBF00" + ">{1}</color> for it.";
    public const int FreeCoinsReward = 500;

    public static GameUIManager? Instance;

    public SceneObject? DesObj;
    public UiText? DesTxt;
    public SceneObject? GameCompPanel;
    public SceneObject? PausePanel;
    public SceneObject? SettingsPanel;
    public SceneObject? WarningBox;
    public UiText? WarningText;
    public SceneObject? CoinsParticles;
    public SceneObject? MobilePanel;
    public UiText? CustomerName;
    public UiText? ObjDemandTxt;
    public Loading? loading;
    /// <summary>The phone's tweens, restarted by id: "1" opens, "0" closes.</summary>
    public SceneObject? mobAnim;
    public SceneObject? ShopPanel;
    public SceneObject? BuyPlantPanel;
    public SceneObject? NewDayLoadPanel;
    public SceneObject? StartNewDayBtn;
    public SceneObject? NotifyImg;
    public SceneObject? BuycarPanel;
    public UiText? BuyCarPriceTxt;
    public SceneObject? BuyShelfPanel;
    public SceneObject? ObjectivePanel;
    public BtnData[] AllBtns = Array.Empty<BtnData>();
    public SceneObject? FreeCoinsPanel;
    public IRewardedOffers? RAC;
    public UiScrollView? scrollRect;
    public SceneObject? MixingChartPanel;

    /// <summary>What the pause panel covers: the play controls, so keys do nothing while paused.</summary>
    public SceneObject? PlayHud;
    /// <summary>Re-stacks the context buttons when one is shown or hidden.</summary>
    public Action? ContextButtonsChanged;

    /// <summary>
    /// Handle of the running chart scroll, kept so that reopening the chart can stop it; null when
    /// no scroll was started or the last one ran to its end.
    /// </summary>
    private Routine? _chartScroll;

    protected override void OnCreation()
    {
        Instance = this;
        CheckButtonTable();
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it still points here, so a newer HUD that has already
        // registered is not wiped when the old one is destroyed.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void CheckButtonTable()
    {
        // Checks position against type, because ButtonOf trusts the index alone: a Pick_Seed entry
        // (7) stored at index 6 would appear when Pick_Cutter is asked for. It only logs, and the
        // table stays as it is.
        for (int i = 0; i < AllBtns.Length; i++)
            if (AllBtns[i] is null || (int)AllBtns[i].type != i)
                Log.Error($"GameUIManager.AllBtns[{i}] holds {(AllBtns[i] is null ? "nothing" : AllBtns[i].type.ToString())}; entry i must be the button of value i.");
    }

    private SceneObject? ButtonOf(BtnType btnType)
    {
        int i = (int)btnType;
        // A value outside the table gives null instead of throwing, the same answer as for an
        // entry with no object, so callers need a single null check.
        return i >= 0 && i < AllBtns.Length ? AllBtns[i].BtnGO : null;
    }

    // ---------- context buttons ----------

    public void ActivateBtn(BtnType btnType, bool Activate)
    {
        var go = ButtonOf(btnType);
        if (go is null)
        {
            // All has no object by design, so it is passed over silently; a missing real button is
            // worth a warning.
            if (btnType != BtnType.All) Log.Warning($"No HUD button for {btnType}.");
            return;
        }
        go.SetActive(Activate);
        // Runs after SetActive so the listener sees the new visibility, and also when the button
        // was already in the requested state.
        ContextButtonsChanged?.Invoke();
    }

    public void ActivateAllBtns(bool Activate)
    {
        foreach (var b in AllBtns) b.BtnGO?.SetActive(Activate);
        ContextButtonsChanged?.Invoke();
    }

    /// <summary>Shown, its parents included.</summary>
    public bool IsButtonActive(BtnType btnType) => ButtonOf(btnType) is { ActiveInHierarchy: true };

    /// <summary>Shown for as long as the store cannot write the player's progress.</summary>
    public SceneObject? SaveWarning;

    void IFrameTick.FrameTick()
    {
        bool failing = Store.SavesFailing;
        // Polled each frame, but SetActive is called only when the shown state differs from the
        // store's state.
        if (SaveWarning is { } w && w.ActiveSelf != failing) w.SetActive(failing);
    }

    /// <summary>The button exists and something listens to its taps.</summary>
    public bool HasAction(BtnType btnType) => ButtonOf(btnType)?.GetComponent<UiButton>() is { OnTap.Count: > 0 };

    // ---------- messages ----------

    public void ShowWarning(string msg, Rgba color)
    {
        if (WarningText is not null)
        {
            WarningText.Color = color;
            WarningText.Text = msg;
        }
        if (WarningBox is not null)
        {
            WarningBox.SetActive(true);
            // If the box is already up, SetActive(true) changes nothing, so the hide timer is
            // restarted explicitly to give the new message its full time.
            WarningBox.GetComponent<AutoHide>()?.Restart();
        }
        Sfx.Play(Engine, "Alert");
    }

    /// <summary>
    /// Unlike ShowWarning, nothing here starts a hide timer: the label stays until other code hides
    /// DesObj.
    /// </summary>
    public void ShowDes(string Name, Rgba color)
    {
        if (DesTxt is not null)
        {
            DesTxt.Color = color;
            DesTxt.Text = Name;
        }
        DesObj?.SetActive(true);
    }

    // ---------- pause and scene changes ----------

    public void Pause()
    {
        // The time scale is global and outlives this panel, so a way out of pause has to restore
        // it, as Resume and ChangeScene do.
        Time.TimeScale = 0f;
        PausePanel?.SetActive(true);
        PlayHud?.SetActive(false);
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        PausePanel?.SetActive(false);
        PlayHud?.SetActive(true);
    }

    /// <summary>The settings screen over the pause panel; closing it comes back to the pause panel.</summary>
    public void OpenSettings()
    {
        SingleInstance.In(Shell.AudioManager.instance, Engine)?.PlaySFX("ClickBtn");
        SettingsPanel?.SetActive(true);
    }

    public void NextBtn() => ChangeScene(Scenes.GameScenes.Gameplay);
    public void RestartBtn() => ChangeScene(Scenes.GameScenes.Gameplay);
    public void HomeBtn() => ChangeScene(Scenes.GameScenes.Menu);

    /// <summary>Leave the game from the pause panel: the window closes the clean way, with the save.</summary>
    public void QuitGame()
    {
        Sfx.Play(Engine, "ClickBtn");
        Engine.RequestClose();
    }

    private void ChangeScene(int buildIndex)
    {
        Sfx.Play(Engine, "ClickBtn");
        // Home and restart can be chosen while paused; without this the scale of 0 set by Pause
        // would carry over into the scene change.
        Time.TimeScale = 1f;
        // Tests IsAlive as well as null, so a loading screen that is already gone falls through to
        // the direct load.
        if (loading is { IsAlive: true }) loading.LoadScene(buildIndex);
        else
        {
            Log.Warning("No loading screen in this scene; changing scenes without it.");
            Engine.Scenes.Load(buildIndex);
        }
    }

    // ---------- panels ----------

    public void OpenShopPanel()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (ShopPanel is null) { Log.Info("The shop is not in this scene yet."); return; }
        ShopPanel.SetActive(true);
        // Reached only when the panel exists and is active, so the tutorial does not advance on a
        // shop the player cannot see.
        TutorialHooks.Of(Engine).ShopShown();
        TutorialHooks.OnDay(Engine, 2).OpenShopPanel();
    }

    public void CloseShop()
    {
        Sfx.Play(Engine, "ClickBtn");
        ShopPanel?.SetActive(false);
    }

    /// <summary>The pot the buy-pot panel was opened for; its confirm buys this one, whatever is faced by then.</summary>
    public Cultivation.PlantHolder? BuyPlantFor { get; private set; }

    public void OpenBuyPlant()
    {
        ActivateBtn(BtnType.Buy_Plant, false);
        Sfx.Play(Engine, "ClickBtn");
        // Captures the faced pot now, since the target may change while the panel is open. It
        // stays null when nothing is faced or the target has no PlantHolder.
        BuyPlantFor = GameManager.instance?.CTH?.currentTarget?.GetComponent<Cultivation.PlantHolder>();
        BuyPlantPanel?.SetActive(true);
    }

    public void CloseBuyPlant()
    {
        Sfx.Play(Engine, "ClickBtn");
        BuyPlantPanel?.SetActive(false);
        // Drops the pot with the panel, so a confirm must read BuyPlantFor before calling this.
        BuyPlantFor = null;
    }

    public void OpenMobile()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (MobilePanel is null) { Log.Info("The phone is not in this scene yet."); return; }
        MobilePanel.SetActive(true);
        NotifyImg?.SetActive(false);
        GameManager.instance?.CTH?.Animator?.SetBool(Presentation.CharacterRig.Params.Phone, true);
        // The tween is looked up on MobilePanel by id, after the panel has been made active.
        Engine.Tweens.RestartById(MobilePanel, "1");
        GameManager.instance?.Cf2Canvas?.SetActive(false);
    }

    /// <summary>False while the phone must stay open (a customer is answering a counter-offer).</summary>
    public Func<bool>? CanClosePhone;

    public void CloseMobile()
    {
        // Without a callback the phone may close. A refusal returns before the click sound, the
        // animator change and the tutorial notice, so the phone's state is untouched.
        if (CanClosePhone is { } can && !can()) return;
        Sfx.Play(Engine, "ClickBtn");
        MobilePanel?.SetActive(false);
        GameManager.instance?.CTH?.Animator?.SetBool(Presentation.CharacterRig.Params.Phone, false);
        if (MobilePanel is not null) Engine.Tweens.RestartById(MobilePanel, "0");
        TutorialHooks.Of(Engine).OnCloseMob();
    }

    public void ShowDayEndPanel()
    {
        // Hidden before the panel appears, and not shown again here: other code has to reveal it
        // when the next day may start.
        StartNewDayBtn?.SetActive(false);
        // The report is filled in before the panel is shown, so the figures of an earlier day do
        // not appear first.
        DayReport.Of(Engine).SetDayReport();
        NewDayLoadPanel?.SetActive(true);
        Sfx.Play(Engine, "ClickBtn");
    }

    public void CloseObjective()
    {
        Sfx.Play(Engine, "ClickBtn");
        ObjectivePanel?.SetActive(false);
    }

    public void ShowFreeCoinsPanel(bool ClickSound)
    {
        if (ClickSound) Sfx.Play(Engine, "ClickBtn");
        FreeCoinsPanel?.SetActive(true);
    }

    public void CloseFreeCoinsPanel()
    {
        Sfx.Play(Engine, "ClickBtn");
        FreeCoinsPanel?.SetActive(false);
    }

    public void _ADReward500Coins()
    {
        if (RAC is null)
        {
            Log.Info("No rewarded videos in this scene.");
            return;
        }
        // Old listeners are removed first; otherwise a second tap would register AdFreeCoins twice
        // and one video could pay 1000 coins instead of 500.
        RAC.RemoveAllRewardListeners();
        RAC.AddRewardListener(AdFreeCoins);
        RAC.ShowRewarded();
    }

    /// <summary>
    /// The listener only schedules the payout, so the coins, particles and sound come one second
    /// after the reward is reported.
    /// </summary>
    private void AdFreeCoins() => CallLater(freeCoinsInvoke, 1f);

    private void freeCoinsInvoke()
    {
        FreeCoinsPanel?.SetActive(false);
        SingleInstance.In(CurrencyManager.instance, Engine)?.AddCoins(FreeCoinsReward);
        if (CoinsParticles is not null)
        {
            CoinsParticles.SetActive(true);
            CoinsParticles.GetComponent<AutoHide>()?.Restart();
        }
        Sfx.Play(Engine, "Coins");
    }

    public void UpdateCustomerRequest(string newDemand, string newPrice, string CusName)
    {
        if (ObjDemandTxt is not null) ObjDemandTxt.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, CustomerRequestFormat, newDemand, newPrice);
        if (CustomerName is not null) CustomerName.Text = CusName;
    }

    // ---------- mixing chart ----------

    public void OpenPanelWithScrollAnimation()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (MixingChartPanel is null) return;
        MixingChartPanel.SetActive(true);
        // The panel has only just become active, so layout is run at once to have its sizes in
        // place before the scroll position is set.
        UiSystem.Of(Engine).Layout();
        if (scrollRect is not null) scrollRect.VerticalNormalizedPosition = 0f;
        // Stops a scroll left from an earlier opening; two running together would both write the
        // scroll position.
        StopRoutine(_chartScroll);
        _chartScroll = StartRoutine(ScrollChartCo());
    }

    /// <summary>
    /// Only hides the panel. A scroll in progress is not stopped here; the next opening does that.
    /// </summary>
    public void CloseMixingChart()
    {
        Sfx.Play(Engine, "ClickBtn");
        MixingChartPanel?.SetActive(false);
    }

    /// <summary>
    /// Holds the chart at position 0 for one second, then moves it to 1 over about another second.
    /// With frames of 0.3 s the positions are 0.3, 0.6, 0.9 and then 1.2 clamped to 1.
    /// </summary>
    private IEnumerator ScrollChartCo()
    {
        yield return Wait.Seconds(1f);
        float elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed += Time.DeltaTime;
            if (scrollRect is not null) scrollRect.VerticalNormalizedPosition = Math.Clamp(elapsed, 0f, 1f);
            yield return null;
        }
        if (scrollRect is not null) scrollRect.VerticalNormalizedPosition = 1f;
        _chartScroll = null;
    }
}
