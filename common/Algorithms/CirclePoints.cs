/*
 * Walks a circle by tracing an arc through one quadrant and turning each arc point into all four.
 * MoveNext emits the point for the current quadrant and, after the fourth, calls Step, which moves
 * the arc on and decides whether the walk is over. The outer struct holds just the radius, so each
 * GetEnumerator call starts a fresh walk from the state Reset sets.
 */
using System.Collections;

namespace Brindlecraft.Common.Algorithms;

/// <summary>The points of a circle around (0, 0); see <see cref="Bresenham.Circle"/>.</summary>
public readonly struct CirclePoints : IEnumerable<(int X, int Y)>
{
    private readonly int _radius;

    public CirclePoints(int radius)
    {
        _radius = radius;
    }

    public Enumerator GetEnumerator() => new(_radius);

    IEnumerator<(int X, int Y)> IEnumerable<(int X, int Y)>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<(int X, int Y)>
    {
        private readonly int _radius;
        private int _x;
        private int _y;
        private int _err;
        private int _quadrant;
        private bool _done;

        internal Enumerator(int radius)
        {
            _radius = radius;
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

            Current = _quadrant switch
            {
                0 => (-_x, _y),
                1 => (-_y, -_x),
                2 => (_x, -_y),
                _ => (_y, _x),
            };

            if (++_quadrant == 4)
            {
                _quadrant = 0;
                Step();
            }

            return true;
        }

        private void Step()
        {
            int r = _err;
            if (r <= _y)
            {
                _y++;
                _err += 2 * _y + 1;
            }

            // err and y as they now are.
            if (r > _x || _err > _y)
            {
                _x++;
                _err += 2 * _x + 1;
            }

            // At x = 0 the arc has reached the next quadrant's first point, so going on would
            // repeat. Radius 1 moves from (-1, 0) to (0, 1) in one step and gives four points.
            // Radius 0 gives (0, 0) four times, because this test runs only after a full round.
            _done = _x >= 0;
        }

        public void Reset()
        {
            _x = -_radius;
            _y = 0;
            _err = 2 - 2 * _radius;
            _quadrant = 0;
            _done = false;
        }

        public readonly void Dispose()
        {
        }
    }
}
