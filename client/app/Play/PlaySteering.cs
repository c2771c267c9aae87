namespace Quarn.Client.Play;

/// <summary>How the scripted player finds its way and which movement keys take it there.</summary>
internal static class PlaySteering
{
    /// <summary>How near the middle of its way a detour lines the character up before it steps on, in tiles.</summary>
    /// <remarks>
    /// The character's box reaches a quarter tile each side and stops dead on any blocked tile it would graze (it
    /// does not slide along), so a gap one tile wide lets it through only within a quarter tile of the middle.
    /// </remarks>
    public const float LinedUp = 0.2f;

    /// <summary>The movement keys to hold.</summary>
    public readonly record struct Keys(bool Right, bool Left, bool Up, bool Down, bool Slow);

    /// <summary>
    /// The keys that head (<paramref name="dx"/>, <paramref name="dy"/>) away, scene y up. Straight on, diagonals
    /// included, leaving an axis already within <paramref name="near"/>. On a <paramref name="detour"/> one axis at a
    /// time, the smaller offset first, slowly, down to <see cref="LinedUp"/>: a diagonal that grazes a corner moves
    /// nothing, and an offset left just over a quarter tile never passes between two trees; slow, so even a frame of
    /// a twentieth of a second cannot carry the character across the band and back for ever.
    /// </summary>
    public static Keys Heading(float dx, float dy, float near, bool detour)
    {
        if (!detour)
        {
            return new Keys(dx > near, dx < -near, dy > near, dy < -near, false);
        }
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        bool across = MathF.Min(ax, ay) > LinedUp;
        bool horizontal = ax <= ay ? across : !across;
        return horizontal
            ? new Keys(dx > LinedUp, dx < -LinedUp, false, false, across)
            : new Keys(false, false, dy > LinedUp, dy < -LinedUp, across);
    }

    /// <summary>Whether the two points lie on one tile or on two that share a side.</summary>
    public static bool Beside(float ax, float ay, float bx, float by) =>
        Math.Abs((int)MathF.Floor(ax) - (int)MathF.Floor(bx)) + Math.Abs((int)MathF.Floor(ay) - (int)MathF.Floor(by)) <= 1;

    /// <summary>How far round an obstacle a detour may look, in tiles beyond the box of its two ends.</summary>
    private const int DetourMargin = 8;

    /// <summary>
    /// Where to head for now on the way from (<paramref name="fromX"/>, <paramref name="fromY"/>) to (<paramref name="x"/>,
    /// <paramref name="y"/>): the centre of the next tile of the shortest walkable way there; the goal itself once it is
    /// a tile away or no way is found.
    /// </summary>
    public static (float X, float Y) Waypoint(Func<int, int, bool> canWalk, float fromX, float fromY, float x, float y)
    {
        if (Beside(fromX, fromY, x, y))
        {
            return (x, y);
        }
        int sx = (int)MathF.Floor(fromX), sy = (int)MathF.Floor(fromY);
        int gx = (int)MathF.Floor(x), gy = (int)MathF.Floor(y);
        int minX = Math.Min(sx, gx) - DetourMargin, minY = Math.Min(sy, gy) - DetourMargin;
        int w = Math.Abs(gx - sx) + 2 * DetourMargin + 1, h = Math.Abs(gy - sy) + 2 * DetourMargin + 1;
        // Searched from the goal back, so the first step out of the character's tile is read off directly.
        var from = new int[w * h];
        Array.Fill(from, -1);
        var queue = new Queue<int>();
        int goal = (gy - minY) * w + (gx - minX), start = (sy - minY) * w + (sx - minX);
        from[goal] = goal;
        queue.Enqueue(goal);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (c == start)
            {
                int next = from[start];
                return next == goal ? (x, y) : (minX + next % w + 0.5f, minY + next / w + 0.5f);
            }
            int cx = c % w, cy = c / w;
            for (int d = 0; d < 4; d++)
            {
                int nx = cx + (d == 0 ? 1 : d == 1 ? -1 : 0), ny = cy + (d == 2 ? 1 : d == 3 ? -1 : 0);
                if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                {
                    continue;
                }
                int n = ny * w + nx;
                // The character's own tile counts as walkable: it may stand on an edge the map calls blocked.
                if (from[n] != -1 || (n != start && !canWalk(minX + nx, minY + ny)))
                {
                    continue;
                }
                from[n] = c;
                queue.Enqueue(n);
            }
        }
        return (x, y);
    }

}
