namespace Quarn.Content.Generation;

/// <summary>
/// A picture of palette indexes, drawn with y from the top (as pictures are written), with the few shapes the
/// set's pixel art needs. Drawing outside the picture is clipped.
/// </summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top.</summary>
    public byte[] Pixels { get; }

    public byte this[int x, int y]
    {
        get => x >= 0 && y >= 0 && x < Width && y < Height ? Pixels[(y * Width) + x] : Palette.Clear;
        set
        {
            if (x >= 0 && y >= 0 && x < Width && y < Height)
            {
                Pixels[(y * Width) + x] = value;
            }
        }
    }

    public void Fill(int x, int y, int w, int h, byte c)
    {
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                this[i, j] = c;
            }
        }
    }

    public void Line(int x0, int y0, int x1, int y1, byte c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            this[x0, y0] = c;
            if (x0 == x1 && y0 == y1)
            {
                return;
            }
            int e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }
            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    /// <summary>A filled disc of centre (cx, cy) in half pixels, so even sizes centre between pixels.</summary>
    public void Disc(double cx, double cy, double r, byte c)
    {
        for (int j = (int)Math.Floor(cy - r); j <= (int)Math.Ceiling(cy + r); j++)
        {
            for (int i = (int)Math.Floor(cx - r); i <= (int)Math.Ceiling(cx + r); i++)
            {
                double ddx = i + 0.5 - cx, ddy = j + 0.5 - cy;
                if ((ddx * ddx) + (ddy * ddy) <= r * r)
                {
                    this[i, j] = c;
                }
            }
        }
    }

    public void Ring(double cx, double cy, double r, double thickness, byte c)
    {
        for (int j = (int)Math.Floor(cy - r); j <= (int)Math.Ceiling(cy + r); j++)
        {
            for (int i = (int)Math.Floor(cx - r); i <= (int)Math.Ceiling(cx + r); i++)
            {
                double ddx = i + 0.5 - cx, ddy = j + 0.5 - cy;
                double d = Math.Sqrt((ddx * ddx) + (ddy * ddy));
                if (d <= r && d > r - thickness)
                {
                    this[i, j] = c;
                }
            }
        }
    }

    /// <summary>Draws a small picture given as rows of characters; each character maps to an index, ' ' and '.' are skipped.</summary>
    public void Stamp(int x, int y, string[] rows, IReadOnlyDictionary<char, byte> colours, bool mirror = false)
    {
        for (int j = 0; j < rows.Length; j++)
        {
            string row = rows[j];
            for (int i = 0; i < row.Length; i++)
            {
                char ch = row[i];
                if (ch is ' ' or '.')
                {
                    continue;
                }
                int px = mirror ? x + row.Length - 1 - i : x + i;
                this[px, y + j] = colours[ch];
            }
        }
    }

    /// <summary>Copies a region of another canvas, skipping its transparent pixels.</summary>
    public void Blit(PixelCanvas source, int sx, int sy, int w, int h, int dx, int dy)
    {
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                byte c = source[sx + i, sy + j];
                if (c != Palette.Clear)
                {
                    this[dx + i, dy + j] = c;
                }
            }
        }
    }

    /// <summary>Replaces the indexes of one ramp by those of another, shade for shade, inside a region.</summary>
    public void Recolour(int x, int y, int w, int h, byte[] from, byte[] to)
    {
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                int k = Array.IndexOf(from, this[i, j]);
                if (k >= 0)
                {
                    this[i, j] = to[Math.Min(k, to.Length - 1)];
                }
            }
        }
    }

    /// <summary>A one-pixel dark outline around every drawn pixel of a region, outside the drawing.</summary>
    public void Outline(int x, int y, int w, int h, byte c = Palette.Ink)
    {
        var marks = new List<(int, int)>();
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                if (this[i, j] != Palette.Clear)
                {
                    continue;
                }
                bool near = (i > x && this[i - 1, j] != Palette.Clear) || (i < x + w - 1 && this[i + 1, j] != Palette.Clear)
                    || (j > y && this[i, j - 1] != Palette.Clear) || (j < y + h - 1 && this[i, j + 1] != Palette.Clear);
                if (near)
                {
                    marks.Add((i, j));
                }
            }
        }
        foreach ((int i, int j) in marks)
        {
            this[i, j] = c;
        }
    }
}
