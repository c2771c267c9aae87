using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>The map's overall light and background.</summary>
public sealed class MapInfoChunk : MapChunk
{
    public const int CurrentVersion = 1;

    public MapInfoChunk()
    {
        Version = CurrentVersion;
    }

    public MapInfoChunk(ColorValue globalLight, string background)
    {
        Version = CurrentVersion;
        GlobalLight = globalLight;
        Background = background;
    }

    /// <summary>Set by the constructors and by reading; the layout does not depend on it.</summary>
    internal int Version { get; private set; }

    /// <summary>Colour of the map's overall light.</summary>
    public ColorValue GlobalLight { get; set; }

    /// <summary>Name of the map's background.</summary>
    public string Background { get; set; } = string.Empty;

    public override MapChunkType ChunkType => MapChunkType.MapInfo;

    public override void Serialize(ISerializer serializer)
    {
        Version = serializer.Value(Version);
        GlobalLight = serializer.Value(GlobalLight);
        Background = serializer.Value(Background);
    }
}
