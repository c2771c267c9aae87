using Microsoft.Extensions.Logging;

namespace Ixen.Game.Shared;

/// <summary>Options of the kit's internal logging.</summary>
public class InternalOptions
{
    /// <summary>The least level of the kit's internal messages that reach the logging provider.</summary>
    public LogLevel InternalLogLevel { get; set; } = LogLevel.Critical;
}
