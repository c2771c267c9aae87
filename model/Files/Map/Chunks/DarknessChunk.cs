/*
 * Passes the bounds and then one byte per cell through the serializer; a null array counts as
 * empty and so fits only a zero-area rectangle.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>A rectangle of 8-bit darkness levels.</summary>
public sealed class DarknessChunk : RectangleChunk
{
    public byte[] Darkness { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.Darkness;

    public override void Serialize(ISerializer serializer)
    {
        SerializeBounds(serializer);
        Darkness = serializer.Value(Darkness ?? []);
        CheckCells(Darkness.Length);
    }
}
