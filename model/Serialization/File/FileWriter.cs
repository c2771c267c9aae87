/*
 * Stores values in a stream as little-endian binary, through the Write overloads or through
 * ISerializer.Value, which writes its argument and hands it back. Counted arrays, lists and texts
 * go out as a signed 32-bit count followed by their contents; fixed-size numbers are copied as a
 * block by WriteElements, other elements are written one by one. No names or types are stored, so
 * the sequence of calls is the format, and a change to it must be matched where the data is read.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.File;

/// <summary>
/// Writes binary model data in the forms <see cref="FileReader"/> reads. As an <see cref="ISerializer"/>
/// it writes the value passed in and returns it unchanged.
/// </summary>
public sealed class FileWriter : ISerializer, IDisposable
{
    // Unpaired surrogates become U+FFFD rather than failing the write.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// BinaryWriter stores multi-byte numbers low byte first on any host, so the int 1 becomes 01
    /// 00 00 00. The single-value overloads need no swapping of their own; only WriteElements,
    /// which copies raw memory, does.
    /// </summary>
    private readonly BinaryWriter _writer;

    public FileWriter(Stream stream)
    {
        // The stream belongs to the caller, who can go on using it after this writer is disposed.
        _writer = new BinaryWriter(stream, s_utf8, leaveOpen: true);
    }

    /// <summary>Flushes what was written; the stream stays open.</summary>
    public void Dispose()
    {
        _writer.Flush();
        _writer.Dispose();
    }

    /// <summary>A number stored in 4 bytes; the bit length is not used by this form.</summary>
    public void Write(uint bits, byte length) => _writer.Write(bits);

    /// <summary>
    /// Stored as one byte, 1 or 0. Arrays and lists of bool come through here element by element,
    /// so they get the same form instead of a copy of their memory.
    /// </summary>
    public void Write(bool value) => _writer.Write(value ? (byte)1 : (byte)0);

    public void Write(byte value) => _writer.Write(value);

    public void Write(ushort value) => _writer.Write(value);

    public void Write(uint value) => _writer.Write(value);

    public void Write(ulong value) => _writer.Write(value);

    public void Write(sbyte value) => _writer.Write(value);

    public void Write(short value) => _writer.Write(value);

    public void Write(int value) => _writer.Write(value);

    public void Write(long value) => _writer.Write(value);

    public void Write(float value) => _writer.Write(value);

    public void Write(double value) => _writer.Write(value);

    /// <summary>The UTF-8 bytes with their count; an absent text fails and writes nothing.</summary>
    public void Write(string? value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // The count precedes the text, so the encoded size has to be measured first; "é" gives 2.
        // Measuring and encoding use the same s_utf8, so a replaced surrogate counts as the three
        // bytes it is written as.
        int count = s_utf8.GetByteCount(value);
        _writer.Write(count);
        if (count == 0)
        {
            return;
        }

        if (count <= 256)
        {
            Span<byte> small = stackalloc byte[count];
            s_utf8.GetBytes(value, small);
            _writer.Write(small);
            return;
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            // The rented array may be longer than count, so only the encoded part is written. The
            // finally block returns the array to the pool even when the stream throws.
            int written = s_utf8.GetBytes(value, rented);
            _writer.Write(rented, 0, written);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public void Write(bool[]? values)
    {
        // An absent array is stored as count 0, exactly like an empty one, so it reads back as an
        // empty array and the difference is lost. The other counted array and list forms do the
        // same.
        if (values is null)
        {
            _writer.Write(0);
            return;
        }

        _writer.Write(values.Length);
        foreach (bool value in values)
        {
            Write(value);
        }
    }

    /// <summary>
    /// The element type fixes the stored width: three ushort values take 4 + 3 × 2 = 10 bytes,
    /// three double values 4 + 3 × 8 = 28. Changing a field's type therefore changes the format.
    /// </summary>
    public void Write(byte[]? values) => WritePrimitives<byte>(values);

    public void Write(ushort[]? values) => WritePrimitives<ushort>(values);

    public void Write(uint[]? values) => WritePrimitives<uint>(values);

    public void Write(ulong[]? values) => WritePrimitives<ulong>(values);

    public void Write(sbyte[]? values) => WritePrimitives<sbyte>(values);

    public void Write(short[]? values) => WritePrimitives<short>(values);

    public void Write(int[]? values) => WritePrimitives<int>(values);

    public void Write(long[]? values) => WritePrimitives<long>(values);

    public void Write(float[]? values) => WritePrimitives<float>(values);

    public void Write(double[]? values) => WritePrimitives<double>(values);

    public void Write(string[]? values)
    {
        if (values is null)
        {
            _writer.Write(0);
            return;
        }

        _writer.Write(values.Length);
        foreach (string value in values)
        {
            // A null text throws here, after the count and the earlier texts have gone out, so the
            // stream is left with an incomplete array.
            Write(value);
        }
    }

    /// <summary>The value's own fields, nothing else.</summary>
    public void Write<T>(T value) where T : ISerializable
    {
        // The form has no marker for a missing object, so null is refused before anything is
        // written. Inside an array or list the count is already out by then.
        if (value is null)
        {
            throw new ArgumentNullException(nameof(value));
        }

        // Control passes to the object, which calls back into this writer for its fields. No
        // length or type surrounds them, so a reader must know T and cannot skip an object it does
        // not understand.
        value.Serialize(this);
    }

    public void Write<T>(T[]? values) where T : ISerializable
    {
        if (values is null)
        {
            _writer.Write(0);
            return;
        }

        _writer.Write(values.Length);
        foreach (T value in values)
        {
            Write(value);
        }
    }

    public void Write<T>(List<T>? values) where T : ISerializable
    {
        if (values is null)
        {
            _writer.Write(0);
            return;
        }

        _writer.Write(values.Count);
        // Serialize must not add to or remove from this list while it runs, because the
        // enumeration would then throw partway through.
        foreach (T value in values)
        {
            Write(value);
        }
    }

    /// <summary>The bytes only, without a count.</summary>
    public void WriteBytes(byte[] bytes)
    {
        // The length is not stored; whoever reads the bytes must pass it to FileReader.ReadBytes.
        ArgumentNullException.ThrowIfNull(bytes);
        _writer.Write(bytes);
    }

    /// <summary>The count (0 for an absent array), then <paramref name="write"/> once per element.</summary>
    public void WriteArray<T>(T[]? values, Action<T> write)
    {
        // Checked before the count goes out, so a missing callback leaves the stream untouched,
        // even when the array is absent too.
        ArgumentNullException.ThrowIfNull(write);
        if (values is null)
        {
            _writer.Write(0);
            return;
        }

        _writer.Write(values.Length);
        foreach (T value in values)
        {
            // The callback must emit exactly what the matching read callback consumes, and at
            // least one byte, because FileReader.ReadArray checks the count on that assumption.
            write(value);
        }
    }

    public void WriteList<T>(List<T>? values, Action<T> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (values is null)
        {
            _writer.Write(0);
            return;
        }

        _writer.Write(values.Count);
        foreach (T value in values)
        {
            write(value);
        }
    }

    /// <summary>
    /// Returning the input lets one Serialize method assign the result back to its field in both
    /// directions: when saving, the field receives the value it already had. The Value methods
    /// below follow the same pattern.
    /// </summary>
    uint ISerializer.Value(uint input, byte bitLength)
    {
        Write(input, bitLength);
        return input;
    }

    bool ISerializer.Value(bool input)
    {
        Write(input);
        return input;
    }

    bool[]? ISerializer.Value(bool[]? input)
    {
        Write(input);
        return input;
    }

    byte ISerializer.Value(byte input)
    {
        Write(input);
        return input;
    }

    byte[]? ISerializer.Value(byte[]? input)
    {
        Write(input);
        return input;
    }

    ushort ISerializer.Value(ushort input)
    {
        Write(input);
        return input;
    }

    ushort[]? ISerializer.Value(ushort[]? input)
    {
        Write(input);
        return input;
    }

    uint ISerializer.Value(uint input)
    {
        Write(input);
        return input;
    }

    uint[]? ISerializer.Value(uint[]? input)
    {
        Write(input);
        return input;
    }

    ulong ISerializer.Value(ulong input)
    {
        Write(input);
        return input;
    }

    ulong[]? ISerializer.Value(ulong[]? input)
    {
        Write(input);
        return input;
    }

    sbyte ISerializer.Value(sbyte input)
    {
        Write(input);
        return input;
    }

    sbyte[]? ISerializer.Value(sbyte[]? input)
    {
        Write(input);
        return input;
    }

    short ISerializer.Value(short input)
    {
        Write(input);
        return input;
    }

    short[]? ISerializer.Value(short[]? input)
    {
        Write(input);
        return input;
    }

    int ISerializer.Value(int input)
    {
        Write(input);
        return input;
    }

    int[]? ISerializer.Value(int[]? input)
    {
        Write(input);
        return input;
    }

    long ISerializer.Value(long input)
    {
        Write(input);
        return input;
    }

    long[]? ISerializer.Value(long[]? input)
    {
        Write(input);
        return input;
    }

    float ISerializer.Value(float input)
    {
        Write(input);
        return input;
    }

    float[]? ISerializer.Value(float[]? input)
    {
        Write(input);
        return input;
    }

    double ISerializer.Value(double input)
    {
        Write(input);
        return input;
    }

    double[]? ISerializer.Value(double[]? input)
    {
        Write(input);
        return input;
    }

    string ISerializer.Value(string? input)
    {
        Write(input);
        // Null cannot get this far, since Write throws on it; that is what the null-forgiving
        // operator relies on.
        return input!;
    }

    string[]? ISerializer.Value(string[]? input)
    {
        Write(input);
        return input;
    }

    T ISerializer.Value<T>(T input)
    {
        // The static type picks the overload: a single T goes to the one that writes only its
        // fields, while the array and list versions below reach those that put a count first.
        Write(input);
        return input;
    }

    T[]? ISerializer.Value<T>(T[]? input)
    {
        Write(input);
        return input;
    }

    List<T>? ISerializer.Value<T>(List<T>? input)
    {
        Write(input);
        return input;
    }

    byte[] ISerializer.Value(byte[] input, int byteLength)
    {
        // No count goes out, so the reading side has to know the length already and passes it as
        // byteLength.
        WriteBytes(input);
        return input;
    }

    List<bool>? ISerializer.Value(List<bool>? input)
    {
        if (input is null)
        {
            _writer.Write(0);
            return input;
        }

        // Same form as a bool array, which is how FileReader reads it back before filling the
        // list.
        _writer.Write(input.Count);
        foreach (bool value in input)
        {
            Write(value);
        }

        return input;
    }

    List<byte>? ISerializer.Value(List<byte>? input) => WritePrimitiveList(input);

    List<ushort>? ISerializer.Value(List<ushort>? input) => WritePrimitiveList(input);

    List<uint>? ISerializer.Value(List<uint>? input) => WritePrimitiveList(input);

    List<ulong>? ISerializer.Value(List<ulong>? input) => WritePrimitiveList(input);

    List<sbyte>? ISerializer.Value(List<sbyte>? input) => WritePrimitiveList(input);

    List<short>? ISerializer.Value(List<short>? input) => WritePrimitiveList(input);

    List<int>? ISerializer.Value(List<int>? input) => WritePrimitiveList(input);

    List<long>? ISerializer.Value(List<long>? input) => WritePrimitiveList(input);

    List<float>? ISerializer.Value(List<float>? input) => WritePrimitiveList(input);

    List<double>? ISerializer.Value(List<double>? input) => WritePrimitiveList(input);

    List<string>? ISerializer.Value(List<string>? input)
    {
        if (input is null)
        {
            _writer.Write(0);
            return input;
        }

        // Same form as a string array, so data saved from either can be read as the other.
        _writer.Write(input.Count);
        foreach (string value in input)
        {
            Write(value);
        }

        return input;
    }

    private void WritePrimitives<T>(ReadOnlySpan<T> values, bool absent) where T : unmanaged
    {
        // Absent and empty both give 0, and WriteElements then adds nothing, so the count stands
        // alone.
        _writer.Write(absent ? 0 : values.Length);
        WriteElements(values);
    }

    /// <summary>
    /// A null array converts to an empty span without failing, so the two-argument overload needs
    /// no null check of its own.
    /// </summary>
    private void WritePrimitives<T>(T[]? values) where T : unmanaged => WritePrimitives<T>(values, values is null);

    private List<T>? WritePrimitiveList<T>(List<T>? values) where T : unmanaged
    {
        // AsSpan exposes the list's own storage and avoids a copy. The list must not change size
        // while the span is in use, which holds here because the span is consumed within this one
        // call.
        WritePrimitives<T>(values is null ? default : CollectionsMarshal.AsSpan(values), values is null);
        return values;
    }

    private void WriteElements<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        if (values.IsEmpty)
        {
            return;
        }

        int size = Unsafe.SizeOf<T>();
        // Memory already matches the stored form on a little-endian host, and single bytes have no
        // order, so the whole block goes out in one write.
        if (BitConverter.IsLittleEndian || size == 1)
        {
            _writer.Write(MemoryMarshal.AsBytes(values));
            return;
        }

        // Big-endian hosts swap through a small buffer so the stored form stays little-endian.
        Span<byte> buffer = stackalloc byte[512];
        ReadOnlySpan<byte> raw = MemoryMarshal.AsBytes(values);
        while (!raw.IsEmpty)
        {
            // 512 is a multiple of the element widths 2, 4 and 8, so a chunk never splits an
            // element. For example, 100 double values are 800 bytes and go out as 512 (64 values)
            // and then 288 (36 values).
            int take = Math.Min(buffer.Length, raw.Length);
            Span<byte> part = buffer[..take];
            // The swap works on a copy, because raw is the caller's own array or list storage and
            // must keep its values.
            raw[..take].CopyTo(part);
            for (int i = 0; i < take; i += size)
            {
                // Reverses the bytes of one element at a time: the int 1, held as 00 00 00 01 on
                // such a host, becomes 01 00 00 00. The order of the elements stays as it was.
                part.Slice(i, size).Reverse();
            }

            _writer.Write(part);
            raw = raw[take..];
        }
    }
}
