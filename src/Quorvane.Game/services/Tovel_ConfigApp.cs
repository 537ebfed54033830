using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Services;

/// <summary>
/// Asks the maker's remote configuration once at start, only when its host is set. Nothing depends on
/// the answer; a failure is ignored.
/// </summary>
public sealed class Tovel_ConfigApp : Component
{
    private static Tovel_ConfigApp? s_instance;

    /// <summary>The app's number at the configuration endpoint.</summary>
    public int id = 1;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    protected override void OnCreation()
    {
        if (SingleInstance.In(s_instance, Engine) is not null)
        {
            Owner.Destroy();
            return;
        }
        s_instance = this;
        Owner.KeepAcrossScenes();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>The address asked, or null when no host is set.</summary>
    public static string? ConfigUrl(string? host, int id)
    {
        if (string.IsNullOrWhiteSpace(host)) return null;
        var h = host.Trim().TrimEnd('/');
        if (!h.Contains("://", StringComparison.Ordinal)) h = "https://" + h;
        return h + "/app/config" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".html";
    }

    protected override void OnFirstActivation()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        var url = ConfigUrl(Engine.Services.Get<RemoteConfigSetting>()?.Host, id);
        var web = Engine.Services.Get<IWebRequests>();
        if (url is null || web is null) return;
        web.Get(url, Timeout, answer =>
        {
            if (answer.Ok && answer.Text.Contains('1', StringComparison.Ordinal)) Log.Info("Success");
        });
    }
}
