using System.Security.Cryptography;

namespace Brindlecraft.Common.Providers;

/// <summary>Random values from the operating system's cryptographically secure source.</summary>
public class RandomProvider : RandomProviderBase
{
    private readonly RandomNumberGenerator _random;

    public RandomProvider()
        : this(RandomNumberGenerator.Create())
    {
    }

    /// <summary>Draws from another source (tests).</summary>
    internal RandomProvider(RandomNumberGenerator random)
    {
        _random = random;
    }

    /// <summary>A value in [0, 1]; the largest draws give exactly 1.</summary>
    public override float Float01()
    {
        uint v = UInt32();
        return v == uint.MaxValue ? 1f : v * 2.3283064e-10f;
    }

    /// <summary>A value from min (included) to max (excluded), unskewed by rejection; an empty range is refused.</summary>
    public override int Range(int min, int max)
    {
        RandomCharacters.CheckRange(min, max);
        uint range = unchecked((uint)(max - min));
        // Accept only draws below a whole number of ranges, so every result is equally likely.
        uint limit = uint.MaxValue / range * range;
        uint v;
        do
        {
            v = UInt32();
        }
        while (v >= limit);

        return unchecked(min + (int)(v % range));
    }

    protected override void Fill(Span<byte> buffer) => _random.GetBytes(buffer);
}
