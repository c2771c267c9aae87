/*
 * Passes one 16-bit number per cell after the bounds, which must come first because the closing
 * check compares the array with their Width × Height.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>A rectangle of object type numbers, 0 for none.</summary>
public sealed class ObjectChunk : RectangleChunk
{
    public ushort[] Objects { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.Object;

    public override void Serialize(ISerializer serializer)
    {
        SerializeBounds(serializer);
        Objects = serializer.Value(Objects ?? []);
        CheckCells(Objects.Length);
    }
}
