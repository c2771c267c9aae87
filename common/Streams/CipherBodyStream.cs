using System.Security.Cryptography;

namespace Brindlecraft.Common.Streams;

/// <summary>
/// Reads a ciphertext body and fails when it ends before giving a single byte: encryption always writes at
/// least one block after the IV, so an empty body means a damaged ciphertext, not an empty plaintext.
/// Closing it closes the inner stream.
/// </summary>
internal sealed class CipherBodyStream : ForwardReadStream
{
    private bool _seenData;

    public CipherBodyStream(Stream inner)
        : base(inner)
    {
    }

    public override int Read(Span<byte> buffer) => Check(Inner.Read(buffer), buffer.Length);

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Check(await Inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false), buffer.Length);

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
