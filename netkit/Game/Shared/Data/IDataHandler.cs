namespace Ixen.Game.Shared;

/// <summary>
/// The game's receiver for records of one type. The reference is valid only during the call; copy what
/// must be kept.
/// </summary>
public interface IDataHandler<T>
    where T : unmanaged
{
    void HandleData(ref T data);
}
