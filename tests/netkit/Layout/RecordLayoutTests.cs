using Ixen.Game.Shared;
using Ixen.Game.Tests.Records;

namespace Ixen.Game.Tests.Layout;

public class RecordLayoutTests
{
    [Fact]
    public void Explicit_record_lists_fields_with_offsets_and_storage_size()
    {
        RecordLayout layout = RecordLayout.For<AttackOutputData>();

        Assert.Equal("Ixen.Game.Tests.Records.AttackOutputData", layout.FullName);
        Assert.Equal(RecordLayoutKind.Explicit, layout.Kind);
        Assert.Equal(22, layout.DeclaredSize);
        Assert.Equal(22, layout.StorageSize);
        Assert.Equal([0, 8, 16, 18, 20, 21], layout.Fields.Select(f => f.Offset));
        Assert.Equal(ValueKind.Structure, layout.Fields[0].Shape.Kind);
        Assert.Equal(typeof(Vec2), layout.Fields[0].Shape.Structure!.Type);
        Assert.Equal(ValueKind.Enumeration, layout.Fields[5].Shape.Kind);
        Assert.Equal(ScalarKind.Byte, layout.Fields[5].Shape.Scalar);
    }

    [Fact]
    public void Fixed_buffer_reports_element_kind_and_count_and_storage_follows_declared_size()
    {
        RecordLayout layout = RecordLayout.For<Chat64Data>();

        Assert.Equal(130, layout.StorageSize);
        Assert.Equal(2, layout.Fields.Count);
        FieldLayout message = layout.Fields[1];
        Assert.Equal(1, message.Offset);
        RecordLayout text = message.Shape.Structure!;
        FieldLayout characters = Assert.Single(text.Fields);
        Assert.True(characters.IsFixedBuffer);
        Assert.Equal(64, characters.FixedBufferLength);
        Assert.Equal(ScalarKind.Char, characters.Shape.Scalar);
    }

    [Fact]
    public void Record_without_fields_or_declared_size_occupies_one_byte()
    {
        RecordLayout layout = RecordLayout.For<LootData>();

        Assert.Empty(layout.Fields);
        Assert.Null(layout.DeclaredSize);
        Assert.Equal(1, layout.StorageSize);
        Assert.True(layout.IsNoData);
    }

    [Fact]
    public void Overlapping_fields_are_both_listed()
    {
        RecordLayout layout = RecordLayout.For<OverlapData>();

        Assert.Equal(["Id", "MapSize", "Flags"], layout.Fields.Select(f => f.Name));
        Assert.Equal([0, 2, 10], layout.Fields.Select(f => f.Offset));
        Assert.Equal(12, layout.Fields[1].Shape.Structure!.DeclaredSize);
    }

    [Fact]
    public void Sequential_type_takes_its_offsets_from_the_runtime()
    {
        RecordLayout layout = RecordLayout.For<SequentialData>();

        Assert.Equal(RecordLayoutKind.Sequential, layout.Kind);
        Assert.Equal([0, 4], layout.Fields.Select(f => f.Offset));
        Assert.Equal(8, layout.StorageSize);
    }

    [Theory]
    [InlineData(typeof(StartData), true)]
    [InlineData(typeof(LootData), true)]
    [InlineData(typeof(EmptyHolder), true)]
    [InlineData(typeof(BadgeData), false)]
    [InlineData(typeof(AttackInputData), false)]
    [InlineData(typeof(BlessingsData), false)]
    [InlineData(typeof(WideKindsData), false)]
    [InlineData(typeof(String16), false)]
    public void No_data_types_are_those_without_any_scalar_to_any_depth(Type type, bool noData)
    {
        Assert.Equal(noData, RecordLayout.Of(type)!.IsNoData);
    }

    [Fact]
    public void Reference_and_primitive_types_have_no_description()
    {
        Assert.Null(RecordLayout.Of(typeof(string)));
        Assert.Null(RecordLayout.Of(typeof(int)));
        Assert.Null(RecordLayout.Of(typeof(TestByteEnum)));
    }

    [Fact]
    public void Fields_by_offset_keep_declaration_order_at_equal_offsets()
    {
        FieldLayout[] ordered = RecordLayout.For<Overlapping>().FieldsByOffset();

        Assert.Equal(["First", "Second", "Late"], ordered.Select(f => f.Name));
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 8)]
    private struct Overlapping
    {
        [System.Runtime.InteropServices.FieldOffset(4)]
        public int Late;

        [System.Runtime.InteropServices.FieldOffset(0)]
        public int First;

        [System.Runtime.InteropServices.FieldOffset(0)]
        public uint Second;
    }
}
