using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>A named area of the map with its music and location; version 2 and above store whether it is safe.</summary>
public sealed class AreaZoneChunk : MapChunk
{
    public int Version { get; set; } = 2;

    /// <summary>The area's name.</summary>
    public string Label { get; set; } = string.Empty;

    /// <summary>Name of the area's music.</summary>
    public string Music { get; set; } = string.Empty;

    public int LocationId { get; set; }

    public bool Safe { get; set; }

    public Coord[] Points { get; set; } = [];

    public override MapChunkType ChunkType => MapChunkType.AreaZone;

    public override void Serialize(ISerializer serializer)
    {
        Version = serializer.Value(Version);
        Label = serializer.Value(Label);
        Music = serializer.Value(Music);
        LocationId = serializer.Value(LocationId);
        // The version just passed decides: the one read from the file, or the chunk's own when writing.
        if (Version > 1)
        {
            Safe = serializer.Value(Safe);
        }

        Points = serializer.Value(Points ?? []);
    }
}
