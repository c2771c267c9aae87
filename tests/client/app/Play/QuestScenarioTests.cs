using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A quest taken in the real client from the village's giver on the embedded game server: walk into the elder's
/// house, press the interact key beside the elder, and hear the server take the quest.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class QuestScenarioTests
{
    [SkippableFact]
    public void The_interact_key_beside_the_villages_elder_takes_the_quest_it_offers()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(Play);
        Assert.True(run.ExitCode == 0, run.Describe());

        // The elder the player stands beside is the server's entity, with its name: the map's own copy has neither.
        var near = run.Snapshot("near-elder");
        var elder = Assert.Single(near.Entities!, e => e.Name == "Elder");
        Assert.Equal(("Npc", 10, 29), (elder.Type, elder.Tile.X, elder.Tile.Y));
        Assert.NotEqual(0u, elder.Id);
        Assert.DoesNotContain("Quest accepted", near.Chat ?? []);
        Assert.Contains("Quest accepted", run.State.Chat ?? []);

        // The elder's name label is drawn where the report places it: light glyphs inside its rectangle.
        var label = elder.Label!;
        string shot = run.Screenshots.Single(s => Path.GetFileName(s) == "elder.png");
        Assert.True(LightPixels(shot, (int)label.X, (int)label.Y, (int)label.Width, (int)label.Height) > 10, "no name label drawn over the elder: " + run.Describe());
    }

    private static PlayRun Play() => PlayHarness.Run("quest", """
            wait-world Hub timeout=90
            walk-to 10 24 timeout=40
            walk-to 10 26 timeout=10
            walk-to 10 28 timeout=10
            wait 1
            snapshot near-elder
            screenshot elder.png
            interact
            wait-chat Quest accepted timeout=10
            wait 1
            screenshot accepted.png
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Hub");

    private static int LightPixels(string png, int x0, int y0, int width, int height)
    {
        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + height); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + width); x++)
            {
                int i = ((y * image.Width) + x) * 3;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
