namespace Ixen.Game.Shared;

/// <summary>
/// The game's receiver of batch notifications. The same object implements <see cref="IDataHandler{T}"/>
/// for each record type it wants to receive.
/// </summary>
public interface IMessageHandler
{
    void HandleEntity(uint entityId);

    void HandleRemove(uint entityId);

    void HandleWorld(uint worldId);

    void PostHandle();

    void PostReceive();

    /// <summary>True to read the batch, false to skip it.</summary>
    bool PreHandle(uint clientTime, long serverTime);

    void PreReceive();
}
