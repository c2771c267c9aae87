using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>The menu keys pressed in the real client, with the screenshots read at known places.</summary>
public sealed class MenuKeysPlayTests
{
    // The options panel is 220 × 196 reference units at the screen's centre; the 1280 × 720 window draws a unit as
    // two pixels. Its preset row, the third, holds the two preset buttons with a 6-unit gap between them.
    private const int PresetRowY = 250;
    private const int MouseButtonX = 535;
    private const int GapX = 640;
    private const int WasdButtonX = 745;

    [SkippableFact]
    public void The_options_key_opens_the_options_laid_out_and_Escape_closes_them_while_the_other_menu_keys_leave_the_client_playing()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("menu-keys", """
            wait-world Wilds timeout=90
            wait 1
            screenshot closed.png
            key o
            wait 0.5
            screenshot options.png
            key escape
            wait 0.5
            screenshot escaped.png
            key i
            key p
            key backquote
            key escape
            wait 0.5
            snapshot after
            quit
            """, args: ["--world", "Wilds"]);
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
        Assert.Equal(3, run.Screenshots.Count);
        var closed = Read(Shot(run, "closed.png"));
        var options = Read(Shot(run, "options.png"));
        var escaped = Read(Shot(run, "escaped.png"));

        // Open: both preset buttons wear the one button colour, and the gap between them is the panel's.
        var mouse = options.At(MouseButtonX, PresetRowY);
        var wasd = options.At(WasdButtonX, PresetRowY);
        var gap = options.At(GapX, PresetRowY);
        Assert.True(Distance(mouse, wasd) < 12, $"the presets differ: {mouse} and {wasd}");
        Assert.True(Distance(mouse, gap) > 30, $"no button stands out of the panel: {mouse} on {gap}");
        Assert.True(Distance(mouse, closed.At(MouseButtonX, PresetRowY)) > 30, "the options did not open over the world");

        // Escape closed them: the world shows there again.
        Assert.True(Distance(escaped.At(MouseButtonX, PresetRowY), mouse) > 30, "Escape left the options open");
        Assert.True(Distance(escaped.At(WasdButtonX, PresetRowY), wasd) > 30, "Escape left the options open");
        Assert.Equal("Wilds", run.Snapshot("after").World);
    }

    private static string Shot(PlayRun run, string name) =>
        Assert.Single(run.Screenshots, s => string.Equals(Path.GetFileName(s), name, StringComparison.Ordinal));

    private static double Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    private static Picture Read(string png)
    {
        using var stream = File.OpenRead(png);
        return new Picture(ImageResult.FromStream(stream, ColorComponents.RedGreenBlue));
    }

    private sealed class Picture(ImageResult image)
    {
        /// <summary>The pixel at x from the left and y from the top.</summary>
        public (int R, int G, int B) At(int x, int y)
        {
            Assert.InRange(x, 0, image.Width - 1);
            Assert.InRange(y, 0, image.Height - 1);
            int i = ((y * image.Width) + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
    }
}
