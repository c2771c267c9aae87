/*
 * Turns a stream of little-endian binary data back into values, through typed Read methods or
 * through ISerializer.Value, whose implementations forward to them. An array, list or text starts
 * with a signed 32-bit count that ReadCount vets; the contents then arrive as one block through
 * Fill, or element by element when their size can vary. Every read advances the same stream
 * position, and the data carries no type information, so calls must follow the order and types
 * used for writing. A failed read throws and does not move the position back.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.File;

/// <summary>
/// Reads binary model data: little-endian numbers, counted arrays and UTF-8 texts, no padding.
/// As an <see cref="ISerializer"/> it returns what it reads and ignores the value passed in.
/// Every count is checked against the bytes left in the stream and <see cref="MaxCount"/> before
/// anything is allocated, so a damaged file fails instead of exhausting memory.
/// </summary>
public sealed class FileReader : ISerializer, IDisposable
{
    /// <summary>Largest element count of one array, list or text accepted from data.</summary>
    public const int MaxCount = 1 << 24;

    /// <summary>
    /// Malformed byte sequences decode to U+FFFD instead of throwing, so damaged text alone does
    /// not stop a read.
    /// </summary>
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly BinaryReader _reader;

    public FileReader(Stream stream)
    {
        // The caller keeps ownership of the stream: with leaveOpen, disposing this reader does not
        // close it.
        _reader = new BinaryReader(stream, s_utf8, leaveOpen: true);
    }

    /// <summary>Length of the stream in bytes.</summary>
    public int Length => (int)_reader.BaseStream.Length;

    /// <summary>Bytes between the position and the end; unbounded when the stream cannot tell.</summary>
    public long Remaining
    {
        // Worked out afresh on each call because every read moves the position. The clamp gives 0
        // when the position lies past the end. For a stream that cannot seek, the long.MaxValue
        // result lets every request through CheckAvailable, and a short stream is noticed only in
        // the read itself.
        get
        {
            Stream stream = _reader.BaseStream;
            return stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : long.MaxValue;
        }
    }

    public void Dispose() => _reader.Dispose();

    /// <summary>
    /// Any nonzero byte is true, so a stored 2 reads as true, the same rule ReadBoolArray applies.
    /// </summary>
    public bool ReadBool() => _reader.ReadByte() != 0;

    public byte ReadUInt8() => _reader.ReadByte();

    public ushort ReadUInt16() => _reader.ReadUInt16();

    public uint ReadUInt32() => _reader.ReadUInt32();

    public ulong ReadUInt64() => _reader.ReadUInt64();

    public sbyte ReadInt8() => _reader.ReadSByte();

    public short ReadInt16() => _reader.ReadInt16();

    public int ReadInt32() => _reader.ReadInt32();

    public long ReadInt64() => _reader.ReadInt64();

    public float ReadFloat() => _reader.ReadSingle();

    public double ReadDouble() => _reader.ReadDouble();

    /// <summary>A number stored in 4 bytes; the bit length is not used by this form.</summary>
    public uint Read(byte length) => _reader.ReadUInt32();

    /// <summary>
    /// The count is in encoded bytes, not characters: "é" is stored as count 2 followed by C3 A9,
    /// six bytes in all. A count of 0 yields the empty string, never null.
    /// </summary>
    public string ReadUtf()
    {
        int count = ReadCount(1);
        if (count == 0)
        {
            return string.Empty;
        }

        // Short texts are decoded from the stack without a heap buffer. Longer ones borrow an
        // array, since a count may go up to MaxCount, far more than a stack can hold.
        if (count <= 256)
        {
            Span<byte> small = stackalloc byte[count];
            Fill(small);
            return s_utf8.GetString(small);
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            // Rent may hand back an array longer than count with old contents in it, so filling
            // and decoding are both confined to the first count bytes.
            Span<byte> bytes = rented.AsSpan(0, count);
            Fill(bytes);
            return s_utf8.GetString(bytes);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Exactly <paramref name="length"/> raw bytes; a stream that ends first fails the read.</summary>
    public byte[] ReadBytes(int length)
    {
        // No count is read here; the caller supplies the length. MaxCount therefore applies only
        // when the length came through ReadCount, as in ReadUInt8Array.
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        CheckAvailable(length);
        byte[] bytes = length == 0 ? [] : new byte[length];
        Fill(bytes);
        return bytes;
    }

    public bool[] ReadBoolArray()
    {
        int count = ReadCount(1);
        bool[] values = count == 0 ? [] : new bool[count];
        // This is a byte view of the array's own memory, not a copy, so filling and normalising it
        // changes the bool values that are returned.
        Span<byte> raw = MemoryMarshal.AsBytes(values.AsSpan());
        Fill(raw);
        // A stored byte other than 0 is true; normalise so the bool values stay canonical.
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i] = raw[i] != 0 ? (byte)1 : (byte)0;
        }

        return values;
    }

    public byte[] ReadUInt8Array() => ReadBytes(ReadCount(1));

    public ushort[] ReadUInt16Array() => ReadPrimitiveArray<ushort>();

    public uint[] ReadUInt32Array() => ReadPrimitiveArray<uint>();

    public ulong[] ReadUInt64Array() => ReadPrimitiveArray<ulong>();

    public sbyte[] ReadInt8Array() => ReadPrimitiveArray<sbyte>();

    public short[] ReadInt16Array() => ReadPrimitiveArray<short>();

    public int[] ReadInt32Array() => ReadPrimitiveArray<int>();

    public long[] ReadInt64Array() => ReadPrimitiveArray<long>();

    public float[] ReadFloatArray() => ReadPrimitiveArray<float>();

    public double[] ReadDoubleArray() => ReadPrimitiveArray<double>();

    public string[] ReadUtfArray()
    {
        // Each text takes at least its 4-byte count.
        int count = ReadCount(4);
        string[] values = count == 0 ? [] : new string[count];
        for (int i = 0; i < values.Length; i++)
        {
            // The check above covers only the minimum, 12 bytes for three texts. Each ReadUtf call
            // checks its own content before reading it.
            values[i] = ReadUtf();
        }

        return values;
    }

    /// <summary>The array form with each element produced by <paramref name="read"/>; elements are assumed to take at least one byte.</summary>
    public T[] ReadArray<T>(Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        int count = ReadCount(1);
        T[] values = count == 0 ? [] : new T[count];
        for (int i = 0; i < values.Length; i++)
        {
            // The callback has to consume exactly what was written for one element, normally by
            // calling back into this reader; otherwise every later read starts at the wrong
            // position.
            values[i] = read();
        }

        return values;
    }

    /// <summary>Empties <paramref name="list"/>, then appends as many elements as the stored count says.</summary>
    public List<T> ReadList<T>(List<T> list, Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(read);
        // The list is emptied before the count is read. A rejected count therefore leaves it
        // empty, and a failing element leaves it holding only the elements read before it.
        list.Clear();
        int count = ReadCount(1);
        list.EnsureCapacity(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(read());
        }

        return list;
    }

    /// <summary>
    /// The object fills itself: Serialize receives this reader and is expected to store what its
    /// Value methods return. FileWriter calls the same Serialize to save, so the order of fields is
    /// set in one place for both directions.
    /// </summary>
    public T ReadSerializable<T>() where T : ISerializable, new()
    {
        T value = new();
        value.Serialize(this);
        return value;
    }

    public T[] ReadSerializableArray<T>() where T : ISerializable, new()
    {
        // An element's real size is unknown until it has been read, so the check assumes one byte
        // each. A count of 10 with 6 bytes left fails before the array is allocated.
        int count = ReadCount(1);
        T[] values = count == 0 ? [] : new T[count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = ReadSerializable<T>();
        }

        return values;
    }

    public List<T> ReadSerializableList<T>(List<T> list) where T : ISerializable, new()
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        int count = ReadCount(1);
        list.EnsureCapacity(count);
        for (int i = 0; i < count; i++)
        {
            // Elements are new objects; those the list held before are dropped, not refilled.
            list.Add(ReadSerializable<T>());
        }

        return list;
    }

    /// <summary>
    /// From here on the static type of the argument selects the overload and with it the number of
    /// bytes consumed. The value of a scalar or array argument is ignored, while a list argument is
    /// the object that gets filled.
    /// </summary>
    uint ISerializer.Value(uint input, byte bitLength) => Read(bitLength);

    bool ISerializer.Value(bool input) => ReadBool();

    bool[] ISerializer.Value(bool[]? input) => ReadBoolArray();

    byte ISerializer.Value(byte input) => ReadUInt8();

    byte[] ISerializer.Value(byte[]? input) => ReadUInt8Array();

    ushort ISerializer.Value(ushort input) => ReadUInt16();

    ushort[] ISerializer.Value(ushort[]? input) => ReadUInt16Array();

    uint ISerializer.Value(uint input) => ReadUInt32();

    uint[] ISerializer.Value(uint[]? input) => ReadUInt32Array();

    ulong ISerializer.Value(ulong input) => ReadUInt64();

    ulong[] ISerializer.Value(ulong[]? input) => ReadUInt64Array();

    sbyte ISerializer.Value(sbyte input) => ReadInt8();

    sbyte[] ISerializer.Value(sbyte[]? input) => ReadInt8Array();

    short ISerializer.Value(short input) => ReadInt16();

    short[] ISerializer.Value(short[]? input) => ReadInt16Array();

    int ISerializer.Value(int input) => ReadInt32();

    int[] ISerializer.Value(int[]? input) => ReadInt32Array();

    long ISerializer.Value(long input) => ReadInt64();

    long[] ISerializer.Value(long[]? input) => ReadInt64Array();

    float ISerializer.Value(float input) => ReadFloat();

    float[] ISerializer.Value(float[]? input) => ReadFloatArray();

    double ISerializer.Value(double input) => ReadDouble();

    double[] ISerializer.Value(double[]? input) => ReadDoubleArray();

    string ISerializer.Value(string? input) => ReadUtf();

    string[] ISerializer.Value(string[]? input) => ReadUtfArray();

    T ISerializer.Value<T>(T input) => ReadSerializable<T>();

    T[] ISerializer.Value<T>(T[]? input) => ReadSerializableArray<T>();

    List<T> ISerializer.Value<T>(List<T>? input) => ReadSerializableList(RequireList(input));

    /// <summary>
    /// No count precedes these bytes, so byteLength must equal the number that was written.
    /// </summary>
    byte[] ISerializer.Value(byte[] input, int byteLength) => ReadBytes(byteLength);

    /// <summary>
    /// Arguments are evaluated left to right: RequireList rejects a null list before any byte is
    /// consumed, and the whole array is read before FillList clears the list. A failed read thus
    /// leaves the old contents in place. The list forms below work the same way.
    /// </summary>
    List<bool> ISerializer.Value(List<bool>? input) => FillList(RequireList(input), ReadBoolArray());

    List<byte> ISerializer.Value(List<byte>? input) => FillList(RequireList(input), ReadUInt8Array());

    List<ushort> ISerializer.Value(List<ushort>? input) => FillList(RequireList(input), ReadUInt16Array());

    List<uint> ISerializer.Value(List<uint>? input) => FillList(RequireList(input), ReadUInt32Array());

    List<ulong> ISerializer.Value(List<ulong>? input) => FillList(RequireList(input), ReadUInt64Array());

    List<sbyte> ISerializer.Value(List<sbyte>? input) => FillList(RequireList(input), ReadInt8Array());

    List<short> ISerializer.Value(List<short>? input) => FillList(RequireList(input), ReadInt16Array());

    List<int> ISerializer.Value(List<int>? input) => FillList(RequireList(input), ReadInt32Array());

    List<long> ISerializer.Value(List<long>? input) => FillList(RequireList(input), ReadInt64Array());

    List<float> ISerializer.Value(List<float>? input) => FillList(RequireList(input), ReadFloatArray());

    List<double> ISerializer.Value(List<double>? input) => FillList(RequireList(input), ReadDoubleArray());

    List<string> ISerializer.Value(List<string>? input) => FillList(RequireList(input), ReadUtfArray());

    /// <summary>Reads a signed 32-bit count and checks it against the cap and the bytes left.</summary>
    private int ReadCount(int minElementSize)
    {
        int count = _reader.ReadInt32();
        if (count < 0)
        {
            throw new InvalidDataException($"Negative count {count}");
        }

        if (count > MaxCount)
        {
            throw new InvalidDataException($"Count {count} exceeds the limit of {MaxCount}");
        }

        // Needing exactly what is left passes. Three 8-byte elements need 24 bytes, which fails
        // with 20 left and succeeds with 24.
        CheckAvailable((long)count * minElementSize);
        return count;
    }

    private void CheckAvailable(long byteCount)
    {
        if (byteCount > Remaining)
        {
            throw new EndOfStreamException($"Needs {byteCount} bytes, {Remaining} left");
        }
    }

    /// <summary>
    /// Copies the stored block straight into the array's memory, which works because the stored
    /// form of these numbers equals their little-endian memory layout. Bool has its own method,
    /// since its bytes need normalising.
    /// </summary>
    private T[] ReadPrimitiveArray<T>() where T : unmanaged
    {
        int size = Unsafe.SizeOf<T>();
        int count = ReadCount(size);
        if (count == 0)
        {
            return [];
        }

        var values = new T[count];
        Span<byte> raw = MemoryMarshal.AsBytes(values.AsSpan());
        Fill(raw);
        if (!BitConverter.IsLittleEndian && size > 1)
        {
            ReverseEndianness(raw, size);
        }

        return values;
    }

    /// <summary>
    /// Swaps in place by element width, not by type, so a float is handled as the four bytes of a
    /// uint. Widths 2, 4 and 8 cover the multi-byte types read here; another width would pass
    /// through unswapped and needs its own case.
    /// </summary>
    private static void ReverseEndianness(Span<byte> raw, int size)
    {
        switch (size)
        {
            case 2:
                Span<ushort> u16 = MemoryMarshal.Cast<byte, ushort>(raw);
                BinaryPrimitives.ReverseEndianness(u16, u16);
                break;
            case 4:
                Span<uint> u32 = MemoryMarshal.Cast<byte, uint>(raw);
                BinaryPrimitives.ReverseEndianness(u32, u32);
                break;
            case 8:
                Span<ulong> u64 = MemoryMarshal.Cast<byte, ulong>(raw);
                BinaryPrimitives.ReverseEndianness(u64, u64);
                break;
        }
    }

    private void Fill(Span<byte> buffer)
    {
        // One Read may return fewer bytes than asked for, such as 4 and then 6 of 10, so the loop
        // goes on with the unfilled rest. A result of 0 means the stream has ended. An empty
        // buffer reads nothing and succeeds even at the end.
        while (!buffer.IsEmpty)
        {
            int read = _reader.Read(buffer);
            if (read <= 0)
            {
                throw new EndOfStreamException("Unexpected end of data");
            }

            buffer = buffer[read..];
        }
    }

    private static List<T> RequireList<T>(List<T>? list) =>
        list ?? throw new ArgumentNullException(nameof(list), "A reader fills the list it is given");

    private static List<T> FillList<T>(List<T> list, T[] values)
    {
        // Replaces the contents but returns the same instance, so other references to the list see
        // the new elements.
        list.Clear();
        list.AddRange(values);
        return list;
    }
}
