using System.Diagnostics;

namespace Quorvane.Platform.Services;

/// <summary>Opens a web address in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Hand the address to the system; false when nothing took it (no opener, or it failed at once).</summary>
    bool Open(string url);
}

/// <summary>Headless: remembers the addresses instead of opening them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    /// <summary>Whether an opener answers; false plays a machine with no browser.</summary>
    public bool Answers { get; set; } = true;
    public bool Open(string url)
    {
        Opened.Add(url);
        return Answers;
    }
}

/// <summary>
/// Hands the address to the system's opener as a single argument (no shell), and only http(s) addresses,
/// so a bad setting cannot run a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Action<string> _log;
    public SystemUrlOpener(Action<string> log) { _log = log; }

    /// <summary>How long an opener may take to fail before it counts as having taken the address, milliseconds.</summary>
    public int FailWindowMs { get; set; } = 400;

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _log($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            if (p is null) return false;
            // An opener with nothing to hand the address to gives up at once with an error code.
            if (p.WaitForExit(FailWindowMs) && p.ExitCode != 0)
            {
                _log($"The opener could not open '{uri.AbsoluteUri}' (exit {p.ExitCode}).");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }
}
