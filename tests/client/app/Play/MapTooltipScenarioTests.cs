using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The map menu's character tooltip in the real client against the embedded servers: with the map open, pointing at
/// the player's own marker (the map centres on it) describes the character; pointing away takes the tooltip back.
/// </summary>
public sealed class MapTooltipScenarioTests
{
    [SkippableFact]
    public void Pointing_at_the_own_marker_on_the_map_shows_the_character_s_card()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(Play);
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Null(run.Snapshot("closed").Tooltip);

        var card = run.Snapshot("hover").Tooltip;
        Assert.True(card != null, run.Describe());
        Assert.StartsWith("Guest", card.Lines[0], StringComparison.Ordinal);
        Assert.Equal("Warrior", card.Lines[1]);
        Assert.Empty(card.Buttons ?? []);
        // The card opens beside the pointer, over the map.
        Assert.True(card.Rect.X < 640 && card.Rect.X + card.Rect.Width > 440 && card.Rect.Y > 300, $"card at {card.Rect}");
        Assert.True(Warm(run.Screenshots.Single(s => Path.GetFileName(s) == "hover.png"), card.Rect) > 0.4, "no paper where the card is reported");

        Assert.Null(run.Snapshot("away").Tooltip);
    }

    private static PlayRun Play() => PlayHarness.Run("map-tooltip", """
            wait-world Hub timeout=90
            move-mouse 100 650
            wait 1
            key m
            wait 1.5
            snapshot closed
            move-mouse 640 360
            wait 1
            snapshot hover
            screenshot hover.png
            move-mouse 460 180
            wait 1
            snapshot away
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Hub");

    /// <summary>The share of the rectangle's inner pixels (top-left origin) in warm paper colours.</summary>
    private static double Warm(string png, Quarn.Client.Play.ScreenRect rect)
    {
        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        int warm = 0, total = 0;
        int x0 = (int)rect.X + 6, x1 = (int)(rect.X + rect.Width) - 6, y0 = (int)rect.Y + 6, y1 = (int)(rect.Y + rect.Height) - 6;
        Assert.True(x1 > x0 && y1 > y0 && x0 >= 0 && y0 >= 0 && x1 <= image.Width && y1 <= image.Height, $"the card lies at {rect}");
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                int i = ((y * image.Width) + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                total++;
                warm += r > b + 40 && r > 180 && g > 150 ? 1 : 0;
            }
        }
        return warm / (double)total;
    }
}
