using Quarn.Engine;

namespace Quarn.Client.Core.Textures;

/// <summary>
/// A free-rectangle packer for one page: it keeps the maximal free rectangles, places each item in the leftmost
/// one that holds it (taking an exact fit at once) and splits the free rectangles around what it placed.
/// </summary>
public sealed class RectanglePacker
{
    private readonly List<IPackable> _insertList = [];
    private readonly List<IPackable> _insertedRectangles = [];
    private readonly List<RectInt> _freeArea = [];
    private readonly List<RectInt> _newFreeAreas = [];
    private readonly RectInt _outsideRectangle;
    private readonly int _width;
    private readonly int _height;
    private readonly int _padding;

    /// <param name="width">Page width in pixels.</param>
    /// <param name="height">Page height in pixels.</param>
    /// <param name="padding">Space kept after every item to its right and top.</param>
    public RectanglePacker(int width, int height, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        _width = width;
        _height = height;
        _padding = padding;
        _outsideRectangle = new RectInt(width + 1, height + 1, 0, 0);
        _freeArea.Add(new RectInt(0, 0, width, height));
    }

    /// <summary>The right-most edge of what was placed.</summary>
    public int PackedWidth { get; private set; }

    /// <summary>The top-most edge of what was placed.</summary>
    public int PackedHeight { get; private set; }

    /// <summary>The current maximal free rectangles.</summary>
    public IReadOnlyList<RectInt> FreeAreas => _freeArea;

    public void Add(IPackable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _insertList.Add(item);
    }

    /// <summary>Places the waiting items, narrowest first when sorting (equal widths keep their order); gives those placed.</summary>
    public IPackable[] Pack(bool sort)
    {
        List<IPackable> items = sort ? [.. _insertList.OrderBy(static i => i.GetRect().Width)] : _insertList;
        while (items.Count > 0)
        {
            IPackable item = items[0];
            items.RemoveAt(0);
            RectInt size = item.GetRect();
            int w = size.Width;
            int h = size.Height;
            if (w == 0 && h == 0)
            {
                // Nothing to place: handled, on no page.
                item.SetRect(new RectInt(0, 0, 0, 0));
                continue;
            }
            int index = w < 0 || h < 0 ? -1 : GetFreeAreaIndex(w + _padding, h + _padding);
            if (index < 0)
            {
                item.SetRect(null);
                continue;
            }
            RectInt area = _freeArea[index];
            var target = new RectInt(area.X, area.Y, w, h);
            GenerateNewFreeAreas(new RectInt(area.X, area.Y, w + _padding, h + _padding));
            _freeArea.AddRange(_newFreeAreas);
            _newFreeAreas.Clear();
            item.SetRect(target);
            _insertedRectangles.Add(item);
            PackedWidth = Math.Max(PackedWidth, target.XMax);
            PackedHeight = Math.Max(PackedHeight, target.YMax);
        }
        return [.. _insertedRectangles];
    }

    /// <summary>Replaces the free areas, to set up a search by hand.</summary>
    internal void SetFreeAreas(IEnumerable<RectInt> areas)
    {
        _freeArea.Clear();
        _freeArea.AddRange(areas);
    }

    /// <summary>The free area for a w × h item: the leftmost, latest in the list on ties, or an exact fit met first.</summary>
    internal int GetFreeAreaIndex(int w, int h)
    {
        int bestX = _outsideRectangle.X;
        int best = -1;
        for (int i = _freeArea.Count - 1; i >= 0; i--)
        {
            RectInt a = _freeArea[i];
            if (a.X >= bestX || a.Width < w || a.Height < h)
            {
                continue;
            }
            if ((a.Width == w && a.Width <= a.Height && a.X + w < _width) || (a.Height == h && a.Height <= a.Width))
            {
                return i;
            }
            best = i;
            bestX = a.X;
        }
        return best;
    }

    /// <summary>Splits every free area the target overlaps into the pieces around it, keeping only maximal pieces.</summary>
    internal void GenerateNewFreeAreas(RectInt t)
    {
        for (int i = _freeArea.Count - 1; i >= 0; i--)
        {
            RectInt a = _freeArea[i];
            if (!(a.X < t.XMax && t.X < a.XMax && a.Y < t.YMax && t.Y < a.YMax))
            {
                continue;
            }
            _freeArea.RemoveAt(i);
            AddPiece(new RectInt(t.XMax, a.Y, a.XMax - t.XMax, a.Height));
            AddPiece(new RectInt(a.X, a.Y, t.X - a.X, a.Height));
            AddPiece(new RectInt(a.X, t.YMax, a.Width, a.YMax - t.YMax));
            AddPiece(new RectInt(a.X, a.Y, a.Width, t.Y - a.Y));
        }
        FilterSelfSubAreas();
    }

    private void AddPiece(RectInt piece)
    {
        if (piece.Width >= 1 && piece.Height >= 1)
        {
            _newFreeAreas.Add(piece);
        }
    }

    private void FilterSelfSubAreas()
    {
        for (int i = _newFreeAreas.Count - 1; i >= 0; i--)
        {
            RectInt piece = _newFreeAreas[i];
            for (int j = 0; j < _newFreeAreas.Count; j++)
            {
                if (j != i && Contains(_newFreeAreas[j], piece))
                {
                    _newFreeAreas.RemoveAt(i);
                    break;
                }
            }
        }
    }

    private static bool Contains(RectInt outer, RectInt inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;
}
