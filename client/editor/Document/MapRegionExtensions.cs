namespace MapEditor.Document;

/// <summary>
/// Moving cells between regions. A map point is absolute; an index is relative to a region's origin.
/// </summary>
public static class MapRegionExtensions
{
    public static bool Contains(this MapRegion region, CellPoint point) => region.Rect.Contains(point);

    /// <summary>
    /// Copies every layer of the cell: unset grid values stay unset and every dictionary layer of the target
    /// becomes defined, holding the source's object or nothing.
    /// </summary>
    public static void CopyTo(this MapRegion source, CellPoint sourceIndex, MapRegion target, CellPoint targetIndex) =>
        source.CopyCellTo(sourceIndex.X, sourceIndex.Y, target, targetIndex.X, targetIndex.Y);

    /// <summary>Copies only the layers the source cell defines; this is how pending changes are laid over the map.</summary>
    public static void CopyValuesTo(this MapRegion source, CellPoint sourceIndex, MapRegion target, CellPoint targetIndex) =>
        source.CopyDefinedTo(sourceIndex.X, sourceIndex.Y, target, targetIndex.X, targetIndex.Y);

    /// <summary>
    /// A new region over <paramref name="rect"/> holding the source's cells; cells beyond the source stay not
    /// defined. The source has its origin at (0, 0).
    /// </summary>
    public static MapRegion Extract(this MapRegion source, CellRect rect) => source.Extract(rect, MapRegion.AllLayers);

    /// <summary>As <see cref="Extract(MapRegion, CellRect)"/>, holding only the layers of the mask.</summary>
    public static MapRegion Extract(this MapRegion source, CellRect rect, int layers)
    {
        var extracted = new MapRegion(rect, layers);
        CellRect overlap = rect.Intersect(source.Rect);
        source.CopyBlockTo(overlap.X - source.Rect.X, overlap.Y - source.Rect.Y, extracted, overlap.X - rect.X, overlap.Y - rect.Y, overlap.Width, overlap.Height, definedOnly: false);
        return extracted;
    }

    /// <summary>Lays the defined cells of <paramref name="source"/> over <paramref name="target"/> within <paramref name="rect"/>.</summary>
    public static void ApplyRegion(this MapRegion target, MapRegion source, CellRect rect)
    {
        CellRect overlap = rect.Intersect(target.Rect).Intersect(source.Rect);
        source.CopyBlockTo(overlap.X - source.Rect.X, overlap.Y - source.Rect.Y, target, overlap.X - target.Rect.X, overlap.Y - target.Rect.Y, overlap.Width, overlap.Height, definedOnly: true);
    }

    /// <summary>
    /// Whether the region's cell at the map point already holds <paramref name="value"/>. A cell that is not
    /// defined is never equal, so writing an unset value into an empty scratch cell is not skipped.
    /// </summary>
    public static bool IsEqual(this MapRegion region, MapObjectType type, int x, int y, ushort? value)
    {
        if (!region.Rect.Contains(x, y))
        {
            return false;
        }

        int ix = x - region.Rect.X, iy = y - region.Rect.Y;
        if (!MapRegion.IsPerTile(type))
        {
            MapRegion.Option<object?> option = region.GetOption<object?>(type, ix, iy);
            return option.Defined && (option.Value is ushort number ? number : (ushort?)null) == value;
        }

        // A per-tile cell is defined exactly when it holds a number, so unset never matches.
        return region.Get(type, ix, iy) is ushort stored && value == stored;
    }

    /// <summary>As <see cref="IsEqual(MapRegion, MapObjectType, int, int, ushort?)"/> for a dictionary layer; the stored value's own equality decides.</summary>
    public static bool IsEqual<T>(this MapRegion region, MapObjectType type, int x, int y, T value)
    {
        if (MapRegion.IsPerTile(type))
        {
            return region.IsEqual(type, x, y, value is null ? null : (ushort?)Convert.ToUInt16(value, System.Globalization.CultureInfo.InvariantCulture));
        }

        if (!region.Rect.Contains(x, y))
        {
            return false;
        }

        MapRegion.Option<object?> option = region.GetOption<object?>(type, x - region.Rect.X, y - region.Rect.Y);
        if (!option.Defined)
        {
            return false;
        }

        // A boxed optional without a value is null, so "no spawn zone" meets a stored null here.
        object? argument = value;
        return option.Value is null ? argument is null : option.Value.Equals(argument);
    }
}
