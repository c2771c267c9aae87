using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>
/// Copies values into a send range as their storage images. Never throws or allocates: lack of room sets
/// the sticky fault <see cref="FaultCodes.CapacityExceeded"/>, leaves the range untouched and fails every
/// later operation. The caller's values are never changed.
/// </summary>
public ref struct BlitWriter
{
    private readonly Span<byte> _buffer;
    private int _count;

    public BlitWriter(Span<byte> buffer)
    {
        _buffer = buffer;
        _count = 0;
        Faults = FaultCodes.None;
    }

    public unsafe BlitWriter(byte* buffer, int capacity)
        : this(new Span<byte>(buffer, capacity))
    {
    }

    public readonly int BytesWritten => _count;

    public FaultCodes Faults { readonly get; private set; }

    public readonly bool IsFaulted => Faults != FaultCodes.None;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Write<T>(in T value)
        where T : unmanaged
    {
        int size = Unsafe.SizeOf<T>();
        if (!CanContinue(size))
        {
            return false;
        }

        ref byte destination = ref Unsafe.Add(ref MemoryMarshal.GetReference(_buffer), _count);
        Unsafe.WriteUnaligned(ref destination, value);
        if (!BitConverter.IsLittleEndian)
        {
            unsafe
            {
                fixed (byte* pointer = &destination)
                {
                    EndianBlit<T>.SwapBytes(pointer);
                }
            }
        }

        _count += size;
        return true;
    }

    /// <summary>Writes <c>source.Length</c> consecutive values of T.</summary>
    public bool Write<T>(scoped ReadOnlySpan<T> source)
        where T : unmanaged
    {
        long wide = (long)Unsafe.SizeOf<T>() * source.Length;
        if (!CanContinue(wide))
        {
            return false;
        }

        int size = (int)wide;

        Span<byte> destination = _buffer.Slice(_count, size);
        MemoryMarshal.AsBytes(source).CopyTo(destination);
        if (!BitConverter.IsLittleEndian)
        {
            unsafe
            {
                fixed (byte* pointer = destination)
                {
                    for (int i = 0; i < source.Length; i++)
                    {
                        EndianBlit<T>.SwapBytes(pointer + (i * Unsafe.SizeOf<T>()));
                    }
                }
            }
        }

        _count += size;
        return true;
    }

    /// <summary>Moves the position; neither tests room nor clears a fault.</summary>
    public void Seek(int offset) => _count = offset;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool CanContinue(long length)
    {
        // Computed wide, so that no position, length or element count can wrap past the test.
        bool fits = length >= 0 && _count >= 0 && (long)_count + length <= _buffer.Length;
        Faults |= fits ? FaultCodes.None : FaultCodes.CapacityExceeded;
        return Faults == FaultCodes.None;
    }
}
