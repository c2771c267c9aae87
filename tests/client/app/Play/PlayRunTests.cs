/*
 * Plays the real client from outside and judges it by its exit code, error text, JSON report and
 * screenshot files. Three of the tests hand a script to PlayHarness.Run and read the result it
 * returns. The frame-counting test has no script, so it starts the process through
 * PlayHarness.Start and parses the report itself. Tests that open a window call RequireDisplay
 * first. Distance and DistinctColours reduce a tile and a picture to numbers the assertions can
 * bound.
 */
using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>Scripts played in the real client with its embedded service.</summary>
public sealed class PlayRunTests
{
    [SkippableFact]
    public void Walk_snapshot_screenshot_quit_reports_the_world_and_the_move()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("walk", """
            wait-world Wilds timeout=90
            snapshot start
            walk-to 44 6 timeout=8
            snapshot end
            screenshot walk.png
            quit
            """, args: ["--world", "Wilds"]);
        // Assert.True is used in place of Assert.Equal so that a failure prints the run's
        // description and not just two numbers.
        Assert.True(run.ExitCode == 0, run.Describe());

        var start = run.Snapshot("start");
        var end = run.Snapshot("end");
        Assert.Equal("Wilds", start.World);
        Assert.Equal("Wilds", run.State.World);
        Assert.NotNull(start.Tile);
        Assert.NotNull(end.Tile);
        // walk-to finished, so the character stands on the tile it was sent to, having come from elsewhere.
        Assert.Equal(new Quarn.Client.Play.TilePoint(44, 6), end.Tile);
        // Without this check a walk-to that succeeds without moving would pass. Distance gives
        // int.MaxValue for a null tile, which is also above 0, so the NotNull check on start.Tile
        // has to come first.
        Assert.True(Distance(start.Tile, 44, 6) > 0, "the character started on the target tile: " + run.Describe());
        Assert.Equal(end.Tile, run.State.Tile);
        Assert.True(run.State.Health > 0 && run.State.Health <= run.State.MaxHealth, run.Describe());
        Assert.Equal(1, run.State.Level);
        // The player's own character is among the entities in view, where the report says the player stands.
        var me = Assert.Single(run.State.Entities!, e => e.Type == "Character" && e.Tile == run.State.Tile);
        // Its name label stands above where it stands, on screen.
        Assert.NotNull(me.Label);
        Assert.True(me.Label.Width > 0 && me.Label.Height > 0);
        // Screen Y grows downwards, so the label's bottom edge must lie at or above the
        // character's point, and that point must fall strictly between the label's sides. A label
        // at X 100 and 40 wide needs a ScreenX between 100 and 140.
        Assert.True(me.Label.Y + me.Label.Height <= me.ScreenY && me.Label.X < me.ScreenX && me.Label.X + me.Label.Width > me.ScreenX, run.Describe());
        Assert.Equal("world", run.State.Screen);
        Assert.False(run.State.DeathScreenShown);
        Assert.NotNull(run.State.Bag);
        Assert.Contains(run.State.Chat!, line => line.Contains("Wilds", StringComparison.Ordinal));
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
        // The script has six lines and quit is reported as a step like the rest.
        Assert.Equal(6, run.Steps.Count);

        string shot = Assert.Single(run.Screenshots);
        Assert.Equal("walk.png", Path.GetFileName(shot));
        Assert.True(DistinctColours(shot) > 16, "the screenshot is (nearly) one colour");
    }

    [SkippableFact]
    public void Failing_step_exits_with_five_and_says_why()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("failing-step", """
            wait-world timeout=90
            wait-entity Nobody Has This Name timeout=1
            quit
            """);
        Assert.True(run.ExitCode == 5, run.Describe());
        Assert.Contains("line 2", run.Error, StringComparison.Ordinal);
        Assert.Contains("Nobody Has This Name", run.Error, StringComparison.Ordinal);
        // The report is written after the failure too, with the failed step last and the state at that moment.
        var last = run.Steps[^1];
        Assert.False(last.Ok);
        Assert.Equal(2, last.Line);
        Assert.True(run.Steps[0].Ok);
        Assert.NotNull(run.State.World);
        Assert.False(run.Report!.Value.GetProperty("ok").GetBoolean());
        // The frame it ran out of time in is kept to look at.
        string shot = Assert.Single(run.Screenshots);
        Assert.Equal("timed-out.png", Path.GetFileName(shot));
        Assert.True(DistinctColours(shot) > 16, "the screenshot is (nearly) one colour");
    }

    [SkippableFact]
    public void Frames_after_world_counts_from_the_world_and_writes_the_last_frame()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("frames-after-world");
        string shot = Path.Combine(sandbox.Folder, "world.png");
        using var process = PlayHarness.Start(sandbox, ["--frames-after-world", "30", "--screenshot", shot, "--report", sandbox.ReportPath]);
        // Both pipes are drained before the wait below. A client that fills an unread pipe blocks
        // on its next write and would not exit.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(PlayHarness.DefaultTimeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the client did not exit");
        }
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");
        Assert.True(File.Exists(shot), "no screenshot");
        Assert.True(DistinctColours(shot) > 16, "the screenshot is (nearly) one colour");
        var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(sandbox.ReportPath)).RootElement;
        // The count must match the argument exactly; one frame more or less fails.
        Assert.Equal(30, report.GetProperty("worldFrames").GetInt32());
        // Thirty frames after the world, the character stands in it.
        Assert.Equal("world", report.GetProperty("screen").GetString());
        Assert.True(report.TryGetProperty("tile", out _), report.GetRawText());
    }

    [Fact]
    public void Malformed_script_is_refused_before_anything_runs()
    {
        using var sandbox = new PlaySandbox("malformed");
        // The second line lacks its y coordinate while the first is valid, so exit code 2 with no
        // report shows that the whole script is parsed before its first step runs.
        var run = PlayHarness.Run(sandbox, "wait-world\nclick 10\nquit\n", TimeSpan.FromSeconds(60));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2", run.Error, StringComparison.Ordinal);
        Assert.Null(run.Report);
        // Nothing started: no service store, no downloaded data.
        Assert.False(Directory.Exists(sandbox.ClientData), "the client started before refusing the script");
    }

    /// <summary>
    /// Counts tiles across plus tiles up or down, so (40, 8) is 4 + 2 = 6 away from (44, 6).
    /// </summary>
    private static int Distance(Quarn.Client.Play.TilePoint? t, int x, int y) => t == null ? int.MaxValue : Math.Abs(t.X - x) + Math.Abs(t.Y - y);

    private static int DistinctColours(string png)
    {
        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            // Asking for RGB gives three bytes a pixel whatever channels the PNG holds, which the
            // stride below relies on.
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        var seen = new HashSet<int>();
        // Samples every seventh pixel, always starting on its red byte. Twenty pixels are 60
        // bytes, so i takes 0, 21 and 42 and stops at 63; the i + 2 bound keeps the blue byte
        // inside the array.
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 7)
        {
            // Packs the three channels into one int, so two pixels count as the same colour only
            // when all three agree: (255, 128, 0) becomes 0xFF8000.
            seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }
        return seen.Count;
    }
}
