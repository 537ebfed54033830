using Quorvane.Game.Core;
using Quorvane.Game.Services;
using Quorvane.Game.Shell;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The services that live for the whole run: the video host, the notifications, the remote configuration, the sounds and the coins. Every scene adds
/// them, so any scene can be the first; copies met in later scenes remove themselves.
/// </summary>
public static class PersistentServices
{
    /// <param name="coinsCopy">
    /// False: add the coin manager only when the run has none. A copy still runs the first-run grant check,
    /// and right after a new game (which clears "firstTimeUpdate") that would pay the grant a second time
    /// on the way into the town instead of at the next app start.
    /// </param>
    public static void Add(Platform.Scene.Scene scene, bool coinsCopy = true)
    {
        scene.CreateObject("AdsManager").AddComponent<AdsManager>().showTestAds = true;
        scene.CreateObject("NotificationManager").AddComponent<Tovel_NotificationManager>();
        scene.CreateObject("ConfigApp").AddComponent<Tovel_ConfigApp>();

        var audio = scene.CreateObject("AudioManager").AddComponent<AudioManager>();
        audio.BG = SoundLibrary.Music().Select(clip => new Sound { name = clip.Name, clip = clip, mixer = "BG", loop = true }).ToArray();
        audio.Sfx = SoundLibrary.Effects().Select(clip => new Sound { name = clip.Name, clip = clip, mixer = "SFX", loop = SoundLibrary.IsLoop(clip.Name) }).ToArray();

        if (coinsCopy || SingleInstance.In(CurrencyManager.instance, scene.Engine) is null)
            scene.CreateObject("CurrencyManager").AddComponent<CurrencyManager>();
    }
}
