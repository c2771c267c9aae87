namespace Ixen.Game.Tests.Support;

/// <summary>Tests that install the process-wide record registry (a client's creation does) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedDomainCollection
{
    public const string Name = "Shared domain";
}
