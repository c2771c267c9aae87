using System.Security.Cryptography;

namespace Brindlecraft.Common.Streams;

/// <summary>
/// Reads a ciphertext body and fails when it ends before giving a single byte: encryption always writes at
/// least one block after the IV, so an empty body means a damaged ciphertext, not an empty plaintext.
/// Closing it closes the inner stream.
/// </summary>
internal sealed class CipherBodyStream : Stream
{
    private readonly Stream _inner;
    private bool _seenData;

    public CipherBodyStream(Stream inner)
    {
        _inner = inner;
    }

    public override bool CanRead => _inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => throw new NotSupportedException();
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer) => Check(_inner.Read(buffer), buffer.Length);

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Check(await _inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false), buffer.Length);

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
        if (disposing)
        {
            _inner.Dispose();
        }

        base.Dispose(disposing);
    }

    private int Check(int read, int asked)
    {
        if (read > 0)
        {
            _seenData = true;
        }
        else if (asked > 0 && !_seenData)
        {
            throw new CryptographicException("The ciphertext holds no block after its IV.");
        }

        return read;
    }
}
