using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Services;

/// <summary>
/// The player's analytics choice on this machine: reporting is off while the file <c>analytics-off</c>
/// exists in the data folder. Only the file's presence counts, so there is nothing in it to misread.
/// Read once at start and kept in memory, so asking costs nothing per event.
/// </summary>
public sealed class FileAnalyticsSwitch : IAnalyticsSwitch
{
    public const string FileName = "analytics-off";

    private readonly Action<string> _log;
    private bool _on;

    public FileAnalyticsSwitch(string dataFolder, bool forcedOff, Action<string> log)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        Forced = forcedOff;
        _log = log;
        _on = !File.Exists(FilePath);
    }

    public string FilePath { get; }
    public bool Forced { get; }

    public bool On
    {
        get => _on && !Forced;
        set
        {
            if (Forced || value == _on) return;
            try
            {
                if (value) File.Delete(FilePath);
                else
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                    File.WriteAllText(FilePath, "Analytics were turned off in the game's settings. Delete this file to turn them on.\n");
                }
                _on = value;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The choice holds for this run even when it cannot be kept.
                _on = value;
                _log($"The analytics choice could not be kept in {FilePath}: {e.Message}");
            }
        }
    }
}
