using Quorvane.Game.Core;
using Quorvane.Game.Services;
using Quorvane.Game.Shell;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The services that live for the whole run: the video host, the sounds and the coins. Every scene adds
/// them, so any scene can be the first; copies met in later scenes remove themselves.
/// </summary>
public static class PersistentServices
{
    public static void Add(Platform.Scene.Scene scene)
    {
        scene.CreateObject("AdsManager").AddComponent<AdsManager>().showTestAds = true;

        var audio = scene.CreateObject("AudioManager").AddComponent<AudioManager>();
        audio.BG = SoundLibrary.Music().Select(clip => new Sound { name = clip.Name, clip = clip, mixer = "BG", loop = true }).ToArray();
        audio.Sfx = SoundLibrary.Effects().Select(clip => new Sound { name = clip.Name, clip = clip, mixer = "SFX", loop = SoundLibrary.IsLoop(clip.Name) }).ToArray();

        scene.CreateObject("CurrencyManager").AddComponent<CurrencyManager>();
    }
}
