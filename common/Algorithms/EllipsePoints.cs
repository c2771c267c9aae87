/*
 * Traces an ellipse from its left and right ends at mid-height towards the middle column,
 * mirroring each position into four corners. Reset derives the error terms and starting rows from
 * the rectangle; MoveNext emits the corners in turn and calls Step after the fourth. Once the
 * columns have crossed, _tips turns MoveNext to a second phase that moves only the rows. Both
 * phases count with _corner, which is back at 0 when the switch happens.
 */
using System.Collections;

namespace Brindlecraft.Common.Algorithms;

/// <summary>The points of an ellipse in a rectangle; see <see cref="Bresenham.Ellipse"/>.</summary>
public readonly struct EllipsePoints : IEnumerable<(int X, int Y)>
{
    private readonly int _x0;
    private readonly int _y0;
    private readonly int _x1;
    private readonly int _y1;

    public EllipsePoints(int x0, int y0, int x1, int y1)
    {
        _x0 = x0;
        _y0 = y0;
        _x1 = x1;
        _y1 = y1;
    }

    public Enumerator GetEnumerator() => new(_x0, _y0, _x1, _y1);

    IEnumerator<(int X, int Y)> IEnumerable<(int X, int Y)>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<(int X, int Y)>
    {
        private readonly int _startX0;
        private readonly int _startY0;
        private readonly int _startX1;
        private readonly int _startY1;
        private int _b;
        /// <summary>
        /// Added to _dy on each row move and to _dx on each column move, so the change in error
        /// itself grows evenly and Step needs no multiplication by the axes.
        /// </summary>
        private int _stepA;
        private int _stepB;
        private int _x0;
        private int _y0;
        private int _x1;
        private int _y1;
        private long _dx;
        private long _dy;
        private long _err;
        private int _corner;
        private bool _tips;
        private bool _done;

        internal Enumerator(int x0, int y0, int x1, int y1)
        {
            _startX0 = x0;
            _startY0 = y0;
            _startX1 = x1;
            _startY1 = y1;
            _b = _stepA = _stepB = _x0 = _y0 = _x1 = _y1 = _corner = 0;
            _dx = _dy = _err = 0;
            _tips = _done = false;
            Current = default;
            Reset();
        }

        public (int X, int Y) Current { readonly get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_done)
            {
                return false;
            }

            if (!_tips)
            {
                // Left-upper, right-upper, left-lower, right-lower.
                Current = _corner switch
                {
                    0 => (_x0, _y0),
                    1 => (_x1, _y0),
                    2 => (_x0, _y1),
                    _ => (_x1, _y1),
                };
                if (++_corner == 4)
                {
                    _corner = 0;
                    Step();
                    if (_x0 > _x1)
                    {
                        _tips = true;
                        // A round ellipse already spans _b rows here and skips the second phase:
                        // (0, 0) to (2, 2) arrives with rows 2 and 0 and _b = 2.
                        _done = _y0 - _y1 >= _b;
                    }
                }

                return true;
            }

            // The tips of flat ellipses, one column beyond each side.
            switch (_corner)
            {
                // The columns have crossed by now, so _x0 - 1 and _x1 + 1 step back to the last
                // columns the corner phase drew.
                case 0:
                    Current = (_x0 - 1, _y0);
                    break;
                case 1:
                    Current = (_x1 + 1, _y0);
                    // The row moves only after both of its sides are out; _y1 does the same in the
                    // last case.
                    _y0++;
                    break;
                case 2:
                    Current = (_x0 - 1, _y1);
                    break;
                default:
                    Current = (_x1 + 1, _y1);
                    _y1--;
                    break;
            }

            if (++_corner == 4)
            {
                _corner = 0;
                _done = _y0 - _y1 >= _b;
            }

            return true;
        }

        private void Step()
        {
            // Taken before either move, so the column test can still see the old error. Both tests
            // may pass, which gives a diagonal step: for (0, 0) to (2, 2) the first e2 is 0, the
            // rows go from 1 and 1 to 2 and 0, and the columns from 0 and 2 to 1 and 1.
            long e2 = 2 * _err;
            if (e2 <= _dy)
            {
                _y0++;
                _y1--;
                _dy += _stepA;
                _err += _dy;
            }

            // err and dy as they now are.
            if (e2 >= _dx || 2 * _err > _dy)
            {
                _x0++;
                _x1--;
                _dx += _stepB;
                _err += _dx;
            }
        }

        public void Reset()
        {
            unchecked
            {
                int a = Math.Abs(_startX1 - _startX0);
                int b = Math.Abs(_startY1 - _startY0);
                int b1 = b & 1;
                // Computed in 32 bits, then carried in 64.
                int dx = 4 * (1 - a) * b * b;
                int dy = 4 * (b1 + 1) * a * a;
                int err = dx + dy + b1 * a * a;
                _dx = dx;
                _dy = dy;
                _err = err;
                _b = b;
                _x0 = _startX0;
                _x1 = _startX1;
                // Corners may come in either order: x from 5 to 2 has a = 3 and becomes 2 and 2 +
                // 3 = 5.
                if (_x0 > _x1)
                {
                    _x0 = _x1;
                    _x1 += a;
                }

                // Starts on the middle row or rows. With the top at 0, b = 4 puts both on row 2,
                // while b = 3 gives rows 2 and 1.
                _y0 = Math.Min(_startY0, _startY1) + (b + 1) / 2;
                _y1 = _y0 - b1;
                _stepA = 8 * a * a;
                _stepB = 8 * b * b;
            }

            _corner = 0;
            _tips = false;
            _done = false;
        }

        public readonly void Dispose()
        {
        }
    }
}
