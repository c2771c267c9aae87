using MapEditor.Document;
using Quarn.DevService.Web;
using Quarn.Model.Files.Map;
using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>The map editor's tools played in the real client on the content's hub: keys choose them, the pointer works them.</summary>
public sealed class MapEditorToolsScenarioTests
{
    // The hub is 48 x 40; the camera starts on its centre at 9 pixels a cell.
    private const float CentreX = 24, CentreY = 20;

    [SkippableFact]
    public async Task The_sampler_picks_water_the_rectangle_draws_it_and_the_selection_moves_it_before_the_save()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-tools");
        string content = Path.Combine(editor.Home, "content");
        Directory.CreateDirectory(content);
        string hub = Path.Combine(content, "hub.map");
        File.Copy(Path.Combine(LocalServiceOptions.BundledDataFolder, "hub.map"), hub);
        var hubBefore = Load(hub);
        ushort water = hubBefore.Get(MapObjectType.Tile, 8, 7)!.Value;
        Assert.NotEqual(water, hubBefore.Get(MapObjectType.Tile, 38, 31));

        // I samples the pond; U drags a rectangle over the grass, held while its size shows; M selects around it,
        // V drags it to the south-west, a click of M lays it down, and the hub is saved.
        var run = await RetriedAsync(() => PlayHarness.RunAsync(editor, $"""
            wait-text hub.map timeout=120
            wait 1
            key i
            move-mouse {X(8)} {Y(7)}
            wait 0.3
            screenshot sample.png
            click {X(8)} {Y(7)}
            key u
            move-mouse {X(34)} {Y(28)}
            wait 0.2
            key-down mouse1
            wait 0.2
            move-mouse {X(38)} {Y(31)}
            wait 0.2
            move-mouse {X(42)} {Y(34)}
            wait-text (34, 28, 9, 7)
            wait 0.3
            screenshot rectangle.png
            key-up mouse1
            wait 0.3
            key m
            drag {X(33)},{Y(27)} {X(43)},{Y(35)}
            wait-text (11, 9)
            screenshot selection.png
            key v
            drag {X(38)},{Y(31)} {X(20)},{Y(15)}
            wait 0.3
            screenshot moved.png
            key m
            click {X(2)} {Y(38)}
            wait 0.3
            wait-text hub.map*
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            quit
            """, TimeSpan.FromSeconds(200), "--editor", hub));
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Empty(run.Snapshot("saved").Alerts ?? []);

        // The rectangle's outline stands where the move put it (the selection's corner at (20, 15)); the cut left the
        // selected cells empty.
        var saved = Load(hub);
        Assert.Equal(water, saved.Get(MapObjectType.Tile, 21, 16));
        Assert.Equal(water, saved.Get(MapObjectType.Tile, 29, 22));
        Assert.Equal(water, saved.Get(MapObjectType.Tile, 25, 16));
        Assert.NotEqual(water, saved.Get(MapObjectType.Tile, 25, 19));
        Assert.Null(saved.Get(MapObjectType.Tile, 38, 28));
        Assert.Equal(hubBefore.Get(MapObjectType.Tile, 44, 28), saved.Get(MapObjectType.Tile, 44, 28));

        // What the player saw, against the hub before any change: the outline's top edge turned blue while dragged
        // and nothing inside it; then the edge at its new place, and its old place empty.
        var before = Read(Shot(run, "sample.png"));
        var rectangle = Read(Shot(run, "rectangle.png"));
        var moved = Read(Shot(run, "moved.png"));
        Assert.True(Blueness(rectangle, 35, 41, 34) > Blueness(before, 35, 41, 34) + 30, "the rectangle's top edge is not blue");
        Assert.True(Math.Abs(Blueness(rectangle, 36, 40, 31) - Blueness(before, 36, 40, 31)) < 10, "the inside of the rectangle changed");
        Assert.True(Blueness(moved, 22, 28, 22) > Blueness(before, 22, 28, 22) + 20, "the moved top edge is not blue");
        // The cut left no ground there: the editor's dark background shows.
        Assert.All(Enumerable.Range(35, 7), x => Assert.True(Pixel(moved, X(x), Y(34)).B < 60, $"the old place ({x}, 34) is {Pixel(moved, X(x), Y(34))}"));
    }

    // How much blue leads the other channels, on average over the centres of a row of cells.
    private static double Blueness(ImageResult image, int x0, int x1, int y) =>
        Enumerable.Range(x0, x1 - x0 + 1).Select(x => Pixel(image, X(x), Y(y))).Average(p => p.B - Math.Max(p.R, p.G));

    private static MapEditorContext Load(string path)
    {
        using var stream = File.OpenRead(path);
        var context = new MapEditorContext();
        context.Open(MapFile.Read(stream), path);
        return context;
    }

    private static string Shot(PlayRun run, string name) => run.Screenshots.Single(s => s.EndsWith(name, StringComparison.Ordinal));

    private static async Task<PlayRun> RetriedAsync(Func<Task<PlayRun>> play)
    {
        var run = await play();
        return run.ExitCode == 139 && run.Report == null ? await play() : run;
    }

    // A cell's centre in window pixels (top-left origin).
    private static int X(int x) => (int)(640 + ((x + 0.5f - CentreX) * 9));

    private static int Y(int y) => (int)(360 - ((y + 0.5f - CentreY) * 9));

    private static ImageResult Read(string png)
    {
        using var stream = File.OpenRead(png);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
