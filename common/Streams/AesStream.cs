/*
 * Presents two sources as one readable sequence, first the IV array and then the inner stream. A
 * single counter, _readIv, records how much of the IV has been given out, and the reading methods
 * and Position consult it before they touch the inner stream. The span and memory reads share
 * ServeIv, while the array forms only validate and delegate to them. Writing and Seek throw, yet
 * Position and SetLength can still be set and shift their values by the 16 IV bytes. Calls must
 * not overlap, since the counter is unguarded.
 */
namespace Brindlecraft.Common.Streams;

/// <summary>
/// A read-only stream whose content is a 16-byte IV followed by the inner stream's content: wrapped around
/// an encrypting reader it yields IV then ciphertext; with the IV counted as read it yields the inner bytes only.
/// Nothing is buffered: the IV comes from its array and every other byte straight from the inner stream.
/// </summary>
public sealed class AesStream : WrappingStream
{
    private const int IvLength = 16;
    private const string WritingDisabled = "Writing is disabled on AesStream";

    /// <summary>
    /// IV bytes already given out, from 0 to 16; at 16 reads go to the inner stream only.
    /// </summary>
    private long _readIv;
    private readonly byte[] _iv;

    public AesStream(byte[] iv, Stream stream, bool leaveOpen, bool skipIv)
        : base(stream, leaveOpen)
    {
        ArgumentNullException.ThrowIfNull(iv);
        if (iv.Length != IvLength)
        {
            throw new ArgumentException("The IV must be 16 bytes.", nameof(iv));
        }

        // The array is kept, not copied, so a caller must not change it while the stream is in
        // use.
        _iv = iv;
        // Skipping only sets the counter; the inner stream is not moved, and Length and Position
        // still include the 16 bytes.
        _readIv = skipIv ? IvLength : 0;
    }

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => Inner.Length + IvLength;

    public override long Position
    {
        get => _readIv < IvLength ? _readIv : Inner.Position + IvLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _readIv = Math.Min(value, IvLength);
            // Position 20 gives _readIv 16 and inner position 4; position 5 gives _readIv 5 and
            // inner position 0, so the body follows from its start once the IV is finished.
            Inner.Position = value >= IvLength ? value - IvLength : 0;
        }
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_readIv < IvLength)
        {
            await destination.WriteAsync(_iv.AsMemory((int)_readIv), cancellationToken).ConfigureAwait(false);
            // Set only after the write has succeeded, so a failed write does not count the IV as
            // delivered.
            _readIv = IvLength;
        }

        await Inner.CopyToAsync(destination, bufferSize, cancellationToken).ConfigureAwait(false);
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        if (buffer.IsEmpty)
        {
            return 0;
        }

        int served = ServeIv(buffer);
        // A buffer filled by the IV alone returns at once, without waiting on the inner stream.
        if (served == buffer.Length)
        {
            return served;
        }

        // A 20-byte buffer at the start takes 16 IV bytes and at most 4 inner bytes. Once the IV
        // is used up, served is 0, so the inner stream's 0 signals the end.
        return served + Inner.Read(buffer[served..]);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        return ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (buffer.IsEmpty)
        {
            return 0;
        }

        int served = ServeIv(buffer.Span);
        if (served == buffer.Length)
        {
            return served;
        }

        return served + await Inner.ReadAsync(buffer[served..], cancellationToken).ConfigureAwait(false);
    }

    public override int ReadByte()
    {
        if (_readIv < IvLength)
        {
            return _iv[_readIv++];
        }

        return Inner.ReadByte();
    }

    public override long Seek(long offset, SeekOrigin origin) =>
        throw new InvalidOperationException("Seeking is disabled on AesStream");

    public override void SetLength(long value)
    {
        // The IV is part of the length and cannot be cut: 16 empties the inner stream, and 40
        // leaves it 24 bytes.
        if (value < IvLength)
        {
            throw new InvalidOperationException("Cannot reduce AesStream length below 16");
        }

        Inner.SetLength(value - IvLength);
    }

    public override void Write(byte[] buffer, int offset, int count) => throw new InvalidOperationException(WritingDisabled);

    public override void Write(ReadOnlySpan<byte> buffer) => throw new InvalidOperationException(WritingDisabled);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        throw new InvalidOperationException(WritingDisabled);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        throw new InvalidOperationException(WritingDisabled);

    public override IAsyncResult BeginWrite(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        throw new InvalidOperationException(WritingDisabled);

    public override void WriteByte(byte value) => throw new InvalidOperationException(WritingDisabled);

    private int ServeIv(Span<byte> buffer)
    {
        if (_readIv >= IvLength)
        {
            return 0;
        }

        // With _readIv at 10, a 4-byte buffer takes 4 bytes and a 32-byte buffer takes the
        // remaining 6.
        int n = (int)Math.Min(buffer.Length, IvLength - _readIv);
        _iv.AsSpan((int)_readIv, n).CopyTo(buffer);
        _readIv += n;
        return n;
    }
}
