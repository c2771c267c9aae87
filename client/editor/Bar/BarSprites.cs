/*
 * Every public sprite lookup goes through Of, which finds the set belonging to the given graphics
 * device or builds it on first use. Building a set fills a pixel array for each picture in Square
 * and uploads it as a texture, 21 in one go: five faces and marks and sixteen icons. Later calls
 * return the same Sprite objects, which lets callers such as the layer toggles compare sprites by
 * reference. Tool icons and their colours are both found by the tool's enum number.
 */
using System.Collections.Immutable;
using System.Runtime.CompilerServices;
using MapEditor.Tools;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace MapEditor.Bar;

/// <summary>
/// The tool bar's and layer toggles' pictures, drawn in code once per graphics device: the three button faces,
/// the toggles' on and off marks, and one icon per tool (a framed square of the tool's own colour).
/// </summary>
public static class BarSprites
{
    private const int FaceSize = 16;
    private const int IconSize = 10;

    /// <summary>
    /// Keys are held weakly, so an entry does not keep its device alive, and a set stays reachable
    /// through the table only as long as its device does.
    /// </summary>
    private static readonly ConditionalWeakTable<Graphics, Set> s_sets = [];

    // One colour per tool, by its number.
    private static readonly ImmutableArray<Rgba> s_toolColors =
    [
        new(70, 140, 230), new(230, 150, 60), new(90, 200, 90), new(150, 110, 70), new(230, 230, 110), new(170, 170, 190),
        new(230, 90, 90), new(110, 200, 200), new(200, 110, 220), new(250, 200, 150), new(160, 90, 40), new(240, 120, 180),
        new(130, 230, 150), new(100, 100, 240), new(60, 60, 70), new(120, 180, 250),
    ];

    public static Sprite Default(Graphics graphics) => Of(graphics).Default;

    public static Sprite Selected(Graphics graphics) => Of(graphics).Selected;

    public static Sprite SelectedAlt(Graphics graphics) => Of(graphics).SelectedAlt;

    public static Sprite On(Graphics graphics) => Of(graphics).On;

    public static Sprite Off(Graphics graphics) => Of(graphics).Off;

    /// <summary>
    /// The enum number is the array index, so a tool numbered 16 or above throws until s_toolColors
    /// gets an entry for it.
    /// </summary>
    public static Sprite Icon(Graphics graphics, MapEditorToolType type) => Of(graphics).Icons[(int)type];

    /// <summary>The colour of a tool's icon.</summary>
    public static Rgba IconColor(MapEditorToolType type) => s_toolColors[(int)type];

    private static Set Of(Graphics graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        return s_sets.GetValue(graphics, static g => new Set(g));
    }

    private sealed class Set
    {
        public Set(Graphics g)
        {
            Default = Square(g, FaceSize, new Rgba(62, 70, 92), new Rgba(36, 40, 54), "tool face");
            Selected = Square(g, FaceSize, new Rgba(210, 160, 70), new Rgba(140, 100, 40), "tool face primary");
            SelectedAlt = Square(g, FaceSize, new Rgba(80, 150, 200), new Rgba(40, 90, 130), "tool face alternate");
            On = Square(g, 8, new Rgba(120, 220, 120), new Rgba(40, 90, 40), "layer on");
            Off = Square(g, 8, new Rgba(60, 60, 66), new Rgba(30, 30, 34), "layer off");
            // Sized by the colour list, not by the enum, so adding a colour is enough to get one
            // more icon.
            Icons = new Sprite[s_toolColors.Length];
            for (int i = 0; i < Icons.Length; i++)
            {
                Icons[i] = Square(g, IconSize, s_toolColors[i], new Rgba(20, 20, 24), "tool icon " + i);
            }
        }

        public Sprite Default { get; }

        public Sprite Selected { get; }

        public Sprite SelectedAlt { get; }

        public Sprite On { get; }

        public Sprite Off { get; }

        public Sprite[] Icons { get; }
    }

    private static Sprite Square(Graphics g, int size, Rgba face, Rgba rim, string name)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The rim is one pixel wide on each side: a 10-pixel icon has an 8 by 8 face.
                bool edge = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                Rgba c = edge ? rim : face;
                // Rows follow one another, four bytes to a pixel: at size 8, x 3 and y 2 give (16
                // + 3) * 4 = 76.
                int i = ((y * size) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        return Sprite.Whole(g.CreateTexture(size, size, TextureFormat.Rgba32, pixels, name));
    }
}
