using Ixen.Game.Shared;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Map;

/// <summary>The fixed 128-byte header at the start of a map file.</summary>
public sealed class MapHeader : ISerializable
{
    public const int FillerLength = 92;

    public ulong FileCode { get; set; } = MapFile.FileCode;

    /// <summary>Width of the map area in cells, as set by the map editor.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Cell subtracted from stored chunk positions to give world cells.</summary>
    public Int2 ContentCoords { get; set; }

    /// <summary>Size of the world in cells.</summary>
    public Int2 ContentSize { get; set; }

    public int ChunkCount { get; set; }

    /// <summary>Reserved block of exactly <see cref="FillerLength"/> bytes, kept as read.</summary>
    public byte[] FillerSpace { get; set; } = new byte[FillerLength];

    public void Serialize(ISerializer serializer)
    {
        FileCode = serializer.Value(FileCode);
        Width = serializer.Value(Width);
        Height = serializer.Value(Height);
        ContentCoords = serializer.Value(ContentCoords);
        ContentSize = serializer.Value(ContentSize);
        ChunkCount = serializer.Value(ChunkCount);
        FillerSpace = serializer.Value(FillerSpace, FillerLength);
    }
}
