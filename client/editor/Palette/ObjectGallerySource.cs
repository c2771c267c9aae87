using System.Collections.Immutable;
using Quarn.Client.Core.Libraries;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace MapEditor.Palette;

/// <summary>The entries of a gallery: how many there are (read afresh each load) and the value of each.</summary>
public abstract class ObjectGallerySource
{
    /// <summary>Reads the source's data again and gives the number of entries.</summary>
    public abstract int GetItemLength();

    public abstract ushort GetItemTypeAt(int index);
}

/// <summary>A source whose entries are the types of the object definitions it keeps.</summary>
public abstract class DefinitionSource : ObjectGallerySource
{
    private ObjectDefinition[] _datas = [];

    /// <summary>The definitions to choose from; the loaded definition library's, in its order.</summary>
    public Func<IReadOnlyList<ObjectDefinition>> Definitions { get; set; } = static () => Library.Definitions.All;

    public override int GetItemLength()
    {
        _datas = [.. Definitions().Where(Keeps)];
        return _datas.Length;
    }

    public override ushort GetItemTypeAt(int index) => _datas[index].Type;

    protected abstract bool Keeps(ObjectDefinition definition);
}

/// <summary>Grounds: definitions of exactly the ground class.</summary>
public sealed class TileSource : DefinitionSource
{
    protected override bool Keeps(ObjectDefinition definition) => definition.GetType() == typeof(GroundDefinition);
}

/// <summary>Ceilings, derived classes included.</summary>
public sealed class CeilingSource : DefinitionSource
{
    protected override bool Keeps(ObjectDefinition definition) => definition is CeilingDefinition;
}

/// <summary>What can stand on the map: every definition that is no tile, item or character.</summary>
public sealed class ObjectSource : DefinitionSource
{
    protected override bool Keeps(ObjectDefinition definition) =>
        definition is not (TileDefinition or ItemDefinition or CharacterDefinition);
}

/// <summary>Every region type but none, in the enumeration's order.</summary>
public sealed class RegionSource : ObjectGallerySource
{
    private static readonly ImmutableArray<RegionType> s_types = [.. Enum.GetValues<RegionType>().Where(static t => t != RegionType.None)];

    public override int GetItemLength() => s_types.Length;

    public override ushort GetItemTypeAt(int index) => (ushort)s_types[index];
}

/// <summary>The 256 darkness levels, 0 (no darkness) to 255.</summary>
public sealed class DarknessSource : ObjectGallerySource
{
    public override int GetItemLength() => 256;

    public override ushort GetItemTypeAt(int index) => (ushort)index;
}
