/*
 * Turns maps into bytes and back in memory, so tests can compare exact file contents and also
 * assemble files the writer would not produce. Header and Frame lay out the bytes by hand and File
 * joins them, while Write, WriteAsync and Read go through MapFile itself. Payload writes a map of
 * one chunk and cuts off the header and the frame.
 */
using Quarn.Model.Files.Map;

namespace Quarn.Model.Tests.Files.Map;

/// <summary>Builds and reads map files in memory for the tests.</summary>
internal static class MapBytes
{
    /// <summary>A header of 128 bytes with the map file code and the given chunk count.</summary>
    public static byte[] Header(int chunkCount, ulong fileCode = MapFile.FileCode)
    {
        byte[] header = new byte[MapFile.HeaderLength];
        BitConverter.TryWriteBytes(header.AsSpan(0, 8), fileCode);
        BitConverter.TryWriteBytes(header.AsSpan(32, 4), chunkCount);
        return header;
    }

    /// <summary>
    /// A frame is six bytes, a two-byte kind and a four-byte payload length. Without payload bytes
    /// the length is 0.
    /// </summary>
    public static byte[] Frame(ushort kind, params byte[] payload)
    {
        byte[] frame = new byte[MapFile.FrameLength + payload.Length];
        BitConverter.TryWriteBytes(frame.AsSpan(0, 2), kind);
        BitConverter.TryWriteBytes(frame.AsSpan(2, 4), payload.Length);
        payload.CopyTo(frame, MapFile.FrameLength);
        return frame;
    }

    public static byte[] File(params byte[][] chunks) => [.. Header(chunks.Length), .. chunks.SelectMany(c => c)];

    public static byte[] Write(MapFile file)
    {
        using var stream = new MemoryStream();
        MapFile.Write(file, stream);
        return stream.ToArray();
    }

    public static async Task<byte[]> WriteAsync(MapFile file)
    {
        using var stream = new MemoryStream();
        await MapFile.WriteAsync(file, stream);
        return stream.ToArray();
    }

    public static async Task<MapFile> Read(byte[] bytes, bool async)
    {
        using var stream = new MemoryStream(bytes);
        return async ? await MapFile.ReadAsync(stream) : MapFile.Read(stream);
    }

    public static MapFile NewMap(params MapChunk[] chunks) => new() { Header = new MapHeader(), Chunks = chunks };

    public static byte[] Payload(MapChunk chunk) => Write(NewMap(chunk))[(MapFile.HeaderLength + MapFile.FrameLength)..];
}
