using System.Collections;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Engine;

namespace Quarn.Client.Core.Extensions;

/// <summary>Grid walks, grid tests and float-to-cell conversions for maps, chunk views and the map editor.</summary>
public static class MathExtensions
{
    /// <summary>Every cell of a size, row by row (y outer, x inner, both rising); nothing when either side is 0 or less.</summary>
    public static GridPoints Get2dPoints(this Int2 size) => new(size.X, size.Y, 0, 0);

    /// <summary>The cells of the rectangle's size, relative to its corner.</summary>
    public static GridPoints GetRelativePoints(this RectInt rect) => new(rect.Width, rect.Height, 0, 0);

    /// <summary>The cells of the rectangle in the same order as <see cref="GetRelativePoints"/>, moved by its corner.</summary>
    public static GridPoints GetPoints(this RectInt rect) => new(rect.Width, rect.Height, rect.X, rect.Y);

    public static bool InGrid(int x, int y, Int2 size) => x >= 0 && x < size.X && y >= 0 && y < size.Y;

    public static bool InGrid(this Int2 cell, Int2 size) => InGrid(cell.X, cell.Y, size);

    public static bool InGrid(this Int2 cell, RectInt rect) =>
        InGrid(unchecked(cell.X - rect.X), unchecked(cell.Y - rect.Y), new Int2(rect.Width, rect.Height));

    /// <summary>The cell of a position, each coordinate truncated toward 0.</summary>
    public static Int2 Int2(this Vector2 position) => new(Truncate(position.X), Truncate(position.Y));

    /// <summary>The cell of a position, each coordinate truncated toward 0; z is dropped.</summary>
    public static Int2 Int2(this Vector3 position) => new(Truncate(position.X), Truncate(position.Y));

    public static Int3 Int3(this Vector2 position) => new(Truncate(position.X), Truncate(position.Y), 0);

    public static Int3 Int3(this Vector3 position) => new(Truncate(position.X), Truncate(position.Y), Truncate(position.Z));

    /// <summary>
    /// Truncation toward 0, written out: NaN gives 0 and values beyond the int range stop at its ends, whatever
    /// the processor's own conversion would give.
    /// </summary>
    internal static int Truncate(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }
        if (value >= 2147483648f)
        {
            return int.MaxValue;
        }
        if (value < -2147483648f)
        {
            return int.MinValue;
        }
        return (int)value;
    }
}

/// <summary>The cells of a width × height grid moved by an origin, row by row; enumerates without allocating.</summary>
public readonly struct GridPoints : IEnumerable<Int2>
{
    private readonly int _width;
    private readonly int _height;
    private readonly int _originX;
    private readonly int _originY;

    internal GridPoints(int width, int height, int originX, int originY)
    {
        bool empty = width <= 0 || height <= 0;
        _width = empty ? 0 : width;
        _height = empty ? 0 : height;
        _originX = originX;
        _originY = originY;
    }

    /// <summary>How many cells the walk gives.</summary>
    public long Count => (long)_width * _height;

    public Enumerator GetEnumerator() => new(_width, _height, _originX, _originY);

    IEnumerator<Int2> IEnumerable<Int2>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Int2>
    {
        private readonly int _width;
        private readonly int _height;
        private readonly int _originX;
        private readonly int _originY;
        private int _x;
        private int _y;

        internal Enumerator(int width, int height, int originX, int originY)
        {
            _width = width;
            _height = height;
            _originX = originX;
            _originY = originY;
            _x = -1;
            _y = 0;
        }

        public readonly Int2 Current => new(unchecked(_originX + _x), unchecked(_originY + _y));

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_y >= _height)
            {
                return false;
            }
            _x++;
            if (_x >= _width)
            {
                _x = 0;
                _y++;
            }
            return _y < _height;
        }

        public void Reset()
        {
            _x = -1;
            _y = 0;
        }

        public readonly void Dispose()
        {
        }
    }
}
