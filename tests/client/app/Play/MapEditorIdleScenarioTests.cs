using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>The editor left alone draws nothing new, and a drag afterwards moves the map at once.</summary>
public sealed class MapEditorIdleScenarioTests
{
    [SkippableFact]
    public async Task Left_alone_the_editor_leaves_frames_out_keeps_its_picture_and_a_drag_then_pans_the_map()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-idle");
        string hub = CopyHub(editor);
        // Frames are counted, so no other test's window may come and go beside this one.
        using var display = PrivateDisplay.Start();
        var run = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(editor, """
            wait-text hub.map timeout=120
            wait 1
            screenshot opened.png
            snapshot quiet
            wait 4
            snapshot idled
            screenshot idle.png
            move-mouse 640 360
            key-down mouse3
            wait 0.2
            move-mouse 460 360
            wait 0.3
            key-up mouse3
            wait 0.2
            snapshot panned
            screenshot panned.png
            quit
            """, Bound, display.Environment, "--editor", hub));
        Assert.True(run.ExitCode == 0, run.Describe());

        // Four seconds alone run half a second of settling and no more; the drag runs every frame the machine can
        // draw. Rates, not counts: a loaded machine's software renderer draws far fewer than 60 a second.
        var (before, after, dragged) = (run.Snapshot("quiet"), run.Snapshot("idled"), run.Snapshot("panned"));
        double idleRate = (after.Frames - before.Frames) / (after.Time - before.Time);
        double busyRate = (dragged.Frames - after.Frames) / (dragged.Time - after.Time);
        Assert.True(after.Frames > before.Frames && idleRate * 3 < busyRate,
            $"{after.Frames - before.Frames} frames in {after.Time - before.Time:0.0} s alone, {busyRate:0.0} a second while dragging");

        // The picture after the idle seconds is the one before them; the pan moved the map under the camera.
        var opened = Read(Shot(run, "opened.png"));
        var idle = Read(Shot(run, "idle.png"));
        var panned = Read(Shot(run, "panned.png"));
        int changedByIdle = 0, changedByPan = 0, looked = 0;
        for (int y = 60; y < 660; y += 12)
        {
            for (int x = 200; x < 1000; x += 12)
            {
                looked++;
                changedByIdle += Distance(Pixel(opened, x, y), Pixel(idle, x, y)) > 24 ? 1 : 0;
                changedByPan += Distance(Pixel(idle, x, y), Pixel(panned, x, y)) > 24 ? 1 : 0;
            }
        }
        Assert.True(changedByIdle < looked / 50, $"{changedByIdle} of {looked} points changed while the editor was left alone");
        Assert.True(changedByPan > looked / 5, $"only {changedByPan} of {looked} points changed with the pan");
    }
}
