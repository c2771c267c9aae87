/*
 * Pins the arithmetic, bit rules and memory layout of small value structs: colours, timed moves,
 * flag filters, a height function, party ids and a few plain records. Layout tests look at raw
 * memory through BytesOf, and the colour also goes through Write and RoundTrip, which shows its
 * record bytes in the same order as its memory. Times are unsigned 32-bit numbers that wrap, so
 * some cases sit just before a start or run across the wrap.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using static Quarn.Model.Tests.Structs.Layout;
using static Quarn.Model.Tests.Structs.SerializeFixture;

namespace Quarn.Model.Tests.Structs;

public class ColorValueTests
{
    /// <summary>
    /// A text starting with #, 0x or &amp;h is read as hex and a plain number as decimal, then the
    /// value is split as AARRGGBB. Six digits therefore leave alpha at 0, not opaque: #336699 is
    /// 0x00336699. Likewise decimal 255 is 0x000000FF, blue with alpha 0.
    /// </summary>
    [Theory]
    [InlineData("#FF336699", 0x33, 0x66, 0x99, 0xFF)]
    [InlineData("#336699", 0x33, 0x66, 0x99, 0x00)]
    [InlineData("0xFF336699", 0x33, 0x66, 0x99, 0xFF)]
    [InlineData("&h80FF0000", 0xFF, 0x00, 0x00, 0x80)]
    [InlineData("  #ff336699  ", 0x33, 0x66, 0x99, 0xFF)]
    [InlineData("4294967295", 0xFF, 0xFF, 0xFF, 0xFF)] // decimal
    [InlineData("255", 0x00, 0x00, 0xFF, 0x00)]
    [InlineData("blue", 0xFF, 0xFF, 0xFF, 0xFF)] // unreadable: white
    [InlineData("", 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData(null, 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData("#1FF336699", 0xFF, 0xFF, 0xFF, 0xFF)] // beyond 32 bits
    public void From_hex(string? text, byte r, byte g, byte b, byte a) =>
        Assert.Equal(new ColorValue(r, g, b, a), ColorValue.FromHex(text));

    [Fact]
    public void From_uint32_reads_aarrggbb()
    {
        ColorValue color = ColorValue.FromUInt32(0x11223344);
        Assert.Equal((0x22, 0x33, 0x44, 0x11), (color.R, color.G, color.B, color.A));
    }

    /// <summary>
    /// A channel is from + (to - from) × t, and t is not limited to 0..1. The product is truncated
    /// before the addition: from 10 to 0 at 0.55, -5.5 becomes -5 and the result is 10 - 5 = 5,
    /// whereas truncating the sum 4.5 would give 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 255, 255, 255, 255, 255, 0.5f, 127, 127, 127, 255)]
    [InlineData(200, 10, 0, 0, 100, 20, 0, 0, 0.5f, 150, 15, 0, 0)]
    [InlineData(0, 0, 0, 0, 100, 0, 0, 0, 3f, 44, 0, 0, 0)] // 300 keeps its low 8 bits
    [InlineData(100, 0, 0, 0, 0, 0, 0, 0, 1.5f, 206, 0, 0, 0)] // 100 - 150 = -50, whose low 8 bits are 206
    [InlineData(10, 0, 0, 0, 0, 0, 0, 0, 0.55f, 5, 0, 0, 0)] // -5.5 truncates toward 0
    public void Lerp_truncates_and_keeps_the_low_bits(
        byte r1, byte g1, byte b1, byte a1, byte r2, byte g2, byte b2, byte a2, float t, byte r, byte g, byte b, byte a)
    {
        var from = new ColorValue(r1, g1, b1, a1);
        var to = new ColorValue(r2, g2, b2, a2);
        Assert.Equal(new ColorValue(r, g, b, a), ColorValue.Lerp(from, to, t));
    }

    [Fact]
    public void Named_colours_and_layout()
    {
        Assert.Equal(new ColorValue(0, 0, 0, 255), ColorValue.Black);
        Assert.Equal(new ColorValue(0, 0, 0, 0), ColorValue.Clear);
        Assert.Equal(new ColorValue(255, 255, 255, 255), ColorValue.White);
        Assert.Equal(ColorValue.Size, Unsafe.SizeOf<ColorValue>());
        // Memory holds R, G, B, A. Read as a little-endian integer these bytes are 0x04030201,
        // while FromUInt32 needs 0x04010203 for the same colour, so the two forms can't be
        // exchanged by reinterpreting memory.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, BytesOf(new ColorValue(1, 2, 3, 4)));
        Assert.True(ColorValue.White != ColorValue.Black);
        Assert.Equal(new ColorValue(1, 2, 3, 4).GetHashCode(), new ColorValue(1, 2, 3, 4).GetHashCode());
    }

    [Fact]
    public void Serialize_passes_r_g_b_a_as_bytes()
    {
        var color = new ColorValue(10, 20, 30, 40);
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, Write(color));
        Assert.Equal(color, RoundTrip(color));
    }
}

public class LockedMoveTests
{
    // From (1, 1), 1000 ms starting at 2000, a full vector of (10, 0), stopped halfway.
    private static readonly LockedMove s_half = new(new Vec2(1, 1), 2000, new Vec2(10, 0), 1000, 0, 0.5f, true);

    /// <summary>
    /// Elapsed time over duration gives the fraction of the vector, capped at 0.5. At 2250 it is
    /// 0.25, so x = 1 + 10 × 0.25 = 3.5; from 2500 on x stays at 1 + 5 = 6. The cap also decides
    /// the 1999 row, where the difference wraps to 4294967295.
    /// </summary>
    [Theory]
    [InlineData(2000u, 1f)]
    [InlineData(2250u, 3.5f)]
    [InlineData(2500u, 6f)]
    [InlineData(2750u, 6f)]
    [InlineData(9000u, 6f)]
    [InlineData(1999u, 6f)] // before the start the unsigned difference is large
    public void Position_follows_the_vector_up_to_the_stopping_point(uint time, float x)
    {
        Assert.Equal(new Vec2(x, 1), s_half.GetCoordinates(time));
    }

    [Fact]
    public void End_of_the_move()
    {
        // The end time counts the full duration, 2000 + 1000, although the position stops changing
        // at 2500.
        Assert.Equal(3000u, s_half.EndTime);
        Assert.Equal(new Vec2(6, 1), s_half.EndCoordinates);
        // The move starts 256 ms before the clock wraps and lasts 512, so its end wraps to 0x100.
        // At time 0 the unsigned difference 0 - 0xFFFFFF00 is 0x100, half the duration, which
        // gives x = 0.5.
        var wrapping = new LockedMove(Vec2.Zero, 0xFFFFFF00, new Vec2(1, 0), 0x200, 0, 1, false);
        Assert.Equal(0x100u, wrapping.EndTime);
        Assert.Equal(new Vec2(1, 0), wrapping.EndCoordinates);
        Assert.Equal(new Vec2(0.5f, 0), wrapping.GetCoordinates(0));
    }

    /// <summary>
    /// The window runs from 2000 up to but not including 3000, so it also covers the second half,
    /// when the position no longer changes.
    /// </summary>
    [Theory]
    [InlineData(1999u, false)]
    [InlineData(2000u, true)]
    [InlineData(2999u, true)]
    [InlineData(3000u, false)]
    public void Within_excludes_the_end(uint time, bool expected) => Assert.Equal(expected, s_half.Within(time));

    [Fact]
    public void A_move_without_duration_is_at_its_stopping_point_at_once()
    {
        // With a duration of 0 the fraction at the start would be 0 / 0, so this case needs its
        // own answer: x = 2 + 4 × 0.75 = 5 from the first instant. Start and end coincide, which
        // leaves the window of Within empty.
        var instant = new LockedMove(new Vec2(2, 2), 500, new Vec2(4, 0), 0, 0, 0.75f, true);
        Assert.Equal(new Vec2(5, 2), instant.GetCoordinates(500));
        Assert.Equal(new Vec2(5, 2), instant.GetCoordinates(501));
        Assert.False(instant.Within(500));
    }
}

public class SmallValueTests
{
    /// <summary>
    /// Flags pass when they hold every bit of the first mask, at least one bit of the second and
    /// none of the third. An empty second mask demands nothing, as the first row shows. In the last
    /// row Boss satisfies the first mask, yet the forbidden Sign still rejects the flags.
    /// </summary>
    [Theory]
    [InlineData(ObjectFlags.None, ObjectFlags.None, ObjectFlags.None, ObjectFlags.None, true)]
    [InlineData(ObjectFlags.None, ObjectFlags.None, ObjectFlags.None, ObjectFlags.Boss | ObjectFlags.Clone, true)]
    [InlineData(ObjectFlags.None, ObjectFlags.Walkable, ObjectFlags.None, ObjectFlags.WalkablePlayer, true)]
    [InlineData(ObjectFlags.None, ObjectFlags.Walkable, ObjectFlags.None, ObjectFlags.Boss, false)]
    [InlineData(ObjectFlags.Boss | ObjectFlags.Named, ObjectFlags.None, ObjectFlags.None, ObjectFlags.Boss, false)]
    [InlineData(ObjectFlags.Boss | ObjectFlags.Named, ObjectFlags.None, ObjectFlags.None, ObjectFlags.Boss | ObjectFlags.Named | ObjectFlags.Sign, true)]
    [InlineData(ObjectFlags.Boss, ObjectFlags.None, ObjectFlags.Sign, ObjectFlags.Boss | ObjectFlags.Sign, false)]
    public void Filters(ObjectFlags all, ObjectFlags any, ObjectFlags none, ObjectFlags flags, bool expected) =>
        Assert.Equal(expected, new ObjectFlagFilter(all, any, none).Passes(flags));

    /// <summary>
    /// Height is 0 at exactly 1000 and 1000 + 500 and 1 at the other times tested, even before the
    /// start. There is no arc in between, so a caller that samples times sees 0 only by hitting one
    /// of those two instants.
    /// </summary>
    [Theory]
    [InlineData(1000u, 0f)]
    [InlineData(1001u, 1f)]
    [InlineData(1499u, 1f)]
    [InlineData(1500u, 0f)]
    [InlineData(1501u, 1f)]
    [InlineData(999u, 1f)]
    public void A_bomb_is_on_the_ground_only_at_start_and_end(uint time, float height) =>
        Assert.Equal(height, new BombCollisionHeightFunction(1000, 500).GetCollisionHeight(time));

    [Fact]
    public void Party_ids_lie_four_bytes_apart_and_are_bounds_checked()
    {
        Assert.Equal(PartyIds.Size, Unsafe.SizeOf<PartyIds>());
        Assert.Equal(20, Marshal.SizeOf<PartyIds>());
        var ids = default(PartyIds);
        // Stored low byte first, this id reads 1, 2, 3, 4 in memory. The last id starts at 4 × 4 =
        // 16 and fills the struct's end.
        ids[0] = 0x04030201;
        ids[4] = 0xFFFFFFFF;
        byte[] bytes = BytesOf(ids);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, bytes[..4]);
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, bytes[16..]);
        Assert.Throws<IndexOutOfRangeException>(() => ids[5]);
        Assert.Throws<IndexOutOfRangeException>(() => ids[-1] = 1);
    }

    [Fact]
    public void Move_intent_is_angle_then_magnitude()
    {
        // Swapping the two fields would keep the size unchanged, so the test compares the bytes
        // themselves.
        Assert.Equal(new byte[] { 7, 3 }, BytesOf(new MoveIntent(7, 3)));
        Assert.Equal(new MoveIntent(7, 3), new MoveIntent { AngleIndex = 7, MagnitudeIndex = 3 });
    }

    [Fact]
    public void Constructors_keep_their_order()
    {
        // Arguments of like type can be swapped without a compile error; a different number in
        // each position exposes that.
        var appearance = new Appearance(1, 2, 3);
        Assert.Equal((1, 2, 3), (appearance.WeaponType, appearance.ArmorType, appearance.BootType));
        var damager = new Damager(77, 5);
        Assert.Equal((77u, (ushort)5), (damager.Id, damager.Type));
        Assert.Equal(default, new Damager(0, 0));
    }
}
