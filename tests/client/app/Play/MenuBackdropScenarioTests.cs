using Quarn.Client.Scenes;
using StbImageSharp;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>The town behind the title screen, played in the real client against a local service, and the road on into the world.</summary>
public sealed class MenuBackdropScenarioTests
{
    [SkippableFact]
    public void The_title_screen_stands_over_the_panning_town_and_the_road_still_leads_into_the_world()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("menus-backdrop", """
            wait-text Continue timeout=120
            wait 1
            screenshot title-a.png
            wait 2
            screenshot title-b.png
            wait 3
            screenshot title-c.png
            click-text Continue
            click-text Play timeout=20
            click-text Play as guest timeout=20
            wait-world timeout=120
            snapshot entered
            quit
            """, TimeSpan.FromSeconds(200), "--menu", "--no-intro");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal("world", run.Snapshot("entered").Screen);

        var a = Read(Assert.Single(run.Screenshots, s => Path.GetFileName(s) == "title-a.png"));
        var b = Read(Assert.Single(run.Screenshots, s => Path.GetFileName(s) == "title-b.png"));
        int height = a.Height;
        // 40 screen pixels a tile at 720 lines, the camera on the street's middle row (20.5): the street's six rows
        // (17 to 22) fill the screen rows from 260 to 500, the green above and below it.
        foreach (var image in new[] { a, b })
        {
            Assert.True(Share(image, 0, image.Width, 40, 90, IsGreen) > 0.2, "no green above the street: " + Pixel(image, 20, 60));
            Assert.True(Share(image, 0, image.Width, 540, 600, IsGreen) > 0.2, "no green below the street: " + Pixel(image, 20, 570));
            Assert.True(Share(image, 0, image.Width, 300, 340, IsGreen) < 0.05, "grass on the street");
            Assert.True(Share(image, 0, image.Width, 0, height, p => Near(p, Program.Background, 4)) < 0.01, "the plain screen shows instead of the town");
        }
        // The title's logo stays in its place over the town.
        Assert.True(Share(a, 540, 740, 240, 280, static p => Near(p, Ui.Frame.FrontEndStyle.Rim, 40)) > 0.05, "no logo over the town");

        // The town moved sideways between the pictures: a shift lines the top band up again, far better than none.
        // Over a slow machine the title may come as the camera turns at an end, so either pair of pictures may show it.
        var c = Read(Assert.Single(run.Screenshots, s => Path.GetFileName(s) == "title-c.png"));
        var pans = new[] { (a, b), (b, c) }.Select(static pair =>
        {
            (int shift, double error) = BestShift(pair.Item1, pair.Item2, 0, 200, 200);
            return (Shift: shift, Error: error, Still: Difference(pair.Item1, pair.Item2, 0, 0, 200));
        }).ToList();
        Assert.True(pans.Any(static p => Math.Abs(p.Shift) >= 10 && p.Error < p.Still * 0.5),
            "the town did not pan: " + string.Join("; ", pans.Select(static p => $"shift {p.Shift}, error {p.Error:F1} against {p.Still:F1} unmoved")));
    }

    private static bool IsGreen((int R, int G, int B) p) => p.G > p.R + 25 && p.G > p.B + 25;

    private static bool Near((int R, int G, int B) got, Engine.Rgba want, int tolerance) =>
        Math.Abs(got.R - want.R) <= tolerance && Math.Abs(got.G - want.G) <= tolerance && Math.Abs(got.B - want.B) <= tolerance;

    /// <summary>The share of the pixels of the rectangle (rows from the top) that pass <paramref name="test"/>.</summary>
    private static double Share(ImageResult image, int x0, int x1, int y0, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += test(Pixel(image, x, y)) ? 1 : 0;
            }
        }
        return n / (double)((x1 - x0) * (y1 - y0));
    }

    /// <summary>The mean channel difference between <paramref name="a"/> at x and <paramref name="b"/> at x − shift, over rows y0 to y1.</summary>
    private static double Difference(ImageResult a, ImageResult b, int shift, int y0, int y1)
    {
        long sum = 0;
        long n = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = Math.Max(0, shift); x < Math.Min(a.Width, a.Width + shift); x += 2)
            {
                var p = Pixel(a, x, y);
                var q = Pixel(b, x - shift, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n++;
            }
        }
        return sum / (double)n;
    }

    private static (int Shift, double Error) BestShift(ImageResult a, ImageResult b, int y0, int y1, int reach)
    {
        (int Shift, double Error) best = (0, double.MaxValue);
        for (int shift = -reach; shift <= reach; shift++)
        {
            double error = Difference(a, b, shift, y0, y1);
            if (error < best.Error)
            {
                best = (shift, error);
            }
        }
        return best;
    }
}
