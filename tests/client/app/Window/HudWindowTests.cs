using Quarn.Testing;
using StbImageSharp;

namespace Quarn.Client.Tests.Window;

/// <summary>The real client, run through the debug road into the hub, shows its HUD over the world.</summary>
public sealed class HudWindowTests
{
    // Screen points of the 1280 × 720 window: the HUD is laid out at 640 × 360, so every unit is two pixels.
    private const int Width = 1280;
    private const int Height = 720;

    [SkippableFact]
    public void The_hud_shows_its_experience_bar_minimap_and_blessing_strand_over_the_world_and_no_empty_compass()
    {
        Display.Require();
        string root = Directory.CreateTempSubdirectory("quarn-hud-").FullName;
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
                ["QUARN_SERVICE_URL"] = "",
            };
            string shot = Path.Combine(root, "hud.png");
            var result = ClientProcess.Run(TimeSpan.FromSeconds(150), environment, "--debug-play", "--world", "Hub", "--frames-after-world", "240", "--screenshot", shot);
            Assert.True(result.ExitCode == 0, $"client exited with {result.ExitCode}: {result.Error}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "hud-over-world.png"), overwrite: true);

            ImageResult image;
            using (var stream = File.OpenRead(shot))
            {
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }
            Assert.Equal((Width, Height), (image.Width, image.Height));

            // The experience bar: its dark back runs along the bottom centre, the level text above it.
            foreach (int x in new[] { 410, 640, 870 })
            {
                var (r, g, b) = Pixel(image, x, 706);
                Assert.True(Math.Max(r, Math.Max(g, b)) < 70 && b > r, $"experience bar at ({x}, 706) is ({r}, {g}, {b})");
            }
            Assert.True(CountLight(image, 400, 680, 880, 699) > 20, "no level text above the experience bar");

            // The minimap in the top-right corner: its dark frame, the discovered ground round the character, and the
            // character's mark in the middle of its view.
            var (fr, fg, fb) = Pixel(image, 1266, 14);
            Assert.True(Math.Max(fr, Math.Max(fg, fb)) < 80 && fb > fr, $"minimap frame at (1266, 14) is ({fr}, {fg}, {fb})");
            int green = CountGreen(image, 1086, 26, 1258, 172);
            Assert.True(green > 3000, $"only {green} pixels of discovered grass in the minimap");
            Assert.True(CountLight(image, 1166, 101, 1179, 114) > 0, "no mark of the character in the minimap's middle");
            // The village's crossing, flat as the minimap draws ground, under the mark.
            foreach (var (x, y) in new[] { (1160, 107), (1185, 107), (1172, 95), (1172, 120) })
            {
                AssertNear(image, x, y, (100, 98, 115), 10, "minimap road");
            }
            Assert.True(CountLight(image, 1076, 206, 1268, 226) > 10, "no coordinates under the minimap");

            // The compass under it stays hidden while nothing is targeted: neither its dark dial nor its gold needle.
            Assert.False(Near(Pixel(image, 1140, 240), (28, 34, 58), 16), $"an empty compass dial shows: {Pixel(image, 1140, 240)}");
            Assert.False(Near(Pixel(image, 1192, 268), (214, 170, 92), 10), $"a compass needle points at nothing: {Pixel(image, 1192, 268)}");

            // The blessing strand at the lower left: the birth thread's gold.
            int gold = 0;
            for (int y = 650; y < 700; y++)
            {
                for (int x = 16; x < 200; x++)
                {
                    var (r, g, b) = Pixel(image, x, y);
                    gold += r > 170 && g > 130 && b < 110 ? 1 : 0;
                }
            }
            Assert.True(gold > 50, $"only {gold} gold pixels where the blessing strand should be");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void AssertNear(ImageResult image, int x, int y, (int R, int G, int B) expected, int tolerance, string what)
    {
        var (r, g, b) = Pixel(image, x, y);
        Assert.True(Near((r, g, b), expected, tolerance), $"{what} at ({x}, {y}) is ({r}, {g}, {b}), expected about {expected}");
    }

    private static bool Near((byte R, byte G, byte B) pixel, (int R, int G, int B) expected, int tolerance) =>
        Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance;

    private static int CountGreen(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                n += g > r + 20 && g > b + 20 ? 1 : 0;
            }
        }
        return n;
    }

    private static int CountLight(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                n += r > 180 && g > 180 && b > 160 ? 1 : 0;
            }
        }
        return n;
    }

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
