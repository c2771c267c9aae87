/*
 * Paints the ping bars and the flat row fills pixel by pixel and keeps one set per Graphics
 * device. Of is the way in: the first request for a device runs the private constructor, which
 * draws every sprite, and later requests get the same set from a weak table. The table does not
 * keep a device alive, and a set can be collected together with its device.
 */
using System.Collections.Immutable;
using System.Runtime.CompilerServices;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>The servers menu's pictures, drawn in code once per graphics device: the ping bars and the row looks.</summary>
public sealed class AccountSprites
{
    /// <summary>
    /// Only red, green and blue of these colours are used; Bars writes an alpha of 255 itself.
    /// </summary>
    public static readonly Rgba PingGoodColor = new(92, 204, 104);
    public static readonly Rgba PingOkayColor = new(232, 204, 84);
    public static readonly Rgba PingDegradedColor = new(232, 134, 52);
    public static readonly Rgba PingBadColor = new(222, 62, 62);

    /// <summary>An unchosen row: normal, highlighted, pressed.</summary>
    public static readonly ImmutableArray<Rgba> RowColors = [new(40, 50, 82), new(60, 74, 116), new(32, 40, 66)];

    /// <summary>The chosen row: a warm band in the rim's hue.</summary>
    public static readonly ImmutableArray<Rgba> SelectedRowColors = [new(112, 86, 44), new(140, 108, 56), new(92, 70, 36)];

    private static readonly ConditionalWeakTable<Graphics, AccountSprites> s_made = [];

    private AccountSprites(Graphics graphics)
    {
        PingGood = Bars(graphics, PingGoodColor, "ping good");
        PingOkay = Bars(graphics, PingOkayColor, "ping okay");
        PingDegraded = Bars(graphics, PingDegradedColor, "ping degraded");
        PingBad = Bars(graphics, PingBadColor, "ping bad");
        // Keeps the order of RowColors, so index 0 is normal, 1 highlighted and 2 pressed.
        Row = [.. RowColors.Select((c, i) => Flat(graphics, c, "server row " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        SelectedRow = [.. SelectedRowColors.Select((c, i) => Flat(graphics, c, "chosen server row " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
    }

    public Sprite PingGood { get; }

    public Sprite PingOkay { get; }

    public Sprite PingDegraded { get; }

    public Sprite PingBad { get; }

    /// <summary>
    /// Shared by all users of the device: writing to an element changes it for everyone.
    /// </summary>
    public Sprite?[] Row { get; }

    public Sprite?[] SelectedRow { get; }

    public static AccountSprites Of(Graphics graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        return s_made.GetValue(graphics, static g => new AccountSprites(g));
    }

    /// <summary>Three rising bars in one colour on an 8 × 8 clear square.</summary>
    private static Sprite Bars(Graphics graphics, Rgba color, string name)
    {
        const int Size = 8;
        var px = new byte[Size * Size * 4];
        ReadOnlySpan<int> heights = [3, 5, 8];
        // Bars are 2 pixels wide with 1 clear column between them: x 0-1, 3-4 and 6-7. Pixels not
        // written stay zero and so transparent.
        for (int bar = 0; bar < 3; bar++)
        {
            for (int x = bar * 3; x < (bar * 3) + 2; x++)
            {
                for (int y = 0; y < heights[bar]; y++)
                {
                    // Four bytes per pixel, row by row: x 3, y 2 gives (2 * 8 + 3) * 4 = 76.
                    int i = ((y * Size) + x) * 4;
                    (px[i], px[i + 1], px[i + 2], px[i + 3]) = (color.R, color.G, color.B, 255);
                }
            }
        }
        return Sprite.Whole(graphics.CreateTexture(Size, Size, TextureFormat.Rgba32, px, name), 1);
    }

    private static Sprite Flat(Graphics graphics, Rgba color, string name)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (color.R, color.G, color.B, 255);
        }
        return Sprite.Whole(graphics.CreateTexture(4, 4, TextureFormat.Rgba32, px, name), 1);
    }
}
