/*
 * Opens a real window for eight frames, builds a potion's and a sword's tooltip in it, and judges
 * the result twice: by the laid-out boxes and label texts, and by the pixels of the saved picture.
 * The setup callback loads the content before it creates the style, canvas and builder. A reader
 * behaviour in the scene then copies boxes and lines into locals on late updates. The assertions
 * run after the host has returned, using those locals and the decoded screenshot. Both count y
 * from the bottom, so a box can index the picture directly.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.Ui.Tests.Tooltips;

/// <summary>
/// The real window under a display (xvfb-run -a): a consumable's and a weapon's tooltip of the content set, with the
/// shipped fonts, scrolls and sprites, side by side on a plain ground at twice the reference size. The picture is
/// saved beside the test assembly and checked at known pixels.
/// </summary>
[Collection(Support.OneWindow.Name)]
public sealed class TooltipScreenshotTests
{
    /// <summary>
    /// Cleared to before drawing and later compared exactly beside each scroll. With a red of 40 it
    /// cannot pass the paper test, so a scroll that was not drawn lowers the paper count.
    /// </summary>
    private static readonly Rgba s_ground = new(40, 60, 50);

    [SkippableFact]
    public void A_consumables_and_a_weapons_tooltip_draw_on_their_scrolls_with_their_lines()
    {
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "tooltips-potion-and-sword.png");
        // Removes the picture of an earlier run, so that a run which saves nothing fails on
        // reading the file instead of passing on old pixels.
        File.Delete(path);
        var context = OwnContext.Get();
        var clock = new ManualClock();
        // Filled by the reader during the run. If it never ran, the zero boxes and empty lists
        // would fail the size and text assertions.
        RectF potionBox = default, swordBox = default;
        List<string> potionLines = [], swordLines = [];
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Driver = new StillPointer(), Width = 1280, Height = 720, MaxFrames = 8, ScreenshotPath = path, Audio = false, Clock = clock, Title = "tooltip test" }, rt =>
            {
                context.Runtime = rt;
                rt.Graphics.ScreenClearColor = s_ground;
                TooltipStage.LoadContent(context, rt);
                var style = FrontEndStyle.Create(rt.Graphics);
                var canvas = UiBuilder.Canvas(rt.Scene, "hud canvas", FrontEndStyle.ReferenceResolution, style);
                var holder = canvas.Object.CreateChild("tooltips");
                holder.Add<UiRect>().Stretch();
                var builder = holder.Add(new TooltipBuilder
                {
                    Shared = true,
                    ScaleTooltips = false,
                    Look = new TooltipLook { Font = style.Font, InlineSprites = InlineSheet(), ItemPictures = static item => Core.Definitions.DefinitionExtensions.GetDisplaySprite(item) },
                });
                // The point given to Build does not matter here, because Pointer is set straight
                // afterwards and supplies the position.
                var potion = builder.Build(Vector2.Zero, static b => b.BuildItem(new ItemValue(3368, 4), null), TooltipFlags.Inventory);
                // The potion's point is in the left half, so it opens to its right; the sword's in the right half, to its left.
                potion.Pointer = static () => new Vector2(200, 650);
                var sword = builder.Build(Vector2.Zero, static b => b.BuildItem(new ItemValue(2048, 1), static _ => 10));
                sword.Pointer = static () => new Vector2(700, 650);
                // Reads again on each late update, so the values of the last read are the ones
                // checked, after layout has had earlier frames to settle.
                rt.Scene.CreateObject("reader").Add(new Reader
                {
                    Read = () =>
                    {
                        potionBox = potion.Background!.Rect.ScreenRect;
                        swordBox = sword.Background!.Rect.ScreenRect;
                        potionLines = Lines(builder, potion);
                        swordLines = Lines(builder, sword);
                    },
                });
            });
        }
        finally
        {
            // Runs even when the host throws, so the context does not keep pointing at a runtime
            // whose run is over.
            context.Runtime = null;
        }
        // Exit code 3 is singled out before the check for 0, so a missing window is reported as
        // such and not as an unequal code.
        Display.Require(code != 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.Contains("Minor Healing Potion", potionLines);
        Assert.Contains("Double-click to use", potionLines);
        Assert.Contains("Worn Sword", swordLines);
        Assert.Contains("18-24", swordLines);

        // Row 0 is the bottom row, which matches the screen rectangles, where YMax is the top
        // edge.
        var rgba = Png.Decode(File.ReadAllBytes(path), out int w, out int h, bottomUp: true);
        // Four bytes a pixel, alpha left out: at a width of 1280, pixel (3, 2) starts at byte (2 *
        // 1280 + 3) * 4 = 10252.
        Rgba At(int x, int y) => new(rgba[((y * w) + x) * 4], rgba[((y * w) + x) * 4 + 1], rgba[((y * w) + x) * 4 + 2]);
        foreach (var (name, box) in new[] { ("potion", potionBox), ("sword", swordBox) })
        {
            // Both points are in the upper half: each opens below its point, fully on the screen.
            Assert.True(box.Width > 100 && box.Height > 80, $"{name}: {box}");
            Assert.True(box.XMax <= w && box.YMax <= h && box.X >= 0 && box.Y >= 0, $"{name}: {box}");
            int paper = 0, ink = 0, total = 0;
            // Leaves out a 6 pixel rim and takes every second pixel both ways. A box of 100 by 80
            // at whole coordinates gives 44 * 34 = 1496 samples.
            for (int y = (int)box.Y + 6; y < (int)box.YMax - 6; y += 2)
            {
                for (int x = (int)box.X + 6; x < (int)box.XMax - 6; x += 2)
                {
                    var c = At(x, y);
                    total++;
                    // Paper is bright and clearly more red than blue: (200, 180, 140) counts,
                    // since 200 exceeds both 160 and 150.
                    paper += c.R > c.B + 20 && c.R > 150 ? 1 : 0;
                    ink += c.R + c.G + c.B < 200 ? 1 : 0;
                }
            }
            // Of 1496 samples, at least 898 must be paper and at least 15 dark enough for writing.
            Assert.True(paper > total * 0.6, $"{name}: {paper} of {total} pixels are paper");
            Assert.True(ink > total * 0.01, $"{name}: {ink} of {total} pixels are writing");
            // Beside the scroll the ground is untouched.
            Assert.Equal(s_ground, At((int)box.X - 3, (int)box.Y + 20));
        }
        // The scroll keeps 10 pixels from its point: 200 + 10 on the left edge, 700 - 10 on the
        // right.
        Assert.Equal(210, potionBox.X, 0);
        Assert.Equal(690, swordBox.XMax, 0);
        // The point at y 650 is 70 below the top of a 720 high window; the scroll's top edge is 10
        // lower, at 640.
        Assert.Equal(h - 70 - 10, potionBox.YMax, 0);
    }

    /// <summary>
    /// Needs the sprite library to be loaded, so it may only be called after LoadContent.
    /// </summary>
    private static Engine.Text.SpriteSheet InlineSheet()
    {
        var sheet = new Engine.Text.SpriteSheet("tooltip test");
        foreach (var sprite in Core.Libraries.Library.Sprite!.Sprites)
        {
            sheet.Add(sprite.Name, sprite);
        }
        return sheet;
    }

    /// <summary>
    /// Strips the position tag, because Assert.Contains on a list compares whole strings.
    /// </summary>
    private static List<string> Lines(TooltipBuilder builder, Tooltip tooltip) =>
        [.. builder.ElementsOf(tooltip)!.Labels.Select(l => TooltipStage.StripPosition(l.Get<Label>()!.Text))];

    /// <summary>Reads the panels once they have been laid out and drawn.</summary>
    private sealed class Reader : Engine.Scenes.Behavior
    {
        public Action? Read { get; init; }

        protected override void OnLateUpdate() => Read?.Invoke();
    }
}
