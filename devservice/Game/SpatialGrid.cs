using System.Runtime.InteropServices;
using Ixen.Game.Shared;

namespace Quarn.DevService.Game;

/// <summary>
/// Square cells over a map, each listing indices into the table it was filled from, for the question "what is near
/// here". A query hands its candidates back in ascending index order, so that whoever walks them visits them in the
/// table's own order, as a walk of the whole table would. Positions off the map fall into the edge cells. Refilled
/// whenever positions must be current; it grows with the table and allocates nothing after.
/// </summary>
internal sealed class SpatialGrid
{
    private readonly float _cellSize;
    private readonly int _columns;
    private readonly int _rows;
    private readonly int[] _head;
    private readonly int[] _tail;
    private int[] _next = new int[64];

    public SpatialGrid(int width, int height, float cellSize)
    {
        _cellSize = float.IsFinite(cellSize) ? Math.Max(1f, cellSize) : 1f;
        _columns = Math.Max(1, (int)MathF.Ceiling(Math.Max(1, width) / _cellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling(Math.Max(1, height) / _cellSize));
        _head = new int[_columns * _rows];
        _tail = new int[_columns * _rows];
        Array.Fill(_head, -1);
    }

    /// <summary>Empties every cell, ready for indices below <paramref name="count"/>.</summary>
    public void Clear(int count)
    {
        Array.Fill(_head, -1);
        if (_next.Length < count)
        {
            _next = new int[Math.Max(count, _next.Length * 2)];
        }
    }

    /// <summary>Puts <paramref name="index"/> in the cell of <paramref name="position"/>; indices come in ascending order.</summary>
    public void Add(int index, Vec2 position)
    {
        int cell = (Row(position.Y) * _columns) + Column(position.X);
        _next[index] = -1;
        if (_head[cell] < 0)
        {
            _head[cell] = index;
        }
        else
        {
            _next[_tail[cell]] = index;
        }

        _tail[cell] = index;
    }

    /// <summary>
    /// Replaces the content of <paramref name="into"/> with every index of the cells the square of half-side
    /// <paramref name="range"/> around <paramref name="centre"/> touches, ascending unless <paramref name="sort"/> is
    /// false (each index once either way): a superset of those within range.
    /// </summary>
    public void Query(Vec2 centre, float range, List<int> into, bool sort = true)
    {
        into.Clear();
        int x0 = Column(centre.X - range);
        int x1 = Column(centre.X + range);
        int y0 = Row(centre.Y - range);
        int y1 = Row(centre.Y + range);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int i = _head[(y * _columns) + x]; i >= 0; i = _next[i])
                {
                    into.Add(i);
                }
            }
        }

        if (sort && (x0 != x1 || y0 != y1))
        {
            CollectionsMarshal.AsSpan(into).Sort();
        }
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor(x / _cellSize), 0, _columns - 1);

    private int Row(float y) => Math.Clamp((int)MathF.Floor(y / _cellSize), 0, _rows - 1);
}
