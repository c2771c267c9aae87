using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The way from the slot menu into the world played in the real client: while "Connecting..." covers the screen,
/// nothing of the HUD shows through the cover.
/// </summary>
public sealed class ConnectingCoverScenarioTests
{
    private static readonly TimeSpan s_runBound = TimeSpan.FromSeconds(200);
    private const int Shots = 12;
    private static readonly (int R, int G, int B) s_cover = (10, 12, 22);

    /// <summary>Pixels in the box (top-left origin) that are not the cover's colour.</summary>
    private static int Other(StbImageSharp.ImageResult image, (int X0, int Y0, int X1, int Y1) box)
    {
        int count = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                if (Pixel(image, x, y) != s_cover)
                {
                    count++;
                }
            }
        }
        return count;
    }

    [SkippableFact]
    public void While_connecting_the_cover_hides_the_HUD()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("connecting");
        var first = PlayHarness.Run(sandbox, """
            wait-world timeout=90
            quit
            """, s_runBound, "--characters");
        Assert.True(first.ExitCode == 0, first.Describe());
        // Shots a tenth of a second apart from the first "Connecting...": some fall while the game's cover is whole.
        string shots = string.Concat(Enumerable.Range(1, Shots).Select(static i => $"screenshot connecting-{i}.png\nwait 0.1\n"));
        var run = PlayHarness.Run(sandbox, $"""
            wait-text Characters timeout=90
            wait 1.5
            key enter
            wait-text Connecting... timeout=30
            {shots}wait-world timeout=60
            quit
            """, s_runBound, "--characters");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

        int covered = 0;
        for (int i = 1; i <= Shots; i++)
        {
            var shot = Read(Kept(run, $"connecting-{i}.png", "connecting-"));
            // The game's cover at full strength fills the corner with its own colour.
            if (Pixel(shot, 4, 4) != s_cover)
            {
                continue;
            }
            covered++;
            // Where the minimap, the chat's button and the action bar stand, nothing but the cover shows.
            foreach (var (name, box) in (ReadOnlySpan<(string, (int, int, int, int))>)[("minimap", (1076, 12, 1268, 204)), ("chat button", (8, 436, 40, 460)), ("action bar", (456, 620, 824, 700))])
            {
                Assert.True(Other(shot, box) == 0, $"shot {i}: the HUD's {name} shows over the connecting cover");
            }
        }
        Assert.True(covered > 0, "no shot fell while the connecting cover was whole: " + run.Describe());
    }
}
