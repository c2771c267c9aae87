using StbImageSharp;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The way in as a new player meets it, in the real client with its embedded service: a fresh data folder shows
/// the loading cover with the download's progress early on and ends in the world; a full server is told as an alert.
/// </summary>
public sealed class StartScenarioTests
{
    [SkippableFact]
    public void A_fresh_start_shows_the_loading_cover_with_its_progress_bar_early_on()
    {
        PlayHarness.RequireDisplay();
        // The cover stands for as long as the sync runs: the shot waits for its text rather than counting frames,
        // which a fast start or a loaded machine would outrun.
        var run = PlayHarness.Run("start-cover", """
            wait-text Loading game data timeout=60
            screenshot cover.png
            quit
            """, TimeSpan.FromSeconds(120), "--menu", "--no-intro");
        Assert.True(run.ExitCode == 0, run.Describe());
        string shot = run.Screenshots.Single(s => Path.GetFileName(s) == "cover.png");

        var image = Read(shot);
        // The cover lets a little of the window's colour through, over the whole window.
        var cover = Ui.Frame.FrontEndStyle.Cover;
        var window = Program.Background;
        var covered = (Blend(cover.R, window.R, cover.A), Blend(cover.G, window.G, cover.A), Blend(cover.B, window.B, cover.A));
        foreach (var (x, y) in new[] { (20, 20), (1260, 20), (640, 600), (20, 700) })
        {
            Assert.True(Near(Pixel(image, x, y), covered, 2), $"({x}, {y}) is {Pixel(image, x, y)}, not the cover {covered}");
        }

        // The bar under the text: a gold rim 400 pixels wide (200 reference units at twice the size), centred on the
        // window, 40 pixels below its middle.
        var rim = (R: (int)Ui.Frame.FrontEndStyle.Rim.R, G: (int)Ui.Frame.FrontEndStyle.Rim.G, B: (int)Ui.Frame.FrontEndStyle.Rim.B);
        int rimRow = Enumerable.Range(380, 40).FirstOrDefault(y => Near(Pixel(image, 640, y), rim, 12), -1);
        Assert.True(rimRow > 0, "no gold rim of the progress bar under the middle of the window");
        int left = Enumerable.Range(400, 80).First(x => Near(Pixel(image, x, rimRow), rim, 12));
        int right = Enumerable.Range(800, 80).Last(x => Near(Pixel(image, x, rimRow), rim, 12));
        Assert.InRange(right - left + 1, 396, 404);
        Assert.InRange((left + right) / 2, 636, 644);
        // The text above the bar is drawn in the cover's light colour.
        Assert.True(CountNear(image, 300, 330, 980, 390, (Ui.Frame.FrontEndStyle.Text.R, Ui.Frame.FrontEndStyle.Text.G, Ui.Frame.FrontEndStyle.Text.B), 20) > 50,
            "no text on the cover");
    }

    [SkippableFact]
    public void A_fresh_start_downloads_the_data_and_enters_the_world_without_an_alert()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("start-world", """
            wait-world timeout=120
            snapshot entered
            quit
            """, TimeSpan.FromSeconds(180));
        Assert.True(run.ExitCode == 0, run.Describe());
        var entered = run.Snapshot("entered");
        Assert.False(string.IsNullOrEmpty(entered.World), run.Describe());
        Assert.NotNull(entered.Tile);
        Assert.Equal("world", entered.Screen);
        Assert.Empty(entered.Alerts ?? []);
    }

    [SkippableFact]
    public void A_start_against_a_full_server_shows_the_server_full_alert_over_the_menu()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("start-full", """
            wait-screen MenuScene timeout=120
            wait 2
            snapshot menu
            screenshot full.png
            quit
            """, TimeSpan.FromSeconds(180), "--server-full");
        Assert.True(run.ExitCode == 0, run.Describe());
        var menu = run.Snapshot("menu");
        Assert.Equal("MenuScene", menu.Screen);
        Assert.Null(menu.World);
        Assert.Equal(["Error: The server is full."], menu.Alerts);

        // The alert stands open over the menu: its blue box and gold rim in the middle of the window.
        var image = Read(Assert.Single(run.Screenshots, s => Path.GetFileName(s) == "full.png"));
        var panel = (Ui.Frame.FrontEndStyle.Panel.R, Ui.Frame.FrontEndStyle.Panel.G, Ui.Frame.FrontEndStyle.Panel.B);
        Assert.True(CountNear(image, 400, 330, 880, 390, panel, 6) > 5000, "no open alert box in the middle of the window");
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static int CountNear(ImageResult image, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Near(Pixel(image, x, y), colour, tolerance))
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static int Blend(byte over, byte under, byte alpha) => (int)Math.Round(((over * alpha) + (under * (255 - alpha))) / 255.0);
}
