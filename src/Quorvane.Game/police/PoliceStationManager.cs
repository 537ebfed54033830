using System.Collections;
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Police;

/// <summary>
/// The player's standing with the police: the suspicion countdown a deal beside an officer (or a punch)
/// starts, the cuffing countdown while an officer is at arm's reach, and the busted sequence that ends in
/// a trip to the station and a fine. Officers read the flags and call back when they chase, lose the
/// player or start cuffing.
/// </summary>
public sealed class PoliceStationManager : Component, IPoliceWatch
{
    public static PoliceStationManager? instance;

    /// <summary>The fine decided by an arrest and not yet taken; it outlives a run cut short mid-sequence.</summary>
    public const string PendingFineKey = "PendingFine";
    public const int MinFine = 50, FineStep = 5, FineSteps = 30;
    public const int MaxFine = MinFine + FineStep * FineSteps;

    public const string UnderSuspicion = "Under Suspicion", UnderArresting = "Under Arresting";

    public bool isUnderSuspicion { get; set; }
    public bool ArrestingPlayer;
    public bool _IsArrested;
    public float suspicionDuration = 20f;
    public float arrestDuration = 2.5f;

    public SceneObject? suspicionUI;
    public UiText? statusText;
    public UiImage? suspicionFill;
    public SceneObject? cuffingUI;
    public UiImage? cuffingFill;
    public SceneObject? BustedPanel;
    public SceneObject? NoticePanel;
    public UiText? FineTxt;
    /// <summary>Said on the notice when the balance could not cover the fine.</summary>
    public UiText? UnpaidTxt;
    public SceneObject? BlackScreen;
    public SceneObject[] PlayerUI = Array.Empty<SceneObject>();
    public SceneObject? BustedCam;
    /// <summary>
    /// Where the busted camera may stand, in the player's own space, best first; the first with a clear
    /// view of the player is taken, so the camera never ends up inside a wall the player was caught against.
    /// </summary>
    public System.Numerics.Vector3[] BustedCamSpots = Array.Empty<System.Numerics.Vector3>();
    /// <summary>The player's animator; the targeting's when not set.</summary>
    public Animator? PlayerAnimator;
    /// <summary>Lights of the patrol cars at the station: they flash when the police are called and at a release.</summary>
    public PoliceLightsHandler[] StationLights = Array.Empty<PoliceLightsHandler>();

    private Routine? _suspicionRoutine;
    private Routine? _arrestRoutine;

    /// <summary>The fine of the running or last busted sequence.</summary>
    public int CurrentFine { get; private set; }
    public bool BustedRunning { get; private set; }

    private static GameManager? Game => GameManager.instance;

    protected override void OnCreation()
    {
        instance = this;
        Seam.Register<IPoliceWatch>(Engine, this);
        suspicionUI?.SetActive(false);
        cuffingUI?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstActivation() => TakeFineLeftByAnEarlierRun();

    public void ScanNearby() => DrugGiveInteraction.Instance?.ScanNearby();

    // ---------- suspicion ----------

    public void StartSuspicion()
    {
        StopCountdowns();
        isUnderSuspicion = true;
        suspicionUI?.SetActive(true);
        if (statusText is not null) statusText.Text = UnderSuspicion;
        if (suspicionFill is not null)
        {
            suspicionFill.FillAmount = 1f;
            suspicionFill.Enabled = true;
        }
        cuffingUI?.SetActive(false);
        FlashStationLights();
        _suspicionRoutine = StartRoutine(SuspicionCo());
    }

    public void SetChased(bool isChased)
    {
        if (statusText is not null) statusText.Text = isChased ? UnderArresting : UnderSuspicion;
    }

    public void StartSusTimerCo()
    {
        StopRoutine(_suspicionRoutine);
        _suspicionRoutine = StartRoutine(SuspicionCo());
    }

    private IEnumerator SuspicionCo()
    {
        if (suspicionFill is not null) suspicionFill.FillAmount = 1f;
        float timeLeft = suspicionDuration;
        while (timeLeft > 0f)
        {
            if (suspicionFill is not null) suspicionFill.FillAmount = timeLeft / suspicionDuration;
            timeLeft -= Time.DeltaTime;
            yield return null;
        }
        _suspicionRoutine = null;
        EndSuspicion();
    }

    public void SetArresting(bool isArresting)
    {
        ArrestingPlayer = isArresting;
        StopRoutine(_arrestRoutine);
        _arrestRoutine = null;
        if (isArresting)
        {
            if (cuffingFill is not null) cuffingFill.FillAmount = 0f;
            cuffingUI?.SetActive(true);
            _arrestRoutine = StartRoutine(ArrestCo());
        }
        else cuffingUI?.SetActive(false);
    }

    private IEnumerator ArrestCo()
    {
        float elapsed = 0f;
        while (elapsed < arrestDuration)
        {
            if (cuffingFill is not null) cuffingFill.FillAmount = Math.Clamp(elapsed / arrestDuration, 0f, 1f);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        _arrestRoutine = null;
        EndSuspicion();
        _IsArrested = true;
        StartRoutine(BustedCo());
    }

    public void EndSuspicion()
    {
        StopCountdowns();
        suspicionUI?.SetActive(false);
        if (suspicionFill is not null) suspicionFill.FillAmount = 0f;
        if (cuffingFill is not null) cuffingFill.FillAmount = 0f;
        // An empty cuffing bar left on screen would tell the player of an arrest that is not happening.
        cuffingUI?.SetActive(false);
        isUnderSuspicion = false;
        ArrestingPlayer = false;
    }

    private void StopCountdowns()
    {
        StopRoutine(_suspicionRoutine);
        StopRoutine(_arrestRoutine);
        _suspicionRoutine = _arrestRoutine = null;
    }

    public bool SuspicionCountdownRunning => _suspicionRoutine is { IsRunning: true };
    public bool ArrestCountdownRunning => _arrestRoutine is { IsRunning: true };

    // ---------- busted ----------

    public void Busted() => StartRoutine(BustedCo());

    public static string FineText(int fine) =>
        string.Format(CultureInfo.InvariantCulture, "Fine : ${0:0.00}", fine);

    private IEnumerator BustedCo()
    {
        BustedRunning = true;
        LeaveWhatThePlayerIsUsing();
        // Decided and stored now, so a run cut short before the fine is taken still owes it.
        CurrentFine = MinFine + FineStep * Random.Range(0, FineSteps);
        Store.SetInt(PendingFineKey, CurrentFine);

        foreach (var o in PlayerUI) o?.SetActive(false);
        PlaceBustedCam();
        BustedCam?.SetActive(true);
        Game?.Cf2Canvas?.SetActive(false);
        (PlayerAnimator ?? Game?.CTH?.Animator)?.SetTrigger("KneelDown");
        Sfx.Play(Engine, "Busted");
        yield return Wait.Seconds(2f);

        BustedPanel?.SetActive(true);
        yield return Wait.Seconds(3f);

        if (BlackScreen is not null)
        {
            BlackScreen.SetActive(true);
            Engine.Tweens.RestartById(BlackScreen, "0");
        }
        yield return Wait.Seconds(1.5f);

        if (Game is { } g)
        {
            if (g.PlayerPos is not null) g.SetPlayerPos(g.PlayerPos);
            g.EnablePlayerControls();
            g.TPC?.Camera?.SnapBehind();
        }
        FlashStationLights();
        yield return Wait.Seconds(2f);

        BustedCam?.SetActive(false);
        if (FineTxt is not null) FineTxt.Text = FineText(CurrentFine);
        UnpaidTxt?.Owner.SetActive(false);
        BustedPanel?.SetActive(false);
        if (BlackScreen is not null) Engine.Tweens.RestartById(BlackScreen, "1");
        NoticePanel?.SetActive(true);
        yield return Wait.Seconds(0.5f);

        BlackScreen?.SetActive(false);
        bool paid = TakeFine(CurrentFine);
        UnpaidTxt?.Owner.SetActive(!paid);
        _IsArrested = false;
        BustedRunning = false;
    }

    /// <summary>
    /// The balance change and the end of the owed fine reach the store together: a kill can neither take
    /// it twice nor give it back. A balance short of the fine pays nothing.
    /// </summary>
    private bool TakeFine(int fine)
    {
        var coins = SingleInstance.In(CurrencyManager.instance, Engine);
        bool paid = false;
        using (Store.HoldSaves())
        {
            if (coins is not null && coins.GetCoins() >= fine)
            {
                coins.SubtractCoins(fine);
                paid = true;
            }
            Store.DeleteKey(PendingFineKey);
        }
        return paid;
    }

    private void TakeFineLeftByAnEarlierRun()
    {
        if (!Store.HasKey(PendingFineKey)) return;
        int fine = Store.GetInt(PendingFineKey, -1);
        if (!Store.HasInt(PendingFineKey) || fine < MinFine || fine > MaxFine || (fine - MinFine) % FineStep != 0)
        {
            Log.Warning($"'{PendingFineKey}' holds no fine this game gives; dropped.");
            Store.DeleteKey(PendingFineKey);
            return;
        }
        CurrentFine = fine;
        TakeFine(fine);
        Log.Info($"A fine of {fine} left owing by an arrest cut short was taken.");
        GameUIManager.Instance?.ShowWarning(FineText(fine), MessageColors.Red);
    }

    public void OnCloseNotice()
    {
        Sfx.Play(Engine, "ClickBtn");
        foreach (var o in PlayerUI) o?.SetActive(true);
        NoticePanel?.SetActive(false);
        Game?.Cf2Canvas?.SetActive(true);
    }

    /// <summary>
    /// A player taken away from a station or an open screen leaves it first: the unit being worked is
    /// finished and what was held on the station goes back to the bar, so no station flag, camera or ray
    /// block stays behind.
    /// </summary>
    private void LeaveWhatThePlayerIsUsing()
    {
        if (MixingMachineManager.Instance is { OnMixingTable: true } mix)
        {
            if (mix.Mixing) mix.AddOutputProduct();
            mix.LeaveMixing();
        }
        if (PackingManager.instance is { OnPackingTable: true } pack)
        {
            if (pack.Packing) pack.AddOutputProduct();
            pack.LeavePacking();
        }
        if (ShelfUIManager.instance is { InUse: true } shelf) shelf.ToggleShelfPanel();
        if (VanUiManager.instance is { IsOpen: true } van) van.ToggleVanPanel();
        if (GameUIManager.Instance is { MobilePanel.ActiveSelf: true } ui) ui.CloseMobile();
    }

    private void PlaceBustedCam()
    {
        if (BustedCam is null || BustedCamSpots.Length == 0 || Game?._currentPlayer is not { } player) return;
        var body = player.Transform;
        var chest = body.Position + new System.Numerics.Vector3(0, 0.9f, 0);
        var physics = Platform.Physics.PhysicsWorld.Of(Engine);
        var spot = body.TransformPoint(BustedCamSpots[0]);
        foreach (var local in BustedCamSpots)
        {
            var at = body.TransformPoint(local);
            var way = at - chest;
            float length = way.Length();
            // From inside the player's own body, which the ray passes through; a little past the lens too.
            if (!physics.Raycast(chest, way, length + 0.4f, Platform.Physics.Layers.All, out _)) { spot = at; break; }
        }
        BustedCam.Transform.Position = spot;
        BustedCam.Transform.LookAt(body.Position + new System.Numerics.Vector3(0, 0.7f, 0));
    }

    private void FlashStationLights()
    {
        foreach (var l in StationLights)
        {
            if (l is null || !l.Owner.ActiveInHierarchy) continue;
            l.Enabled = false;
            l.Enabled = true;
        }
    }
}
