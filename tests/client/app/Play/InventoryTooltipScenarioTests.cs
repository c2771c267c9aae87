using StbImageSharp;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The inventory's own cells show their items' tooltips: a new character's healing potion, pointed at on the open
/// inventory's consumables row, pops its lines in beside the panel.
/// </summary>
public sealed class InventoryTooltipScenarioTests
{
    [SkippableFact]
    public void Hovering_a_potion_in_the_open_inventory_shows_its_tooltip_beside_the_panel()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("inventory-tooltip", """
            wait-world Hub timeout=90
            wait 1
            key i
            wait 0.5
            move-mouse 640 150
            wait 0.5
            snapshot before
            screenshot before.png
            hover-slot slot:15 timeout=20
            snapshot potion
            screenshot potion.png
            move-mouse 640 150
            wait 0.5
            snapshot after
            quit
            """, TimeSpan.FromSeconds(200), "--world", "Hub");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Null(run.Snapshot("before").Tooltip);
        Assert.Null(run.Snapshot("after").Tooltip);
        var potion = run.Snapshot("potion");
        // The potions lie on the consumables row, slot 15, the main inventory's eleventh.
        Assert.StartsWith("Minor Healing Potion", potion.Slots![10], StringComparison.Ordinal);
        var tooltip = potion.Tooltip;
        Assert.True(tooltip != null, run.Describe());
        Assert.Equal("Minor Healing Potion", tooltip.Lines[0]);
        Assert.Contains("Potion", tooltip.Lines);

        var before = Read(Shot(run, "before.png"));
        var after = Read(Shot(run, "potion.png"));
        // The scroll's paper covers the world in the middle of the tooltip, with writing on it.
        int warm = 0, dark = 0, changed = 0, total = 0;
        var r = tooltip.Rect;
        for (int y = (int)r.Y + 4; y < (int)(r.Y + r.Height) - 4; y += 2)
        {
            for (int x = (int)r.X + 4; x < (int)(r.X + r.Width) - 4; x += 2)
            {
                int i = ((y * after.Width) + x) * 3;
                int red = after.Data[i], green = after.Data[i + 1], blue = after.Data[i + 2];
                total++;
                warm += red > blue + 20 && red > 120 ? 1 : 0;
                dark += red + green + blue < 200 ? 1 : 0;
                changed += Math.Abs(red - before.Data[i]) + Math.Abs(green - before.Data[i + 1]) + Math.Abs(blue - before.Data[i + 2]) > 24 ? 1 : 0;
            }
        }
        Assert.True(total > 100, $"the tooltip lies at {r}");
        Assert.True(changed > 0.8 * total, $"only {changed} of {total} pixels changed");
        Assert.True(warm > 0.6 * total, $"only {warm} of {total} pixels are paper");
        Assert.True(dark > 0.01 * total, $"no writing ({dark} of {total} dark)");
    }

    private static string Shot(PlayRun run, string name) => run.Screenshots.Single(s => Path.GetFileName(s) == name);
}
