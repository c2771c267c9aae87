using Brindlecraft.Common.Providers.Abstract;

namespace Brindlecraft.Common.Providers;

/// <summary>Random values from a seeded generator: equal seeds give equal sequences. Not for secrets.</summary>
public class PseudoRandomProvider : RandomProviderBase, IPseudoRandomProvider
{
    private Random _random;

    public PseudoRandomProvider()
    {
        _random = new Random(unchecked((int)DateTime.UtcNow.Ticks));
    }

    public void Seed(int seed) => _random = new Random(seed);

    public override float Float01() => (float)_random.NextDouble();

    /// <summary>A value from min (included) to max (excluded); equal bounds give min, min above max is refused.</summary>
    public override int Range(int min, int max)
    {
        if (min > max)
        {
            throw new ArgumentException($"The range [{min}, {max}) runs backwards: min must not be above max.", nameof(min));
        }

        return _random.Next(min, max);
    }

    protected override void Fill(Span<byte> buffer) => _random.NextBytes(buffer);
}
