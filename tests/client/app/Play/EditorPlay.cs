using MapEditor.Document;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Service;
using Quarn.DevService.Web;
using Quarn.Model.Files.Map;
using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// What the map editor's scenarios share: the bundled content copied into a sandbox, the editor run on a map, the
/// saved map read back, the screenshots' pixels at cells of the editor's view, and the saved content played.
/// </summary>
internal static class EditorPlay
{
    // The hub is 48 x 40; the camera starts on its centre at 9 pixels a cell (zoom 40 on 720 pixels).
    public const float HubCentreX = 24, HubCentreY = 20;

    /// <summary>A bound a client on a loaded display's software renderer keeps within for an editing script.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(200);

    /// <summary>The path field takes the file names, as the script types them, also where zenity is installed.</summary>
    public static readonly IReadOnlyDictionary<string, string?> FieldDialog = new Dictionary<string, string?> { ["QUARN_FILE_DIALOG"] = "field" };

    /// <summary>A player enters the hub, looks round for a second, and is snapshot.</summary>
    public const string EnterHub = """
        wait-world Hub timeout=120
        wait 1
        snapshot entered
        quit
        """;

    /// <summary>The bundled hub alone, copied to content/hub.map in the sandbox's home; the copy's path.</summary>
    public static string CopyHub(PlaySandbox sandbox)
    {
        string hub = Path.Combine(ContentFolder(sandbox), "hub.map");
        File.Copy(Path.Combine(LocalServiceOptions.BundledDataFolder, "hub.map"), hub);
        return hub;
    }

    /// <summary>Every bundled content file copied to content/ in the sandbox's home, so a local service can play the edited hub.</summary>
    public static (string Content, string Hub) CopyContent(PlaySandbox sandbox)
    {
        string content = ContentFolder(sandbox);
        foreach (string file in Directory.GetFiles(LocalServiceOptions.BundledDataFolder))
        {
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        }
        return (content, Path.Combine(content, "hub.map"));
    }

    /// <summary>
    /// The script played in the editor on the map (once more if the client died opening its window); the client
    /// must finish and its "saved" snapshot carry no alert.
    /// </summary>
    public static async Task<PlayRun> EditAsync(PlaySandbox editor, string map, string script)
    {
        var run = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(editor, script, Bound, "--editor", map));
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Empty(run.Snapshot("saved").Alerts ?? []);
        return run;
    }

    /// <summary>
    /// The script played by a client of a local service (web service and game server) on the content folder, whose
    /// players start in the hub: the client must finish, its "entered" snapshot in the hub.
    /// </summary>
    public static async Task<PlayRun> PlayHubAsync(string scenario, string content, string script = EnterHub)
    {
        using var player = new PlaySandbox(scenario);
        string state = Directory.CreateTempSubdirectory("quarn-play-editor-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, content, NullLogger.Instance, "Hub");
            var played = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(player, script, Bound, WebServiceChoice.Switch, service.BaseUrl));
            Assert.True(played.ExitCode == 0, played.Describe());
            Assert.Equal("Hub", played.Snapshot("entered").World);
            return played;
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    /// <summary>The map file opened as the editor opens it.</summary>
    public static MapEditorContext Load(string path)
    {
        using var stream = File.OpenRead(path);
        var context = new MapEditorContext();
        context.Open(MapFile.Read(stream), path);
        return context;
    }

    /// <summary>The run's screenshot of that name.</summary>
    public static string Shot(PlayRun run, string name) => run.Screenshots.Single(s => s.EndsWith(name, StringComparison.Ordinal));

    // A cell's centre in window pixels (top-left origin) with the camera on the map's centre and 9 pixels a cell.
    public static int X(int x, float centre = HubCentreX) => (int)(640 + ((x + 0.5f - centre) * 9));

    public static int Y(int y, float centre = HubCentreY) => (int)(360 - ((y + 0.5f - centre) * 9));

    public static (int R, int G, int B) Rgb(Quarn.Engine.Rgba c) => (c.R, c.G, c.B);

    // The largest of the three channels' differences.
    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    // How much blue leads the other channels, on average over the centres of a row of the hub's cells.
    public static double Blueness(ImageResult image, int x0, int x1, int y) =>
        Enumerable.Range(x0, x1 - x0 + 1).Select(x => Shots.Pixel(image, X(x), Y(y))).Average(p => p.B - Math.Max(p.R, p.G));

    private static string ContentFolder(PlaySandbox sandbox)
    {
        string content = Path.Combine(sandbox.Home, "content");
        Directory.CreateDirectory(content);
        return content;
    }
}
