using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>
/// Copies values out of a received byte range, front to back, as their storage images. Never throws or
/// allocates: lack of room sets the sticky fault <see cref="FaultCodes.CapacityExceeded"/> and every later
/// operation fails too, so callers can chain reads and test once. Values may begin at any byte.
/// </summary>
public ref struct BlitReader
{
    private readonly ReadOnlySpan<byte> _buffer;
    private int _count;

    public BlitReader(ReadOnlySpan<byte> buffer)
    {
        _buffer = buffer;
        _count = 0;
        Faults = FaultCodes.None;
    }

    public unsafe BlitReader(byte* buffer, int capacity)
        : this(new ReadOnlySpan<byte>(buffer, capacity))
    {
    }

    public readonly int BytesRead => _count;

    public readonly int Capacity => _buffer.Length;

    public FaultCodes Faults { readonly get; private set; }

    public readonly bool IsFaulted => Faults != FaultCodes.None;

    /// <summary>Copies one T into <paramref name="value"/>; on failure neither it nor the position changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Read<T>(ref T value)
        where T : unmanaged
    {
        int size = Unsafe.SizeOf<T>();
        if (!CanContinue(size))
        {
            return false;
        }

        value = Unsafe.ReadUnaligned<T>(ref Unsafe.Add(ref MemoryMarshal.GetReference(_buffer), _count));
        if (!BitConverter.IsLittleEndian)
        {
            unsafe
            {
                fixed (T* pointer = &value)
                {
                    EndianBlit<T>.SwapBytes((byte*)pointer);
                }
            }
        }

        _count += size;
        return true;
    }

    /// <summary>Copies <c>destination.Length</c> consecutive values of T.</summary>
    public bool Read<T>(scoped Span<T> destination)
        where T : unmanaged
    {
        long wide = (long)Unsafe.SizeOf<T>() * destination.Length;
        if (!CanContinue(wide))
        {
            return false;
        }

        int size = (int)wide;

        _buffer.Slice(_count, size).CopyTo(MemoryMarshal.AsBytes(destination));
        if (!BitConverter.IsLittleEndian)
        {
            unsafe
            {
                fixed (T* pointer = destination)
                {
                    for (int i = 0; i < destination.Length; i++)
                    {
                        EndianBlit<T>.SwapBytes((byte*)(pointer + i));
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
