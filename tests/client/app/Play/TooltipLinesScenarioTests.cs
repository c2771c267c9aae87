using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// Every kind of tooltip a new character meets in the village, read in the real client: equipment, its ability,
/// a potion and food on the consumables row, a hat in the bag, the map's card, the elder's quest offer and the tracked quest. Each line's
/// text lies inside its panel, and none is smaller than the HUD's labels at interface scale 1.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class TooltipLinesScenarioTests
{
    // The HUD's labels are 8 units high; a 1280 × 720 window at interface scale 1 draws two pixels a unit.
    private const float HudLabelPixels = 8 * 2;

    private static readonly string[] s_kinds = ["weapon", "armor", "ability", "potion", "food", "hat", "map", "offer", "tracked"];

    [SkippableFact]
    public void Every_tooltip_line_lies_inside_its_panel_at_the_size_of_the_hud_s_labels()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(() => PlayHarness.Run("tooltip-lines", Script, TimeSpan.FromSeconds(220), "--world", "Hub"));
        Assert.True(run.ExitCode == 0, run.Describe());

        foreach (string kind in s_kinds)
        {
            var view = run.Snapshot(kind).Tooltip;
            Assert.True(view is { LineRects: not null, LinePixels: not null }, $"{kind}: no tooltip was out\n{run.Describe()}");
            Assert.NotEmpty(view.Lines);
            Assert.Equal(view.Lines.Count, view.LineRects.Count);
            var panel = view.Rect;
            for (int i = 0; i < view.Lines.Count; i++)
            {
                var r = view.LineRects[i];
                bool inside = r.X >= panel.X - 0.5f && r.Y >= panel.Y - 0.5f
                    && r.X + r.Width <= panel.X + panel.Width + 0.5f && r.Y + r.Height <= panel.Y + panel.Height + 0.5f;
                Assert.True(inside, $"{kind}: \"{view.Lines[i]}\" at {r} passes the panel at {panel}");
                Assert.True(view.LinePixels[i] >= HudLabelPixels - 0.01f, $"{kind}: \"{view.Lines[i]}\" is {view.LinePixels[i]} px, under the HUD's {HudLabelPixels}");
            }
        }

        // The starting sword's pace reads as swings a second, not as a multiple of an unseen base.
        var weapon = run.Snapshot("weapon").Tooltip!;
        Assert.DoesNotContain(weapon.Lines, l => l.EndsWith('%') && l.Length > 3 && l.StartsWith('8'));
        int rate = weapon.Lines.ToList().IndexOf("Rate of fire:");
        Assert.True(rate >= 0 && weapon.Lines[rate + 1].EndsWith("/s", StringComparison.Ordinal), string.Join(" | ", weapon.Lines));
        Assert.Contains("Defeat 8 Green Slime", run.Snapshot("tracked").Tooltip!.Lines);
    }

    private const string Script = """
        wait-world Hub timeout=90
        move-mouse 640 150
        wait 1
        hover-slot 0 timeout=20
        snapshot weapon
        screenshot weapon.png
        hover-slot 1 timeout=20
        snapshot armor
        hover-slot 2 timeout=20
        snapshot ability
        screenshot ability.png
        move-mouse 640 150
        key i
        wait 0.5
        hover-slot slot:15 timeout=20
        snapshot potion
        hover-slot slot:16 timeout=20
        snapshot food
        hover-slot slot:9 timeout=20
        snapshot hat
        screenshot hat.png
        move-mouse 640 150
        key i
        wait 0.5
        move-mouse 100 650
        key m
        wait 1.5
        move-mouse 640 360
        wait 1
        snapshot map
        screenshot map.png
        key m
        wait 0.5
        move-mouse 640 150
        walk-to 10 24 timeout=40
        walk-to 10 26 timeout=10
        walk-to 10 28 timeout=10
        wait 1.5
        snapshot offer
        screenshot offer.png
        interact
        wait-chat Quest accepted timeout=10
        walk-to 10 24 timeout=20
        wait 1.5
        snapshot tracked
        screenshot tracked.png
        quit
        """;
}
