namespace Brindlecraft.Common.Streams;

/// <summary>
/// A stream over an inner stream that it may leave open when it is closed: the shared part of the streams
/// that wrap another. Time-outs, flushing and capabilities pass to the inner stream unless a derived stream
/// says otherwise; disposing closes the inner stream once, on the synchronous and the asynchronous path alike.
/// </summary>
public abstract class WrappingStream : Stream
{
    private readonly bool _leaveOpen;
    private bool _innerClosed;

    protected WrappingStream(Stream stream, bool leaveOpen)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Inner = stream;
        _leaveOpen = leaveOpen;
    }

    /// <summary>The wrapped stream.</summary>
    protected Stream Inner { get; }

    public override bool CanRead => Inner.CanRead;

    public override bool CanTimeout => Inner.CanTimeout;

    public override int ReadTimeout
    {
        get => Inner.ReadTimeout;
        set => Inner.ReadTimeout = value;
    }

    public override int WriteTimeout
    {
        get => Inner.WriteTimeout;
        set => Inner.WriteTimeout = value;
    }

    public override void Flush() => Inner.Flush();

    // The inner flush runs to completion; a cancelled writer must not leave half a final block unflushed.
    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(CancellationToken.None);

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_leaveOpen && !_innerClosed)
        {
            _innerClosed = true;
            Inner.Dispose();
        }

        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        if (!_leaveOpen && !_innerClosed)
        {
            _innerClosed = true;
            await Inner.DisposeAsync().ConfigureAwait(false);
        }

        // The base runs Dispose(true), which finds the inner stream closed.
        await base.DisposeAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }
}
