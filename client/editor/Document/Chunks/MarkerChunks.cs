using MapEditor.Scene;
using Quarn.Client.Core.Pools;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;

namespace MapEditor.Document.Chunks;

/// <summary>The overrides of a block: a label per cell that has one.</summary>
public sealed class OverrideMarkerChunk(GameObjectPool pool) : DictionaryChunk<IOverride?, Override>(pool)
{
    protected override bool HasValue(IOverride? value) => value is not null;

    protected override void Setup(Override marker, IOverride? value, CellPoint point) => marker.Setup(value, point);
}

/// <summary>The regions of a block: a sprite per cell whose region is not 0.</summary>
public sealed class RegionMarkerChunk(GameObjectPool pool) : DictionaryChunk<ushort, Region>(pool)
{
    protected override bool HasValue(ushort value) => value != 0;

    protected override void Setup(Region marker, ushort value, CellPoint point) => marker.Setup((RegionType)value, point);
}

/// <summary>The spawn zones of a block: a rectangle per cell where one starts.</summary>
public sealed class SpawnZoneMarkerChunk(GameObjectPool pool) : DictionaryChunk<Quarn.Model.Structs.SpawnZone?, SpawnZoneObj>(pool)
{
    protected override bool HasValue(Quarn.Model.Structs.SpawnZone? value) => value.HasValue;

    protected override void Setup(SpawnZoneObj marker, Quarn.Model.Structs.SpawnZone? value, CellPoint point) => marker.Setup(point, value!.Value);
}

/// <summary>The zone cells of a block, tinted by their zone.</summary>
public sealed class ZoneMarkerChunk(GameObjectPool pool) : DictionaryChunk<ZonePointGroup?, ZonePointObj>(pool)
{
    protected override bool HasValue(ZonePointGroup? value) => value is not null;

    protected override void Setup(ZonePointObj marker, ZonePointGroup? value, CellPoint point) => marker.Setup(point, value!);
}
