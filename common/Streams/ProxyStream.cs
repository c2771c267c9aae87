/*
 * Shields a stream from being closed by code that is given it, while reads, writes, seeks and
 * lengths act directly on it. It keeps no position or buffer of its own, so using the proxy also
 * moves the inner stream, and both see the same state. Flushing, time-outs and the decision
 * whether to close come from WrappingStream.
 */
namespace Brindlecraft.Common.Streams;

/// <summary>
/// Passes every operation to an inner stream, except that closing it can leave the inner stream open.
/// Handed to writers that close what they write to, so that the caller's stream survives them.
/// </summary>
public sealed class ProxyStream : WrappingStream
{
    /// <summary>
    /// With leaveOpen true, disposing the proxy leaves the inner stream usable; with false, it is
    /// closed too.
    /// </summary>
    public ProxyStream(Stream stream, bool leaveOpen)
        : base(stream, leaveOpen)
    {
    }

    public override bool CanSeek => Inner.CanSeek;

    public override bool CanWrite => Inner.CanWrite;

    public override long Length => Inner.Length;

    public override long Position
    {
        get => Inner.Position;
        set => Inner.Position = value;
    }

    /// <summary>
    /// Forwarded so that an inner stream with its own copy routine uses it, instead of the general
    /// read loop in Stream.
    /// </summary>
    public override void CopyTo(Stream destination, int bufferSize) => Inner.CopyTo(destination, bufferSize);

    public override Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken) =>
        Inner.CopyToAsync(destination, bufferSize, cancellationToken);

    /// <summary>
    /// Arguments are not checked here; the inner stream applies its own checks.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count) => Inner.Read(buffer, offset, count);

    public override int Read(Span<byte> buffer) => Inner.Read(buffer);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Inner.ReadAsync(buffer, cancellationToken);

    public override int ReadByte() => Inner.ReadByte();

    public override long Seek(long offset, SeekOrigin origin) => Inner.Seek(offset, origin);

    public override void SetLength(long value) => Inner.SetLength(value);

    public override void Write(byte[] buffer, int offset, int count) => Inner.Write(buffer, offset, count);

    public override void Write(ReadOnlySpan<byte> buffer) => Inner.Write(buffer);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        Inner.WriteAsync(buffer, cancellationToken);

    /// <summary>
    /// Forwarded because the version in Stream allocates a one-byte array for each call.
    /// </summary>
    public override void WriteByte(byte value) => Inner.WriteByte(value);
}
