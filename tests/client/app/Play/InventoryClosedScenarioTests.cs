using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// With the inventory closed and no bag in reach, nothing of it stands over the world: the tab buttons and the
/// consumables row show with the open inventory and leave with it, in the real client.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class InventoryClosedScenarioTests
{
    // The inventory's empty cells and the closed tab buttons as the window shows them, and where the buttons and
    // the consumables row stand in the 1280 × 720 window.
    private static readonly (int R, int G, int B) s_cell = (18, 22, 38);
    private static readonly (int R, int G, int B) s_button = (72, 86, 128);
    private static readonly (int X0, int Y0, int X1, int Y1) s_buttonsBox = (986, 446, 1058, 520);
    private static readonly (int X0, int Y0, int X1, int Y1) s_consumablesBox = (1060, 598, 1270, 650);

    [SkippableFact]
    public void The_tab_buttons_and_the_consumables_row_cover_the_world_only_while_a_tab_is_open()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(() => PlayHarness.Run("inventory-closed", """
            wait-world Hub timeout=90
            move-mouse 640 150
            wait 1.5
            screenshot closed.png
            key i
            wait 0.5
            screenshot open.png
            key i
            wait 0.5
            screenshot closed-again.png
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Hub"));
        Assert.True(run.ExitCode == 0, run.Describe());

        var open = Read(Shot(run, "open.png"));
        Assert.True(Count(open, s_cell, 6, s_consumablesBox) > 3000, "the open inventory's consumables row did not show: " + Count(open, s_cell, 6, s_consumablesBox));
        Assert.True(Count(open, s_button, 6, s_buttonsBox) > 300, "the open inventory's tab buttons did not show: " + Count(open, s_button, 6, s_buttonsBox));
        foreach (string name in (ReadOnlySpan<string>)["closed.png", "closed-again.png"])
        {
            var closed = Read(Shot(run, name));
            Assert.True(Count(closed, s_cell, 6, s_consumablesBox) < 100, $"{name}: the consumables row covers the world");
            Assert.True(Count(closed, s_button, 6, s_buttonsBox) < 50, $"{name}: the tab buttons cover the world");
        }
    }

    private static string Shot(PlayRun run, string name) => run.Screenshots.Single(s => Path.GetFileName(s) == name);

    private static ImageResult Read(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Pixels within <paramref name="tolerance"/> of the colour on every channel, inside the box (top-left origin).</summary>
    private static int Count(ImageResult image, (int R, int G, int B) colour, int tolerance, (int X0, int Y0, int X1, int Y1) box)
    {
        int count = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                var p = Pixel(image, x, y);
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
