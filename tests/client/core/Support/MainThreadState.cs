namespace Quarn.Client.Core.Support;

/// <summary>
/// Tests that touch the client's process-wide tables (curve lookups, the pool list, the tween runner), which
/// belong to the main thread alone, run one after another in this collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MainThreadState
{
    public const string Name = "main-thread state";
}
