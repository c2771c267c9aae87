/*
 * Checks AesStream, which presents a 16-byte IV followed by an inner stream as one readable
 * stream, and the pass-through ProxyStream. Positions and lengths count the IV, so inner offset n
 * lies at outer position n + 16. The tests read, copy and reposition across that boundary, then
 * check that writes, seeks and too-short lengths are refused and that closing respects leaveOpen.
 */
using Brindlecraft.Common.Streams;

namespace Brindlecraft.Common.Tests.Streams;

public class AesStreamTests
{
    /// <summary>
    /// IV bytes run from 200 to 215 and inner bytes from 0 to 99, so a value alone tells which side
    /// it came from.
    /// </summary>
    private static readonly byte[] s_iv = [.. Enumerable.Range(200, 16).Select(i => (byte)i)];
    private static readonly byte[] s_inner = [.. Enumerable.Range(0, 100).Select(i => (byte)i)];

    /// <summary>
    /// The MemoryStream wraps the shared s_inner array without copying it, so a test that changes
    /// inner content needs a stream of its own.
    /// </summary>
    private static AesStream Over100(bool skipIv = false, bool leaveOpen = false) =>
        new(s_iv, new MemoryStream(s_inner), leaveOpen, skipIv);

    [Fact]
    public void Reads_serve_the_iv_then_the_inner_bytes_in_one_call_each()
    {
        using AesStream stream = Over100();
        Assert.Equal(116, stream.Length);
        byte[] buffer = new byte[200];

        Assert.Equal(10, stream.Read(buffer, 0, 10));
        Assert.Equal(s_iv[..10], buffer[..10]);

        // This read crosses the boundary: the 6 IV bytes left, then 4 inner bytes. Stopping at the
        // boundary and returning 6 would fail here.
        Assert.Equal(10, stream.Read(buffer, 0, 10));
        Assert.Equal([.. s_iv[10..], .. s_inner[..4]], buffer[..10]);

        Assert.Equal(96, stream.Read(buffer, 0, 200));
        Assert.Equal(s_inner[4..], buffer[..96]);
        Assert.Equal(0, stream.Read(buffer, 0, 200));
        Assert.Equal(0, stream.Read(buffer, 0, 0));
    }

    [Fact]
    public async Task Asynchronous_reads_count_the_iv_the_same_way()
    {
        await using AesStream stream = Over100();
        byte[] buffer = new byte[200];
        Assert.Equal(10, await stream.ReadAsync(buffer.AsMemory(0, 10)));
        // The array overload goes on where the memory overload stopped, so both must advance the
        // same position.
        Assert.Equal(10, await stream.ReadAsync(buffer, 0, 10));
        Assert.Equal([.. s_iv[10..], .. s_inner[..4]], buffer[..10]);
        Assert.Equal(96, await stream.ReadAsync(buffer.AsMemory()));
    }

    [Fact]
    public void Single_byte_reads_serve_the_iv_first()
    {
        using AesStream stream = Over100();
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(s_iv[i], stream.ReadByte());
        }

        // This 0 is the first inner byte; the end of the stream would give -1.
        Assert.Equal(0, stream.ReadByte());
        Assert.Equal(17, stream.Position);
    }

    [Fact]
    public void Skipping_the_iv_starts_at_the_inner_bytes()
    {
        using AesStream stream = Over100(skipIv: true);
        byte[] buffer = new byte[8];
        Assert.Equal(8, stream.Read(buffer, 0, 8));
        Assert.Equal(s_inner[..8], buffer);
        // Skipping starts at position 16, so 8 bytes later it is 24.
        Assert.Equal(24, stream.Position);
    }

    [Fact]
    public void Setting_the_position_moves_between_iv_and_inner()
    {
        var inner = new MemoryStream(s_inner);
        using var stream = new AesStream(s_iv, inner, leaveOpen: false, skipIv: false);
        stream.Position = 20;
        Assert.Equal(4, inner.Position);
        Assert.Equal(s_inner[4], stream.ReadByte());
        // Stepping back into the IV must also rewind the inner stream, or the bytes after the IV
        // would resume from inner offset 5.
        stream.Position = 5;
        Assert.Equal(0, inner.Position);
        Assert.Equal(s_iv[5], stream.ReadByte());
        Assert.Throws<ArgumentOutOfRangeException>(() => stream.Position = -1);
    }

    [Fact]
    public async Task Writing_seeking_and_shrinking_below_the_iv_are_refused()
    {
        var inner = new MemoryStream();
        inner.Write(s_inner);
        using var stream = new AesStream(s_iv, inner, leaveOpen: false, skipIv: false);
        Assert.False(stream.CanWrite);
        Assert.False(stream.CanSeek);
        Assert.Equal("Writing is disabled on AesStream", Assert.Throws<InvalidOperationException>(() => stream.Write([1], 0, 1)).Message);
        // The write overloads are tried one by one, since a single one that passed through would
        // alter the inner stream.
        Assert.Throws<InvalidOperationException>(() => stream.WriteByte(1));
        Assert.Throws<InvalidOperationException>(() => stream.Write(new byte[1].AsSpan()));
        await Assert.ThrowsAsync<InvalidOperationException>(() => stream.WriteAsync(new byte[1], 0, 1));
        Assert.Equal("Seeking is disabled on AesStream", Assert.Throws<InvalidOperationException>(() => stream.Seek(0, SeekOrigin.Begin)).Message);
        Assert.Equal("Cannot reduce AesStream length below 16", Assert.Throws<InvalidOperationException>(() => stream.SetLength(15)).Message);
        Assert.Equal(100, inner.Length);
        // The length includes the IV, so 16 is the smallest allowed and empties the inner stream.
        stream.SetLength(16);
        Assert.Equal(0, inner.Length);
    }

    [Fact]
    public async Task Asynchronous_copy_writes_the_iv_then_the_inner_content()
    {
        await using AesStream stream = Over100();
        var destination = new MemoryStream();
        await stream.CopyToAsync(destination);
        Assert.Equal([.. s_iv, .. s_inner], destination.ToArray());
        Assert.Equal(0, stream.Read(new byte[4], 0, 4));

        await using AesStream partly = Over100();
        partly.ReadByte();
        var rest = new MemoryStream();
        // Copying starts at the current position: one IV byte is already read, so 15 remain before
        // the inner content.
        partly.CopyTo(rest);
        Assert.Equal([.. s_iv[1..], .. s_inner], rest.ToArray());
    }

    [Fact]
    public void Closing_leaves_the_inner_stream_open_only_when_asked()
    {
        var kept = new MemoryStream(s_inner);
        new AesStream(s_iv, kept, leaveOpen: true, skipIv: false).Dispose();
        Assert.Equal(0, kept.ReadByte());

        var closed = new MemoryStream(s_inner);
        new AesStream(s_iv, closed, leaveOpen: false, skipIv: false).Dispose();
        Assert.Throws<ObjectDisposedException>(() => closed.ReadByte());

        var proxied = new MemoryStream();
        using (var proxy = new ProxyStream(proxied, leaveOpen: true))
        {
            proxy.Write([1, 2, 3]);
            proxy.Position = 1;
            Assert.Equal(2, proxy.ReadByte());
        }

        Assert.Equal(new byte[] { 1, 2, 3 }, proxied.ToArray());
        // This write would throw if disposing the proxy had closed the inner stream.
        proxied.WriteByte(4);

        var proxiedClosed = new MemoryStream();
        new ProxyStream(proxiedClosed, leaveOpen: false).Dispose();
        Assert.Throws<ObjectDisposedException>(() => proxiedClosed.WriteByte(1));
    }

    [Fact]
    public void A_missing_inner_stream_is_refused()
    {
        // The constructor itself refuses null, so the mistake does not wait for the first read.
        Assert.Equal("stream", Assert.Throws<ArgumentNullException>(() => new AesStream(s_iv, null!, false, false)).ParamName);
        Assert.Equal("stream", Assert.Throws<ArgumentNullException>(() => new ProxyStream(null!, false)).ParamName);
    }
}
