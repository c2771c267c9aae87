/*
 * Checks the three steps of asking an X server for admission: finding the cookie in an authority
 * file, building the set-up request and reading the server's answer. Authority and Entry write
 * authority files byte by byte in the layout that FindCookie parses. The answer tests put a Unix
 * socket in a temporary folder and play the server themselves, so no real display is needed.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Quarn.Engine.Raylib;

namespace Quarn.Engine.Tests.Platform;

/// <summary>
/// The display check before a window opens: an X server that is up but refuses this client must be told apart
/// from one that lets it in, since the window layer crashes on the first.
/// </summary>
public sealed class XConnectionCheckTests : IDisposable
{
    /// <summary>
    /// The two cookies differ in length and content, so a result shows which entry it came from.
    /// The four-byte one also fills a whole padding unit, so the request needs no padding after it.
    /// </summary>
    private static readonly byte[] s_localCookie = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16];
    private static readonly byte[] s_wildCookie = [9, 9, 9, 9];
    private readonly string _folder = Directory.CreateTempSubdirectory("xcheck-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, int, int?> Lookups => new()
    {
        // host, display number, which cookie (0 local, 1 wild, null none)
        { "", 7, 0 },
        { "unix", 7, 0 },
        { "", 8, 1 },
        { "far.example", 7, 1 },
    };

    /// <summary>
    /// An empty host and "unix" both mean this machine, and they must find the "box" entry whatever
    /// the computer is called. Display 8 and the remote host match no specific entry and fall
    /// through to the wildcard.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_cookie_is_the_first_entry_for_this_machine_and_number(string host, int number, int? which)
    {
        // Order matters, as the first match wins. The second entry has the same address and number
        // but another protocol, and the last, with family 65535 and an empty number, matches any
        // host and display.
        string file = Authority(
            Entry(256, "box", "7", "MIT-MAGIC-COOKIE-1", s_localCookie),
            Entry(256, "box", "7", "XDM-AUTHORIZATION-1", [0, 0]),
            Entry(65535, "", "", "MIT-MAGIC-COOKIE-1", s_wildCookie));

        byte[]? cookie = XConnectionCheck.FindCookie(file, host, number);

        Assert.Equal(which switch { 0 => s_localCookie, 1 => s_wildCookie, _ => null }, cookie);
    }

    [Fact]
    public void A_missing_or_cut_short_authority_file_gives_no_cookie()
    {
        byte[] whole = File.ReadAllBytes(Authority(Entry(256, "box", "7", "MIT-MAGIC-COOKIE-1", s_localCookie)));
        string cut = Path.Combine(_folder, "cut");
        // Three bytes short, the last field still announces 16 bytes but only 13 follow, which
        // must give null and not an exception or a partial cookie.
        File.WriteAllBytes(cut, whole[..^3]);

        Assert.Null(XConnectionCheck.FindCookie(Path.Combine(_folder, "none"), "", 7));
        Assert.Null(XConnectionCheck.FindCookie(cut, "", 7));
        Assert.Null(XConnectionCheck.FindCookie(null, "", 7));
    }

    [Fact]
    public void The_set_up_request_carries_the_protocol_and_the_padded_cookie()
    {
        byte[] request = XConnectionCheck.SetupRequest(s_wildCookie);
        byte[] bare = XConnectionCheck.SetupRequest(null);

        // The "l" announces little-endian numbers, and 11 is the protocol's major version. The
        // lengths count unpadded bytes: 18 for the name and 4 for the cookie.
        Assert.Equal((byte)'l', request[0]);
        Assert.Equal(11, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(2)));
        Assert.Equal(18, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(6)));
        Assert.Equal(4, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(8)));
        Assert.Equal("MIT-MAGIC-COOKIE-1", Encoding.ASCII.GetString(request, 12, 18));
        // The name starts at 12 and ends at 30, is padded to 32, and the cookie follows, for 36
        // bytes in all. Without a cookie only the 12-byte header is left.
        Assert.Equal(s_wildCookie, request[32..36]);
        Assert.Equal(36, request.Length);
        Assert.Equal(12, bare.Length);
    }

    [Theory]
    [InlineData((byte)1, true)]
    [InlineData((byte)0, false)]
    [InlineData((byte)2, false)]
    public async Task The_servers_first_answer_byte_decides(byte status, bool accepted)
    {
        string path = Path.Combine(_folder, "X");
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen(1);
        // The server runs on another thread because Ask blocks this one until an answer arrives.
        Task<byte[]> server = Task.Run(() =>
        {
            using Socket peer = listener.Accept();
            var request = new byte[36];
            int read = 0;
            // A stream socket may deliver the request in pieces, so reading goes on until all 36
            // bytes are in.
            while (read < request.Length)
            {
                read += peer.Receive(request, read, request.Length - read, SocketFlags.None);
            }
            peer.Send([status, 0, 11, 0, 0, 0, 0, 0]);
            return request;
        });
        using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        client.Connect(new UnixDomainSocketEndPoint(path));

        var answer = XConnectionCheck.Ask(client, s_wildCookie);

        Assert.Equal(accepted ? XConnectionCheck.Answer.Accepted : XConnectionCheck.Answer.Refused, answer);
        // The time limit turns a stuck server into a failure instead of a hang.
        Assert.Equal(s_wildCookie, (await server.WaitAsync(TimeSpan.FromSeconds(10)))[32..36]);
    }

    [Fact]
    public void A_server_that_closes_without_answering_refuses()
    {
        string path = Path.Combine(_folder, "X");
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen(1);
        using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        client.Connect(new UnixDomainSocketEndPoint(path));
        // Connect has already succeeded through the listen queue, so one thread can play both
        // sides. Disposing the accepted socket closes the connection before any byte is sent.
        listener.Accept().Dispose();

        Assert.NotEqual(XConnectionCheck.Answer.Accepted, XConnectionCheck.Ask(client, null));
    }

    /// <summary>
    /// Entries follow each other without separators. The file name is fixed, so a second call in
    /// one test replaces the first file.
    /// </summary>
    private string Authority(params byte[][] entries)
    {
        string path = Path.Combine(_folder, "authority");
        File.WriteAllBytes(path, [.. entries.SelectMany(e => e)]);
        return path;
    }

    /// <summary>
    /// Numbers in this file are big-endian: family 256 is written as 1, 0. Each of the four fields
    /// follows with a two-byte length before its bytes, and the display number is text, not binary.
    /// </summary>
    private static byte[] Entry(ushort family, string address, string number, string name, byte[] data)
    {
        var bytes = new List<byte> { (byte)(family >> 8), (byte)family };
        foreach (byte[] field in new[] { Encoding.ASCII.GetBytes(address), Encoding.ASCII.GetBytes(number), Encoding.ASCII.GetBytes(name), data })
        {
            bytes.Add((byte)(field.Length >> 8));
            bytes.Add((byte)field.Length);
            bytes.AddRange(field);
        }
        return [.. bytes];
    }
}
