using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Quarn.Engine.Raylib;

/// <summary>
/// Asks an X server whether it takes a client, by its own connection set-up (with the cookie of the user's
/// authority file), without Xlib: a server that is up but refuses the client (a wrong cookie, too many clients) is
/// as fatal to the window layer as none, and it crashes the process instead of failing.
/// </summary>
internal static class XConnectionCheck
{
    private const ushort FamilyInternet = 0;
    private const ushort FamilyLocal = 256;
    private const ushort FamilyWild = 65535;
    private const string Cookie = "MIT-MAGIC-COOKIE-1";
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(2);

    /// <summary>What the server answered the set-up.</summary>
    public enum Answer
    {
        Accepted,
        Refused,
        Unreachable,
    }

    /// <summary>
    /// A client connection to the X server named by DISPLAY, held while a window opens: a server left with no client
    /// resets itself, and a window that connects during the reset is refused, so the probe stays until the window
    /// is up. Accepted where no X display is named or its name is of a form this does not read.
    /// </summary>
    public sealed class Hold : IDisposable
    {
        private readonly Socket? _socket;

        internal Hold(Socket? socket, bool accepted)
        {
            _socket = socket;
            Accepted = accepted;
        }

        /// <summary>Whether the server let this client in (or there is no X display to ask).</summary>
        public bool Accepted { get; }

        public void Dispose() => _socket?.Dispose();
    }

    /// <summary>Connects to DISPLAY's server and keeps the connection when the server lets it in.</summary>
    public static Hold HoldDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new Hold(null, accepted: true);
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !RaylibHost.TryParseDisplay(display, out string host, out int number))
        {
            return new Hold(null, accepted: true);
        }
        byte[]? cookie = FindCookie(AuthorityFile(), host, number);
        Socket? socket = Connect(host, number);
        if (socket == null)
        {
            return new Hold(null, accepted: false);
        }
        if (Ask(socket, cookie) == Answer.Accepted)
        {
            return new Hold(socket, accepted: true);
        }
        socket.Dispose();
        return new Hold(null, accepted: false);
    }

    /// <summary>The user's X authority file: XAUTHORITY, else ~/.Xauthority.</summary>
    public static string? AuthorityFile()
    {
        string? file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(file))
        {
            return file;
        }
        string? home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".Xauthority");
    }

    /// <summary>Connects to the display's server and sends the set-up request; the answer's first byte decides.</summary>
    public static Answer Ask(string host, int number, string? authorityFile)
    {
        byte[]? cookie = FindCookie(authorityFile, host, number);
        using Socket? socket = Connect(host, number);
        return socket == null ? Answer.Unreachable : Ask(socket, cookie);
    }

    /// <summary>Sends the set-up request on a connected socket and reads the status of the server's answer.</summary>
    internal static Answer Ask(Socket socket, byte[]? cookie)
    {
        try
        {
            socket.ReceiveTimeout = (int)s_patience.TotalMilliseconds;
            socket.SendTimeout = (int)s_patience.TotalMilliseconds;
            socket.Send(SetupRequest(cookie));
            var status = new byte[1];
            int read = socket.Receive(status);
            // 1 is success; 0 (failed) and 2 (more authentication) both mean this client is not let in.
            return read == 1 && status[0] == 1 ? Answer.Accepted : Answer.Refused;
        }
        catch (SocketException)
        {
            return Answer.Unreachable;
        }
    }

    /// <summary>The set-up request, little-endian, protocol 11.0, with the cookie when there is one.</summary>
    internal static byte[] SetupRequest(byte[]? cookie)
    {
        int nameLength = cookie == null ? 0 : Cookie.Length;
        int dataLength = cookie?.Length ?? 0;
        var request = new byte[12 + Pad(nameLength) + Pad(dataLength)];
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)nameLength);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)dataLength);
        if (cookie != null)
        {
            Encoding.ASCII.GetBytes(Cookie, request.AsSpan(12));
            cookie.CopyTo(request.AsSpan(12 + Pad(nameLength)));
        }
        return request;
    }

    /// <summary>
    /// The cookie for the display in an authority file (entries of family, address, display number, name and data,
    /// each length-prefixed big-endian): the first entry of this machine or any machine whose number matches or is
    /// blank, as Xlib picks it. None when the file is missing, unreadable or has no such entry.
    /// </summary>
    internal static byte[]? FindCookie(string? authorityFile, string host, int number)
    {
        if (string.IsNullOrEmpty(authorityFile))
        {
            return null;
        }
        byte[] file;
        try
        {
            var info = new FileInfo(authorityFile);
            // An authority file holds a few entries; anything large is not one.
            if (!info.Exists || info.Length > 1 << 20)
            {
                return null;
            }
            file = File.ReadAllBytes(authorityFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        bool local = host.Length == 0 || host == "unix" || host == "localhost";
        string wanted = number.ToString(CultureInfo.InvariantCulture);
        var span = file.AsSpan();
        while (span.Length >= 2)
        {
            ushort family = BinaryPrimitives.ReadUInt16BigEndian(span);
            span = span[2..];
            if (!TryField(ref span, out _) || !TryField(ref span, out var display)
                || !TryField(ref span, out var name) || !TryField(ref span, out var data))
            {
                return null;
            }
            bool machine = family == FamilyWild || family == (local ? FamilyLocal : FamilyInternet);
            bool numberMatches = display.Length == 0 || Encoding.ASCII.GetString(display) == wanted;
            if (machine && numberMatches && Encoding.ASCII.GetString(name) == Cookie)
            {
                return data.ToArray();
            }
        }
        return null;
    }

    private static bool TryField(ref Span<byte> span, out Span<byte> field)
    {
        field = default;
        if (span.Length < 2)
        {
            return false;
        }
        int length = BinaryPrimitives.ReadUInt16BigEndian(span);
        if (span.Length < 2 + length)
        {
            return false;
        }
        field = span.Slice(2, length);
        span = span[(2 + length)..];
        return true;
    }

    private static int Pad(int length) => (length + 3) & ~3;

    private static Socket? Connect(string host, int number)
    {
        if (host.Length == 0 || host == "unix")
        {
            string path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            // The file socket first, then the abstract one of the same name.
            return ConnectUnix(path) ?? ConnectUnix("\0" + path);
        }
        var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (!tcp.ConnectAsync(host, 6000 + number).Wait(s_patience))
            {
                tcp.Dispose();
                return null;
            }
            return tcp;
        }
        catch (AggregateException)
        {
            tcp.Dispose();
            return null;
        }
    }

    private static Socket? ConnectUnix(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }
}
