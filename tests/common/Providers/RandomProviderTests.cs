/*
 * Tests two IRandomProvider implementations, a secure and a seedable one. Theories run the shared
 * contract against both, choosing the provider by a kind string. Exact results are then checked
 * separately: the secure provider is fed known 32-bit words through QueuedSource, and the pseudo
 * provider is compared with a platform Random of the same seed, where both sides must make
 * matching draws in the same order.
 */
using System.Security.Cryptography;
using Brindlecraft.Common.Providers;
using Brindlecraft.Common.Providers.Abstract;

namespace Brindlecraft.Common.Tests.Providers;

public class RandomProviderTests
{
    /// <summary>Hands out the queued 32-bit values little-endian, then repeats the last.</summary>
    private sealed class QueuedSource(params uint[] values) : RandomNumberGenerator
    {
        /// <summary>
        /// Index of the next word, kept across calls. It is clamped to the last value on use, so a
        /// source with one value is constant.
        /// </summary>
        private int _next;

        /// <summary>
        /// Counts calls to GetBytes, not words, so a rejected draw shows up as one more.
        /// </summary>
        public int Draws { get; private set; }

        /// <summary>
        /// Goes through the span overload so that both entry points count and consume values alike.
        /// </summary>
        public override void GetBytes(byte[] data) => GetBytes(data.AsSpan());

        public override void GetBytes(Span<byte> data)
        {
            Draws++;
            Span<byte> word = stackalloc byte[4];
            // A request that is not a multiple of four takes the low bytes of its last word and
            // discards the rest: two bytes from 0x0000FFFE are FE FF.
            for (int i = 0; i < data.Length; i += 4)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(word, values[Math.Min(_next++, values.Length - 1)]);
                word[..Math.Min(4, data.Length - i)].CopyTo(data[i..]);
            }
        }
    }

    public static TheoryData<string> Providers() => ["secure", "pseudo"];

    /// <summary>
    /// Any kind other than "secure" gives the pseudo provider.
    /// </summary>
    private static IRandomProvider Make(string kind) => kind == "secure" ? new RandomProvider() : new PseudoRandomProvider();

    [Theory]
    [MemberData(nameof(Providers))]
    public void Strings_draw_from_their_sets(string kind)
    {
        IRandomProvider random = Make(kind);
        string numeric = random.StringNumeric(6);
        Assert.Equal(6, numeric.Length);
        Assert.All(numeric, c => Assert.InRange(c, '0', '9'));
        string alnum = random.StringAlphaNumeric(24);
        Assert.Equal(24, alnum.Length);
        Assert.All(alnum, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.All(random.StringAlphabet(50), c => Assert.True(char.IsAsciiLetter(c)));
        // A set of one character makes the result predictable.
        Assert.Equal("zzzz", random.String(4, "z"));
        // An empty set is accepted when no character has to be drawn from it; with a length of 3
        // it is refused.
        Assert.Equal(string.Empty, random.String(0, string.Empty));
        Assert.Throws<ArgumentException>(() => random.String(3, string.Empty));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.StringNumeric(-1));
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public void Bytes_and_base64_have_their_lengths(string kind)
    {
        IRandomProvider random = Make(kind);
        Assert.Empty(random.Bytes(0));
        Assert.Equal(33, random.Bytes(33).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Bytes(-1));
        // The argument counts random bytes, not characters. 16 bytes encode to 24 characters
        // ending in "==", while 18 divide evenly by 3 and need no padding.
        string b16 = random.Base64(16);
        Assert.Equal(24, b16.Length);
        Assert.EndsWith("==", b16);
        string b18 = random.Base64(18);
        Assert.Equal(24, b18.Length);
        Assert.DoesNotContain('=', b18);
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public void Integer_ranges_exclude_the_upper_bound_and_refuse_empty_ranges(string kind)
    {
        IRandomProvider random = Make(kind);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(5, random.Range(5, 6));
            Assert.InRange(random.Range(-3, 3), -3, 2);
            // The width of this range is 4294967295, which does not fit an int, so computing max -
            // min in int arithmetic would break it.
            Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        }

        // The providers differ on equal bounds: the secure one throws, the pseudo one returns min.
        // Code written against the interface cannot rely on either.
        if (kind == "secure")
        {
            Assert.Throws<ArgumentException>(() => random.Range(4, 4));
        }
        else
        {
            // Equal bounds give min.
            Assert.Equal(5, random.Range(5, 5));
            Assert.Equal(int.MinValue, random.Range(int.MinValue, int.MinValue));
        }

        Assert.Throws<ArgumentException>(() => random.Range(5, 4));
    }

    [Theory]
    [MemberData(nameof(Providers))]
    public void Floats_stay_in_their_intervals(string kind)
    {
        IRandomProvider random = Make(kind);
        for (int i = 0; i < 200; i++)
        {
            // InRange includes its upper bound, and the secure provider can really return 1.
            Assert.InRange(random.Float01(), 0f, 1f);
            Assert.InRange(random.AngleRadians(), 0f, 6.2831855f);
            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
        }
    }

    /// <summary>
    /// The largest draw gives exactly 1, and so does 4294967168: it is 2^32 - 128, halfway between
    /// two neighbouring floats, and rounds up. Callers that scale the result to an index must allow
    /// for 1.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(uint.MaxValue, 1f)]
    [InlineData(4294967168u, 1f)]
    [InlineData(2147483648u, 0.5f)]
    public void Secure_float01_maps_the_draw_onto_zero_to_one(uint draw, float expected)
    {
        var random = new RandomProvider(new QueuedSource(draw));
        Assert.Equal(expected, random.Float01());
        var angle = new RandomProvider(new QueuedSource(draw));
        // The angle is the same draw scaled by the float value of two pi, so it can reach the full
        // circle.
        Assert.Equal(expected * 6.2831855f, angle.AngleRadians());
    }

    [Fact]
    public void Secure_integer_range_rejects_draws_at_or_above_the_limit()
    {
        // Range 3: limit = floor(4294967295 / 3) * 3 = 4294967295 itself, which must be redrawn.
        var source = new QueuedSource(uint.MaxValue, 7);
        var random = new RandomProvider(source);
        // The second draw decides: 7 % 3 = 1, giving 11. Taking the first draw modulo 3 would have
        // given 10.
        Assert.Equal(10 + 7 % 3, random.Range(10, 13));
        Assert.Equal(2, source.Draws);

        // Range 10: limit 4294967290; the draw 4294967290 is rejected, 4294967289 accepted.
        var tenSource = new QueuedSource(4294967290u, 4294967289u);
        // 4294967289 % 10 = 9, which lands on 4, the highest value of the range.
        Assert.Equal(-5 + 9, new RandomProvider(tenSource).Range(-5, 5));
        Assert.Equal(2, tenSource.Draws);
    }

    [Fact]
    public void Integers_are_little_endian_draws()
    {
        var random = new RandomProvider(new QueuedSource(0x89ABCDEFu, 0x01234567u));
        // Eight bytes are taken from two words, and the first becomes the low half.
        Assert.Equal(0x0123456789ABCDEFUL, random.UInt64());
        Assert.Equal(-1, new RandomProvider(new QueuedSource(uint.MaxValue)).Int32());
        // The low two bytes are reinterpreted as signed, so 0xFFFE is -2; likewise 0x80 is -128 as
        // an sbyte.
        Assert.Equal((short)-2, new RandomProvider(new QueuedSource(0xFFFEu)).Int16());
        Assert.Equal((sbyte)-128, new RandomProvider(new QueuedSource(0x80u)).SByte());
    }

    [Fact]
    public void Equal_seeds_give_equal_sequences()
    {
        var a = new PseudoRandomProvider();
        var b = new PseudoRandomProvider();
        a.Seed(42);
        b.Seed(42);
        // Each call advances the generator, so the sequences stay equal only while both providers
        // make the same calls in the same order.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(a.Int32(), b.Int32());
            Assert.Equal(a.StringAlphaNumeric(12), b.StringAlphaNumeric(12));
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Float01(), b.Float01());
        }

        b.Seed(43);
        a.Seed(42);
        Assert.NotEqual(a.Bytes(16), b.Bytes(16));
    }

    [Fact]
    public void A_seeded_provider_follows_the_platform_generator_of_the_same_seed()
    {
        var provider = new PseudoRandomProvider();
        provider.Seed(7);
        // Must be drawn from in step with the provider below; an extra or missing draw on either
        // side would shift the later comparisons.
        var platform = new Random(7);

        byte[] expected = new byte[4];
        platform.NextBytes(expected);
        Assert.Equal(System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(expected), provider.UInt32());

        byte[] block = new byte[9];
        platform.NextBytes(block);
        Assert.Equal(block, provider.Bytes(9));

        Assert.Equal((float)platform.NextDouble(), provider.Float01());
        Assert.Equal(platform.Next(-5, 90), provider.Range(-5, 90));
        // The double is narrowed to float before it is multiplied; scaling first could round to a
        // different last digit.
        float angle = (float)platform.NextDouble() * 6.2831855f;
        Assert.Equal(angle, provider.AngleRadians());
    }
}
