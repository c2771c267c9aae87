using P = Quarn.Content.Generation.Palette;

namespace Quarn.Content.Generation;

/// <summary>
/// The ground, ceiling and blend sheets. Tile n of a sheet lies where the texture library cuts it: sheets are
/// grids of 128-pixel chunks read from the top-left, 16 × 16 tiles of 8 pixels each. Tiles are drawn from
/// position-hashed noise that wraps at 8 pixels, so equal tiles join without seams.
/// </summary>
internal static class Tiles
{
    public const int Chunk = 128;

    /// <summary>The top-left corner of tile n in picture coordinates, for a sheet of the given width.</summary>
    public static (int X, int Y) Place(int index, int sheetWidth)
    {
        int columns = sheetWidth / Chunk;
        int chunk = index / 256, inChunk = index % 256;
        int chunkRow = chunk / columns, chunkColumn = chunk % columns;
        return ((chunkColumn * Chunk) + ((inChunk % 16) * 8), (chunkRow * Chunk) + ((inChunk / 16) * 8));
    }

    /// <summary>A value in [0, 1) for a pixel of a tile variant; deterministic integer hashing.</summary>
    public static double Noise(int x, int y, int variant)
    {
        uint h = (uint)((x & 7) * 374761393) ^ (uint)((y & 7) * 668265263) ^ (uint)(variant * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65536.0;
    }

    /// <summary>Fills one 8 × 8 tile with a ramp, mostly the middle shades, with sparse light and dark specks.</summary>
    public static void Speckle(PixelCanvas c, int x, int y, byte[] ramp, int variant, double dark = 0.12, double light = 0.1)
    {
        for (int j = 0; j < 8; j++)
        {
            for (int i = 0; i < 8; i++)
            {
                double n = Noise(i, j, variant);
                byte col = n < dark ? ramp[0] : n > 1 - light ? ramp[3] : n < 0.55 ? ramp[1] : ramp[2];
                c[x + i, y + j] = col;
            }
        }
    }

    public static void Planks(PixelCanvas c, int x, int y, int variant)
    {
        for (int j = 0; j < 8; j++)
        {
            byte col = j % 4 == 3 ? P.Brown0 : (j / 4 + variant) % 2 == 0 ? P.Brown2 : P.Brown1;
            c.Fill(x, y + j, 8, 1, col);
        }
        c[x + ((variant * 3) % 8), y + 1] = P.Brown0;
        c[x + ((variant * 5 + 4) % 8), y + 5] = P.Brown0;
    }

    public static void Flagstones(PixelCanvas c, int x, int y, byte[] ramp, int variant)
    {
        Speckle(c, x, y, ramp, variant + 40, 0.05, 0.05);
        c.Fill(x, y + 7, 8, 1, ramp[0]);
        c.Fill(x + ((variant % 2) * 4) + 3, y, 1, 4, ramp[0]);
        c.Fill(x + (((variant + 1) % 2) * 4) + 1, y + 4, 1, 3, ramp[0]);
    }

    public static void Water(PixelCanvas c, int x, int y, byte[] ramp, int variant)
    {
        c.Fill(x, y, 8, 8, ramp[1]);
        int wy = (variant * 3) % 8;
        c[x + 1, y + wy] = ramp[3];
        c[x + 2, y + wy] = ramp[3];
        c[x + 5, y + ((wy + 4) % 8)] = ramp[2];
        c[x + 6, y + ((wy + 4) % 8)] = ramp[2];
    }

    public static void Roof(PixelCanvas c, int x, int y, byte[] ramp, int variant)
    {
        for (int j = 0; j < 8; j++)
        {
            for (int i = 0; i < 8; i++)
            {
                int k = ((i + ((j / 2) % 2 * 2)) % 4) == 0 ? 0 : j % 2 == 0 ? 2 : 1;
                c[x + i, y + j] = ramp[k];
            }
        }
        c[x + ((variant * 3) % 8), y + 3] = ramp[3];
    }

    /// <summary>
    /// One blend block (16 × 16): the four 8 × 8 quadrant pieces (top-left Up, top-right Right, bottom-left Left,
    /// bottom-right Down). A direction names where the neighbour's ground spreads to, so each piece is the fringe
    /// along the side it comes in by (Up: the bottom edge, Right: the left edge, Left: the right edge, Down: the
    /// top edge), ragged so the edge looks natural.
    /// </summary>
    public static void BlendBlock(PixelCanvas c, int x, int y, byte[] ramp, int variant)
    {
        // Depth of the fringe at position k along the edge: 1 to 3 pixels.
        int Depth(int k, int side) => 1 + (int)(Noise(k, side, variant + 90) * 2.99);
        for (int k = 0; k < 8; k++)
        {
            int up = Depth(k, 0), right = Depth(k, 1), left = Depth(k, 2), down = Depth(k, 3);
            for (int d = 0; d < up; d++)
            {
                c[x + k, y + 7 - d] = d == up - 1 ? ramp[0] : ramp[(k + d) % 2 + 1];
            }
            for (int d = 0; d < right; d++)
            {
                c[x + 8 + d, y + k] = d == right - 1 ? ramp[0] : ramp[(k + d) % 2 + 1];
            }
            for (int d = 0; d < left; d++)
            {
                c[x + 7 - d, y + 8 + k] = d == left - 1 ? ramp[0] : ramp[(k + d) % 2 + 1];
            }
            for (int d = 0; d < down; d++)
            {
                c[x + 8 + k, y + 8 + d] = d == down - 1 ? ramp[0] : ramp[(k + d) % 2 + 1];
            }
        }
    }
}
