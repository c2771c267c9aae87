using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A tile drawn from a tile sheet: grounds and ceilings.</summary>
public abstract class TileDefinition : EnvironmentDefinition
{
    /// <summary>Name of the tile sheet.</summary>
    public string? File { get; private set; }

    /// <summary>Tile indexes in the sheet.</summary>
    public int[] Indexes { get; private set; } = [];

    public bool MirrorX { get; private set; }

    public bool MirrorY { get; private set; }

    /// <summary>Quarter turns; a value above 3 in the data is taken as degrees.</summary>
    public int TileRotation { get; private set; }

    public TileDriftType Drift { get; private set; } = TileDriftType.None;

    public abstract string DefaultFile { get; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        File = node.Value("File") ?? DefaultFile;
        Indexes = ReadInts(node, "Index");
        MirrorX = node.ValueBool("MirrorX") ?? MirrorX;
        MirrorY = node.ValueBool("MirrorY") ?? MirrorY;
        // "Rotation" is also the vector orientation of every environment object.
        TileRotation = node.ValueInt("Rotation") ?? TileRotation;
        Drift = node.ValueEnum<TileDriftType>("Drift") ?? Drift;
        if (TileRotation > 3)
        {
            TileRotation /= 90;
        }
    }
}
