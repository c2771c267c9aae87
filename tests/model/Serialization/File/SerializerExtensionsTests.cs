/*
 * Checks how an IOverride is stored through ISerializer: a four-byte kind number, then the fields
 * of that class. Written and ReadBack carry a value to bytes and back, and the kind alone decides
 * which class the reader creates. Kinds 1 and 2 are covered, along with unknown kinds and a null
 * value, which both fail.
 */
using Ixen.Game.Shared;
using Quarn.Model.Interfaces;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.File;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Model.Tests.Serialization.File;

public class SerializerExtensionsTests
{
    private static byte[] Written(IOverride? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new FileWriter(stream))
        {
            ((ISerializer)writer).Value(value);
        }

        return stream.ToArray();
    }

    /// <summary>
    /// The cast picks the IOverride overload; null is enough because the reader takes everything
    /// from the bytes.
    /// </summary>
    private static IOverride ReadBack(byte[] bytes) => ((ISerializer)new FileReader(new MemoryStream(bytes))).Value((IOverride?)null);

    [Fact]
    public void An_offset_override_is_its_kind_then_its_fields()
    {
        byte[] bytes = Written(new OffsetOverride(new Vec3(0.5f, 0, 0)));
        // Kind 2 comes first, then three floats: 0.5 is 0x3F000000, stored low byte first as
        // 0000003F, and the two zeros.
        Assert.Equal("02000000" + "0000003F" + "00000000" + "00000000", Hex.Format(bytes));

        var read = Assert.IsType<OffsetOverride>(ReadBack(bytes));
        Assert.Equal(new Vec3(0.5f, 0, 0), read.Offset);
    }

    [Fact]
    public void A_description_override_reads_back_equal()
    {
        byte[] bytes = Written(new DescriptionOverride("A worn sign"));
        Assert.Equal("01000000", Hex.Format(bytes.AsSpan(0, 4)));
        Assert.Equal("A worn sign", Assert.IsType<DescriptionOverride>(ReadBack(bytes)).Description);
    }

    [Theory]
    [InlineData("00000000")]
    [InlineData("03000000")]
    [InlineData("FFFFFFFF")]
    public void A_kind_without_class_fails_the_read(string kind)
    {
        // Four spare bytes follow the kind, so the failure comes from the unknown kind and not
        // from the stream ending right after it.
        Assert.Throws<InvalidDataException>(() => ReadBack(Hex.Parse(kind + "00000000")));
    }

    [Fact]
    public void Writing_needs_an_override()
    {
        using var stream = new MemoryStream();
        using var writer = new FileWriter(stream);
        Assert.Throws<ArgumentNullException>(() => ((ISerializer)writer).Value((IOverride?)null));
        writer.Dispose();
        // Not even the kind may reach the stream before the null is refused.
        Assert.Equal(0, stream.Length);
    }
}
