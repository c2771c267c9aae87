using System.Runtime.CompilerServices;

namespace Ixen.Game.Shared;

/// <summary>
/// Hands out pointers to records where they lie in a pinned range, without copying; the records stay in
/// wire order and at any alignment, and the pointers are valid only while the range is alive and unchanged.
/// </summary>
public unsafe struct RawBlitReader
{
    private readonly byte* _buffer;
    private int _count;

    public RawBlitReader(byte* buffer, int capacity)
    {
        _buffer = buffer;
        _count = 0;
        Capacity = capacity;
        Faults = FaultCodes.None;
    }

    public readonly int BytesRead => _count;

    public int Capacity { get; }

    public FaultCodes Faults { readonly get; private set; }

    public readonly bool IsFaulted => Faults != FaultCodes.None;

    public bool Read<T>(T** value)
        where T : unmanaged
    {
        int size = sizeof(T);
        if (!CanContinue(size))
        {
            return false;
        }

        *value = (T*)(_buffer + _count);
        _count += size;
        return true;
    }

    /// <summary>Copies like <see cref="BlitReader"/>'s array form; the outcome is left in <see cref="Faults"/> only.</summary>
    public void Read<T>(T* destinationPointer, int length)
        where T : unmanaged
    {
        long wide = (long)sizeof(T) * length;
        if (!CanContinue(wide))
        {
            return;
        }

        int size = (int)wide;

        Buffer.MemoryCopy(_buffer + _count, destinationPointer, size, size);
        _count += size;
    }

    public void Seek(int offset) => _count = offset;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool CanContinue(long length)
    {
        // Computed wide, so that no position, length or element count can wrap past the test.
        bool fits = length >= 0 && _count >= 0 && (long)_count + length <= Capacity;
        Faults |= fits ? FaultCodes.None : FaultCodes.CapacityExceeded;
        return Faults == FaultCodes.None;
    }
}
