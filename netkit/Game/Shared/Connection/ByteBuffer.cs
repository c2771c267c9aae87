namespace Ixen.Game.Shared;

/// <summary>A pooled byte array and the number of meaningful bytes from index 0.</summary>
public readonly struct ByteBuffer
{
    public ByteBuffer(byte[] data, int count)
    {
        Data = data;
        Count = count;
    }

    public byte[] Data { get; }

    public int Count { get; }
}
