using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>Cells marked as spawn, camera, debug-spawn or event regions.</summary>
public sealed class RegionChunk : MapChunk
{
    public CoordRegion[] Regions { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.Region;

    public override void Serialize(ISerializer serializer) => Regions = serializer.Value(Regions ?? []);
}
