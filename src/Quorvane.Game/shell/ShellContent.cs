using System.Text.Json.Serialization;
using Quorvane.Game.Core;

namespace Quorvane.Game.Shell;

/// <summary>The addresses the menu opens (content/links.json).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class StoreLinks : IContentRecord
{
    public const string FileName = "links.json";

    /// <summary>The game's own page, where a player can rate it.</summary>
    public string RateUs = "";
    /// <summary>The studio's page with its other games.</summary>
    public string MoreGames = "";

    public IEnumerable<string> Problems()
    {
        if (!IsWebAddress(RateUs)) yield return $"RateUs: '{RateUs}' is not an https address.";
        if (!IsWebAddress(MoreGames)) yield return $"MoreGames: '{MoreGames}' is not an https address.";
    }

    private static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>Tips shown while a scene loads (content/tips.json).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LoadingTips : IContentRecord
{
    public const string FileName = "tips.json";

    public string[] tips = [];

    public IEnumerable<string> Problems()
    {
        if (tips is null || tips.Length == 0) { yield return "tips: the list is empty."; yield break; }
        for (int i = 0; i < tips.Length; i++)
            if (string.IsNullOrWhiteSpace(tips[i])) yield return $"tips[{i}]: the tip is blank.";
    }
}
