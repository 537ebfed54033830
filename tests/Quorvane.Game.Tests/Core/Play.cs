using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Core;

/// <summary>
/// The real gameplay scene in the headless host, with a sound recorder. Stored keys can be set before
/// the scene loads; by default the intro counts as seen so play begins at once.
/// </summary>
public sealed class Play : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingAudio Audio { get; } = new();

    /// <param name="install">Runs when the engine is made, before any scene exists.</param>
    /// <param name="guide">With the guide of the tutorial days; without it a tutorial day meets the stand-in.</param>
    public Play(Dictionary<string, int>? keys = null, bool introSeen = true, string? dataFolder = null, Action<Engine>? install = null, bool guide = false)
    {
        Host = new HeadlessHost(e =>
        {
            GameScenes.Install(e);
            if (!guide) Support.NoGuide.Install(e);
            e.Services.Set<IAudioBackend>(Audio);
            install?.Invoke(e);
        }, dataFolder: dataFolder);
        if (introSeen) Store.SetInt("1stTimePlayed", 1);
        foreach (var (k, v) in keys ?? new()) Store.SetInt(k, v);
        Host.LoadScene(GameScenes.Gameplay);
        Host.Step();
    }

    public Engine Engine => Host.Engine;
    public Platform.Storage.PreferenceStore Store => Engine.Store;
    public GameLog Log => Host.Log;
    public InventoryManager Inventory => InventoryManager.instance!;
    public GameUIManager Ui => GameUIManager.Instance!;
    public GameManager Game => GameManager.instance!;
    public UiSystem UiSystem => UiSystem.Of(Engine);

    public Platform.Scene.SceneObject Find(string name) =>
        Engine.ActiveScene!.Find(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    /// <summary>Tap the middle of an element on screen, as a player would.</summary>
    public bool TapOn(Platform.Scene.SceneObject o)
    {
        UiSystem.Layout();
        var box = o.GetComponent<UiRect>()!.Box;
        var canvas = o.GetComponentInParent<UiCanvas>()!;
        return UiSystem.TapAt(box.Center * canvas.Scale);
    }

    public string[] Errors => Log.Errors.Select(e => e.Text).ToArray();

    public void Dispose()
    {
        Host.Engine.Scenes.LoadNow(GameScenes.Splash); // tears the scene down so static accessors clear
        Host.Dispose();
    }
}

/// <summary>A storage with a fixed room per type. A "grudging" one places part of an add and then reports failure.</summary>
public sealed class TestStorage : IItemStorage
{
    public readonly Dictionary<ItemType, int> Held = new();
    public int Capacity = 1000;
    public bool Grudging;

    public int CountOf(ItemType type) => Held.GetValueOrDefault(type);
    public int RoomFor(ItemType type) => Grudging ? int.MaxValue : Capacity - Held.Values.Sum();

    public bool AddItem(ItemType type, int quantity)
    {
        int room = Capacity - Held.Values.Sum();
        int placed = Math.Min(room, quantity);
        Held[type] = CountOf(type) + placed;
        return placed == quantity;
    }

    public bool RemoveItem(ItemType type, int quantity)
    {
        if (CountOf(type) < quantity) return false;
        Held[type] -= quantity;
        return true;
    }
}
