/*
 * Passes the bounds, then one 16-bit number per cell, so a 3 × 2 rectangle is accepted with
 * exactly 6 entries and otherwise fails.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>A rectangle of ground type numbers, 0 for none.</summary>
public sealed class TileChunk : RectangleChunk
{
    public ushort[] Tiles { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.Tile;

    public override void Serialize(ISerializer serializer)
    {
        SerializeBounds(serializer);
        Tiles = serializer.Value(Tiles ?? []);
        CheckCells(Tiles.Length);
    }
}
