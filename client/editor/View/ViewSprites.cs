using System.Numerics;
using System.Runtime.CompilerServices;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace MapEditor.View;

/// <summary>The view's own pictures, drawn in code once per graphics device: a plain cell, the pointer's cell marker and the grid's cell.</summary>
public static class ViewSprites
{
    private const int Side = 8;

    /// <summary>The colour of the grid's lines.</summary>
    public static readonly Rgba GridColor = new(255, 255, 255, 48);

    /// <summary>The colour of the pointer's cell marker.</summary>
    public static readonly Rgba IndicatorColor = new(255, 230, 120);

    private static readonly ConditionalWeakTable<Graphics, Set> s_sets = [];

    /// <summary>A white cell from its bottom-left corner, for tinting.</summary>
    public static Sprite Cell(Graphics graphics) => Of(graphics).Cell;

    /// <summary>A cell's outline from its bottom-left corner.</summary>
    public static Sprite Indicator(Graphics graphics) => Of(graphics).Indicator;

    /// <summary>One grid cell: lines along its left and bottom sides, repeated across the grid's plane.</summary>
    public static Texture GridCell(Graphics graphics) => Of(graphics).Grid;

    private static Set Of(Graphics graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        return s_sets.GetValue(graphics, static g => new Set(g));
    }

    private static byte[] Pixels(Func<int, int, Rgba> color)
    {
        var pixels = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                var c = color(x, y);
                int i = ((y * Side) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        return pixels;
    }

    private sealed class Set
    {
        public Set(Graphics g)
        {
            Cell = Sprite.Whole(g.CreateTexture(Side, Side, TextureFormat.Rgba32, Pixels(static (_, _) => Rgba.White), "editor zone cell"), Side, Vector2.Zero);
            Indicator = Sprite.Whole(g.CreateTexture(Side, Side, TextureFormat.Rgba32, Pixels(static (x, y) =>
                x == 0 || y == 0 || x == Side - 1 || y == Side - 1 ? IndicatorColor : new Rgba(IndicatorColor.R, IndicatorColor.G, IndicatorColor.B, 50)),
                "editor pointer cell"), Side, Vector2.Zero);
            Grid = g.CreateTexture(Side, Side, TextureFormat.Rgba32, Pixels(static (x, y) => x == 0 || y == 0 ? GridColor : Rgba.Clear),
                "editor grid cell", FilterMode.Point, WrapMode.Repeat);
        }

        public Sprite Cell { get; }

        public Sprite Indicator { get; }

        public Texture Grid { get; }
    }
}
