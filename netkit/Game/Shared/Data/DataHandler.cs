using Microsoft.Extensions.Logging;

namespace Ixen.Game.Shared;

/// <summary>
/// Turns one received record of one type into a call on the game's code. The message handler holds one
/// per type id and calls it for every record of that id.
/// </summary>
public abstract class DataHandler
{
    /// <summary>Reads the next record by copying; false only when it cannot be read.</summary>
    public abstract bool HandleData(ref BlitReader reader);

    /// <summary>Takes the next record in place; false only when it cannot be read.</summary>
    public abstract bool HandleRawData(ref RawBlitReader reader);

    /// <summary>
    /// Keeps the receiver of this handler's records: the one a <see cref="IDataHandlerSource"/> gives, else
    /// <paramref name="implementation"/> if it receives them itself, else none.
    /// </summary>
    public abstract void SetImplementation(object? implementation);
}

/// <summary>Reads records of <typeparamref name="T"/> and hands each to the game's handler of that type, if it has one.</summary>
public sealed class DataHandler<T>(ILogger logger) : DataHandler
    where T : unmanaged
{
    private readonly ILogger _logger = logger ?? throw new ArgumentNullException(nameof(logger));
    private IDataHandler<T>? _implementation;

    internal bool HasImplementation => _implementation is not null;

    public override bool HandleData(ref BlitReader reader)
    {
        T data = default;
        if (!Data<T>.ZeroSize && !reader.Read(ref data))
        {
            return false;
        }

        IDataHandler<T>? implementation = _implementation;
        if (implementation is null)
        {
            return true;
        }

        try
        {
            implementation.HandleData(ref data);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "An error occurred during {Operation}", nameof(HandleData));
        }

        return true;
    }

    public override unsafe bool HandleRawData(ref RawBlitReader reader)
    {
        T empty = default;
        T* data = &empty;
        if (!Data<T>.ZeroSize && !reader.Read(&data))
        {
            return false;
        }

        IDataHandler<T>? implementation = _implementation;
        if (implementation is null)
        {
            return true;
        }

        try
        {
            implementation.HandleData(ref *data);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "An error occurred during {Operation}", nameof(HandleData));
        }

        return true;
    }

    public override void SetImplementation(object? implementation) =>
        _implementation = implementation is IDataHandlerSource source ? source.GetDataHandler<T>() : implementation as IDataHandler<T>;
}
