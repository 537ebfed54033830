using System.Collections;
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Shell;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Cultivation;

/// <summary>
/// One pot: bought, sown with a green or purple seed, watered, grown and ploughed. It does not decide what
/// the player may do (targeting reads its state); it runs the action once it is asked to.
/// </summary>
public sealed class PlantHolder : Component, IFrameTick, IQuitNotice
{
    public const float WateringSeconds = 5f;
    public const float SowingSeconds = 3f;
    public const float CloseUpLeadSeconds = 2f;
    /// <summary>Water used per unit of growth.</summary>
    public const float WaterPerGrowth = 100f;

    public string potID = "0";
    public PotState currentState;
    public SceneObject? bush;
    public float waterLevel;
    public float maxWater = 100f;
    public float growthSpeed = 0.1f;
    public float currentScale;
    public SceneObject[] LockedItems = Array.Empty<SceneObject>();
    public SceneObject? RealPot;
    /// <summary>Seedling shown once a seed is in; the growing bush covers it.</summary>
    public SceneObject? Sprout;
    private bool isWatering;
    public SceneObject? WaterAlert;
    public SceneObject? SeedAlert;
    public SceneObject? PloughAlert;
    public WorldBar? growthFillImage;
    public WorldLabel? growthPercentText;
    public SceneObject? GrowthAlert;
    public SceneObject? PlantCutCamera;
    public SceneObject? PlantCloseCam;
    public SceneObject? WaterParticles;
    public SceneObject? SowSeedParticles;
    public List<SetWeedMat> AllNWeeds = new();
    public BoxCollider? boxCollider;
    public SceneObject? BuyParticle;
    public SetPlantMat? plantMat;
    private int CrntSowedSeed;
    private float popForce = 3f;
    private float popTorque = 2f;
    public Vector3[] originalPositions = Array.Empty<Vector3>();
    public Quaternion[] originalRotations = Array.Empty<Quaternion>();

    /// <summary>Layers a popped bud falls onto (not the pots' own interaction boxes).</summary>
    public int budCollidesWith = Layers.Except(GameLayers.Interactable);

    private bool _sowing;
    private bool _ploughing;
    private int _budsHarvested;

    public bool IsWatering => isWatering;
    public bool IsSowing => _sowing;
    public bool IsPloughing => _ploughing;
    /// <summary>Buds of the current crop already cut into the inventory.</summary>
    public int BudsCut => _budsHarvested;
    /// <summary>Seed of the current crop: 0 green, 1 purple.</summary>
    public int SowedSeed => CrntSowedSeed;
    /// <summary>What one bud of this crop yields.</summary>
    public ItemType YieldType => CrntSowedSeed == 1 ? ItemType.PurpleAid : ItemType.GreenAid;

    private static GameManager? Gm => GameManager.instance;
    private static GameUIManager? Ui => GameUIManager.Instance;

    protected override void OnCreation()
    {
        LoadState();
        originalPositions = new Vector3[AllNWeeds.Count];
        originalRotations = new Quaternion[AllNWeeds.Count];
        for (int i = 0; i < AllNWeeds.Count; i++)
        {
            originalPositions[i] = AllNWeeds[i].Transform.LocalPosition;
            originalRotations[i] = AllNWeeds[i].Transform.LocalRotation;
        }
        // Buds cut before the run ended are in the inventory already.
        _budsHarvested = Math.Clamp(_storedBudsCut, 0, AllNWeeds.Count);
        for (int i = 0; i < _budsHarvested; i++) AllNWeeds[i].Owner.SetActive(false);
    }

    private int _storedBudsCut;

    protected override void OnFirstActivation()
    {
        UpdateUI();
        CheckUiAlerts();
    }

    // Progress must survive a scene change or a quit, also in the middle of a routine.
    protected override void OnDisabled() => SaveState();
    public void OnQuit() => SaveState();

    public void FrameTick()
    {
        if (currentState == PotState.Growing) GrowPlant();
    }

    // ---------- state ----------

    private void SetState(PotState state)
    {
        if (currentState == state) return;
        currentState = state;
        // The watering ramp saves once it ends; a crop that finishes during it would flip every frame.
        if (!isWatering) SaveState();
    }

    public void LoadState()
    {
        var data = PotSaveManager.LoadPotData(Store, potID, Log);
        if (data is null)
        {
            RealPot?.SetActive(false);
            foreach (var o in LockedItems) o.SetActive(true);
            currentState = PotState.Locked;
            waterLevel = 0f;
            currentScale = 0f;
            if (bush is not null) bush.Transform.LocalScale = Vector3.Zero;
            return;
        }
        // Out of range, the record still says the pot was bought; what grew in it is unknown.
        if (!Enum.IsDefined((PotState)data.state)
            || !float.IsFinite(data.waterLevel) || !float.IsFinite(data.growthScale) || data.sowedSeedType is not (0 or 1))
        {
            Log.Warning($"Pot {potID}: the stored record (state {data.state}, water {data.waterLevel}, growth {data.growthScale}, seed {data.sowedSeedType}) is out of range; the pot is read as bought and empty.");
            data = new PotData { state = (int)PotState.Empty };
        }
        currentState = (PotState)data.state;
        waterLevel = Math.Clamp(data.waterLevel, 0f, maxWater);
        currentScale = Math.Clamp(data.growthScale, 0f, 1f);
        CrntSowedSeed = data.sowedSeedType;
        _storedBudsCut = data.budsCut;
        if (bush is not null) bush.Transform.LocalScale = new Vector3(currentScale);
        RealPot?.SetActive(currentState != PotState.Locked);
        foreach (var o in LockedItems) o.SetActive(currentState == PotState.Locked);
        SetMaterials();
    }

    public void SaveState()
    {
        // Never bought and never stored: the missing record already says so.
        if (currentState == PotState.Locked && !Store.HasKey(potID)) return;
        if (_ploughing) FinishHarvestNow();
        PotSaveManager.SavePotData(Store, potID, Record());
    }

    private PotData Record()
    {
        var state = currentState;
        // Being sown: the seed has left the bar, so the pot counts as sown.
        if (_sowing && state == PotState.Empty) state = PotState.NeedsWater;
        return new PotData
        {
            state = (int)state,
            waterLevel = waterLevel,
            growthScale = currentScale,
            sowedSeedType = CrntSowedSeed,
            budsCut = _budsHarvested,
        };
    }

    private void SetMaterials()
    {
        bool green = CrntSowedSeed == 0;
        foreach (var bud in AllNWeeds) bud.SetMat(green);
        plantMat?.SetMat(green);
    }

    // ---------- looks ----------

    public void UpdateUI()
    {
        if (bush is not null) bush.Transform.LocalScale = new Vector3(currentScale);
        // The bar also shows a restored crop's progress before it grows again.
        if (growthFillImage is not null) SetGrowthBar(currentScale);
    }

    private void SetGrowthBar(float fill)
    {
        growthFillImage!.Fill = fill;
        if (growthPercentText is not null) growthPercentText.Text = GrowthLabel(fill);
    }

    /// <summary>The bar's percentage, halves to the even neighbour ("12%" for 0.125, "38%" for 0.375).</summary>
    public static string GrowthLabel(float fill) => Percents.Of((int)Math.Round(fill * 100.0, MidpointRounding.ToEven));

    // The bar is set every frame a crop grows.
    private static readonly NumberTexts Percents = new("", "%", 100);

    public void CheckUiAlerts()
    {
        GrowthAlert?.SetActive(false);
        WaterAlert?.SetActive(false);
        SeedAlert?.SetActive(false);
        PloughAlert?.SetActive(false);
        Sprout?.SetActive(currentState is PotState.Seeded or PotState.NeedsWater or PotState.Growing);
        switch (currentState)
        {
            case PotState.Empty: SeedAlert?.SetActive(true); break;
            case PotState.NeedsWater: WaterAlert?.SetActive(true); break;
            case PotState.Growing: GrowthAlert?.SetActive(true); break;
            case PotState.ReadyToPlough: PloughAlert?.SetActive(true); break;
        }
    }

    private void GrowPlant()
    {
        float dt = Time.DeltaTime;
        if (waterLevel > 0f && currentScale < 1f)
        {
            currentScale = Math.Clamp(currentScale + growthSpeed * dt, 0f, 1f);
            UpdateUI();
            waterLevel -= WaterPerGrowth * growthSpeed * dt;
            if (growthFillImage is not null) SetGrowthBar(currentScale);
            CheckUiAlerts();
        }
        if (waterLevel <= 0f && currentScale < 1f)
        {
            SetState(PotState.NeedsWater);
            UpdateUI();
            CheckUiAlerts();
        }
        if (currentScale >= 1f)
        {
            SetState(PotState.ReadyToPlough);
            // Targeting shows buttons only when the target changes: a player facing this pot is given its new
            // ones at once; one facing something else (the cutter at the table) keeps what that offers.
            if (Gm?.CTH is { } aim && ReferenceEquals(aim.currentTarget, Owner)) aim.ClearTarget();
            UpdateUI();
            CheckUiAlerts();
        }
    }

    private void SetOverlay(bool shown) => Gm?.Cf2Canvas?.SetActive(shown);
    private void SetRay(bool disabled) { if (Gm is { } gm) gm.DisableRay = disabled; }

    private void PlaySfx(string name) => Sfx.Play(Engine, name);
    private void StopSfx(string name) => SingleInstance.In(AudioManager.instance, Engine)?.StopSFX(name);

    // ---------- watering ----------

    public void StartWatering()
    {
        if (isWatering || currentState is not (PotState.NeedsWater or PotState.Growing)) return;
        StartRoutine(WaterOverTime());
    }

    private IEnumerator WaterOverTime()
    {
        isWatering = true;
        float target = maxWater;
        float elapsed = 0f;
        float start = waterLevel;
        SetRay(true);
        PlantCloseCam?.SetActive(true);
        SetOverlay(false);
        yield return Wait.Seconds(CloseUpLeadSeconds);

        PlaySfx("Watering");
        if (boxCollider is not null) boxCollider.Enabled = false;
        WaterParticles?.SetActive(true);
        // The player tips the can; its pose's events run the water from the spout.
        Gm?.CTH?.Animator?.SetBool(Presentation.CharacterRig.Params.Water, true);
        // Growing from the first step of the ramp: the record says so even if the run ends mid-way.
        currentState = PotState.Growing;
        SaveState();
        while (elapsed < WateringSeconds)
        {
            elapsed += Time.DeltaTime;
            waterLevel = start + Math.Clamp(elapsed / WateringSeconds, 0f, 1f) * (target - start);
            currentState = PotState.Growing;
            UpdateUI();
            yield return null;
        }

        isWatering = false;
        waterLevel = target;
        PlantCloseCam?.SetActive(false);
        WaterParticles?.SetActive(false);
        Gm?.CTH?.Animator?.SetBool(Presentation.CharacterRig.Params.Water, false);
        SetRay(false);
        if (boxCollider is not null) boxCollider.Enabled = true;
        SetOverlay(true);
        SaveState();
    }

    // ---------- sowing ----------

    public void SowSeed()
    {
        if (currentState != PotState.Empty || _sowing) return;
        CrntSowedSeed = Gm is { GreenSeedSel: true } ? 0 : 1;
        SetMaterials();
        _sowing = true;
        // Sown on record at once; the caller takes the seed off the bar in the same write.
        PotSaveManager.StagePotData(Store, potID, Record());
        StartRoutine(SowSeedCo());
    }

    private IEnumerator SowSeedCo()
    {
        float elapsed = 0f;
        SetRay(true);
        PlantCloseCam?.SetActive(true);
        SetOverlay(false);
        yield return Wait.Seconds(CloseUpLeadSeconds);

        if (boxCollider is not null) boxCollider.Enabled = false;
        SowSeedParticles?.SetActive(true);
        PlaySfx("Seeds");
        while (elapsed < SowingSeconds)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }

        PlantCloseCam?.SetActive(false);
        SowSeedParticles?.SetActive(false);
        SetRay(false);
        if (boxCollider is not null) boxCollider.Enabled = true;
        SetOverlay(true);
        _sowing = false;
        if (currentState == PotState.Empty)
        {
            SetState(PotState.NeedsWater);
            UpdateUI();
            CheckUiAlerts();
        }
        StopSfx("Seeds");
    }

    // ---------- ploughing ----------

    public void PloughPlant()
    {
        if (_ploughing) return;
        var inv = InventoryManager.instance;
        // Room for what this crop really yields; a unit that still finds no room goes on the ground.
        bool room = inv is not null && ((currentState == PotState.ReadyToPlough && inv.HasItem(YieldType, 0)) || inv.CanAddNewItem());
        if (!room)
        {
            Ui?.ShowWarning("Inventory Full", MessageColors.Red);
            return;
        }
        SetRay(true);
        PlantCutCamera?.SetActive(true);
        StartRoutine(ClearWeedsOneByOneWithPhysics());
    }

    /// <summary>Harvest without the room check (a debug control may bind it).</summary>
    public void StartClearingWeeds()
    {
        if (_ploughing) return;
        SetRay(true);
        PlantCutCamera?.SetActive(true);
        StartRoutine(ClearWeedsOneByOneWithPhysics());
    }

    private IEnumerator ClearWeedsOneByOneWithPhysics()
    {
        _ploughing = true;
        SetOverlay(false);
        yield return Wait.Seconds(1.5f);

        // A crop cut part-way before a restart goes on with the buds that are left.
        for (int i = _budsHarvested; i < AllNWeeds.Count; i++)
        {
            PopBud(AllNWeeds[i]);
            PlaySfx("Cut");
            HarvestOne();
            yield return Wait.Seconds(0.3f);
        }

        PlantCutCamera?.SetActive(false);
        yield return Wait.Seconds(1f);
        EndHarvest();
        SetRay(false);
        QuestReports.Report(Engine, Quest.questType.GrowPlants);
        SetOverlay(true);
        TutorialHooks.Of(Engine).AfterPlough();
    }

    private void PopBud(SetWeedMat bud)
    {
        var o = bud.Owner;
        var body = o.GetComponent<RigidBody>();
        if (body is null)
        {
            if (o.GetComponent<Collider>() is null) o.AddComponent(new SphereCollider { Radius = 0.06f });
            // The pop strengths are kicks for a body of the default mass: a lighter bud would leave the close-up at once.
            body = o.AddComponent(new RigidBody { CollidesWith = budCollidesWith });
        }
        body.IsKinematic = false;
        body.UseGravity = true;
        body.AddForce(popForce * (Vector3.UnitY + Random.OnUnitSphere), ForceMode.Impulse);
        body.AddTorque(popTorque * Random.OnUnitSphere, ForceMode.Impulse);
    }

    private void HarvestOne()
    {
        _budsHarvested++;
        // The bud and the pot's count of cut buds are written together: a kill can neither lose it nor
        // let the next run cut it again.
        using (Store.HoldSaves())
        {
            PotSaveManager.StagePotData(Store, potID, Record());
            if (Gm is { } gm) gm.AddWeed(YieldType);
            else Log.Warning($"Pot {potID}: a cut {YieldType} found no one to take it.");
            QuestReports.Report(Engine, Quest.questType.Harvest);
            Store.Save();
        }
    }

    private void EndHarvest()
    {
        _ploughing = false;
        _budsHarvested = 0;
        if (currentState == PotState.ReadyToPlough)
        {
            currentScale = 0f;
            if (bush is not null) bush.Transform.LocalScale = Vector3.Zero;
            waterLevel = 0f;
            currentState = PotState.Empty;
            UpdateUI();
            CheckUiAlerts();
        }
        // Also clears the count of cut buds when the pot kept its state.
        SaveState();
        ResetWeeds();
    }

    // Leaving mid-harvest: the buds not cut yet are handed over at once, so the crop is neither lost
    // nor harvested twice after a restart.
    private void FinishHarvestNow()
    {
        StopAllRoutines();
        while (_budsHarvested < AllNWeeds.Count) HarvestOne();
        PlantCutCamera?.SetActive(false);
        EndHarvest();
        SetRay(false);
    }

    public void ResetWeeds()
    {
        for (int i = 0; i < AllNWeeds.Count; i++)
        {
            var o = AllNWeeds[i].Owner;
            if (o.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.IsKinematic = true;
                body.UseGravity = false;
            }
            if (i < originalPositions.Length)
            {
                o.Transform.LocalPosition = originalPositions[i];
                o.Transform.LocalRotation = originalRotations[i];
            }
            o.SetActive(true);
        }
    }

    // ---------- buying ----------

    public void UnlockPot()
    {
        // Only a locked pot opens: anything else would wipe a crop that was paid for.
        if (currentState != PotState.Locked) return;
        RealPot?.SetActive(true);
        foreach (var o in LockedItems) o.SetActive(false);
        currentState = PotState.Empty;
        SaveState();
        UpdateUI();
        CheckUiAlerts();
        BuyParticle?.SetActive(true);
        BuyParticle?.GetComponent<AutoHide>()?.Restart();
    }
}
