/*
 * Measures what a text change and the following canvas layout allocate on the current thread, over
 * a large menu, a panel fitted to its content and a fitted grid. The theory picks a builder by
 * name, finds the label called "changing", warms everything up and then repeats the same rounds
 * between two readings of the allocation counter. Layout counts and label widths show that the
 * work really ran, so a zero cannot come from skipped layouts. A separate fact checks the sizes
 * the fitted panel arrives at.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Engine.UI;

namespace Quarn.Engine.Tests.UI;

/// <summary>A label changing its text, then the canvas laying out again, allocates nothing once warm.</summary>
public sealed class LabelLayoutAllocationTests
{
    /// <summary>
    /// Fifty rows of four cells give 200 labels, of which just the one at row 25, column 2 changes.
    /// The strings made here belong to the setup and are not measured.
    /// </summary>
    private static void Menu(UiBuilder root)
    {
        root.Child("list", list =>
        {
            list.Stretch(20, 20, 20, 20).Panel().Column(2, 4);
            for (int r = 0; r < 50; r++)
            {
                string row = r.ToString(CultureInfo.InvariantCulture);
                list.Child("row " + row, rowB =>
                {
                    rowB.Prefer(height: 12).Row(4).Child("icon", i => i.Prefer(width: 12).Image(null));
                    for (int c = 0; c < 4; c++)
                    {
                        string col = c.ToString(CultureInfo.InvariantCulture);
                        rowB.Child("cell " + col, cell => cell.Prefer(width: 200, flexibleWidth: 1).Panel()
                            .Child(r == 25 && c == 2 ? "changing" : "text", t => t.Stretch(2, 0, 2, 0).Label("<color=#FFCC00>Item</color> " + row + "." + col)));
                    }
                });
            }
        });
    }

    // A panel sized to its content, whose rows are measured inside its own measuring.
    private static void FittedPanel(UiBuilder root) =>
        root.Child("panel", p => p.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Size(10, 10).Panel().Column(2, 4).FitContent(width: true)
            .Child("title", c => c.Label("Title"))
            .Child("row", r => r.Row(spacing: 3)
                .Child("name", c => c.Label("Gold"))
                .Child("changing", c => c.Label("0"))));

    private static void FittedGrid(UiBuilder root) =>
        root.Child("grid", g =>
        {
            g.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Size(200, 10).Grid(new Vector2(40, 20), new Vector2(2, 2)).FitContent();
            for (int i = 0; i < 12; i++)
            {
                g.Child(i == 5 ? "changing" : "cell", c => c.Label("x"));
            }
        });

    /// <summary>
    /// The name selects the builder, and a name the switch does not list gets the grid. Auto size
    /// is varied on the menu alone.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "menu", false },
        { "menu", true },
        { "fitted panel", false },
        { "fitted grid", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Text_change_then_layout_allocates_nothing(string shape, bool autoSize)
    {
        using var kit = new UiTestKit(1280, 720);
        Action<UiBuilder> build = shape switch
        {
            "menu" => Menu,
            "fitted panel" => FittedPanel,
            _ => FittedGrid,
        };
        build(kit.Root);
        var label = kit.Find("changing").Get<Label>()!;
        label.AutoSize = autoSize;
        kit.Frame();
        // Both strings exist before the measurement, so assigning them costs nothing. The one with
        // a tag brings tag parsing into the measured work.
        var texts = new[] { "changed", "<color=#FFCC00>Item</color> 25.2" };
        // Runs the very values of the measured loop, up to 19 x 37 = 703, so that whatever grows
        // with the text has reached its size beforehand.
        for (int i = 0; i < 20; i++)
        {
            label.Text = texts[i & 1];
            kit.Canvas.Layout();
            label.SetText(i * 37);
            kit.Canvas.Layout();
        }
        int layouts = kit.Canvas.LayoutCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            label.Text = texts[i & 1];
            kit.Canvas.Layout();
            label.SetText(i * 37);
            kit.Canvas.Layout();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Twenty rounds with two layouts each make 40: a change that skipped its layout would show
        // here.
        Assert.Equal(layouts + 40, kit.Canvas.LayoutCount);

        // The layout still follows the text.
        label.Text = "a much longer caption";
        kit.Canvas.Layout();
        float longWidth = label.PreferredWidth;
        label.Text = "ab";
        kit.Canvas.Layout();
        Assert.True(label.PreferredWidth < longWidth);
    }

    [Fact]
    public void Fitted_panel_follows_its_changing_label()
    {
        using var kit = new UiTestKit(800, 600);
        FittedPanel(kit.Root);
        kit.Frame();
        var label = kit.Find("changing").Get<Label>()!;
        float before = kit.Rect("panel").Size.X;
        label.Text = "123456789";
        kit.Canvas.Layout();
        // The fixed-metric font is 5 units a character at size 10: eight more characters, forty units wider.
        Assert.Equal(before + 40, kit.Rect("panel").Size.X, 3);
        // Nine characters of 5 make 45. The height is taken from the rectangle itself, so this
        // checks the width alone.
        Assert.Equal(new Vector2(45, kit.Rect("changing").Size.Y), kit.Rect("changing").Size);
    }
}
