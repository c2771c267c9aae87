/*
 * Checks the byte-swapping routines that EndianBlit<T> provides for record types. The table lists,
 * for a type, the offset and width of the scalars to be reversed; the theory builds the expected
 * bytes from that list and compares them with the real routine, run once and then twice. Separate
 * facts cover fixed-width helpers and types that have nothing to swap.
 */
using System.Runtime.CompilerServices;
using Ixen.Game.Shared;
using Ixen.Game.Shared.Messaging;
using Ixen.Game.Tests.Records;

namespace Ixen.Game.Tests.Blit;

/// <summary>
/// This machine is little-endian, so the readers and writers never swap; the routines are called directly.
/// </summary>
public class EndianBlitTests
{
    public sealed record SwapCase(string Name, int Size, Func<byte[], byte[]> Swap, (int Offset, int Width)[] Reversed)
    {
        /// <summary>
        /// Gives the test runner a short name for a case in place of the generated record text.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Bytes not covered by a pair must stay put: in QuestProgressData, for example, byte 2 lies
    /// between the ranges (0, 2) and (3, 4). A case without pairs expects no change at all.
    /// </summary>
    public static TheoryData<SwapCase> Cases => new()
    {
        Case<AcceptOfferData>((0, 4)),
        Case<AttackOutputData>((0, 4), (4, 4), (8, 4), (12, 4), (16, 2), (18, 2)),
        Case<ServerBatchMessage>((0, 4), (4, 2), (6, 2), (8, 2), (10, 8)),
        Case<ClientBatchMessage>((0, 4), (4, 2), (6, 4)),
        Case<EntityMessage>((0, 4), (4, 2)),
        Case<TransferMessage>((0, 2), (2, 2)),
        Case<QuestProgressData>((0, 2), (3, 4), (7, 4), (11, 4), (15, 4), (19, 4)),
        Case<Chat16Data>([.. Enumerable.Range(0, 16).Select(i => (1 + (2 * i), 2))]),
        Case<OverlapData>((0, 2), (2, 4), (6, 4), (10, 4)),
        Case<StatusEffectsData>((0, 8)),
        Case<BadgeData>((0, 4)),
        Case<BlessingsData>(),
        Case<StartData>(),
        Case<WideKindsData>((0, 16), (24, 8)),
        Case<byte>(),
        Case<MessageType>(),
        Case<int>((0, 4)),
        Case<uint>((0, 4)),
        Case<ushort>((0, 2)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Swap_reverses_each_multibyte_scalar_once_and_twice_restores(SwapCase swapCase)
    {
        // Counting up from 1 makes a misplaced byte visible. AcceptOfferData starts as 1, 2, 3, 4,
        // 5 and must become 4, 3, 2, 1, 5.
        byte[] original = [.. Enumerable.Range(0, swapCase.Size).Select(i => (byte)(i + 1))];
        byte[] expected = (byte[])original.Clone();
        foreach ((int offset, int width) in swapCase.Reversed)
        {
            Array.Reverse(expected, offset, width);
        }

        byte[] once = swapCase.Swap(original);
        byte[] twice = swapCase.Swap(once);

        Assert.Equal(expected, once);
        Assert.Equal(original, twice);
    }

    [Fact]
    public unsafe void Swap4_and_Swap16_reverse_their_bytes()
    {
        byte[] four = [1, 2, 3, 4];
        byte[] sixteen = [.. Enumerable.Range(0, 16).Select(i => (byte)i)];
        fixed (byte* p = four)
        {
            EndianBlit.Swap4(p);
        }

        fixed (byte* p = sixteen)
        {
            EndianBlit.Swap16(p);
        }

        Assert.Equal([4, 3, 2, 1], four);
        Assert.Equal(Enumerable.Range(0, 16).Reverse().Select(i => (byte)i), sixteen);
    }

    [Fact]
    public void Types_without_multibyte_scalars_get_no_routine_or_an_empty_one()
    {
        // A bare byte or byte-sized enum has a null Swap, while a struct gets a routine even when
        // it has nothing to reverse. SwapBytes must cope with both, as the byte and StartData
        // cases call it.
        Assert.Null(EndianBlit<byte>.Swap);
        Assert.Null(EndianBlit<MessageType>.Swap);
        Assert.NotNull(EndianBlit<StartData>.Swap);
        Assert.NotNull(EndianBlit<BlessingsData>.Swap);
    }

    private static SwapCase Case<T>(params (int Offset, int Width)[] reversed)
        where T : unmanaged => new(typeof(T).Name, Unsafe.SizeOf<T>(), Swapped<T>, reversed);

    private static unsafe byte[] Swapped<T>(byte[] bytes)
        where T : unmanaged
    {
        // SwapBytes works in place, so it runs on a copy; the theory still needs its input for the
        // second comparison.
        byte[] copy = (byte[])bytes.Clone();
        fixed (byte* p = copy)
        {
            EndianBlit<T>.SwapBytes(p);
        }

        return copy;
    }
}
