/*
 * Advances one cell along the longer axis per call and lets an error counter decide when the
 * shorter axis moves too. The constructor reduces the two ends to a straight move, a diagonal move
 * and two lengths. MoveNext hands out the position it holds and then prepares the next, so Reset
 * must place the start before the first call.
 */
using System.Collections;

namespace Brindlecraft.Common.Algorithms;

/// <summary>The cells of a line; see <see cref="Bresenham.Line"/>.</summary>
public readonly struct LinePoints : IEnumerable<(int X, int Y)>
{
    private readonly int _startX;
    private readonly int _startY;
    private readonly int _endX;
    private readonly int _endY;

    public LinePoints(int startX, int startY, int endX, int endY)
    {
        _startX = startX;
        _startY = startY;
        _endX = endX;
        _endY = endY;
    }

    public Enumerator GetEnumerator() => new(_startX, _startY, _endX, _endY);

    IEnumerator<(int X, int Y)> IEnumerable<(int X, int Y)>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<(int X, int Y)>
    {
        private readonly int _startX;
        private readonly int _startY;
        private readonly int _diagonalX;
        private readonly int _diagonalY;
        private readonly int _straightX;
        private readonly int _straightY;
        /// <summary>
        /// Doubles as the index of the last cell: when both ends coincide it is 0 and one cell
        /// comes out.
        /// </summary>
        private readonly int _longest;
        private readonly int _shortest;
        private int _x;
        private int _y;
        private int _numerator;
        private int _index;

        internal Enumerator(int startX, int startY, int endX, int endY)
        {
            int w = unchecked(endX - startX);
            int h = unchecked(endY - startY);
            _startX = startX;
            _startY = startY;
            _diagonalX = Math.Sign(w);
            _diagonalY = Math.Sign(h);
            _straightX = _diagonalX;
            _straightY = 0;
            _longest = Math.Abs(w);
            _shortest = Math.Abs(h);
            // A tie counts along y; the diagonal points come out the same.
            if (_longest <= _shortest)
            {
                (_longest, _shortest) = (_shortest, _longest);
                _straightX = 0;
                _straightY = _diagonalY;
            }

            _x = 0;
            _y = 0;
            _numerator = 0;
            _index = 0;
            Current = default;
            Reset();
        }

        public (int X, int Y) Current { readonly get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_index > _longest)
            {
                return false;
            }

            Current = (_x, _y);
            _index++;
            // From (0, 0) to (5, 2) the counter starts at 2 and is left at 4, 1, 3, 0, 2, 4; the
            // drops to 1 and 0 are the diagonal steps, into (2, 1) and (4, 2).
            _numerator += _shortest;
            // Greater or equal: reaching longest exactly takes the diagonal step.
            if (_numerator >= _longest)
            {
                _numerator -= _longest;
                // A step is also taken after the last cell and may pass the int range; it wraps
                // and is not handed out.
                _x = unchecked(_x + _diagonalX);
                _y = unchecked(_y + _diagonalY);
            }
            else
            {
                _x = unchecked(_x + _straightX);
                _y = unchecked(_y + _straightY);
            }

            return true;
        }

        public void Reset()
        {
            _x = _startX;
            _y = _startY;
            // Starting at half centres the short-axis moves: (0, 0) to (5, 1) changes row at x =
            // 3, where a start of 0 would wait until x = 5.
            _numerator = _longest / 2;
            _index = 0;
        }

        public readonly void Dispose()
        {
        }
    }
}
