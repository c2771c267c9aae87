/*
 * Base for streams that inspect or change data as it is read once from start to end. A subclass
 * supplies only the span and memory reads; the array forms check their arguments and call those,
 * so its logic applies whichever form a caller uses. Seeking, writing and setting the length or
 * position throw.
 */
namespace Brindlecraft.Common.Streams;

/// <summary>
/// A read-only, forward-only view of an inner stream that a subclass reads through; closing it closes the
/// inner stream. The array forms of reading go through the span and memory forms.
/// </summary>
internal abstract class ForwardReadStream : Stream
{
    protected ForwardReadStream(Stream inner)
    {
        Inner = inner;
    }

    public override bool CanRead => Inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => Inner.Length;

    public override long Position
    {
        get => Inner.Position;
        set => throw new NotSupportedException();
    }

    protected Stream Inner { get; }

    /// <summary>
    /// Does nothing, as a read-only stream has no pending output.
    /// </summary>
    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    /// <summary>
    /// Must stay abstract: the span read in Stream calls the array form, which here calls back into
    /// this one and would recurse without end.
    /// </summary>
    public abstract override int Read(Span<byte> buffer);

    public abstract override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        return ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // The inner stream is touched only on explicit disposal, not from a finalizer.
        if (disposing)
        {
            Inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
