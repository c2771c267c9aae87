using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>The first form of an area zone, without version, location or safety; read, never written by the editor.</summary>
public sealed class AreaZoneOldChunk : MapChunk
{
    public string Label { get; set; } = string.Empty;

    public string Music { get; set; } = string.Empty;

    public Coord[] Points { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.AreaZoneOld;

    public override void Serialize(ISerializer serializer)
    {
        Label = serializer.Value(Label);
        Music = serializer.Value(Music);
        Points = serializer.Value(Points ?? []);
    }
}
