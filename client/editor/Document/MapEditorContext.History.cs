namespace MapEditor.Document;

public sealed partial class MapEditorContext
{
    private readonly List<MapChange> _changeList = [];
    private int _changeIndex;
    private long _historyBytes;
    private MapChange? _floatingChange;

    /// <summary>Changes in the history, applied and undone.</summary>
    public int ChangeCount => _changeList.Count;

    /// <summary>How many changes of the history are applied.</summary>
    public int ChangeIndex => _changeIndex;

    /// <summary>Bytes the history's changes hold.</summary>
    public long HistoryBytes => _historyBytes;

    /// <summary>The history's changes, oldest first.</summary>
    internal IReadOnlyList<MapChange> Changes => _changeList;

    public bool CanUndo => _changeIndex > 0;

    public bool CanRedo => _changeIndex < _changeList.Count;

    /// <summary>Records a committed change, dropping the undone ones and, past the settings' limits, the oldest.</summary>
    public void PushChange(MapRegion before, MapRegion after)
    {
        for (int i = _changeIndex; i < _changeList.Count; i++)
        {
            _historyBytes -= _changeList[i].MemoryBytes;
        }

        _changeList.RemoveRange(_changeIndex, _changeList.Count - _changeIndex);
        var change = new MapChange(before, after, _selection, _floatingChange);
        _floatingChange = null;
        _changeList.Add(change);
        _historyBytes += change.MemoryBytes;
        _changeIndex++;
        TrimHistory();
    }

    /// <summary>Records what a cut lifted; it joins the next committed change.</summary>
    public void PushFloatingChange(MapRegion before, MapRegion after) =>
        _floatingChange = new MapChange(before, after, _selection, _floatingChange);

    /// <summary>Undo: reverts the last applied change; nothing when there is none.</summary>
    public void RevertChange()
    {
        if (_changeIndex <= 0)
        {
            return;
        }

        DiscardChanges();
        _changeIndex--;
        RevertChange(_changeList[_changeIndex]);
    }

    /// <summary>Redo: applies the first undone change; nothing when there is none.</summary>
    public void RedoChange()
    {
        if (_changeIndex >= _changeList.Count)
        {
            return;
        }

        DiscardChanges();
        _changeIndex++;
        RedoChange(_changeList[_changeIndex - 1]);
    }

    public void ClearChangeHistory()
    {
        _changeList.Clear();
        _historyBytes = 0;
        _floatingChange = null;
        _changeIndex = 0;
    }

    private void RevertChange(MapChange change)
    {
        Restore(change.Before);
        RestoreSelection(change.Selection);
        if (change.Link is { } link)
        {
            // Changes that belong to this one are undone after it, newest first.
            RevertChange(link);
        }
    }

    private void RedoChange(MapChange change)
    {
        if (change.Link is { } link)
        {
            RedoChange(link);
        }

        Restore(change.After);
        RestoreSelection(change.Selection);
    }

    private void Restore(MapRegion cells)
    {
        MapRegion map = RequireMap();
        CellRect inside = cells.Rect.Intersect(map.Rect);
        cells.CopyBlockTo(inside.X - cells.Rect.X, inside.Y - cells.Rect.Y, map, inside.X, inside.Y, inside.Width, inside.Height, definedOnly: false);
        Redraw(inside);
    }

    private void RestoreSelection(CellRect? selection)
    {
        if (selection is { } s)
        {
            SetSelection(s);
        }
        else
        {
            ClearSelection();
        }
    }

    private void TrimHistory()
    {
        // The newest change always stays, so the last edit can be undone whatever its size.
        int drop = 0;
        long bytes = _historyBytes;
        while (_changeList.Count - drop > 1
            && (_changeList.Count - drop > Settings.UndoEntries || bytes > Settings.UndoBudgetBytes))
        {
            bytes -= _changeList[drop].MemoryBytes;
            drop++;
        }

        if (drop > 0)
        {
            _changeList.RemoveRange(0, drop);
            _historyBytes = bytes;
            _changeIndex -= drop;
        }
    }

    /// <summary>
    /// One undoable change: the cells of one rectangle before and after it, the selection when it was made, and
    /// an earlier change that belongs to it (a cut it moved), undone after it and redone before it.
    /// </summary>
    public sealed class MapChange
    {
        internal MapChange(MapRegion before, MapRegion after, CellRect? selection, MapChange? link)
        {
            ArgumentNullException.ThrowIfNull(before);
            ArgumentNullException.ThrowIfNull(after);
            if (before.Rect != after.Rect)
            {
                throw new ArgumentException("A change covers one rectangle before and after", nameof(after));
            }

            Before = before;
            After = after;
            Selection = selection;
            Link = link;
            MemoryBytes = before.MemoryBytes + after.MemoryBytes + (link?.MemoryBytes ?? 0);
        }

        public MapRegion Before { get; }

        public MapRegion After { get; }

        public CellRect? Selection { get; }

        public MapChange? Link { get; }

        /// <summary>Bytes held by the change and the changes linked to it.</summary>
        public long MemoryBytes { get; }
    }
}
