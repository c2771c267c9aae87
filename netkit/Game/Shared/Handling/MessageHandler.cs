using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ixen.Game.Shared;

/// <summary>
/// Routes each received record, by its type id, to the data handler of its type, and forwards the batch
/// notifications to the game. Errors raised in the game's code are logged and reading goes on.
/// </summary>
public sealed class MessageHandler
{
    private readonly DataHandler[] _handlers;
    private readonly ILogger _logger;

    /// <summary>Builds one data handler per definition of the shared domain, at the same index; failures in the game's code go to <paramref name="logger"/>.</summary>
    public MessageHandler(ILogger? logger = null)
    {
        _logger = logger ?? NullLogger.Instance;
        DataDefinition[] definitions = SharedDomain.DataDefinitions
            ?? throw new IxenException("The shared domain has not been set up");
        _handlers = new DataHandler[definitions.Length];
        for (int i = 0; i < definitions.Length; i++)
        {
            _handlers[i] = definitions[i].GetHandler(_logger);
        }
    }

    public IMessageHandler? Implementation { get; private set; }

    internal int HandlerCount => _handlers.Length;

    public void SetImplementation(IMessageHandler? implementation)
    {
        Implementation = implementation;
        foreach (DataHandler handler in _handlers)
        {
            handler.SetImplementation(implementation);
        }
    }

    /// <summary>False when the record cannot be read, or when no record type has this id.</summary>
    public bool HandleData(byte type, ref BlitReader reader) => type < _handlers.Length && _handlers[type].HandleData(ref reader);

    public bool HandleRawData(byte type, ref RawBlitReader reader) => type < _handlers.Length && _handlers[type].HandleRawData(ref reader);

    public void HandleEntity(uint entityId)
    {
        try
        {
            Implementation?.HandleEntity(entityId);
        }
        catch (Exception e)
        {
            LogError(e, nameof(HandleEntity));
        }
    }

    public void HandleRemove(uint entityId)
    {
        try
        {
            Implementation?.HandleRemove(entityId);
        }
        catch (Exception e)
        {
            LogError(e, nameof(HandleRemove));
        }
    }

    public void HandleWorld(uint worldId)
    {
        try
        {
            Implementation?.HandleWorld(worldId);
        }
        catch (Exception e)
        {
            LogError(e, nameof(HandleWorld));
        }
    }

    public void PostHandle()
    {
        try
        {
            Implementation?.PostHandle();
        }
        catch (Exception e)
        {
            LogError(e, nameof(PostHandle));
        }
    }

    public void PostReceive()
    {
        try
        {
            Implementation?.PostReceive();
        }
        catch (Exception e)
        {
            LogError(e, nameof(PostReceive));
        }
    }

    /// <summary>With no implementation, or when it throws, the batch is read.</summary>
    public bool PreHandle(uint clientTime, long serverTime)
    {
        try
        {
            return Implementation?.PreHandle(clientTime, serverTime) ?? true;
        }
        catch (Exception e)
        {
            LogError(e, nameof(PreHandle));
            return true;
        }
    }

    public void PreReceive()
    {
        try
        {
            Implementation?.PreReceive();
        }
        catch (Exception e)
        {
            LogError(e, nameof(PreReceive));
        }
    }

    private void LogError(Exception e, string operation) => _logger.LogError(e, "An error occurred during {Operation}", operation);
}
