namespace Quorvane.Desktop.Services;

/// <summary>
/// The lasting analytics switch. It lives outside the preferences on purpose: a new game wipes every
/// preference, and a player who turned reporting off should not find it on again.
/// </summary>
public static class AnalyticsSetting
{
    public const string EnvironmentVariable = "QUORVANE_ANALYTICS";

    public static bool TurnedOff(string? value) =>
        value is not null && value.Trim().ToLowerInvariant() is "off" or "0" or "no" or "false";
}
