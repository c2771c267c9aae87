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

            // In its first frames the menu stands under the start-up cover, which lets the window's colour through.
            var background = Program.Background;
            var cover = Ui.Frame.FrontEndStyle.Cover;
            var shown = Pixel(image, 640, 600);
            Assert.True(Near(Blend(cover.R, background.R, cover.A), shown.Item1) && Near(Blend(cover.G, background.G, cover.A), shown.Item2)
                && Near(Blend(cover.B, background.B, cover.A), shown.Item3), $"expected the cover over the background, got {shown}");

            // The title sits in the top-left corner, dimmed by the cover: something there differs from the covered background.
            bool textDrawn = false;
            for (int y = 30; y < 140 && !textDrawn; y++)
            {
                for (int x = 30; x < 400 && !textDrawn; x++)
                {
                    textDrawn = Pixel(image, x, y) != shown;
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

    private static int Blend(byte over, byte under, byte alpha) => (int)Math.Round(((over * alpha) + (under * (255 - alpha))) / 255.0);

    private static bool Near(int expected, byte got) => Math.Abs(expected - got) <= 1;

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
