/*
 * Runs customer orders and their phone chats without the rest of the game. The constructor
 * registers a scene, stores the tutorial flags and the day, loads the scene, and then puts the
 * settable clock in place of the scene's own day cycle. Build wires the managers, the shipped
 * customer content and the phone together; NewChat and Tap then play a conversation as a player
 * would. The managers are reached through their static instances, so a test should hold one rig at
 * a time and dispose it.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Customers;
using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Customers;

/// <summary>
/// The customer manager, the chat and the real phone in a scene of their own, with as many meeting places
/// as asked and a clock that can be set: quick enough to play hundreds of conversations.
/// </summary>
public sealed class PhoneRig : IDisposable
{
    private const int SceneIndex = 40;

    public HeadlessHost Host { get; }
    public MorningClock Clock { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>
    /// The seed is the same unless a test passes another, so the random draws repeat from run to
    /// run.
    /// </summary>
    public PhoneRig(int spawnPoints = 14, int seed = 7, float frameRate = 10f, bool tutorial = false, int day = 4)
    {
        Host = new HeadlessHost(engine =>
        {
            engine.Services.Set<IAudioBackend>(new RecordingAudio());
            engine.Services.Set<IAnalytics>(Analytics);
            engine.Scenes.Register(SceneIndex, "CustomersRig", scene => Build(scene, spawnPoints));
        }, seed, frameRate: frameRate);
        // The day goes to both the clock and the store (TotalDays below), so the two agree
        // whichever one is read.
        Clock.CurrrentDay = day;
        Host.Engine.Store.SetInt("TutPlayed", tutorial ? 0 : 1);
        Host.Engine.Store.SetInt("TutPlayed2", tutorial ? 0 : 1);
        Host.Engine.Store.SetInt("TotalDays", day);
        Host.LoadScene(SceneIndex);
        // This has to follow LoadScene, because the manager comes into being only when Build runs.
        Demand.dayNightCycle = Clock;
        // The rig drives the day itself: no generation on its own.
        Demand.StopCustomerGeneration();
        Host.Step();
    }

    private static void Build(Scene scene, int spawnPoints)
    {
        PersistentServices.Add(scene);
        var canvas = UiKit.Canvas(scene, "MainCanvas");
        var managers = scene.CreateObject("Managers");
        var ui = managers.AddComponent<GameUIManager>();
        managers.AddComponent<GameManager>();
        ui.NotifyImg = canvas.Owner.CreateChild("NotifyImg");
        ui.NotifyImg.SetActive(false);
        ui.WarningText = UiKit.Label(canvas.Transform, "WarningText", "", UiPlace.Fill());

        var content = CustomerContent.LoadDefault();
        var holder = scene.CreateObject("CustomerManagers");
        var chat = holder.AddComponent<ChatUIManager>();
        // ToList gives the manager lists of its own, so a test can replace a reply or a request
        // template without changing the loaded content.
        chat.acceptReplies = content.acceptReplies!.ToList();
        chat.rejectReplies = content.rejectReplies!.ToList();
        var demand = holder.AddComponent<CustomerDemandManager>();
        demand.customerNames = content.customerNames!.ToList();
        demand.requestTemplates = content.requestTemplates!.ToList();
        demand.MaleCustomerPrefabs = content.maleLooks!.Select(l => l.ToTemplate()).ToArray();
        demand.FemaleCustomerPrefabs = content.femaleLooks!.Select(l => l.ToTemplate()).ToArray();
        var spots = scene.CreateObject("Spots");
        demand.CustomerSpawnPoints = Enumerable.Range(0, spawnPoints).Select(i =>
        {
            var o = spots.CreateChild("Spot" + i);
            o.Transform.Position = new System.Numerics.Vector3(i * 3f, 0, 0);
            return o.Transform;
        }).ToArray();
        demand.CharacterFactory = (look, spot) => CustomersBuilder.BuildCharacter(scene, look, spot);
        demand.minimap = canvas.Owner.CreateChild("Map").AddComponent<UiMinimap>();
        PhoneBuilder.Build(canvas.Owner, ui, demand, chat);
        // Left until last, when the looks, meeting places, character factory and phone are all
        // set.
        demand.PrepareCharacters();
    }

    public Engine Engine => Host.Engine;
    public CustomerDemandManager Demand => CustomerDemandManager.Instance!;
    public ChatUIManager Chat => ChatUIManager.Instance!;
    public GameUIManager Ui => GameUIManager.Instance!;

    /// <summary>A new customer and its chat opened on the phone.</summary>
    public CustomerMsgUI NewChat(int? offer = null)
    {
        // The count check matters because the new entry is taken from the end of the list: had no
        // customer been made, [^1] would quietly return an older order.
        int before = Demand.Entries.Count;
        Demand.CreateRandomCustomer();
        Assert.Equal(before + 1, Demand.Entries.Count);
        var entry = Demand.Entries[^1];
        if (offer is { } o)
        {
            // The price is held twice, on the order record and on the character, so both are set
            // to keep them equal. This happens before the chat is opened.
            entry.customer!.OfferedPrice = o;
            entry.CustomerObject!.GetComponent<CustomerController>()!.CustomerPrice = o;
        }
        Ui.OpenMobile();
        Assert.True(entry.GetComponent<UiButton>()!.Tap());
        return entry;
    }

    public static void Tap(UiButton? b)
    {
        Assert.NotNull(b);
        // Checked ahead of the tap so that a dead button fails the test by name instead of being
        // passed over.
        Assert.True(b!.CanTap, $"'{b.Name}' cannot be tapped.");
        b.Tap();
    }

    /// <summary>A new day's pools, as at nightfall.</summary>
    public void NewDay() => Demand.EndOfDayCleanup();

    public void Dispose()
    {
        // An empty scene under the next free index takes the place of the rig's scene while the
        // engine can still run; only then is the host disposed.
        Host.Engine.Scenes.Register(SceneIndex + 1, "Empty", _ => { });
        Host.LoadScene(SceneIndex + 1);
        Host.Dispose();
    }
}
