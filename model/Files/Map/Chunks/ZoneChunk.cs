using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>
/// A labelled set of cells. The client takes zones named "camera-…" as camera zones and the zone
/// named "no-camera" as cells without camera.
/// </summary>
public sealed class ZoneChunk : MapChunk
{
    public string Label { get; set; } = string.Empty;

    public Coord[] Points { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.Zone;

    public override void Serialize(ISerializer serializer)
    {
        Label = serializer.Value(Label);
        Points = serializer.Value(Points ?? []);
    }
}
