using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;

namespace Quorvane.Bench;

/// <summary>The game's scenes in a headless engine, for the benches that measure the real gameplay scene.</summary>
internal static class HeadlessGame
{
    /// <summary>
    /// As a returning player meets them (intro seen, tutorial done), in a store of its own that never
    /// touches disk; sound is silent (playing makes no garbage, as with a device) and links are recorded, not opened. No scene is loaded yet, so a bench can time
    /// the load. <paramref name="prepare"/> adds to the store before the engine reads it.
    /// </summary>
    public static Engine ReturningPlayer(Action<PreferenceStore>? prepare = null)
    {
        var log = new GameLog();
        var store = new PreferenceStore(log);
        store.SetInt("TutPlayed", 1);
        store.SetInt("TutPlayed2", 1);
        store.SetInt("1stTimePlayed", 1);
        prepare?.Invoke(store);
        var e = new Engine(store, seed: 7, log);
        e.Services.Set<IAudioBackend>(new SilentAudio());
        e.Services.Set<IUrlOpener>(new RecordingUrlOpener());
        GameScenes.Install(e);
        return e;
    }
}
