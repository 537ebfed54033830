namespace Quorvane.Desktop.Services;

/// <summary>
/// The environment's analytics switch: <c>QUORVANE_ANALYTICS=off</c> turns reporting off for the run, whatever
/// the player chose in the settings (<see cref="FileAnalyticsSwitch"/>).
/// </summary>
public static class AnalyticsSetting
{
    public const string EnvironmentVariable = "QUORVANE_ANALYTICS";

    public static bool TurnedOff(string? value) =>
        value is not null && value.Trim().ToLowerInvariant() is "off" or "0" or "no" or "false";
}
