using Microsoft.Extensions.Logging;

namespace Ixen.Game.Shared;

/// <summary>
/// Base of the kit's options. Values are changed after construction and before the client is created;
/// the client reads them once.
/// </summary>
public abstract class IxenOptions
{
    public InternalOptions InternalOptions { get; } = new();

    /// <summary>The least level of the kit's messages that reach the logging provider.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Information;

    public NetworkingOptions NetworkingOptions { get; } = new();
}
