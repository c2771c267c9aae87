using MapEditor.Document;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The editor's tool bar, layer toggles and object gallery played in the real client on the content's hub: the
/// mouse alone chooses tools, hides the ground and picks an object that the pencil puts down.
/// </summary>
public sealed class MapEditorBarScenarioTests
{
    // The UI is drawn at twice its units. The tool bar's buttons, 18 units apart from the top; a point right of each
    // caption, on the face.
    private const int FaceX = 118;

    private static int ButtonY(int index) => 60 + (36 * index);

    [SkippableFact]
    public async Task The_mouse_chooses_tools_on_the_bar_hides_the_ground_and_places_an_object_from_the_gallery()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-bar");
        string hub = CopyHub(editor);
        var hubBefore = Load(hub);
        Assert.Null(hubBefore.Get(MapObjectType.Object, 33, 7));

        // Right click on Fill (the alternate tool), left click on Rect (the primary), the ground toggle off and on,
        // the objects tab and its first entry, then the pencil (B) clicks one grass cell and the hub is saved. Each
        // click is let go over what it pressed before the pointer moves on.
        var run = await EditAsync(editor, hub, $"""
            wait-text hub.map timeout=120
            wait 1
            screenshot start.png
            move-mouse {FaceX} {ButtonY(3)}
            wait 0.2
            key-down mouse2
            wait 0.1
            key-up mouse2
            wait 0.2
            click {FaceX} {ButtonY(4)}
            wait 0.2
            move-mouse 640 400
            wait 0.3
            screenshot chosen.png
            click 190 58
            wait 0.2
            move-mouse 640 400
            wait 0.3
            screenshot hidden.png
            click 190 58
            wait 0.2
            click 1237 58
            wait 0.3
            click 1102 164
            wait 0.2
            move-mouse 640 400
            wait 0.3
            screenshot objects.png
            key b
            click {X(33)} {Y(7)}
            wait 0.3
            screenshot placed.png
            wait-text hub.map*
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            quit
            """);

        // The first object of the gallery stands where the pencil clicked; the ground under it is as it was.
        var saved = Load(hub);
        Assert.NotNull(saved.Get(MapObjectType.Object, 33, 7));
        Assert.Equal(hubBefore.Get(MapObjectType.Tile, 33, 7), saved.Get(MapObjectType.Tile, 33, 7));

        // At the start the pencil's face is amber (primary) and the pan tool's blue (alternate).
        var start = Read(Shot(run, "start.png"));
        Assert.True(Amber(Pixel(start, FaceX, ButtonY(0))), $"the pencil's face is {Pixel(start, FaceX, ButtonY(0))}");
        Assert.True(Blue(Pixel(start, FaceX, ButtonY(14))), $"the pan tool's face is {Pixel(start, FaceX, ButtonY(14))}");
        // After the clicks: fill blue, rect amber, pencil and pan plain; the indicator bar shows the rect's cyan icon.
        var chosen = Read(Shot(run, "chosen.png"));
        Assert.True(Blue(Pixel(chosen, FaceX, ButtonY(3))), $"the fill's face is {Pixel(chosen, FaceX, ButtonY(3))}");
        Assert.True(Amber(Pixel(chosen, FaceX, ButtonY(4))), $"the rect's face is {Pixel(chosen, FaceX, ButtonY(4))}");
        Assert.All(new[] { 0, 14 }, i => Assert.True(Plain(Pixel(chosen, FaceX, ButtonY(i))), $"button {i} is {Pixel(chosen, FaceX, ButtonY(i))}"));
        var icon = Pixel(chosen, 850, 706);
        Assert.True(icon.B > 150 && icon.G > 150 && icon.R < 150, $"the tool icon is {icon}");
        // The ground toggle off: the grass's green goes, the dark background showing under the zone's tint. The tint's
        // colour differs from run to run, but it lies over both pictures alike, so the green lost is the measure (a
        // tint with no green leaves the grass about 0.7 of its own).
        var grass = Pixel(start, X(33), Y(7));
        var hidden = Pixel(Read(Shot(run, "hidden.png")), X(33), Y(7));
        Assert.True(grass.G > 60 && grass.G - hidden.G > 30, $"the grass was {grass} and is {hidden} when hidden");
        // The object gallery frames the chosen entry in amber around it.
        var frame = Pixel(Read(Shot(run, "objects.png")), 1045, 164);
        Assert.True(Amber(frame), $"the gallery's frame is {frame}");
    }

    private static bool Amber((int R, int G, int B) p) => p.R > 180 && p.G > 120 && p.B < 120;

    private static bool Blue((int R, int G, int B) p) => p.B > 170 && p.B > p.R + 60;

    private static bool Plain((int R, int G, int B) p) => p.R < 110 && p.B < 130 && p.B >= p.R;
}
