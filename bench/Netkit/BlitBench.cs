/*
 * Cycles through three record sizes, writing a one-byte tag before each record so that the reader
 * knows which size follows. Setup sizes the buffer, fills it through WriteAll and keeps the byte
 * count, which bounds both the baseline copy and the reader. The Write benchmark repeats the same
 * WriteAll with the same values, so the buffer stays valid for Read whichever runs first.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;

namespace Quarn.Bench.Netkit;

/// <summary>
/// Writing and reading 100,000 records of mixed sizes (2, 9 and 130 bytes, each behind a one-byte tag, so
/// most values are unaligned) through the blit writer and reader, beside a plain copy of the same bytes.
/// Per-record figures: every benchmark is one pass over all records.
/// </summary>
[MemoryDiagnoser]
public class BlitBench
{
    private const int Records = 100_000;

    private byte[] _buffer = [];
    private byte[] _copy = [];
    private int _length;

    [GlobalSetup]
    public void Setup()
    {
        int perThree = 3 + Marshal.SizeOf<SmallRecord>() + Marshal.SizeOf<MediumRecord>() + Marshal.SizeOf<LargeRecord>();
        // One group of three takes 3 + 2 + 9 + 130 = 144 bytes. 100,000 / 3 rounds down to 33,333,
        // so the extra group makes room for the one record left over: 33,334 × 144 = 4,800,096
        // bytes.
        _buffer = new byte[((Records / 3) + 1) * perThree];
        _copy = new byte[_buffer.Length];
        _length = WriteAll();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Records)]
    public unsafe void MemoryCopy()
    {
        fixed (byte* source = _buffer)
        fixed (byte* destination = _copy)
        {
            Buffer.MemoryCopy(source, destination, _copy.Length, _length);
        }
    }

    [Benchmark(OperationsPerInvoke = Records)]
    public int Write() => WriteAll();

    [Benchmark(OperationsPerInvoke = Records)]
    public long Read()
    {
        // The slice ends at the last written byte, leaving out the unused tail of the spare group.
        BlitReader reader = new(_buffer.AsSpan(0, _length));
        long sum = 0;
        byte tag = 0;
        SmallRecord small = default;
        MediumRecord medium = default;
        LargeRecord large = default;
        for (int i = 0; i < Records; i++)
        {
            // The tag has to be read first and the cases have to mirror WriteAll: reading a wrong
            // size would shift every later tag.
            reader.Read(ref tag);
            switch (tag)
            {
                case 0:
                    reader.Read(ref small);
                    sum += small.Value;
                    break;
                case 1:
                    reader.Read(ref medium);
                    sum += medium.Id;
                    break;
                default:
                    reader.Read(ref large);
                    sum += large.Kind;
                    break;
            }
        }

        // One check after the loop covers all reads. The summed fields are unsigned, so -1 cannot
        // be mistaken for a sum; a full pass gives 33,334 × 7 + 33,333 × 11 + 33,333 × 3 =
        // 700,000.
        return reader.IsFaulted ? -1 : sum;
    }

    private int WriteAll()
    {
        BlitWriter writer = new(_buffer);
        SmallRecord small = new() { Value = 7 };
        MediumRecord medium = new() { Id = 11, Amount = 5, Flag = 1 };
        LargeRecord large = new() { Kind = 3 };
        for (int i = 0; i < Records; i++)
        {
            byte tag = (byte)(i % 3);
            writer.Write(tag);
            switch (tag)
            {
                case 0:
                    writer.Write(in small);
                    break;
                case 1:
                    writer.Write(in medium);
                    break;
                default:
                    writer.Write(in large);
                    break;
            }
        }

        return writer.BytesWritten;
    }

    [StructLayout(LayoutKind.Explicit, Size = 2)]
    private struct SmallRecord
    {
        [FieldOffset(0)]
        public ushort Value;
    }

    /// <summary>
    /// Size = 9 ends the record right after Flag, without the padding that the uint fields would
    /// otherwise bring.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 9)]
    private struct MediumRecord
    {
        [FieldOffset(0)]
        public uint Id;

        [FieldOffset(4)]
        public uint Amount;

        [FieldOffset(8)]
        public byte Flag;
    }

    [StructLayout(LayoutKind.Explicit, Size = 130)]
    private unsafe struct LargeRecord
    {
        [FieldOffset(0)]
        public byte Kind;

        /// <summary>
        /// Starts at an odd offset, so the 64 two-byte chars are unaligned within the record; they
        /// fill bytes 1 to 128.
        /// </summary>
        [FieldOffset(1)]
        public fixed char Text[64];
    }
}
