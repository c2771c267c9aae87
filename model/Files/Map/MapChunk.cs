using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Map;

/// <summary>One framed chunk of a map file; its payload is whatever <see cref="Serialize"/> passes.</summary>
public abstract class MapChunk : ISerializable
{
    /// <summary>Payload length from the chunk's frame when read; 0 for a chunk made in memory.</summary>
    public int Size { get; set; }

    public abstract MapChunkType ChunkType { get; }

    public abstract void Serialize(ISerializer serializer);
}
