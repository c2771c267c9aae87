/*
 * Collects an entity's records as tagged bytes in three growing arrays taken from an ArrayCache. A
 * push with a new time value first drops the events and persistent updates of the previous one,
 * while persistent records stay until they are removed or Clear is called. The two persistent
 * buffers each have a map from type id to the offset of the record's bytes, so a repeated push
 * overwrites in place. The client pushes events, writes EventData into its batch and then calls
 * Clear. Nothing here is locked, so calls must not overlap.
 */
using System.Runtime.CompilerServices;

namespace Ixen.Game.Shared;

/// <summary>
/// The records of one entity to be sent, already in wire form: events in push order (consecutive records
/// of one type packed into runs), the latest record per persistent type, and the persistent records
/// updated at the current time. Events and persistent updates belong to one time value.
/// </summary>
public sealed class EntityData
{
    /// <summary>
    /// Doubles as the "no previous type" value of _lastEventType, which works as long as no record
    /// type has this id.
    /// </summary>
    private const byte RunMark = 255;

    public DataBuffer EventData;
    public DataBuffer PersistentData;
    public DataBuffer PersistentUpdatedData;

    private readonly ArrayCache<byte> _bufferCache;
    /// <summary>
    /// Offsets point at the record's first byte, one past its type tag.
    /// </summary>
    private readonly Dictionary<byte, int> _persistentLocationMap = [];
    private readonly Dictionary<byte, int> _persistentUpdatedLocationMap = [];
    private readonly int _minSize;
    private long _oneOffTime;
    private byte _lastEventType = RunMark;
    /// <summary>
    /// Records in the run at the end of EventData; 0 while the last entry is a single record, which
    /// has no run header yet.
    /// </summary>
    private ushort _currentEventScalarCount;

    public EntityData(int minSize, ArrayCache<byte> bufferCache)
    {
        ArgumentNullException.ThrowIfNull(bufferCache);
        // Expand doubles the capacity until it is large enough, which would never end from 0.
        ArgumentOutOfRangeException.ThrowIfLessThan(minSize, 1);
        _bufferCache = bufferCache;
        _minSize = minSize;
        EventData = new DataBuffer(bufferCache.Get(minSize), minSize);
        PersistentData = new DataBuffer(bufferCache.Get(minSize), minSize);
        PersistentUpdatedData = new DataBuffer(bufferCache.Get(minSize), minSize);
    }

    public void PushEvent<T>(long time, ref T data)
        where T : unmanaged
    {
        ClearOneOff(time);
        byte type = Data<T>.Type;
        int size = Data<T>.Size;
        int length = EventData.ByteLength;
        bool sameType = type == _lastEventType;
        // A new type adds a tag and the record. The second record in a row adds the 3 bytes of
        // mark and count as well, and later ones add just their own bytes.
        int needed = sameType ? length + size + (_currentEventScalarCount == 0 ? 3 : 0) : length + 1 + size;
        if (EventData.Capacity < needed)
        {
            ExpandEventData(needed);
        }

        // Read after the possible expansion, which replaces the array.
        byte[] buffer = EventData.Buffer;
        if (!sameType)
        {
            buffer[length] = type;
            WriteRecord(buffer, length + 1, ref data, size);
            EventData.Count++;
            _currentEventScalarCount = 0;
            _lastEventType = type;
        }
        else if (_currentEventScalarCount == 0)
        {
            // Turns the single entry into a run by moving its tag and bytes up by 3. With type 7
            // of 4 bytes at 0 to 4, the tag moves to 3 and the record to 4 to 7; 255 goes to 0,
            // the count 2 to 1 and 2, and the new record to 8 to 11. Count stays the same, as a
            // run is one entry.
            int start = length - size - 1;
            Buffer.BlockCopy(buffer, start, buffer, start + 3, size + 1);
            buffer[start] = RunMark;
            WriteUInt16(buffer, start + 1, 2);
            WriteRecord(buffer, length + 3, ref data, size);
            _currentEventScalarCount = 2;
        }
        else
        {
            // Steps back over the run's records, its type tag and the two count bytes. In a
            // 12-byte run of two 4-byte records this gives 12 - 3 - 8 = 1. It must use the count
            // from before the increment.
            int countOffset = length - 3 - (_currentEventScalarCount * size);
            _currentEventScalarCount++;
            WriteUInt16(buffer, countOffset, _currentEventScalarCount);
            WriteRecord(buffer, length, ref data, size);
            if (_currentEventScalarCount == ushort.MaxValue)
            {
                // The 16-bit count is full, so the next record of this type is made to start a new
                // entry.
                _lastEventType = RunMark;
                _currentEventScalarCount = 0;
            }
        }

        EventData.ByteLength = needed;
    }

    public void PushPersistentUpdate<T>(long time, ref T data)
        where T : unmanaged
    {
        ClearOneOff(time);
        Store(ref PersistentUpdatedData, _persistentUpdatedLocationMap, ref data);
    }

    public void PushPersistent<T>(long time, ref T data)
        where T : unmanaged
    {
        // The record goes into both buffers: as an update for this time value and as the lasting
        // state.
        PushPersistentUpdate(time, ref data);
        Store(ref PersistentData, _persistentLocationMap, ref data);
    }

    public bool RemovePersistent<T>()
        where T : unmanaged
    {
        byte type = Data<T>.Type;
        // When no persistent record exists, an update pushed on its own is left in place.
        if (!Remove(ref PersistentData, _persistentLocationMap, type, Data<T>.Size))
        {
            return false;
        }

        Remove(ref PersistentUpdatedData, _persistentUpdatedLocationMap, type, Data<T>.Size);
        return true;
    }

    public bool TryGetPersistent<T>(out T data)
        where T : unmanaged
    {
        data = default;
        if (!_persistentLocationMap.TryGetValue(Data<T>.Type, out int offset))
        {
            return false;
        }

        // A record of size 0 has no bytes, and its offset can lie just past the end of the array,
        // so default is returned without reading.
        if (Data<T>.Size != 0)
        {
            data = Unsafe.ReadUnaligned<T>(ref PersistentData.Buffer[offset]);
        }

        return true;
    }

    /// <summary>
    /// Returns default when the type is absent; use TryGetPersistent to tell that from a stored
    /// default value.
    /// </summary>
    public T GetPersistent<T>()
        where T : unmanaged
    {
        TryGetPersistent(out T data);
        return data;
    }

    public bool HasEventData(long time) => time == _oneOffTime && EventData.Count != 0;

    public bool HasOneOffData(long time) => time == _oneOffTime && (EventData.Count != 0 || PersistentUpdatedData.Count != 0);

    public void ClearOneOff(long time)
    {
        // Pushes with the same time add up. Any other value, even a lower one, starts afresh.
        if (time == _oneOffTime)
        {
            return;
        }

        _oneOffTime = time;
        _lastEventType = RunMark;
        _currentEventScalarCount = 0;
        EventData.Reset();
        PersistentUpdatedData.Reset();
        _persistentUpdatedLocationMap.Clear();
    }

    public void Clear()
    {
        // Together with the client's event time, which starts at 1, this makes HasOneOffData false
        // until the next push.
        _oneOffTime = 0;
        _lastEventType = RunMark;
        _currentEventScalarCount = 0;
        EventData.Clear(_bufferCache, _minSize);
        PersistentData.Clear(_bufferCache, _minSize);
        PersistentUpdatedData.Clear(_bufferCache, _minSize);
        _persistentLocationMap.Clear();
        _persistentUpdatedLocationMap.Clear();
    }

    public void ExpandEventData(int minSize) => Expand(ref EventData, minSize);

    public void ExpandPersistentData(int minSize) => Expand(ref PersistentData, minSize);

    public void ExpandPersistentUpdatedData(int minSize) => Expand(ref PersistentUpdatedData, minSize);

    /// <summary>
    /// Gives the current array back to the cache, so the caller must replace its reference with the
    /// result. The new size must be at least currentCount.
    /// </summary>
    public static byte[] Expand(ArrayCache<byte> bufferCache, byte[] current, int currentCount, int newSize)
    {
        ArgumentNullException.ThrowIfNull(bufferCache);
        ArgumentNullException.ThrowIfNull(current);
        byte[] expanded = bufferCache.Get(newSize);
        Buffer.BlockCopy(current, 0, expanded, 0, currentCount);
        bufferCache.Return(current);
        return expanded;
    }

    /// <summary>
    /// Takes the buffer by reference because DataBuffer is a struct: changing a copy would leave
    /// the field holding the returned array. Capacity at least doubles; from 100 with 450 needed it
    /// goes 200, 400, 800.
    /// </summary>
    private void Expand(ref DataBuffer buffer, int minSize)
    {
        int capacity = buffer.Capacity * 2;
        while (capacity < minSize)
        {
            capacity *= 2;
        }

        buffer.Buffer = Expand(_bufferCache, buffer.Buffer, buffer.ByteLength, capacity);
        buffer.Capacity = capacity;
    }

    private void Store<T>(ref DataBuffer buffer, Dictionary<byte, int> map, ref T data)
        where T : unmanaged
    {
        byte type = Data<T>.Type;
        int size = Data<T>.Size;
        if (map.TryGetValue(type, out int offset))
        {
            // Records of one type have one size, so the new value fits exactly and no other offset
            // changes.
            WriteRecord(buffer.Buffer, offset, ref data, size);
            return;
        }

        int length = buffer.ByteLength;
        if (buffer.Capacity < length + 1 + size)
        {
            Expand(ref buffer, length + 1 + size);
        }

        buffer.Buffer[length] = type;
        WriteRecord(buffer.Buffer, length + 1, ref data, size);
        buffer.Count++;
        buffer.ByteLength = length + 1 + size;
        map[type] = length + 1;
    }

    private static bool Remove(ref DataBuffer buffer, Dictionary<byte, int> map, byte type, int size)
    {
        if (!map.Remove(type, out int offset))
        {
            return false;
        }

        int start = offset - 1;
        int entry = size + 1;
        // Closes the gap by moving the later entries down. With a 4-byte record at offset 1 and a
        // 2-byte one at offset 6, removing the first moves 3 bytes from 5 to 0, and the second
        // record's offset becomes 6 - 5 = 1.
        Buffer.BlockCopy(buffer.Buffer, start + entry, buffer.Buffer, start, buffer.ByteLength - start - entry);
        buffer.ByteLength -= entry;
        buffer.Count--;
        // At most one entry per type id: the keys fit the stack, and copying them first keeps the
        // updates off the enumerator without an array per removal.
        Span<byte> keys = stackalloc byte[Data.MaxTypes];
        int count = 0;
        foreach (byte key in map.Keys)
        {
            keys[count++] = key;
        }

        foreach (byte key in keys[..count])
        {
            if (map[key] > offset)
            {
                map[key] -= entry;
            }
        }

        return true;
    }

    /// <summary>
    /// The index checks just the first byte, so callers must have made room for the whole record.
    /// </summary>
    private static void WriteRecord<T>(byte[] buffer, int offset, ref T data, int size)
        where T : unmanaged
    {
        if (size == 0)
        {
            return;
        }

        Unsafe.WriteUnaligned(ref buffer[offset], data);
        // Records are stored little-endian, so other machines swap the bytes in place after the
        // copy.
        if (!BitConverter.IsLittleEndian)
        {
            unsafe
            {
                fixed (byte* pointer = &buffer[offset])
                {
                    EndianBlit<T>.SwapBytes(pointer);
                }
            }
        }
    }

    private static void WriteUInt16(byte[] buffer, int offset, ushort value) =>
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(offset), value);

    /// <summary>One of the entity's byte buffers: an array from the cache and how much of it is in use.</summary>
    public struct DataBuffer
    {
        public byte[] Buffer;
        public int Capacity;
        public int ByteLength;
        /// <summary>
        /// Entries in the buffer, a run counting as one.
        /// </summary>
        public int Count;

        public DataBuffer(byte[] buffer, int capacity)
        {
            Buffer = buffer;
            Capacity = capacity;
            ByteLength = 0;
            Count = 0;
        }

        /// <summary>Copies the used bytes into the writer; false, with nothing written, when they do not fit.</summary>
        public readonly bool Write(ref BlitWriter writer) => Count == 0 || writer.Write<byte>(Buffer.AsSpan(0, ByteLength));

        /// <summary>
        /// Swaps the array for one of the given capacity, so an array grown for one large step is
        /// not kept.
        /// </summary>
        public void Clear(ArrayCache<byte> bufferCache, int capacity)
        {
            ArgumentNullException.ThrowIfNull(bufferCache);
            bufferCache.Return(Buffer);
            Buffer = bufferCache.Get(capacity);
            ByteLength = 0;
            Count = 0;
            Capacity = capacity;
        }

        /// <summary>
        /// Keeps the array and its capacity; the old bytes are simply overwritten.
        /// </summary>
        public void Reset()
        {
            ByteLength = 0;
            Count = 0;
        }
    }
}
