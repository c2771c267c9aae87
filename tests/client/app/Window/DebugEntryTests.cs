using Quarn.Testing;
using StbImageSharp;

namespace Quarn.Client.Tests.Window;

public sealed class DebugEntryTests
{
    [SkippableFact]
    public void The_client_started_alone_makes_a_guest_and_a_character_and_connects_to_the_game_server()
    {
        Display.Require();
        string root = Directory.CreateTempSubdirectory("quarn-debugplay-").FullName;
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
                ["QUARN_SERVICE_URL"] = "",
            };
            string shot = Path.Combine(root, "world.png");
            var result = ClientProcess.Run(TimeSpan.FromSeconds(150), environment, "--debug-play", "--frames-after-world", "240", "--screenshot", shot);
            Assert.True(result.ExitCode == 0, $"client exited with {result.ExitCode}: {result.Error}");

            string log = File.ReadAllText(Directory.EnumerateFiles(Path.Combine(root, "data"), "*.log", SearchOption.AllDirectories).Single());
            Assert.Contains("Signed in as a new guest.", log, StringComparison.Ordinal);
            Assert.Contains("Made a new character to play.", log, StringComparison.Ordinal);
            Assert.Contains("Connected to remote host", log, StringComparison.Ordinal);
            // The server placed the character and the world took control of it.
            Assert.Contains(" entered ", log, StringComparison.Ordinal);
            Assert.Contains("Controlled entity: ", log, StringComparison.Ordinal);
            Assert.True(File.Exists(shot), "no screenshot was written");
            File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "debug-play-world.png"), overwrite: true);

            // The character starts on the wilderness road among grass: the top corners show lit grass, not the
            // camera's clear colour or an unlit black (the right one left of the HUD's minimap).
            ImageResult image;
            using (var stream = File.OpenRead(shot))
            {
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }
            // Grass is speckled, so each corner is judged by the mean of a small patch.
            foreach (var (x, y) in new[] { (60, 60), (image.Width - 300, 60) })
            {
                var (r, g, b) = Mean(image, x, y, 10);
                Assert.True(g > r && g > b && g > 60, $"({x}, {y}) is ({r}, {g}, {b}), not lit grass");
            }
            // Something other than ground stands at the centre of the screen: the character the camera follows.
            int inked = 0;
            for (int y = image.Height / 2 - 40; y < image.Height / 2 + 40; y++)
            {
                for (int x = image.Width / 2 - 40; x < image.Width / 2 + 40; x++)
                {
                    var (r, g, b) = Pixel(image, x, y);
                    inked += r > g + 20 ? 1 : 0;
                }
            }
            Assert.True(inked > 50, "no character at the centre of the screen");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static (int, int, int) Mean(ImageResult image, int cx, int cy, int half)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int y = cy - half; y < cy + half; y++)
        {
            for (int x = cx - half; x < cx + half; x++)
            {
                var (pr, pg, pb) = Pixel(image, x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
