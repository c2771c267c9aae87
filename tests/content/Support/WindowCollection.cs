/*
 * Defines the xUnit collection whose test classes share one WindowSession and run one after
 * another.
 */
using Quarn.Testing;

namespace Quarn.Content.Tests.Support;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "window";
}
