// The second of each planted name: a top-level one, a nested one and one of another generic arity.
namespace Quarn.Architecture.Tests.NameClashes.Twice;

internal sealed class Echo
{
    internal sealed class Inner;
}

internal sealed class Pair;
