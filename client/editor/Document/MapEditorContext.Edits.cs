namespace MapEditor.Document;

public sealed partial class MapEditorContext
{
    /// <summary>Grows the pending rectangle to hold the cell.</summary>
    public void ExpandScratch(int x, int y) => _scratchRect = _scratchRect is { } r ? r.Including(x, y) : new CellRect(x, y, 1, 1);

    public void ExpandScratch(CellPoint p) => ExpandScratch(p.X, p.Y);

    /// <summary>Writes a pending value; ignored outside the map or when the scratch already holds it.</summary>
    public void Set(MapObjectType type, int x, int y, ushort? value)
    {
        if (!InGrid(x, y) || _scratch!.IsEqual(type, x, y, value))
        {
            return;
        }

        ExpandScratch(x, y);
        _scratch!.Set(type, x, y, value);
        UpdateViewWithScratch(new CellPoint(x, y), type);
    }

    public void Set(MapObjectType type, CellPoint p, ushort? value) => Set(type, p.X, p.Y, value);

    // Without these a plain number would bind to the generic form meant for dictionary layers.
    public void Set(MapObjectType type, int x, int y, ushort value) => Set(type, x, y, (ushort?)value);

    public void Set(MapObjectType type, CellPoint p, ushort value) => Set(type, p.X, p.Y, (ushort?)value);

    /// <summary>Writes a pending value on a dictionary layer; null is a pending removal.</summary>
    public void Set<T>(MapObjectType type, int x, int y, T value)
    {
        if (MapRegion.IsPerTile(type))
        {
            Set(type, x, y, value is null ? null : (ushort?)Convert.ToUInt16(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        if (!InGrid(x, y) || _scratch!.IsEqual(type, x, y, value))
        {
            return;
        }

        ExpandScratch(x, y);
        _scratch!.Set(type, x, y, (object?)value);
        UpdateViewWithScratch(new CellPoint(x, y), type);
    }

    public void Set<T>(MapObjectType type, CellPoint p, T value) => Set(type, p.X, p.Y, value);

    public void SetSelected(int x, int y, ushort? value) => Set(SelectedLayer, x, y, value);

    /// <summary>Makes every cell of the region pending, every layer, so empty dictionary cells become removals.</summary>
    public void SetRegion(MapRegion region) => LayRegion(region, values: false);

    /// <summary>Makes only the region's defined values pending; this is how a paste lands.</summary>
    public void SetRegionValues(MapRegion region) => LayRegion(region, values: true);

    public void SetSelection(CellRect rect)
    {
        _selection = rect;
        View.UpdateSelection(true, rect);
    }

    /// <summary>Drops the selection and commits what is pending.</summary>
    public void ClearSelection()
    {
        _selection = null;
        View.UpdateSelection(false, default);
        CommitChanges();
    }

    public CellRect? GetSelection() => _selection;

    public bool InSelection(int x, int y) => _selection is { } s ? s.Contains(x, y) : InGrid(x, y);

    public bool HasScratch() => _scratchRect.HasValue;

    /// <summary>The rectangle holding every pending cell, or none.</summary>
    public CellRect? ScratchRect => _scratchRect;

    /// <summary>Lays the pending values over the map as one change of the history; nothing pending records nothing.</summary>
    public void CommitChanges()
    {
        if (_scratchRect is not { } r)
        {
            return;
        }

        MapRegion map = RequireMap();
        // Only the layers the pending cells define change, so the step keeps only those.
        int layers = _scratch!.DefinedLayers(r);
        MapRegion before = map.Extract(r, layers);
        map.ApplyRegion(_scratch!, r);
        MapRegion after = map.Extract(r, layers);
        PushChange(before, after);
        ClearScratch(r, redraw: false);
        _scratchRect = null;
        Edited = true;
    }

    /// <summary>Throws the pending values away and puts back what a cut lifted.</summary>
    public void DiscardChanges()
    {
        if (_scratchRect is { } r)
        {
            ClearScratch(r, redraw: true);
            _scratchRect = null;
        }

        if (_floatingChange is { } floating)
        {
            RevertChange(floating);
            _floatingChange = null;
        }
    }

    /// <summary>Lifts the cells of <paramref name="rect"/> out of the map into the scratch, to be moved and committed as one change.</summary>
    public void CutToScratch(CellRect rect)
    {
        MapRegion map = RequireMap();
        CellRect inside = rect.Intersect(map.Rect);
        if (inside.Width <= 0 || inside.Height <= 0)
        {
            return;
        }

        // A layer without cells here is left as it is by the cut, so the step does not keep it.
        int layers = map.DefinedLayers(inside);
        MapRegion before = map.Extract(rect, layers);
        map.CopyBlockTo(inside.X, inside.Y, _scratch!, inside.X, inside.Y, inside.Width, inside.Height, definedOnly: false);
        map.ClearBlock(inside.X, inside.Y, inside.Width, inside.Height);
        // Edits already pending stay inside the pending rectangle, so they are neither lost nor left behind.
        _scratchRect = _scratchRect is { } pending ? Union(pending, inside) : inside;
        PushFloatingChange(before, map.Extract(rect, layers));
    }

    /// <summary>Moves the pending cells so their rectangle starts at <paramref name="target"/>, kept inside the map.</summary>
    public void MoveScratch(CellPoint target)
    {
        if (_scratchRect is not { } r)
        {
            return;
        }

        MapRegion scratch = _scratch!;
        int d = Math.Max(0, Math.Min(target.X, scratch.Width - r.Width));
        int a = Math.Max(0, Math.Min(target.Y, scratch.Height - r.Height));
        if (d == r.X && a == r.Y)
        {
            return;
        }

        // Lifted out whole and laid down at the new place, so overlapping places need no careful order.
        MapRegion moving = scratch.Extract(r);
        scratch.ClearBlock(r.X, r.Y, r.Width, r.Height);
        moving.CopyBlockTo(0, 0, scratch, d, a, r.Width, r.Height, definedOnly: false);
        var landed = new CellRect(d, a, r.Width, r.Height);
        if (Drawing)
        {
            for (int y = r.Y; y < r.YMax; y++)
            {
                for (int x = r.X; x < r.XMax; x++)
                {
                    if (!landed.Contains(x, y))
                    {
                        UpdateView(new CellPoint(x, y));
                    }
                }
            }

            RedrawPending(landed);
        }

        _scratchRect = new CellRect(d, a, r.Width, r.Height);
    }

    private void LayRegion(MapRegion region, bool values)
    {
        MapRegion map = RequireMap();
        CellRect inside = region.Rect.Intersect(map.Rect);
        if (inside.Width <= 0 || inside.Height <= 0)
        {
            return;
        }

        _scratchRect = _scratchRect is { } pending ? Union(pending, inside) : inside;
        region.CopyBlockTo(inside.X - region.Rect.X, inside.Y - region.Rect.Y, _scratch!, inside.X, inside.Y, inside.Width, inside.Height, definedOnly: values);
        RedrawPending(inside);
    }

    private void RedrawPending(CellRect r)
    {
        if (!Drawing)
        {
            return;
        }

        bool many = ManyCells(r);
        try
        {
            for (int y = r.Y; y < r.YMax; y++)
            {
                for (int x = r.X; x < r.XMax; x++)
                {
                    UpdateViewWithScratch(new CellPoint(x, y));
                }
            }
        }
        finally
        {
            EndManyCells(many);
        }
    }

    // A rectangle larger than the view's window is stored in the view without drawing each cell, and the window is
    // drawn once after it: a whole-map undo would otherwise redraw chunks cell by cell.
    private bool ManyCells(CellRect r)
    {
        bool many = (long)r.Width * r.Height > ManyCellsThreshold;
        if (many)
        {
            View.BeginManyCells();
        }

        return many;
    }

    private void EndManyCells(bool many)
    {
        if (many)
        {
            View.EndManyCells();
        }
    }

    // About the cells of the window of chunks the view keeps.
    private const long ManyCellsThreshold = 200 * 200;

    private void ClearScratch(CellRect r, bool redraw)
    {
        _scratch!.ClearBlock(r.X, r.Y, r.Width, r.Height);
        if (redraw)
        {
            Redraw(r);
        }
    }

    private void Redraw(CellRect r)
    {
        if (!Drawing)
        {
            return;
        }

        bool many = ManyCells(r);
        try
        {
            for (int y = r.Y; y < r.YMax; y++)
            {
                for (int x = r.X; x < r.XMax; x++)
                {
                    UpdateView(new CellPoint(x, y));
                }
            }
        }
        finally
        {
            EndManyCells(many);
        }
    }

    private static CellRect Union(CellRect a, CellRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.XMax, b.XMax), y1 = Math.Max(a.YMax, b.YMax);
        return new CellRect(x0, y0, x1 - x0, y1 - y0);
    }
}
