using Quarn.Engine.Platform;
using Quarn.Engine.Timing;

namespace Quarn.Engine;

/// <summary>What a runtime is built from; every part has a headless default.</summary>
public sealed partial class RuntimeOptions
{
    public IClock? Clock { get; init; }

    public IRandomSource? Random { get; init; }

    public ILog? Log { get; init; }

    public IPlatform? Platform { get; init; }
}
