namespace Brindlecraft.Common.Capture.Gif;

/// <summary>
/// The GIF variant of LZW: variable-width codes packed from the low bit up, a clear code and an end code after
/// the literal codes, 12 bits at most (the table starts over with a clear code when it is full), written as
/// data sub-blocks of up to 255 bytes and a zero-length terminator. One instance can encode many frames.
/// </summary>
internal sealed class LzwEncoder
{
    private const int MaxBits = 12;
    private const int MaxCodes = 1 << MaxBits;
    private const int TableBits = 13;
    private const int TableSize = 1 << TableBits;

    // Open addressing over (prefix << 8 | byte) + 1; 0 marks a free slot. Twice the largest code count keeps probes short.
    private readonly int[] _keys = new int[TableSize];
    private readonly short[] _codes = new short[TableSize];
    private readonly byte[] _block = new byte[256];
    private int _blockLength;
    private uint _bitBuffer;
    private int _bitCount;
    private int _codeSize;
    private int _nextCode;
    private int _clearCode;
    private int _endCode;
    private int _minCodeSize;
    private Stream _output = Stream.Null;

    /// <summary>Writes the minimum code size byte, the compressed indices and the block terminator.</summary>
    public void Encode(Stream output, ReadOnlySpan<byte> indices, int minCodeSize = 8)
    {
        if (minCodeSize is < 2 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(minCodeSize));
        }
        _output = output;
        _minCodeSize = minCodeSize;
        _clearCode = 1 << minCodeSize;
        _endCode = _clearCode + 1;
        _blockLength = 0;
        _bitBuffer = 0;
        _bitCount = 0;
        output.WriteByte((byte)minCodeSize);

        ResetTable();
        Emit(_clearCode);
        if (!indices.IsEmpty)
        {
            int literalLimit = _clearCode;
            int prefix = Literal(indices[0], literalLimit);
            for (int p = 1; p < indices.Length; p++)
            {
                int c = Literal(indices[p], literalLimit);
                int key = ((prefix << 8) | c) + 1;
                int slot = Find(key);
                if (_keys[slot] == key)
                {
                    prefix = _codes[slot];
                    continue;
                }
                EmitData(prefix);
                if (_nextCode < MaxCodes)
                {
                    _keys[slot] = key;
                    _codes[slot] = (short)_nextCode++;
                }
                else
                {
                    // The table is full: start over, as decoders expect after the last 12-bit entry.
                    Emit(_clearCode);
                    ResetTable();
                }
                prefix = c;
            }
            EmitData(prefix);
        }
        Emit(_endCode);
        FlushBits();
        FlushBlock();
        output.WriteByte(0);
        _output = Stream.Null;
    }

    private static int Literal(byte value, int limit)
    {
        if (value >= limit)
        {
            throw new ArgumentException("an index does not fit the minimum code size");
        }
        return value;
    }

    private void ResetTable()
    {
        Array.Clear(_keys);
        _codeSize = _minCodeSize + 1;
        _nextCode = _endCode + 1;
    }

    private int Find(int key)
    {
        int slot = (int)(((uint)key * 2654435761u) >> (32 - TableBits));
        while (_keys[slot] != 0 && _keys[slot] != key)
        {
            slot = (slot + 1) & (TableSize - 1);
        }
        return slot;
    }

    // A decoder adds one table entry per code it reads (but the first after a clear) and widens its codes as
    // soon as the next free entry needs another bit; the encoder is one entry ahead, so it widens one code later.
    private void EmitData(int code)
    {
        Emit(code);
        if (_nextCode >= (1 << _codeSize) && _codeSize < MaxBits)
        {
            _codeSize++;
        }
    }

    private void Emit(int code)
    {
        _bitBuffer |= (uint)code << _bitCount;
        _bitCount += _codeSize;
        while (_bitCount >= 8)
        {
            PutByte((byte)_bitBuffer);
            _bitBuffer >>= 8;
            _bitCount -= 8;
        }
    }

    private void FlushBits()
    {
        if (_bitCount > 0)
        {
            PutByte((byte)_bitBuffer);
            _bitBuffer = 0;
            _bitCount = 0;
        }
    }

    private void PutByte(byte b)
    {
        _block[1 + _blockLength++] = b;
        if (_blockLength == 255)
        {
            FlushBlock();
        }
    }

    private void FlushBlock()
    {
        if (_blockLength == 0)
        {
            return;
        }
        _block[0] = (byte)_blockLength;
        _output.Write(_block, 0, _blockLength + 1);
        _blockLength = 0;
    }
}
