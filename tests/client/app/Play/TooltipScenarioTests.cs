using StbImageSharp;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// What a player reads before choosing an item, in the real client with its embedded service: pointing at the
/// slot bar's weapon and ability squares pops their tooltips in above the bar, with the item's lines on a scroll.
/// </summary>
public sealed class TooltipScenarioTests
{
    [SkippableFact]
    public void Hovering_the_weapon_and_the_ability_of_the_slot_bar_shows_their_tooltips()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("tooltips", """
            wait-world timeout=120
            move-mouse 640 150
            wait 1
            snapshot before
            screenshot before.png
            hover-slot 0 timeout=20
            snapshot weapon
            screenshot weapon.png
            hover-slot 2 timeout=20
            snapshot ability
            screenshot ability.png
            move-mouse 640 150
            wait 0.5
            snapshot after
            quit
            """, TimeSpan.FromSeconds(200));
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Null(run.Snapshot("before").Tooltip);
        Assert.Null(run.Snapshot("after").Tooltip);

        var weapon = run.Snapshot("weapon").Tooltip;
        Assert.True(weapon != null, run.Describe());
        Assert.Equal("Worn Sword", weapon.Lines[0]);
        Assert.Contains("18-24", weapon.Lines);
        Assert.Contains(weapon.Lines, l => l.StartsWith("Range:", StringComparison.Ordinal));
        Assert.Contains("Sword", weapon.Lines);

        var ability = run.Snapshot("ability").Tooltip;
        Assert.True(ability != null, run.Describe());
        Assert.NotEqual(weapon.Lines[0], ability.Lines[0]);
        Assert.Contains(ability.Lines, l => l.StartsWith("Cooldown:", StringComparison.Ordinal));

        string before = Shot(run, "before.png");
        foreach (var (name, view) in new[] { ("weapon.png", weapon), ("ability.png", ability) })
        {
            var (changed, warm, dark) = Inside(before, Shot(run, name), view.Rect);
            // The scroll covers what was drawn there before, in its warm paper colours, with dark writing on it.
            Assert.True(changed > 0.8, $"{name}: only {changed:P0} of the tooltip's area changed");
            Assert.True(warm > 0.6, $"{name}: only {warm:P0} of the tooltip's area is warm paper");
            Assert.True(dark > 0.01, $"{name}: no writing on the tooltip ({dark:P1} dark)");
        }
    }

    private static string Shot(PlayRun run, string name) => run.Screenshots.Single(s => Path.GetFileName(s) == name);

    /// <summary>Shares of the rectangle's inner pixels (top-left origin) that changed, look like paper, and are dark.</summary>
    private static (double Changed, double Warm, double Dark) Inside(string beforePng, string afterPng, Quarn.Client.Play.ScreenRect rect)
    {
        var before = Read(beforePng);
        var after = Read(afterPng);
        int changed = 0, warm = 0, dark = 0, total = 0;
        int x0 = (int)rect.X + 4, x1 = (int)(rect.X + rect.Width) - 4, y0 = (int)rect.Y + 4, y1 = (int)(rect.Y + rect.Height) - 4;
        Assert.True(x1 > x0 && y1 > y0 && x0 >= 0 && y0 >= 0 && x1 <= after.Width && y1 <= after.Height, $"the tooltip lies at {rect}");
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                int i = ((y * after.Width) + x) * 3;
                int r = after.Data[i], g = after.Data[i + 1], b = after.Data[i + 2];
                int d = Math.Abs(r - before.Data[i]) + Math.Abs(g - before.Data[i + 1]) + Math.Abs(b - before.Data[i + 2]);
                total++;
                changed += d > 24 ? 1 : 0;
                warm += r > b + 20 && r > 120 ? 1 : 0;
                dark += r + g + b < 200 ? 1 : 0;
            }
        }
        return (changed / (double)total, warm / (double)total, dark / (double)total);
    }
}
