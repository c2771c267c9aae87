/*
 * Plays key-only scripts in the real client and judges the credits and lineage screens by colours
 * in their screenshots. Each test first requires a clean exit and every step to have succeeded,
 * then samples single pixels for the backdrop and counts panel or heading colours inside fixed
 * rectangles. The lineage test runs the client twice in one sandbox, and the order matters: the
 * first run enters the world, the second opens the lineage from the slot menu.
 */
using Quarn.Client.Ui.Menus.Records;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The credits from the main panel and the lineage from the slot menu, reached with the keys alone in the real
/// client and its embedded service.
/// </summary>
public sealed class FrontEndRecordsScenarioTests
{
    /// <summary>
    /// Bounds one run of the client, not one test; the lineage test may use it twice.
    /// </summary>
    private static readonly TimeSpan s_runBound = TimeSpan.FromSeconds(150);

    [SkippableFact]
    public void The_main_panels_credits_fade_in_over_the_dimmed_backdrop_and_escape_comes_back()
    {
        PlayHarness.RequireDisplay();
        // Two tabs move the selection from the control the panel selects first to the one that
        // opens the credits. The two-second wait lets the fade end before the picture is taken.
        var run = PlayHarness.Run("front-end-credits", """
            wait-text Continue timeout=120
            key space
            wait-text Community timeout=20
            wait 0.5
            screenshot main.png
            key tab
            wait 0.2
            key tab
            wait 0.2
            key enter
            wait-text A game by Quarn Works timeout=10
            wait 2
            screenshot credits.png
            key escape
            wait-text Community timeout=10
            quit
            """, s_runBound, "--menu");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

        var main = Read(Shot(run, "main.png"));
        var credits = Read(Shot(run, "credits.png"));
        // The first group's heading in the middle, in the rim's gold, where the main panel stood.
        int heading = Count(credits, Ui.Frame.FrontEndStyle.Rim, 40, (440, 230, 840, 330));
        Assert.True(heading > 800, $"no credits heading in the middle ({heading} gold pixels)");
        // The shade dims the backdrop at the corner.
        var before = Pixel(main, 20, 20);
        var after = Pixel(credits, 20, 20);
        // The three channels' sum must fall by more than 15: from 60, a sum of 44 passes and 45
        // fails.
        Assert.True(after.R + after.G + after.B < before.R + before.G + before.B - 15, $"the backdrop was not dimmed: {before} then {after}");
    }

    [SkippableFact]
    public void L_on_a_slot_opens_its_lineage_with_the_living_character_and_no_killer_and_escape_comes_back()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("front-end-lineage");
        var first = PlayHarness.Run(sandbox, """
            wait-world timeout=90
            quit
            """, s_runBound, "--characters");
        Assert.True(first.ExitCode == 0, first.Describe());
        var run = PlayHarness.Run(sandbox, """
            wait-text Characters timeout=90
            wait 1.5
            key l
            wait-text Left: earlier timeout=20
            wait 1
            screenshot lineage.png
            key escape
            wait-text Characters timeout=20
            quit
            """, s_runBound, "--characters");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
        // The script takes no snapshot, so the alerts come from the run's state.
        Assert.Empty(run.State.Alerts ?? []);

        var shot = Read(Shot(run, "lineage.png"));
        // This point near the bottom left corner lies outside the rectangles counted below.
        Assert.True(Near(Pixel(shot, 20, 700), RecordMenusBuilder.Backdrop, 3), "no lineage backdrop: " + Pixel(shot, 20, 700));
        // The current character's panel in the middle, drawn on; no earlier or later one and no killer panel.
        int panel = Count(shot, RecordMenusBuilder.TurnPanel, 3, (520, 160, 760, 460));
        Assert.True(panel > 20_000, $"no panel for the current character ({panel} pixels)");
        // The rectangle holds 240 × 300 = 72,000 pixels. Fewer than 71,000 in the plain panel
        // colour means that over 1,000 show something else, so an empty panel fails here though it
        // passes the check above.
        Assert.True(panel < 240 * 300 - 1_000, "nothing is drawn on the current character's panel");
        // The rectangle lies left of the current character's; up to 99 chance matches are let
        // through.
        Assert.True(Count(shot, RecordMenusBuilder.TurnPanel, 3, (160, 220, 360, 440)) < 100, "an earlier character shows for a first one");
        Assert.True(Count(shot, LineageScreen.KillerPanel, 3, (380, 490, 900, 700)) < 100, "a killer shows for a living character");
    }

    private static bool Near((int R, int G, int B) p, Engine.Rgba c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    private static string Shot(PlayRun run, string name) => Kept(run, name, "front-end-records-");
}
