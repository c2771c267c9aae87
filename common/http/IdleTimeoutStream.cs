/*
 * Wraps a body stream for reading forward only and runs a timer while a read is waiting. Each read
 * calls Arm, reads from the inner stream and calls Disarm in a finally block. When the timer runs
 * out, _idle is cancelled, which disposes the inner stream, and the failing read reports the
 * IOException built by TimedOut. A cancelled source stays cancelled, so later reads fail in Arm.
 */
namespace Brindlecraft.Common.Http;

/// <summary>
/// A downloaded body handed to the caller: each read must get its data from the service within the
/// time-out, or the body is closed and the read fails with an <see cref="IOException"/>. The caller
/// still reads at its own pace; only a service that stops sending is cut off.
/// </summary>
internal sealed class IdleTimeoutStream : Stream
{
    private readonly Stream _inner;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _idle = new();
    private readonly CancellationTokenRegistration _closeOnIdle;

    public IdleTimeoutStream(Stream inner, TimeSpan timeout)
    {
        _inner = inner;
        _timeout = timeout;
        // A synchronous read cannot be cancelled; closing the body under it ends it.
        _closeOnIdle = _idle.Token.Register(static state => ((Stream)state!).Dispose(), inner);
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

    public override int Read(Span<byte> buffer)
    {
        Arm();
        // Whatever error the closed body raises becomes the time-out error, but only once _idle is
        // cancelled; other failures of the inner stream pass through unchanged.
        try
        {
            return _inner.Read(buffer);
        }
        catch (Exception e) when (_idle.IsCancellationRequested)
        {
            throw TimedOut(e);
        }
        finally
        {
            Disarm();
        }
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Arm();
        try
        {
            // A linked source is needed only when the caller's token can be cancelled; otherwise
            // the allocation is saved.
            if (!cancellationToken.CanBeCanceled)
            {
                return await _inner.ReadAsync(buffer, _idle.Token).ConfigureAwait(false);
            }

            using CancellationTokenSource linked = CancellationTokenSource.CreateLinkedTokenSource(_idle.Token, cancellationToken);
            return await _inner.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (_idle.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
        {
            // If the caller cancelled as well, the filter does not match and the caller sees the
            // inner stream's own exception.
            throw TimedOut(e);
        }
        finally
        {
            Disarm();
        }
    }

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
            // Goes first: disposing the registration waits for a callback running on another
            // thread, so none is at work when the source and the body are disposed.
            _closeOnIdle.Dispose();
            _idle.Dispose();
            _inner.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Arm()
    {
        if (_idle.IsCancellationRequested)
        {
            throw TimedOut(null);
        }

        // Restarts the count for this read, so pauses between reads cost nothing.
        _idle.CancelAfter(_timeout);
    }

    private void Disarm()
    {
        if (!_idle.IsCancellationRequested)
        {
            _idle.CancelAfter(Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>
    /// The cause is null when Arm refuses a read after an earlier time-out.
    /// </summary>
    private IOException TimedOut(Exception? cause) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The service sent nothing for {0} ms: the body was closed", (long)_timeout.TotalMilliseconds), new TimeoutException(null, cause));
}
