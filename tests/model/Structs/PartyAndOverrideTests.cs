/*
 * Pins the memory layout of the party name block and the record format of a coordinate override.
 * The name tests look at the struct's raw bytes through BytesOf, while the override tests go
 * through the fixture's Write and Read. Unlike a bare override body, the record here carries its
 * kind, which tells the read what to create and how many bytes follow.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;
using static Quarn.Model.Tests.Structs.Layout;
using static Quarn.Model.Tests.Structs.SerializeFixture;

namespace Quarn.Model.Tests.Structs;

public class PartyNamesTests
{
    [Fact]
    public void Names_lie_sixteen_bytes_apart()
    {
        Assert.Equal(PartyNames.Size, Unsafe.SizeOf<PartyNames>());
        Assert.Equal(80, Marshal.SizeOf<PartyNames>());
        var names = default(PartyNames);
        Assert.Equal(0, OffsetOf(ref names, ref names.Data[0]));

        names.SetName(1, new NameData("Ann"));
        names[4] = new NameData("ABCDEFGHIJKLMNOPQRST");
        byte[] bytes = BytesOf(names);
        // Slot 1 starts at 1 × 16 = 16, so the three letters fill bytes 16 to 18 and a zero
        // follows them.
        Assert.Equal("Ann"u8.ToArray(), bytes[16..19]);
        Assert.Equal(0, bytes[19]);
        // Twenty letters are cut to the sixteen that fit, A to P, filling slot 4 from 4 × 16 = 64
        // to the end with no closing zero. Reading a name must therefore stop at the slot's width
        // as well as at a zero.
        Assert.Equal("ABCDEFGHIJKLMNOP"u8.ToArray(), bytes[64..80]);
        Assert.Equal("Ann", names.GetNameString(1));
        Assert.Equal("ABCDEFGHIJKLMNOP", names.GetNameString(4));
        Assert.Equal(string.Empty, names.GetNameString(0));
    }

    [Fact]
    public void Member_indexes_outside_the_party_throw()
    {
        var names = default(PartyNames);
        Assert.Throws<IndexOutOfRangeException>(() => names.GetNameString(5));
        Assert.Throws<IndexOutOfRangeException>(() => names.SetName(-1, default));
    }
}

public class CoordOverrideTests
{
    [Fact]
    public void An_offset_override_is_its_kind_then_its_fields()
    {
        var cell = new CoordOverride(new Int2(2, 3), new OffsetOverride(new Vec3(0.5f, 0, 0)));
        byte[] bytes = Write(cell);
        byte[] expected =
        [
            2, 0, 0, 0, 3, 0, 0, 0, // coordinates
            2, 0, 0, 0, // kind: offset, in a full 32-bit value
            0, 0, 0, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0, // (0.5, 0, 0)
        ];
        Assert.Equal(expected, bytes);

        CoordOverride back = Read<CoordOverride>(bytes);
        Assert.Equal(new Int2(2, 3), back.Coordinates);
        OffsetOverride offset = Assert.IsType<OffsetOverride>(back.Override);
        Assert.Equal(new Vec3(0.5f, 0, 0), offset.Offset);
    }

    [Fact]
    public void A_description_override_reads_back_equal()
    {
        var cell = new CoordOverride(new Int2(-1, 0), new DescriptionOverride("A quiet well"));
        CoordOverride back = RoundTrip(cell);
        Assert.Equal("A quiet well", Assert.IsType<DescriptionOverride>(back.Override).Description);
    }

    [Fact]
    public void An_unknown_kind_fails_the_read()
    {
        // Coordinates (0, 0), then kind 3. The body's form depends on the kind, so the read has to
        // throw instead of returning a cell without an override.
        byte[] bytes = [0, 0, 0, 0, 0, 0, 0, 0, 3, 0, 0, 0];
        Assert.Throws<InvalidDataException>(() => Read<CoordOverride>(bytes));
    }
}
