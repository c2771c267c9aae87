using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>Cells whose placed object gets a description or offset override.</summary>
public sealed class OverrideChunk : MapChunk
{
    public CoordOverride[] Overrides { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.Override;

    public override void Serialize(ISerializer serializer) => Overrides = serializer.Value(Overrides ?? []);
}
