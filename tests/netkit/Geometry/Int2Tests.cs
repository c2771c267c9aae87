/*
 * Checks the integer vectors Int2 and, in places, Int3: memory layout, wrapping arithmetic,
 * clamping, conversions, text and hash. Int2 takes twelve bytes, with X, Y and four reserved bytes
 * that every way of making a value must leave zero but that equality and hash ignore. The makers
 * in s_makers feed that check by index through MakerIndexes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Geometry;

public class Int2Tests
{
    /// <summary>
    /// One entry for each way of getting an Int2: constructor, truncating conversion, operators,
    /// Clamp, constants and the implicit conversion from a scalar. A new way of making one belongs
    /// here, and MakerIndexes picks it up by itself.
    /// </summary>
    private static readonly Func<Int2>[] s_makers =
    [
        () => new Int2(3, -4),
        () => new Vec2(3.9f, -4.9f).Int2,
        () => new Vec3(3.9f, -4.9f, 1f).Int2,
        () => Conversions.ToIxen(new System.Drawing.Point(3, -4)),
        () => new Int2(1, -5) + new Int2(2, 1),
        () => new Int2(6, -8) / 2,
        () => new Int2(5, 5).Clamp(new Int2(0, -4), new Int2(3, 9)),
        () => Int2.One,
        () => Int2.Zero,
        () => 7,
    ];

    /// <summary>
    /// Hands out indexes instead of delegates, so each test case is a plain number that the runner
    /// can show.
    /// </summary>
    public static TheoryData<int> MakerIndexes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < s_makers.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Fact]
    public void Layout_is_twelve_bytes_with_x_then_y()
    {
        Assert.Equal(12, Unsafe.SizeOf<Int2>());
        Assert.Equal(12, Marshal.SizeOf<Int2>());
        Int2 value = new(0x01020304, -2);
        byte[] bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<Int2>(in value)).ToArray();
        // Lowest byte first: 0x01020304 is stored as 4, 3, 2, 1 and -2 as FE FF FF FF. The
        // expected bytes hold on a little-endian machine.
        Assert.Equal(new byte[] { 4, 3, 2, 1, 0xFE, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 }, bytes);
    }

    [Theory]
    [MemberData(nameof(MakerIndexes))]
    public void Every_maker_writes_the_reserved_bytes_as_zero(int maker)
    {
        // Storage that already holds garbage: the new value must overwrite all twelve bytes.
        Span<byte> storage = stackalloc byte[12];
        storage.Fill(0xAB);
        // The reference aliases the filled bytes, so the assignment below writes straight over the
        // garbage.
        ref Int2 slot = ref MemoryMarshal.AsRef<Int2>(storage);
        slot = s_makers[maker]();
        Assert.True(storage[8..].SequenceEqual(new byte[4]), Convert.ToHexString(storage));
    }

    [Fact]
    public void Reserved_bytes_take_no_part_in_equality_or_hash()
    {
        Int2 a = new(3, -4);
        Int2 b = a;
        // Only b's bytes from 8 on change; a is a separate copy and keeps its zeros.
        MemoryMarshal.AsBytes(new Span<Int2>(ref b))[8..].Fill(0x5A);
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    /// <summary>
    /// -7 / 2 gives -3, where flooring would give -4. int.MinValue / -1 has no int result and plain
    /// division would throw, so the wrapped int.MinValue is pinned.
    /// </summary>
    [Theory]
    [InlineData(-7, 7, 2, -3, 3)]
    [InlineData(7, -7, -2, -3, 3)]
    [InlineData(int.MinValue, 5, -1, int.MinValue, -5)]
    public void Divide_truncates_toward_zero_and_wraps(int x, int y, int divisor, int ex, int ey)
    {
        Assert.Equal(new Int2(ex, ey), new Int2(x, y) / divisor);
        Assert.Equal(new Int2(ex, ey), new Int2(x, y).Divide(new Int2(divisor, divisor)));
    }

    [Fact]
    public void Arithmetic_wraps_on_overflow()
    {
        Assert.Equal(new Int2(int.MinValue, int.MaxValue), new Int2(int.MaxValue, int.MinValue) + new Int2(1, -1));
        // int.MaxValue * 2 wraps to -2, and int.MaxValue * 1 + 1 wraps to int.MinValue.
        Assert.Equal(new Int3(int.MinValue, 0, -2), new Int3(int.MaxValue, 0, int.MaxValue) * new Int3(1, 1, 2) + new Int3(1, 0, 0));
    }

    [Fact]
    public void Operators_combine_component_by_component()
    {
        Int2 a = new(10, -6);
        Int2 b = new(3, 2);
        Assert.Equal(new Int2(13, -4), a + b);
        Assert.Equal(new Int2(7, -8), a - b);
        Assert.Equal(new Int2(30, -12), a * b);
        Assert.Equal(new Int2(3, -3), a / b);
        Assert.Equal(new Int2(12, -4), a + 2);
        Assert.Equal(new Int2(8, -8), a - 2);
        Assert.Equal(new Int2(20, -12), a * 2);
        Assert.True(a != b);
        // A boxed Int3 is never equal to an Int2, even with matching X and Y, although Int2
        // converts to Int3 implicitly.
        Assert.False(a.Equals((object)new Int3(10, -6, 0)));
    }

    /// <summary>
    /// The upper bound wins: 0 is raised to 4 and then cut to 2. Math.Clamp would throw for such
    /// bounds.
    /// </summary>
    [Fact]
    public void Clamp_with_min_above_max_yields_max()
    {
        Assert.Equal(new Int2(2, 5), new Int2(9, 7).Clamp(new Int2(4, 0), new Int2(2, 5)));
        Assert.Equal(new Int3(2, 1, -1), new Int3(0, 1, 9).Clamp(new Int3(4, 0, 0), new Int3(2, 5, -1)));
    }

    [Fact]
    public void Conversions_fill_missing_components_with_zero()
    {
        Int3 fromInt2 = new Int2(3, -4);
        Assert.Equal(new Int3(3, -4, 0), fromInt2);
        Vec3 vec3 = new Int2(3, -4);
        Assert.Equal(new Vec3(3f, -4f, 0f), vec3);
        Vec2 vec2 = new Int3(1, 2, 3);
        Assert.Equal(new Vec2(1f, 2f), vec2);
        Int3 fromScalar = 5;
        Assert.Equal(new Int3(5, 5, 5), fromScalar);
        // Nearest float for an integer that float cannot hold exactly.
        Vec2 big = new Int2(16777217, -16777219);
        // Both integers lie halfway between two floats, and the tie goes to the even one: 16777217
        // goes down to 16777216, -16777219 goes to -16777220.
        Assert.Equal(new Vec2(16777216f, -16777220f), big);
    }

    [Fact]
    public void Text_form_fills_the_fixed_format()
    {
        Assert.Equal("(3, -4)", new Int2(3, -4).ToString());
        Assert.Equal("(1, -2, 3)", new Int3(1, -2, 3).ToString());
    }

    [Fact]
    public void Hash_is_the_exclusive_or_of_the_components()
    {
        // 3 ^ -4 is -1. Exclusive or ignores order, so vectors with swapped components share a
        // hash.
        Assert.Equal(3 ^ -4, new Int2(3, -4).GetHashCode());
        Assert.Equal(1 ^ 2 ^ 3, new Int3(1, 2, 3).GetHashCode());
    }
}
