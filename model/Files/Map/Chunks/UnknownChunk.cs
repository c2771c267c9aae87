using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>
/// A chunk of a kind this model has no class for. The reader records the kind it found so that
/// writing the map back keeps the chunk as it was: an editor never drops data it did not understand.
/// </summary>
public sealed class UnknownChunk : MapChunk
{
    private MapChunkType _chunkType = MapChunkType.Unknown;

    /// <summary>The payload bytes, stored without a count.</summary>
    public byte[] Data { get; set; } = [];

    public override MapChunkType ChunkType => _chunkType;

    public void SetChunkType(MapChunkType chunkType) => _chunkType = chunkType;

    public override void Serialize(ISerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(Data);
        // Reading takes the whole payload of the frame; writing writes every byte held.
        Data = serializer.Value(Data, Size);
    }
}
