// Named as its namespace and as a type of another, for the name checks to find.
namespace Quarn.Architecture.Tests.NameClashes.Echo;

internal sealed class Echo
{
    internal sealed class Inner;
}

internal sealed class Pair<TFirst, TSecond>;
