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
        if (!SingleInstance.ClaimKept(ref s_instance, this)) return;
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref s_instance, this);

    /// <summary>
    /// The address asked, or null when no host is set or the setting is not a plain host. A plain host is a
    /// name or address with an optional port and http or https (https when none is given): no path, query,
    /// fragment or user name, so the setting can neither point the request elsewhere nor carry a password.
    /// </summary>
    public static string? ConfigUrl(string? host, int id) => ConfigUrl(host, id, out _);

    /// <param name="problem">Why a set host is refused; never repeats the setting, which might hold a secret.</param>
    public static string? ConfigUrl(string? host, int id, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(host)) return null;
        var h = host.Trim();
        if (!h.Contains("://", StringComparison.Ordinal)) h = "https://" + h;
        if (!Uri.TryCreate(h, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host))
        {
            problem = "The remote configuration host is not an http or https host; nothing is asked.";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || h.Contains('@'))
        {
            problem = "The remote configuration host must be a bare host (no user, path or query); nothing is asked.";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Authority) + "/app/config" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".html";
    }

    protected override void OnFirstActivation()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        var url = ConfigUrl(Engine.Services.Get<RemoteConfigSetting>()?.Host, id, out var problem);
        if (problem is not null) Log.Warning(problem);
        var web = Engine.Services.Get<IWebRequests>();
        if (url is null || web is null) return;
        web.Get(url, Timeout, answer =>
        {
            if (answer.Ok && answer.Text.Contains('1', StringComparison.Ordinal)) Log.Info("Success");
        });
    }
}
