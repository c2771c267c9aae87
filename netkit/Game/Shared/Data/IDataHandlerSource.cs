namespace Ixen.Game.Shared;

/// <summary>
/// An implementation that hands out one receiver per record type instead of receiving every type itself. A data
/// handler given one asks it once, when the implementation is set, and keeps what it answers.
/// </summary>
public interface IDataHandlerSource
{
    /// <summary>The receiver of records of <typeparamref name="T"/>; none when the game drops them.</summary>
    IDataHandler<T>? GetDataHandler<T>()
        where T : unmanaged;
}
