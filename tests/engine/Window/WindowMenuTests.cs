/*
 * Builds user interface trees with UiBuilder, renders them into an off-screen target and checks
 * pixels whose expected colour follows from the layout numbers. One test covers a panel with a
 * label, button, slider and scrolling list, the other the fade of a soft mask. Each sets the
 * screen target before running frames and reads the pixels afterwards. The pictures are written to
 * disk before the pixel checks, so a failed check still leaves an image to look at.
 */
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Rendering;
using Quarn.Engine.Tests.Support;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Xunit.Abstractions;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Window;

/// <summary>A small menu drawn by the real backend, checked at known pixels and saved for people to look at.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowMenuTests(WindowSession window, ITestOutputHelper output)
{
    private static readonly Rgba s_panelColor = new(40, 46, 64);
    private static readonly Rgba s_buttonColor = new(70, 80, 110);
    private static readonly Rgba s_accent = new(230, 180, 80);
    /// <summary>
    /// Not handed to the style, unlike the panel, button and accent colours. The slider check thus
    /// expects the track colour a UiStyle has when none is set, within the tolerance of Expect.
    /// </summary>
    private static readonly Rgba s_track = new(30, 34, 48);
    private static readonly Rgba s_rowColor = new(0, 160, 0);

    [SkippableFact]
    public void Menu_draws_panel_label_button_slider_and_masked_list()
    {
        window.Run((rt, clock) =>
        {
            var g = rt.Graphics;
            var target = g.CreateRenderTarget(320, 240, "menu");
            // Sends the screen's drawing into a 320 x 240 target, so the pixel positions below do
            // not depend on the window's size.
            g.ScreenTarget = target;
            g.ScreenClearColor = Rgba.Black;
            byte[] sans = EngineFonts.Read(EngineFonts.Sans);
            var sheet = new SpriteSheet("icons");
            sheet.Add("gem", Sprite.Whole(RenderingTests.Solid(g, 8, 8, new Rgba(0, 0, 255)), 1));
            var style = new UiStyle
            {
                Font = new FontFamily("sans", Font.FromTrueType(g, sans, 24, "sans 24")),
                TextSize = 24,
                Sprites = sheet,
                PanelColor = s_panelColor,
                ButtonColor = s_buttonColor,
                AccentColor = s_accent,
            };
            var canvasObj = rt.Scene.CreateObject("canvas");
            canvasObj.Add<Canvas>();
            // With anchors and pivot at zero, a position counts from the parent's lower left
            // corner. The button at (10, 130) in a panel at (10, 10) therefore starts at pixel
            // (20, 140); the checks below use such sums.
            static void At(UiBuilder b, float x, float y, float w, float h) =>
                b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(x, y).Size(w, h);
            new UiBuilder(canvasObj, style)
                .Child("panel", p =>
                {
                    At(p, 10, 10, 300, 220);
                    p.Panel()
                        .Child("label", l =>
                        {
                            At(l, 10, 180, 280, 32);
                            l.Label("Hi <color=#FF0000>RED</color> <sprite name=\"gem\">", align: Alignment.Left);
                        })
                        .Child("button", b =>
                        {
                            At(b, 10, 130, 120, 40);
                            b.Button("Go", () => { });
                        })
                        .Child("slider", s =>
                        {
                            At(s, 150, 140, 140, 16);
                            s.Slider(0, 1, 0.5f);
                        })
                        .Child("list", l =>
                        {
                            At(l, 10, 40, 200, 60);
                            l.ScrollList(4, content =>
                            {
                                // Eight rows of 20 need at least 160 pixels, but the list is 60
                                // high, so the mask has something to cut off.
                                for (int i = 0; i < 8; i++)
                                {
                                    content.Child("row" + i, r => r.Prefer(height: 20).Image(null, s_rowColor));
                                }
                            });
                        });
                });
            clock.Advance(1.0 / 60);
            rt.RunFrame();
            clock.Advance(1.0 / 60);
            rt.RunFrame();
            var px = target.ReadPixels();

            string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, "menu.png");
            File.WriteAllBytes(file, target.EncodePng());
            output.WriteLine($"menu screenshot: {file}");

            Rgba At2(int x, int y) => target.ReadPixel(px, x, y);
            // Allows each colour channel to be off by 3 and does not compare alpha.
            void Expect(Rgba want, int x, int y)
            {
                var got = At2(x, y);
                bool near = Math.Abs(got.R - want.R) <= 3 && Math.Abs(got.G - want.G) <= 3 && Math.Abs(got.B - want.B) <= 3;
                Assert.True(near, $"pixel ({x}, {y}): expected {want}, got {got}");
            }
            // Glyph positions depend on the font, so the label is searched for a matching pixel
            // rather than checked at a fixed one. The upper bounds x1 and y1 are exclusive.
            bool Any(int x0, int y0, int x1, int y1, Func<Rgba, bool> test)
            {
                for (int y = y0; y < y1; y++)
                {
                    for (int x = x0; x < x1; x++)
                    {
                        if (test(At2(x, y)))
                        {
                            return true;
                        }
                    }
                }
                return false;
            }

            // Outside the panel: the clear colour; inside, away from everything: the panel.
            Expect(Rgba.Black, 5, 5);
            Expect(s_panelColor, 300, 20);
            // The label: a red word and the blue inline sprite on the panel.
            Assert.True(Any(20, 190, 300, 222, c => c.R > 200 && c.G < 60 && c.B < 60), "no red text");
            Assert.True(Any(20, 190, 300, 222, c => c.B > 200 && c.R < 40 && c.G < 40), "no inline sprite");
            // The search stops at x 60 because the left-aligned label starts with the untagged
            // word, which should be white.
            Assert.True(Any(20, 190, 60, 222, c => c.R > 150 && c.G > 150 && c.B > 150), "no white text");
            // The button's body (its corner, clear of the caption).
            Expect(s_buttonColor, 23, 143);
            // The slider: filled to the middle, track beyond.
            Expect(s_accent, 160 + 20, 158);
            // The slider spans x 160 to 300 and its value of 0.5 puts the end of the fill at 230,
            // so x 180 is filled and x 280 is track.
            Expect(s_track, 160 + 120, 158);
            // The list: rows inside the mask, the panel right below it.
            Expect(s_rowColor, 100, 90);
            // The list's lower edge is at y 50, so a row leaking out of the mask would show at y
            // 48.
            Expect(s_panelColor, 100, 48);
        });
    }

    [SkippableFact]
    public void Soft_mask_fades_toward_its_edges()
    {
        window.Run((rt, clock) =>
        {
            var g = rt.Graphics;
            var target = g.CreateRenderTarget(200, 100, "soft");
            g.ScreenTarget = target;
            g.ScreenClearColor = Rgba.Black;
            var canvasObj = rt.Scene.CreateObject("canvas");
            canvasObj.Add<Canvas>();
            // The mask covers x 50 to 150 and y 20 to 80. The white child reaches 30 pixels past
            // it on every side, so the fade seen near the edges comes from the mask and not from
            // the picture's own border.
            new UiBuilder(canvasObj, new UiStyle())
                .Child("fade", f => f.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(50, 20).Size(100, 60).SoftMask(20)
                    .Child("white", w => w.Stretch(-30, -30, -30, -30).Image(null, Rgba.White)));
            clock.Advance(1.0 / 60);
            rt.RunFrame();
            var px = target.ReadPixels();
            File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, "soft-mask.png"), target.EncodePng());
            // White over black has equal channels, so red alone gives the mask's strength.
            int Grey(int x, int y) => target.ReadPixel(px, x, y).R;
            // Full inside, fading over the 20 pixels next to each edge, nothing outside.
            Assert.InRange(Grey(100, 50), 250, 255);
            // The centre of pixel 55 is 5.5 pixels inside the edge, and 5.5 / 20 of 255 is about
            // 70. Pixel 60 gives 10.5 / 20, about 134, and pixel 145, which is 4.5 from the right
            // edge, about 57.
            Assert.InRange(Grey(55, 50), 50, 80);
            Assert.InRange(Grey(60, 50), 115, 140);
            Assert.InRange(Grey(145, 50), 50, 80);
            Assert.Equal(0, Grey(45, 50));
            Assert.Equal(0, Grey(100, 85));
        });
    }
}
