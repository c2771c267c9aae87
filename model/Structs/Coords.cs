using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Structs;

/// <summary>A marked cell.</summary>
public struct Coord : ISerializable
{
    public Coord(Int2 coordinates)
    {
        Coordinates = coordinates;
    }

    public Int2 Coordinates { get; set; }

    public void Serialize(ISerializer serializer) => Coordinates = serializer.Value(Coordinates);
}

/// <summary>A cell with its tile content; the map file writes tiles itself.</summary>
public struct CoordTile
{
    public CoordTile(Int2 coordinates, Tile tile)
    {
        Coordinates = coordinates;
        Tile = tile;
    }

    public Int2 Coordinates { get; set; }

    public Tile Tile { get; set; }
}

/// <summary>A cell marked as a spawn, camera, debug-spawn or event region.</summary>
public struct CoordRegion : ISerializable
{
    public CoordRegion(Int2 coordinates, RegionType regionType)
    {
        Coordinates = coordinates;
        RegionType = regionType;
    }

    public Int2 Coordinates { get; set; }

    public RegionType RegionType { get; set; }

    /// <summary>The region type is stored in 16 bits: narrowed on writing, widened without sign on reading.</summary>
    public void Serialize(ISerializer serializer)
    {
        Coordinates = serializer.Value(Coordinates);
        RegionType = (RegionType)serializer.Value(unchecked((ushort)RegionType));
    }
}

/// <summary>The cell at which a spawn zone is placed.</summary>
public struct CoordSpawnZone : ISerializable
{
    public CoordSpawnZone(Int2 coordinates, SpawnZone spawnZone)
    {
        Coordinates = coordinates;
        SpawnZone = spawnZone;
    }

    public Int2 Coordinates { get; set; }

    public SpawnZone SpawnZone { get; set; }

    public void Serialize(ISerializer serializer)
    {
        Coordinates = serializer.Value(Coordinates);
        SpawnZone = serializer.Value(SpawnZone);
    }
}

/// <summary>A cell whose object gets a description or offset override; the override object is shared.</summary>
public struct CoordOverride : ISerializable
{
    public CoordOverride(Int2 coordinates, IOverride? @override)
    {
        Coordinates = coordinates;
        Override = @override;
    }

    public Int2 Coordinates { get; set; }

    public IOverride? Override { get; set; }

    /// <summary>The override's kind, then its body; on reading, the kind selects the override class.</summary>
    public void Serialize(ISerializer serializer)
    {
        Coordinates = serializer.Value(Coordinates);
        Override = serializer.Value(Override);
    }
}
