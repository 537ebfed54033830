namespace Quorvane.Platform.Storage;

/// <summary>Where the player's data lives: --data-dir, then QUORVANE_DATA_DIR, then the XDG data home.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "QUORVANE_DATA_DIR";
    public const string AppFolder = "quorvane";

    public static string Resolve(string? commandLineOverride = null)
    {
        // Windows players look for a game's files under AppData, not in a hidden folder of their profile.
        if (OperatingSystem.IsWindows() && string.IsNullOrWhiteSpace(commandLineOverride) && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable))
            && Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) is { Length: > 0 } appData)
            return Path.Combine(appData, "Quorvane");
        return Resolve(commandLineOverride, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    // Environment passed in so tests need not change the process's own.
    internal static string Resolve(string? commandLineOverride, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // XDG: a relative XDG_DATA_HOME is invalid and ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
