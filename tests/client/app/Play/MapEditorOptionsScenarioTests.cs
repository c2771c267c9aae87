using Quarn.DevService.Web;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The editor's options menu played in the real client: a picture rasterized at 50 % into a new map, the hub
/// imported into it at the camera, each result saved and read back.
/// </summary>
public sealed class MapEditorOptionsScenarioTests
{
    [SkippableFact]
    public async Task A_picture_rasterized_at_half_size_then_the_hub_imported_at_the_camera_reach_the_saved_files()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-options");
        string picture = Path.Combine(editor.Home, "shape.png");
        // 64 x 32, opaque in its left half only.
        var rgba = new byte[64 * 32 * 4];
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                rgba[(((y * 64) + x) * 4) + 3] = 255;
            }
        }
        File.WriteAllBytes(picture, Quarn.Engine.Imaging.Png.Encode(64, 32, rgba, bottomUp: false));
        string hub = Path.Combine(LocalServiceOptions.BundledDataFolder, "hub.map");
        string rasterized = Path.Combine(editor.Home, "rasterized.map");
        string imported = Path.Combine(editor.Home, "imported.map");

        var run = await PlayHarness.RunAsync(editor, $"""
            wait-text new map* timeout=120
            wait 1
            click-text Options
            wait-text Rasterize picture
            wait 0.5
            screenshot options.png
            click-text Rasterize picture
            wait-text Scale %
            wait 0.5
            type 50%
            screenshot rasterize.png
            click-text Load
            wait-text Type the path of the map file.
            wait 0.5
            key backspace
            type {picture}
            click-text Okay
            wait 1
            screenshot rasterized.png
            click-text Save
            wait-text Type the path of the map file.
            wait 0.5
            key backspace
            type {rasterized}
            click-text Okay
            wait-text rasterized.map
            click-text Options
            wait-text Import at camera
            wait 0.5
            click-text Import at camera
            wait-text Import map at camera
            wait 0.5
            screenshot import.png
            click-text Load
            wait-text Type the path of the map file.
            wait 0.5
            key backspace
            type {hub}
            click-text Okay
            wait 1
            screenshot imported.png
            click-text Export
            wait-text Type the path of the map file.
            wait 0.5
            key backspace
            type {imported}
            click-text Okay
            wait 1
            snapshot done
            quit
            """, Bound, FieldDialog, "--editor");
        Assert.True(run.ExitCode == 0, run.Describe());
        // The path questions were the only alerts: nothing was refused or failed.
        Assert.All(run.Snapshot("done").Alerts ?? [], a => Assert.EndsWith(": Type the path of the map file.", a, StringComparison.Ordinal));

        // Half the picture's size; ground in the opaque left half (its edge column blends into the next), none at the right.
        var (header, ground) = Ground(rasterized);
        Assert.Equal((32, 16), (header.Width, header.Height));
        Assert.All(Enumerable.Range(0, 16), y =>
        {
            Assert.Equal(4096, ground[(y * 32) + 0]);
            Assert.Equal(4096, ground[(y * 32) + 15]);
            Assert.Equal(0, ground[(y * 32) + 31]);
        });

        // The hub's grounds came in over the rasterized map, which kept its size.
        var (after, mixed) = Ground(imported);
        Assert.Equal((32, 16), (after.Width, after.Height));
        Assert.Contains(mixed, g => g is not 0 and not 4096);

        // What the player sees: the dialogs over the editor, the ground drawn in the map's left half only.
        var shot = Read(Shot(run, "rasterized.png"));
        var left = Pixel(shot, X(4, 16), Y(8, 8));
        var right = Pixel(shot, X(28, 16), Y(8, 8));
        Assert.True(left.G > left.B + 30 && left.G > left.R, $"the grass cell (4, 8) is {left}");
        Assert.True(right.G < 80, $"the empty cell (28, 8) is {right}");
        Assert.Equal((24, 26, 32), Pixel(shot, X(40, 16), Y(8, 8)));
    }

    // The ground of every cell, row by row from the bottom, as the file stores it.
    private static (MapHeader Header, ushort[] Ground) Ground(string path)
    {
        using var stream = File.OpenRead(path);
        var file = MapFile.Read(stream);
        var header = file.Header!;
        var ground = new ushort[header.Width * header.Height];
        foreach (var tiles in (file.Chunks ?? []).OfType<TileChunk>())
        {
            for (int i = 0; i < tiles.Tiles.Length; i++)
            {
                int x = (int)tiles.X + (i % (int)tiles.Width), y = (int)tiles.Y + (i / (int)tiles.Width);
                ground[(y * header.Width) + x] = tiles.Tiles[i];
            }
        }
        return (header, ground);
    }
}
