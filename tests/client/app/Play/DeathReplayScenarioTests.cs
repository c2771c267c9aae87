using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A player with capture turned on dies among the meadow's beasts: beside the scroll the death screen plays back the
/// last seconds of the walk, bright in the darkened view; the recorder stops while the screen shows and records
/// again once Continue has led into the world.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class DeathReplayScenarioTests
{
    /// <summary>The replay's box on a 1280 × 720 window: 160 × 90 reference units at twice the size, right of the scroll.</summary>
    private const int Left = 820, Top = 270, Width = 320, Height = 180;

    private const string Script = """
        wait-world Wilds timeout=90
        snapshot start
        walk-to 48 14 timeout=30
        walk-to 48 22 timeout=30
        walk-to 48 30 timeout=30
        walk-to 48 37 timeout=30
        walk-to 48 41 timeout=30
        walk-to 41 41 timeout=30
        walk-to 33 41 timeout=30
        wait-text Continue timeout=60
        wait 1
        snapshot dead
        screenshot death.png
        click-text Continue timeout=10
        wait 6
        wait-world Wilds timeout=90
        wait 2
        snapshot again
        quit
        """;

    [SkippableFact]
    public void With_capture_on_the_death_screen_plays_back_the_last_seconds_and_the_recorder_stops_until_the_next_character()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("death-replay");
        string prefs = Path.Combine(sandbox.ConfigHome, "Quarn");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "preferences.json"), """{ "text": { "_option_CaptureEnabled": "1" }, "int": {}, "float": {} }""");
        PlayRun run = PlayHarness.Run(sandbox, Script, TimeSpan.FromSeconds(240));
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

        Assert.True(run.Snapshot("start").Recording, run.Describe());
        var dead = run.Snapshot("dead");
        Assert.Equal(0, dead.Health);
        Assert.Equal("death", dead.Screen);
        Assert.False(dead.Recording);
        var again = run.Snapshot("again");
        Assert.Equal("world", again.Screen);
        Assert.True(again.Health > 0);
        Assert.True(again.Recording);

        string shot = Assert.Single(run.Screenshots, s => Path.GetFileName(s) == "death.png");
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "death-replay-scenario-death.png"), overwrite: true);
        ImageResult image;
        using (var stream = File.OpenRead(shot))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        // The replay is the world as it was, undimmed: most of its box is lit, while a frame of pixels just around
        // it lies under the death screen's darkening.
        double inside = LitShare(image, Left + 4, Top + 4, Left + Width - 4, Top + Height - 4);
        double around = Math.Max(
            Math.Max(LitShare(image, Left, Top - 10, Left + Width, Top - 4), LitShare(image, Left, Top + Height + 4, Left + Width, Top + Height + 10)),
            Math.Max(LitShare(image, Left - 10, Top, Left - 4, Top + Height), LitShare(image, Left + Width + 4, Top, Left + Width + 10, Top + Height)));
        Assert.True(inside > 0.6, $"the replay's box is mostly dark ({inside:P0} lit)");
        Assert.True(around < 0.1, $"the view around the replay is not darkened ({around:P0} lit)");
        // Its picture has the world's own variety, not one flat colour.
        var shades = new HashSet<int>();
        for (int y = Top + 4; y < Top + Height - 4; y += 3)
        {
            for (int x = Left + 4; x < Left + Width - 4; x += 3)
            {
                int i = ((y * image.Width) + x) * 3;
                shades.Add((image.Data[i] / 16 << 8) | (image.Data[i + 1] / 16 << 4) | (image.Data[i + 2] / 16));
            }
        }
        Assert.True(shades.Count > 20, $"the replay shows {shades.Count} shades");
    }

    /// <summary>The share of the rectangle's pixels brighter than the darkened view gets.</summary>
    private static double LitShare(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int lit = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * image.Width) + x) * 3;
                lit += (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3 > 35 ? 1 : 0;
                n++;
            }
        }
        return lit / (double)n;
    }
}
