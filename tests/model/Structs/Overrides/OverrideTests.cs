/*
 * Checks that overrides come out of the factory empty and survive a trip through the binary writer
 * and reader. The trip carries the body alone, so the kind travels separately: RoundTrip takes it
 * from the written object's Type and asks the factory for an empty instance to fill. Serialize
 * runs in both directions, depending on whether it is handed a writer or a reader.
 */
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Factories;
using Quarn.Model.Interfaces;
using Quarn.Model.Serialization.File;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Model.Tests.Structs.Overrides;

public class OverrideTests
{
    [Fact]
    public void Factory_makes_empty_overrides_of_known_kinds_only()
    {
        IOverride? description = OverrideFactory.Create(OverrideType.Description);
        Assert.Null(Assert.IsType<DescriptionOverride>(description).Description);
        Assert.Equal(OverrideType.Description, description.Type);

        IOverride? offset = OverrideFactory.Create(OverrideType.Offset);
        Assert.Equal(new Vec3(0f, 0f, 0f), Assert.IsType<OffsetOverride>(offset).Offset);
        Assert.Equal(OverrideType.Offset, offset.Type);

        Assert.Null(OverrideFactory.Create(OverrideType.None));
        // The cast compiles for any integer, so the factory must answer an undefined kind with
        // null.
        Assert.Null(OverrideFactory.Create((OverrideType)3));
        // Reading fills an override in place, so a shared instance would let one read overwrite
        // another's value.
        Assert.NotSame(OverrideFactory.Create(OverrideType.Offset), OverrideFactory.Create(OverrideType.Offset));
    }

    public static TheoryData<IOverride> Overrides => new()
    {
        new DescriptionOverride("A statue of the founder"),
        new DescriptionOverride(""),
        new OffsetOverride(new Vec3(0.5f, 0f, 0f)),
        new OffsetOverride(new Vec3(-1.25f, 3f, 0.125f)),
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void Written_overrides_read_back_equal(IOverride written)
    {
        IOverride read = RoundTrip(written);
        Assert.Equal(written, read);
    }

    [Fact]
    public void Offset_body_is_three_floats_in_order()
    {
        var stream = new MemoryStream();
        using (var writer = new FileWriter(stream))
        {
            IOverride value = new OffsetOverride(new Vec3(0.5f, 0f, 2f));
            value.Serialize(writer);
        }

        // Floats are little-endian: 0.5 is 0x3F000000 and ends in 3F, 2 is 0x40000000 and ends in
        // 40. Twelve bytes in total show that no kind precedes the body.
        Assert.Equal(new byte[] { 0, 0, 0, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0x40 }, stream.ToArray());
    }

    [Fact]
    public void Description_without_text_is_written_as_the_empty_text()
    {
        // Null comes back as "", so it would fail the equality demanded of the Overrides rows and
        // is tested apart.
        IOverride read = RoundTrip(new DescriptionOverride(null));
        Assert.Equal("", Assert.IsType<DescriptionOverride>(read).Description);
    }

    private static IOverride RoundTrip(IOverride written)
    {
        var stream = new MemoryStream();
        using (var writer = new FileWriter(stream))
        {
            written.Serialize(writer);
        }

        IOverride read = OverrideFactory.Create(written.Type)!;
        using (var reader = new FileReader(new MemoryStream(stream.ToArray())))
        {
            read.Serialize(reader);
        }

        return read;
    }
}
