/*
 * Starts the client as a separate process and judges it from outside, by its exit code, its error
 * text and, in one test, the pixels of a screenshot. Tests that need a window call Display.Require
 * first, work in a temporary folder of their own and delete it in a finally block. Tests of
 * refused arguments need no display, because the client must exit with code 2 before it starts
 * anything. Code 3 is the exit of a start that failed later, such as a local service that could
 * not run.
 */
using Quarn.Testing;
using StbImageSharp;

namespace Quarn.Client.Tests.Window;

public sealed class WindowTests
{
    /// <summary>
    /// The screenshot must have exactly this size, since the sample point and the text area below
    /// are chosen in its pixels.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    [SkippableFact]
    public void Screenshot_shows_background_and_text()
    {
        Display.Require();
        string dir = Directory.CreateTempSubdirectory("quarn-window-").FullName;
        string png = Path.Combine(dir, "shot.png");
        try
        {
            // Its own data and settings folders: what the player's folders hold decides nothing here.
            var folders = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(dir, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
            };
            var result = ClientProcess.Run(TimeSpan.FromSeconds(90), folders, "--menu", "--frames", "5", "--screenshot", png);
            // Code 3 goes to Require with the client's own error before the check for zero; the
            // other way round, it would count as a plain failure.
            Display.Require(result.ExitCode != 3, result.Error.Trim());
            Assert.True(result.ExitCode == 0, $"client exited with {result.ExitCode}: {result.Error}");
            Assert.True(File.Exists(png), "no screenshot was written");

            ImageResult image;
            // The block closes the file before the finally below deletes its folder, which Windows
            // would refuse while the file is open.
            using (var stream = File.OpenRead(png))
            {
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);

            // Below the menu the window's colour shows: under the start-up cover while the game's data loads, bare
            // once it is ready (a fast start is ready within the five frames).
            var background = Program.Background;
            var cover = Ui.Frame.FrontEndStyle.Cover;
            // This point lies in the middle column, below the text area that ends at row 419. It
            // serves twice: as the window's colour here and as the reference for the text search
            // further down.
            var shown = Pixel(image, 640, 600);
            bool covered = Near(Blend(cover.R, background.R, cover.A), shown.Item1) && Near(Blend(cover.G, background.G, cover.A), shown.Item2)
                && Near(Blend(cover.B, background.B, cover.A), shown.Item3);
            bool bare = Near(background.R, shown.Item1) && Near(background.G, shown.Item2) && Near(background.B, shown.Item3);
            Assert.True(covered || bare, $"expected the window's colour, bare or under the cover, got {shown}");

            // The middle holds text: the start-up cover's, or the title screen's once the data is ready.
            bool textDrawn = false;
            // The search stops at the first pixel that differs from the sampled colour at all,
            // without the tolerance of Near, so one differing pixel is enough to count as text.
            for (int y = 200; y < 420 && !textDrawn; y++)
            {
                for (int x = 300; x < 980 && !textDrawn; x++)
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
    public void Unknown_argument_is_refused_with_usage()
    {
        var result = ClientProcess.Run(TimeSpan.FromSeconds(60), "--no-such-switch");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("error: unknown argument '--no-such-switch'", "--no-such-switch")]
    [InlineData("error: --window needs a size such as 800x600, not '10'", "--window", "10")]
    [InlineData("error: --service needs the service's base URL, an http or https address", "--service")]
    [InlineData("error: --frames and --frames-after-world cannot both be given", "--frames", "5", "--frames-after-world", "5")]
    public void A_bad_switch_prints_one_error_line_and_the_usage_and_starts_nothing(string line, params string[] args)
    {
        var result = ClientProcess.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, result.ExitCode);
        // The usage text comes from the client's own switch table, so a new switch needs no change
        // here. The error line is matched word for word, and line endings are evened out because
        // the process writes the platform's own.
        Assert.Equal(line + "\n" + ClientSwitches.Switches().Usage(), result.Error.ReplaceLineEndings("\n"));
        Assert.Empty(result.Output.Trim());
    }

    [Theory]
    [InlineData("--editor", "--debug-play")]
    [InlineData("--menu", "--editor", "hub.map")]
    [InlineData("--editor", "--frames-after-world", "5")]
    public void The_editor_start_is_refused_beside_another_start_or_a_count_of_world_frames(params string[] args)
    {
        var result = ClientProcess.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, result.ExitCode);
        // A client that did not know --editor would also exit with 2 and name it, so the second
        // check makes sure the refusal is about the combination.
        Assert.Contains("--editor", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("unknown argument", result.Error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_world_the_local_content_lacks_ends_the_started_client_as_a_bad_switch()
    {
        Display.Require();
        string root = Directory.CreateTempSubdirectory("quarn-world-").FullName;
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
                ["QUARN_SERVICE_URL"] = "",
            };
            // The window opens while the service starts; the refusal comes after, and still ends the run at once.
            var result = ClientProcess.Run(TimeSpan.FromSeconds(90), environment, "--debug-play", "--world", "Nowhere");
            Display.Require(result.ExitCode != 3, result.Error.Trim());
            Assert.Equal(2, result.ExitCode);
            // The message names the worlds of the local content in this order, so renaming either
            // world there means changing this text too.
            Assert.Contains("--world Nowhere: the local game server has the worlds Hub, Wilds", result.Error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [SkippableFact]
    public void A_local_service_that_cannot_make_its_folder_ends_the_client_with_its_reason()
    {
        Display.Require();
        string root = Directory.CreateTempSubdirectory("quarn-state-").FullName;
        try
        {
            // A file where the data folder should be: the service, started on a worker beside the window, fails.
            string blocked = Path.Combine(root, "data");
            File.WriteAllText(blocked, "");
            var environment = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = blocked,
                ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
                ["QUARN_SERVICE_URL"] = "",
            };
            // The high frame count keeps the window running until the worker's failure arrives; a
            // handful of frames could end the client first, with another exit code.
            var result = ClientProcess.Run(TimeSpan.FromSeconds(90), environment, "--debug-play", "--frames", "3000");
            // Code 3 is the expected result here, so a missing window has to be told apart by its
            // message and not by the code, as the other tests do.
            Display.Require(!result.Error.Contains("could not open a window", StringComparison.Ordinal), result.Error.Trim());
            Assert.Equal(3, result.ExitCode);
            Assert.Contains("error: the local web service could not start (", result.Error, StringComparison.Ordinal);
            Assert.Contains("give another with --service URL", result.Error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Mixes one channel of a cover over a background, with alpha 255 giving the cover alone and 0
    /// the background alone. For example, 0 over 200 at alpha 128 is 200 × 127 / 255 = 99.6,
    /// rounded to 100.
    /// </summary>
    private static int Blend(byte over, byte under, byte alpha) => (int)Math.Round(((over * alpha) + (under * (255 - alpha))) / 255.0);

    /// <summary>
    /// One step of tolerance allows for the renderer rounding a blended channel differently from
    /// Blend.
    /// </summary>
    private static bool Near(int expected, byte got) => Math.Abs(expected - got) <= 1;

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        // The image was loaded with four bytes a pixel, row after row, so (640, 600) in a width of
        // 1280 starts at (600 × 1280 + 640) × 4 = 3074560. The fourth byte, alpha, is left out of
        // the result.
        int i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
