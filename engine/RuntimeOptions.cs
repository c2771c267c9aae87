using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;

namespace Quarn.Engine;

/// <summary>What a runtime is built from; every part has a headless default.</summary>
public sealed partial class RuntimeOptions
{
    public IClock? Clock { get; init; }

    public IRandomSource? Random { get; init; }

    /// <summary>Where the runtime and its services log, each under its own category; a console log when none is given.</summary>
    public ILoggerFactory? Log { get; init; }

    public IPlatform? Platform { get; init; }
}
