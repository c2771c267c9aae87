/*
 * Builds the editor's small textures pixel by pixel and hands them out as sprites, one set per
 * graphics device. Each public getter goes through Of, which returns the device's cached set and
 * builds it on the first request. Building a set makes all its textures at once: a pixel method
 * fills an RGBA byte array through Put, the device turns it into a texture, and a sprite wraps
 * that. Later calls with the same device return the same sprites.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace MapEditor.Scene;

/// <summary>The editor's own small pictures, drawn in code once per graphics device: the anchor grid's cells and arrow, the spawn-zone frame.</summary>
public static class EditorSprites
{
    /// <summary>
    /// The arrow's coordinates in ArrowPixels are fixed for a 16-pixel square, so changing this
    /// size alone leaves the arrow small or off centre.
    /// </summary>
    private const int CellSize = 16;

    /// <summary>
    /// Keys are held weakly, so an entry here does not keep its device alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Graphics, Set> s_sets = [];

    public static Sprite Arrow(Graphics graphics) => Of(graphics).Arrow;

    public static Sprite Cell(Graphics graphics, bool selected) => selected ? Of(graphics).Selected : Of(graphics).Cell;

    /// <summary>A one-pixel frame with a clear middle, for sliced drawing over a spawn zone's cells.</summary>
    public static Sprite Frame(Graphics graphics) => Of(graphics).Frame;

    /// <summary>A thin pale line with nothing inside, for sliced drawing around the whole map.</summary>
    public static Sprite MapEdge(Graphics graphics) => Of(graphics).MapEdge;

    /// <summary>The colour of the map's edge line.</summary>
    public static readonly Rgba EdgeColor = new(200, 206, 220, 160);

    private static Set Of(Graphics graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        return s_sets.GetValue(graphics, static g => new Set(g));
    }

    private sealed class Set
    {
        public Set(Graphics g)
        {
            Arrow = Sprite.Whole(g.CreateTexture(CellSize, CellSize, TextureFormat.Rgba32, ArrowPixels(), "editor arrow"), 8f, new Vector2(0.5f, 0.5f));
            Cell = Sprite.Whole(g.CreateTexture(CellSize, CellSize, TextureFormat.Rgba32, CellPixels(new Rgba(70, 80, 110), new Rgba(40, 46, 64)), "editor cell"));
            Selected = Sprite.Whole(g.CreateTexture(CellSize, CellSize, TextureFormat.Rgba32, CellPixels(new Rgba(230, 180, 80), new Rgba(150, 110, 50)), "editor cell chosen"));
            // The border of 2 matches the two-pixel line FramePixels draws; slicing then stretches
            // only the 4 × 4 middle and the line keeps its thickness.
            Frame = new Sprite(g.CreateTexture(8, 8, TextureFormat.Rgba32, FramePixels(), "editor frame"), new RectF(0, 0, 8, 8), Vector2.Zero, 8f,
                new SpriteBorder(2, 2, 2, 2), "editor frame");
            MapEdge = new Sprite(g.CreateTexture(8, 8, TextureFormat.Rgba32, EdgePixels(), "editor map edge"), new RectF(0, 0, 8, 8), Vector2.Zero, 8f,
                new SpriteBorder(2, 2, 2, 2), "editor map edge");
        }

        public Sprite MapEdge { get; }

        public Sprite Arrow { get; }

        public Sprite Cell { get; }

        public Sprite Selected { get; }

        public Sprite Frame { get; }
    }

    // Rows run bottom-up; the arrow points right: a shaft and a head.
    private static byte[] ArrowPixels()
    {
        var pixels = new byte[CellSize * CellSize * 4];
        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                int dy = Math.Abs(y - 7);
                bool shaft = x is >= 2 and < 9 && dy <= 1;
                // The head narrows by one row on each side per column: at x = 9 it spans rows 2 to
                // 12, at x = 14 only row 7, the shaft's middle row.
                bool head = x is >= 9 and < 15 && dy <= 14 - x;
                if (shaft || head)
                {
                    Put(pixels, x, y, CellSize, Rgba.White);
                }
            }
        }
        return pixels;
    }

    private static byte[] CellPixels(Rgba face, Rgba rim)
    {
        var pixels = new byte[CellSize * CellSize * 4];
        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                bool edge = x == 0 || y == 0 || x == CellSize - 1 || y == CellSize - 1;
                Put(pixels, x, y, CellSize, edge ? rim : face);
            }
        }
        return pixels;
    }

    private static byte[] FramePixels()
    {
        var pixels = new byte[8 * 8 * 4];
        var line = new Rgba(255, 140, 60);
        var inside = new Rgba(255, 140, 60, 40);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // Pixels 0, 1, 6 and 7 on either axis are line; the middle gets the same orange at
                // alpha 40, a faint tint over the cells.
                Put(pixels, x, y, 8, x < 2 || y < 2 || x > 5 || y > 5 ? line : inside);
            }
        }
        return pixels;
    }

    private static byte[] EdgePixels()
    {
        var pixels = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // The same two-pixel ring as the frame, but with a fully clear middle, so the map
                // inside is not tinted.
                Put(pixels, x, y, 8, x < 2 || y < 2 || x > 5 || y > 5 ? EdgeColor : Rgba.Clear);
            }
        }
        return pixels;
    }

    private static void Put(byte[] pixels, int x, int y, int width, Rgba color)
    {
        // Four bytes a pixel, row after row: x = 3, y = 1 in a width of 8 starts at (8 + 3) × 4 =
        // 44. An x past the width would land in the next row.
        int i = ((y * width) + x) * 4;
        pixels[i] = color.R;
        pixels[i + 1] = color.G;
        pixels[i + 2] = color.B;
        pixels[i + 3] = color.A;
    }
}
