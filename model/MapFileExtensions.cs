using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Model;

public static class MapFileExtensions
{
    /// <summary>
    /// The cells of one region kind, lazily, in file order, duplicates included. Nothing is looked at
    /// until the sequence is iterated; each new iteration starts again from the first chunk.
    /// </summary>
    public static IEnumerable<Int2> GetRegions(this MapFile file, RegionType regionType)
    {
        ArgumentNullException.ThrowIfNull(file);
        MapChunk[] chunks = file.Chunks ?? throw new InvalidOperationException("The map file has no chunks");
        foreach (MapChunk chunk in chunks)
        {
            if (chunk is not RegionChunk regionChunk)
            {
                continue;
            }

            foreach (CoordRegion region in regionChunk.Regions)
            {
                if (region.RegionType == regionType)
                {
                    yield return region.Coordinates;
                }
            }
        }
    }
}
