/*
 * Checks how inline arrays come through the three steps that read a record's layout:
 * RecordLayout.For, the data hash and EndianBlit's byte swap. Elements that are scalars or
 * enumerations are described as one fixed buffer with a count, while structure elements are listed
 * one by one as fields of a nested structure. The structs at the end are the fixtures, and their
 * sizes and offsets are the source of the numbers in the assertions. Changing a fixture therefore
 * means changing the expected values too.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Ixen.Game.Tests.Records;

namespace Ixen.Game.Tests.Layout;

/// <summary>
/// Inline arrays must describe themselves like fixed buffers: the hash has to see their element count and
/// the byte swap has to reach every element, not just the first.
/// </summary>
public class InlineArrayLayoutTests
{
    [Fact]
    public void Inline_array_of_scalars_is_a_fixed_buffer_of_its_elements()
    {
        RecordLayout layout = RecordLayout.For<InlineText16>();

        // Sixteen chars of two bytes each.
        Assert.Equal(32, layout.StorageSize);
        FieldLayout characters = Assert.Single(layout.Fields);
        Assert.True(characters.IsFixedBuffer);
        Assert.Equal(16, characters.FixedBufferLength);
        Assert.Equal(ValueKind.Scalar, characters.Shape.Kind);
        Assert.Equal(ScalarKind.Char, characters.Shape.Scalar);
        // The field keeps the inline array as its type; only Shape speaks of the element.
        Assert.Equal(typeof(InlineChars16), characters.FieldType);
        Assert.False(layout.IsNoData);
    }

    /// <summary>
    /// With no record around it, the array type is itself the layout. Chars collapse into one field
    /// of length 16, whereas the 6-byte pairs give three fields at 0, 6 and 12.
    /// </summary>
    [Fact]
    public void Inline_array_type_on_its_own_describes_all_of_its_elements()
    {
        RecordLayout chars = RecordLayout.For<InlineChars16>();
        RecordLayout pairs = RecordLayout.For<InlinePairs3>();

        Assert.Equal(32, chars.StorageSize);
        Assert.Equal(16, Assert.Single(chars.Fields).FixedBufferLength);
        Assert.Equal(18, pairs.StorageSize);
        Assert.Equal([0, 6, 12], pairs.Fields.Select(f => f.Offset));
    }

    [Fact]
    public void Inline_array_of_enumerations_keeps_the_underlying_integer()
    {
        FieldLayout kinds = Assert.Single(RecordLayout.For<InlineKindsData>().Fields);

        Assert.Equal(4, kinds.FixedBufferLength);
        // Kind still says enumeration, and Scalar adds the integer type that stores it.
        Assert.Equal(ValueKind.Enumeration, kinds.Shape.Kind);
        Assert.Equal(ScalarKind.Int32, kinds.Shape.Scalar);
    }

    [Fact]
    public void Inline_array_of_structures_is_a_nested_structure_listing_each_element()
    {
        RecordLayout layout = RecordLayout.For<InlinePairsData>();

        // Two bytes of Id and three pairs of six bytes.
        Assert.Equal(20, layout.StorageSize);
        Assert.Equal(["Id", "Pairs"], layout.Fields.Select(f => f.Name));
        RecordLayout pairs = layout.Fields[1].Shape.Structure!;
        Assert.Equal(18, pairs.StorageSize);
        // The names come from the private field in InlinePairs3 plus an index, so renaming that
        // field breaks this line.
        Assert.Equal(["_element[0]", "_element[1]", "_element[2]"], pairs.Fields.Select(f => f.Name));
        Assert.Equal([0, 6, 12], pairs.Fields.Select(f => f.Offset));
        Assert.All(pairs.Fields, f =>
        {
            Assert.False(f.IsFixedBuffer);
            Assert.Equal(typeof(Pair), f.Shape.Structure!.Type);
        });
    }

    [Fact]
    public void Hash_equals_that_of_the_same_fixed_buffer_and_follows_the_element_count()
    {
        long inline16 = Hash<InlineText16>();

        Assert.Equal(Hash<FixedText16>(), inline16);
        // Both records are 32 bytes with chars at offset 0, so only the element count can make the
        // hashes differ. The pair records below are likewise both 20 bytes.
        Assert.NotEqual(Hash<InlineText8In32>(), inline16);
        Assert.NotEqual(Hash<InlinePairs2Data>(), Hash<InlinePairsData>());
    }

    /// <summary>
    /// The fields are named First, Second and Third on one side and _element[i] on the other, yet
    /// the hashes agree: names play no part.
    /// </summary>
    [Fact]
    public void Hash_of_structure_elements_is_that_of_a_structure_spelling_them_out()
    {
        Assert.Equal(Hash<SpelledPairsData>(), Hash<InlinePairsData>());
    }

    /// <summary>
    /// One swap case. Swap is closed over its record type, so a single theory can run many types,
    /// and Reversed lists the offset and width of each scalar whose bytes must turn round.
    /// </summary>
    public sealed record SwapCase(string Name, Func<byte[], byte[]> Swap, int Size, (int Offset, int Width)[] Reversed)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// For InlinePairsData the pairs start at 2, 8 and 14, each a 2-byte value followed by a 4-byte
    /// one, which gives (2, 2), (4, 4), (8, 2) and so on after the Id at 0.
    /// </summary>
    public static TheoryData<SwapCase> SwapCases => new()
    {
        new SwapCase(nameof(InlineText16), Swapped<InlineText16>, 32, [.. Enumerable.Range(0, 16).Select(i => (2 * i, 2))]),
        new SwapCase(nameof(InlineKindsData), Swapped<InlineKindsData>, 16, [(0, 4), (4, 4), (8, 4), (12, 4)]),
        new SwapCase(nameof(InlinePairsData), Swapped<InlinePairsData>, 20, [(0, 2), (2, 2), (4, 4), (8, 2), (10, 4), (14, 2), (16, 4)]),
        new SwapCase(nameof(InlineNamesData), Swapped<InlineNamesData>, 16, [.. Enumerable.Range(0, 8).Select(i => (2 * i, 2))]),
        new SwapCase(nameof(InlineChars16), Swapped<InlineChars16>, 32, [.. Enumerable.Range(0, 16).Select(i => (2 * i, 2))]),
    };

    [Theory]
    [MemberData(nameof(SwapCases))]
    public void Swap_reaches_every_element(SwapCase swapCase)
    {
        // Bytes count up from 1 and are all different, so an element that was skipped or swapped
        // at the wrong width shows up.
        byte[] original = [.. Enumerable.Range(0, swapCase.Size).Select(i => (byte)(i + 1))];
        byte[] expected = (byte[])original.Clone();
        foreach ((int offset, int width) in swapCase.Reversed)
        {
            Array.Reverse(expected, offset, width);
        }

        Assert.Equal(expected, swapCase.Swap(original));
        // Swapping twice must restore the input.
        Assert.Equal(original, swapCase.Swap(swapCase.Swap(original)));
    }

    private static long Hash<T>()
        where T : unmanaged => SharedDomain.GenerateDataHash([new DataDefinition<T>()]);

    private static unsafe byte[] Swapped<T>(byte[] bytes)
        where T : unmanaged
    {
        // SwapBytes gets only a pointer and no length, so a shorter array would let it run past
        // the end.
        Assert.Equal(Unsafe.SizeOf<T>(), bytes.Length);
        // The swap works in place; the copy keeps the caller's bytes intact for the later
        // comparisons.
        byte[] copy = (byte[])bytes.Clone();
        fixed (byte* p = copy)
        {
            EndianBlit<T>.SwapBytes(p);
        }

        return copy;
    }

    /// <summary>
    /// The runtime repeats the single field as many times as the attribute says, so reflection sees
    /// one char where storage holds sixteen.
    /// </summary>
    [InlineArray(16)]
    public struct InlineChars16
    {
        private char _element;
    }

    [InlineArray(8)]
    public struct InlineChars8
    {
        private char _element;
    }

    [InlineArray(4)]
    public struct InlineChars4
    {
        private char _element;
    }

    [InlineArray(4)]
    public struct InlineKinds4
    {
        private TestIntEnum _element;
    }

    /// <summary>
    /// The uint sits at 2, straight after the ushort, which makes the pair 6 bytes and puts array
    /// elements at multiples of 6.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 6, Pack = 1)]
    public struct Pair
    {
        [FieldOffset(0)]
        public ushort A;

        [FieldOffset(2)]
        public uint B;
    }

    [InlineArray(3)]
    public struct InlinePairs3
    {
        private Pair _element;
    }

    [InlineArray(2)]
    public struct InlinePairs2
    {
        private Pair _element;
    }

    [StructLayout(LayoutKind.Explicit, Size = 32)]
    public struct InlineText16
    {
        [FieldOffset(0)]
        public InlineChars16 Characters;
    }

    /// <summary>
    /// The same sixteen chars as a C# fixed buffer, the yardstick for InlineText16's hash.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 32)]
    public unsafe struct FixedText16
    {
        [FieldOffset(0)]
        public fixed char Characters[16];
    }

    /// <summary>
    /// Eight chars fill only 16 bytes; Size = 32 keeps the record as large as InlineText16.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 32)]
    public struct InlineText8In32
    {
        [FieldOffset(0)]
        public InlineChars8 Characters;
    }

    [StructLayout(LayoutKind.Explicit, Size = 16)]
    public struct InlineKindsData
    {
        [FieldOffset(0)]
        public InlineKinds4 Kinds;
    }

    [StructLayout(LayoutKind.Explicit, Size = 20, Pack = 1)]
    public struct InlinePairsData
    {
        [FieldOffset(0)]
        public ushort Id;

        [FieldOffset(2)]
        public InlinePairs3 Pairs;
    }

    /// <summary>
    /// Id and two pairs need 14 bytes. Size = 20 matches InlinePairsData, leaving the count as the
    /// difference.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 20, Pack = 1)]
    public struct InlinePairs2Data
    {
        [FieldOffset(0)]
        public ushort Id;

        [FieldOffset(2)]
        public InlinePairs2 Pairs;
    }

    [StructLayout(LayoutKind.Explicit, Size = 20, Pack = 1)]
    public struct SpelledPairsData
    {
        [FieldOffset(0)]
        public ushort Id;

        [FieldOffset(2)]
        public ThreePairs Pairs;
    }

    /// <summary>
    /// Offsets 0, 6 and 12 repeat what InlinePairs3 produces, and the last pair ends at 18.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Pack = 1)]
    public struct ThreePairs
    {
        [FieldOffset(0)]
        public Pair First;

        [FieldOffset(6)]
        public Pair Second;

        [FieldOffset(12)]
        public Pair Third;
    }

    /// <summary>
    /// A structure that itself holds an inline array. InlineNames2 repeats it, so the swap must go
    /// down two levels to reach all eight chars.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 8)]
    public struct NameLike
    {
        [FieldOffset(0)]
        public InlineChars4 Characters;
    }

    [InlineArray(2)]
    public struct InlineNames2
    {
        private NameLike _element;
    }

    [StructLayout(LayoutKind.Explicit, Size = 16)]
    public struct InlineNamesData
    {
        [FieldOffset(0)]
        public InlineNames2 Names;
    }
}
