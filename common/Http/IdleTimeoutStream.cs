using Brindlecraft.Common.Streams;

namespace Brindlecraft.Common.Http;

/// <summary>
/// A downloaded body handed to the caller: each read must get its data from the service within the
/// time-out, or the body is closed and the read fails with an <see cref="IOException"/>. The caller
/// still reads at its own pace; only a service that stops sending is cut off.
/// </summary>
internal sealed class IdleTimeoutStream : ForwardReadStream
{
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _idle = new();
    private readonly CancellationTokenRegistration _closeOnIdle;

    public IdleTimeoutStream(Stream inner, TimeSpan timeout)
        : base(inner)
    {
        _timeout = timeout;
        // A synchronous read cannot be cancelled; closing the body under it ends it.
        _closeOnIdle = _idle.Token.Register(static state => ((Stream)state!).Dispose(), inner);
    }

    public override int Read(Span<byte> buffer)
    {
        Arm();
        try
        {
            return Inner.Read(buffer);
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
            if (!cancellationToken.CanBeCanceled)
            {
                return await Inner.ReadAsync(buffer, _idle.Token).ConfigureAwait(false);
            }

            using CancellationTokenSource linked = CancellationTokenSource.CreateLinkedTokenSource(_idle.Token, cancellationToken);
            return await Inner.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (_idle.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
        {
            throw TimedOut(e);
        }
        finally
        {
            Disarm();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _closeOnIdle.Dispose();
            _idle.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Arm()
    {
        if (_idle.IsCancellationRequested)
        {
            throw TimedOut(null);
        }

        _idle.CancelAfter(_timeout);
    }

    private void Disarm()
    {
        if (!_idle.IsCancellationRequested)
        {
            _idle.CancelAfter(Timeout.InfiniteTimeSpan);
        }
    }

    private IOException TimedOut(Exception? cause) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The service sent nothing for {0} ms: the body was closed", (long)_timeout.TotalMilliseconds), new TimeoutException(null, cause));
}
