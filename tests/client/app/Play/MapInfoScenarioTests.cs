using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using StbImageSharp;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>The map info dialog played in the real editor: a background typed, the light picked, both saved.</summary>
public sealed class MapInfoScenarioTests
{
    private static readonly Dictionary<string, string?> s_fieldDialog = new() { ["QUARN_FILE_DIALOG"] = "field" };

    [SkippableFact]
    public async Task The_background_and_the_light_picked_in_the_map_info_dialog_are_saved_with_the_map()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-info");
        string map = Path.Combine(editor.Home, "info.map");
        // The hub as the map to change: its info is known from the file.
        File.Copy(Path.Combine(Quarn.DevService.Web.LocalServiceOptions.BundledDataFolder, "hub.map"), map);
        var before = Info(map);

        // A loaded map saves over its file without asking. The red slider's track starts at 452 in the colour dialog, at
        // twice the reference size: a press at its left end takes red to nearly nothing.
        var run = await PlayHarness.RunAsync(editor, """
            wait-text info.map timeout=120
            wait 1
            click-text Info
            wait-text Map info
            wait 0.5
            type dusk
            click-text Pick...
            wait-text Colour
            wait 0.5
            click 454 403
            wait 0.5
            screenshot picker.png
            click-text Okay
            wait 0.5
            screenshot info.png
            click-text Close
            wait 0.5
            screenshot closed.png
            wait-text info.map*
            click-text Save
            wait 1
            screenshot saving.png
            wait-text info.map
            quit
            """, TimeSpan.FromSeconds(200), s_fieldDialog, "--editor", map);
        Assert.True(run.ExitCode == 0, run.Describe());

        var after = Info(map);
        Assert.Equal(before.Background + "dusk", after.Background);
        Assert.True(before.GlobalLight.R > 200, "the hub's light is not the bright light this test was written for");
        Assert.InRange(after.GlobalLight.R, 0, 16);
        Assert.Equal((before.GlobalLight.G, before.GlobalLight.B, before.GlobalLight.A), (after.GlobalLight.G, after.GlobalLight.B, after.GlobalLight.A));

        // What the player saw: the info dialog's swatch following the picker's colour, and after OK showing it.
        var picker = Read(run.Screenshots.Single(s => s.EndsWith("picker.png", StringComparison.Ordinal)));
        var shown = Read(run.Screenshots.Single(s => s.EndsWith("info.png", StringComparison.Ordinal)));
        var want = ((int)after.GlobalLight.R, (int)after.GlobalLight.G, (int)after.GlobalLight.B);
        Assert.True(Near(want, Pixel(picker, 640, 365)), $"the picker's swatch is {Pixel(picker, 640, 365)}, expected {want}");
        Assert.True(Near(want, Pixel(picker, 640, 208)), $"the info swatch is {Pixel(picker, 640, 208)}, expected {want}");
        Assert.True(Near(want, Pixel(shown, 640, 208)), $"the info swatch after OK is {Pixel(shown, 640, 208)}, expected {want}");
    }

    private static MapInfoChunk Info(string path)
    {
        using var stream = File.OpenRead(path);
        return MapFile.Read(stream).Chunks!.OfType<MapInfoChunk>().Single();
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 4 && Math.Abs(a.G - b.G) <= 4 && Math.Abs(a.B - b.B) <= 4;
}
