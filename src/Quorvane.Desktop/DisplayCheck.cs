using System.Net.Sockets;

namespace Quorvane.Desktop;

/// <summary>
/// Whether an X display answers. The graphics library crashes the process when it opens a window
/// without one, so we ask the X server ourselves first: connect and send the connection greeting.
/// Any reply (accepted, refused or asking for authentication) means a server is there.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "Quorvane needs a display to open its window (DISPLAY is not set or does not answer).";

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return Answers(Environment.GetEnvironmentVariable("DISPLAY"), TimeSpan.FromSeconds(2));
    }

    /// <summary>True when the X display named like ":1", ":1.0", "unix:1" or "host:1" accepts a connection and replies.</summary>
    public static bool Answers(string? display, TimeSpan timeout)
    {
        if (!TryParse(display, out var host, out var number)) return false;
        try
        {
            using var socket = host is "" or "unix"
                ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
                : new Socket(SocketType.Stream, ProtocolType.Tcp);
            EndPoint(socket, host, number, timeout);
            socket.ReceiveTimeout = socket.SendTimeout = (int)timeout.TotalMilliseconds;
            // Connection setup: little-endian, protocol 11.0, no authorisation.
            ReadOnlySpan<byte> hello = [(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0];
            socket.Send(hello);
            Span<byte> reply = stackalloc byte[8];
            int got = socket.Receive(reply);
            return got > 0 && reply[0] <= 2;
        }
        // Any failure to connect or hear back means there is no display to use.
        catch (Exception e) when (e is SocketException or IOException or AggregateException or ObjectDisposedException) { return false; }
    }

    private static void EndPoint(Socket socket, string host, int number, TimeSpan timeout)
    {
        var connect = host is "" or "unix"
            ? socket.ConnectAsync(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"))
            : socket.ConnectAsync(host, 6000 + number);
        if (!connect.Wait(timeout)) throw new SocketException((int)SocketError.TimedOut);
    }

    internal static bool TryParse(string? display, out string host, out int number)
    {
        host = "";
        number = -1;
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }
}
