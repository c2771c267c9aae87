using StbImageSharp;

namespace Quarn.Client.Tests.Window;

public sealed class WindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [SkippableFact]
    public void Screenshot_ShowsBackgroundAndText()
    {
        Display.Require(Display.Present, "DISPLAY is not set");
        string dir = Directory.CreateTempSubdirectory("quarn-window-").FullName;
        string png = Path.Combine(dir, "shot.png");
        try
        {
            var result = ClientProcess.Run(TimeSpan.FromSeconds(90), "--menu", "--frames", "5", "--screenshot", png);
            Display.Require(result.ExitCode != 3, result.Error.Trim());
            Assert.True(result.ExitCode == 0, $"client exited with {result.ExitCode}: {result.Error}");
            Assert.True(File.Exists(png), "no screenshot was written");

            ImageResult image;
            using (var stream = File.OpenRead(png))
            {
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);

            var background = Program.Background;
            Assert.Equal((background.R, background.G, background.B), Pixel(image, 640, 600));

            // The title sits in the top-left corner: something there differs from the background.
            bool textDrawn = false;
            for (int y = 30; y < 140 && !textDrawn; y++)
            {
                for (int x = 30; x < 400 && !textDrawn; x++)
                {
                    textDrawn = Pixel(image, x, y) != (background.R, background.G, background.B);
                }
            }
            Assert.True(textDrawn, "the text area is all background");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void UnknownArgument_IsRefusedWithUsage()
    {
        var result = ClientProcess.Run(TimeSpan.FromSeconds(60), "--no-such-switch");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
