using Ixen.Game.Shared;

namespace Ixen.Game.Client;

/// <summary>
/// The game's side of a client: its options, the definition of its record types and the connection hooks.
/// Errors raised by the hooks are logged by the client and never propagate.
/// </summary>
public abstract class ClientPlugin
{
    /// <summary>Changed by a derived plug-in in its constructor, before the plug-in is given to the client.</summary>
    public ClientOptions Options { get; } = new();

    public virtual void BuildData(DataBuilder builder)
    {
    }

    public virtual void Connected()
    {
    }

    public virtual void Connecting()
    {
    }

    public virtual void Disconnected()
    {
    }

    public virtual void Update()
    {
    }
}
