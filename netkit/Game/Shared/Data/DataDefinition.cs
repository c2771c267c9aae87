using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ixen.Game.Shared;

/// <summary>One registered record type behind a common base: folds its layout into the data hash and makes its handler.</summary>
public abstract class DataDefinition
{
    private protected DataDefinition()
    {
    }

    public abstract void ApplyHash(ref long hash);

    /// <summary>A handler whose receiver's failures are written to <paramref name="logger"/>.</summary>
    public abstract DataHandler GetHandler(ILogger logger);

    /// <summary>A handler that reports nothing.</summary>
    public DataHandler GetHandler() => GetHandler(NullLogger.Instance);

    internal abstract Type RecordType { get; }

    internal abstract byte TypeId { get; }
}

/// <summary>The definition of the record type <typeparamref name="T"/>: its layout hash and its handler.</summary>
public sealed class DataDefinition<T> : DataDefinition
    where T : unmanaged
{
    public override void ApplyHash(ref long hash) => DataHash<T>.ApplyHashElement(typeof(T), ref hash);

    public override DataHandler GetHandler(ILogger logger) => new DataHandler<T>(logger);

    internal override Type RecordType => typeof(T);

    internal override byte TypeId => Data<T>.Type;
}
