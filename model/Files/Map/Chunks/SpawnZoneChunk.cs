/*
 * Passes a single array of placed spawn zones as the whole payload, so unlike the rectangle chunks
 * it has no bounds to check.
 */
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>Spawn zones placed at cells.</summary>
public sealed class SpawnZoneChunk : MapChunk
{
    public CoordSpawnZone[] SpawnZones { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.SpawnZone;

    public override void Serialize(ISerializer serializer) => SpawnZones = serializer.Value(SpawnZones ?? []);
}
