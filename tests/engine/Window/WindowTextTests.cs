using System.Globalization;
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Support;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Window;

/// <summary>
/// Text drawn by the real backend and read back: glyphs rasterised at their size on screen stay sharp under a
/// large canvas scale, and an outline material draws its colour around them. Screenshots go beside the test
/// assembly (text-scale-*.png).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTextTests(WindowSession window)
{
    private const string Sample = "Quarn 1234 Wavy";

    /// <summary>Draws the sample in a label under a canvas scale into a target and reads it back (white on black).</summary>
    private static (byte[] Pixels, RenderTarget Target) DrawLabel(Runtime rt, ManualClock clock, FontFamily family, float scale,
        Material? material = null, Rgba? color = null)
    {
        var target = rt.Graphics.CreateRenderTarget(560, 120);
        rt.Graphics.ScreenTarget = target;
        rt.Graphics.ScreenClearColor = Rgba.Black;
        var ui = UiBuilder.Canvas(rt.Scene, "canvas", new Vector2(560, 120), new UiStyle { Font = family, TextSize = 12 });
        var canvas = ui.Object.Get<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = scale;
        ui.Child("text", t => t.Stretch(2, 2, 2, 2).Label(Sample, 12, color ?? Rgba.White));
        var label = ui.Object.FindChild("text")!.Get<Label>()!;
        label.Material = material;
        clock.Advance(1.0 / 60);
        rt.RunFrame();
        return (target.ReadPixels(), target);
    }

    /// <summary>Mid-grey edge pixels (between 10 % and 90 % of full) over inked pixels (above 10 %).</summary>
    private static double SoftEdgeShare(byte[] rgba)
    {
        int inked = 0, soft = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int v = Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2]));
            if (v > 25)
            {
                inked++;
                if (v < 230)
                {
                    soft++;
                }
            }
        }
        Assert.True(inked > 50, $"only {inked} inked pixels: the text was not drawn");
        return (double)soft / inked;
    }

    private static void Save(RenderTarget target, string name) =>
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, name), target.EncodePng());

    [SkippableFact]
    public void Text_under_canvas_scale45_is_as_sharp_as_at_scale1()
    {
        var sans = EngineFonts.Read(EngineFonts.Sans);
        double atOne = 0, atScale = 0, upscaled = 0;
        window.Run((rt, clock) =>
        {
            var (px, target) = DrawLabel(rt, clock, FontFamily.FromTrueType(rt.Graphics, sans, "sans"), 1f);
            atOne = SoftEdgeShare(px);
            Save(target, "text-scale-1.png");
        });
        window.Run((rt, clock) =>
        {
            var (px, target) = DrawLabel(rt, clock, FontFamily.FromTrueType(rt.Graphics, sans, "sans"), 4.5f);
            atScale = SoftEdgeShare(px);
            Save(target, "text-scale-4.5.png");
        });
        window.Run((rt, clock) =>
        {
            // Only the logical size at hand: the glyphs are scaled up, as they were before.
            var small = new FontFamily("sans 12", Font.FromTrueType(rt.Graphics, sans, 12, "sans 12"));
            var (px, target) = DrawLabel(rt, clock, small, 4.5f);
            upscaled = SoftEdgeShare(px);
            Save(target, "text-scale-4.5-upscaled.png");
        });
        string figures = string.Create(CultureInfo.InvariantCulture, $"soft-edge share: scale 1 {atOne:P1}, scale 4.5 {atScale:P1}, upscaled 12 px {upscaled:P1}");
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "text-scale.txt"), figures + "\n");
        Assert.True(atScale <= atOne, figures);
        // The count tells the two apart: an upscaled small bitmap is mostly soft edges.
        Assert.True(upscaled > atScale + 0.15, figures);
    }

    [SkippableFact]
    public void Outline_material_draws_its_colour_around_the_glyphs()
    {
        var sans = EngineFonts.Read(EngineFonts.Sans);
        window.Run((rt, clock) =>
        {
            var family = FontFamily.FromTrueType(rt.Graphics, sans, "sans");
            var outline = TextOutline.CreateMaterial(rt.Graphics, new Rgba(0, 255, 0), 2f);
            var (px, target) = DrawLabel(rt, clock, family, 2f, outline, new Rgba(255, 0, 0));
            Save(target, "text-outline.png");
            int green = 0, red = 0;
            for (int i = 0; i < px.Length; i += 4)
            {
                if (px[i + 1] > 200 && px[i] < 60)
                {
                    green++;
                }
                if (px[i] > 200 && px[i + 1] < 60)
                {
                    red++;
                }
            }
            Assert.True(red > 100, $"{red} text pixels");
            // A two-pixel ring around every stroke outnumbers a good share of the strokes themselves.
            Assert.True(green > red / 2, $"{green} outline pixels beside {red} text pixels");
        });
    }
}
