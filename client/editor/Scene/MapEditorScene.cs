/*
 * Assembles the map editor and runs its life from start to quit. MapEditorScene.Build creates the
 * camera, view, tools, bars and dialogs and joins them through the screen's one MapEditorContext,
 * which carries the document, view and palette between them. MapEditorScreen then takes over: it
 * sets plain lighting when created, and on start loads the data, makes a new map and opens the
 * start file if there is one. The dialog helpers rely on the builder running its callbacks at once
 * and in order, so a menu made by the first callback is ready for the later ones.
 */
using System.Numerics;
using MapEditor.Bar;
using MapEditor.Document;
using MapEditor.Palette;
using MapEditor.Tools;
using MapEditor.Ui;
using MapEditor.View;
using Quarn.Engine.Platform;
using Quarn.Client.Core;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Lighting;
using Quarn.Client.Ui.Frame;
using Quarn.Client.WorldView.Presentation;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using EngineScene = Quarn.Engine.Scenes.Scene;

namespace MapEditor.Scene;

/// <summary>
/// The map editor scene: the document, the view and its camera, the file bar along the top and the new-map and
/// canvas dialogs. On start it brings the game data up to date under a cover, then starts a 100 × 100 map or
/// opens the file it was given.
/// </summary>
public sealed class MapEditorScreen : Behavior
{
    /// <summary>
    /// A map of this size is made even when a start file is given, before that file is opened.
    /// </summary>
    public const int StartWidth = 100;
    public const int StartHeight = 100;

    /// <summary>
    /// Owned by the screen: filled in OnCreated and its texture destroyed in OnDestroyed.
    /// </summary>
    private readonly DarknessTexture _darkness = new();
    /// <summary>
    /// The canvas that holds the loading covers, null until OnStart; IsQuiet looks through its
    /// children.
    /// </summary>
    private Canvas? _covers;

    /// <summary>
    /// The one context shared by the whole editor; Build hands this same object to the tools, bars
    /// and dialogs.
    /// </summary>
    public MapEditorContext Context { get; } = new();

    public MapEditorView? View { get; set; }

    /// <summary>
    /// Without it the start file is not opened, leftover copies stay, and quitting keeps no copy of
    /// unsaved work.
    /// </summary>
    public MapEditorFileControls? FileControls { get; set; }

    public NewMenu? NewMenu { get; set; }

    public MapEditorIndicatorBar? IndicatorBar { get; set; }

    public CanvasMenu? CanvasMenu { get; set; }

    public MapInfoMenu? MapInfoMenu { get; set; }

    /// <summary>
    /// Stays null when the tool controller has no override tool, since Build makes the menu only
    /// together with that tool.
    /// </summary>
    public OverrideMenu? OverrideMenu { get; set; }

    /// <summary>The definition picker the zone menus choose entity types with.</summary>
    public DefinitionSelectionMenu? DefinitionSelection { get; set; }

    /// <summary>
    /// Null when the tool controller has no spawn-zone tool, as with the override menu.
    /// </summary>
    public SpawnZoneMenu? SpawnZoneMenu { get; set; }

    public MapEditorToolController? Tools { get; set; }

    /// <summary>The zone dialog a click on a zone opens; <see cref="ZoneMenu"/> is kept but nothing opens it.</summary>
    public ZonePointMenu? ZonePointsMenu { get; set; }

    public ZoneMenu? ZoneMenu { get; set; }

    public MapEditorToolBar? ToolBar { get; set; }

    public MapEditorVisibility? Layers { get; set; }
    public EditorOptionsMenu? OptionsMenu { get; set; }

    /// <summary>
    /// Build gives this object to both the context and the palette panel, so what is chosen in the
    /// panel is what the tools find in the context.
    /// </summary>
    public MapEditorPalette Palette { get; } = new();

    public MapEditorPalettePanel? PalettePanel { get; set; }

    /// <summary>A map file to open once the data is loaded, instead of a new map.</summary>
    public string? StartFile { get; set; }

    /// <summary>Loads what the editor draws with; the game data and libraries by default.</summary>
    public Func<Task> LoadData { get; set; } = EditorData.BringUpToDateAsync;

    /// <summary>The set-up started with the scene: data, then the first map.</summary>
    public Task? Setup { get; private set; }

    /// <summary>
    /// Runs before any game data is loaded, so the lighting texture reset here is reset again in
    /// SetupAsync once the libraries are in.
    /// </summary>
    protected override void OnCreated()
    {
        Context.Settings = MapEditorSettings.Load(Quarn.Client.Core.Settings.Prefs.Store);
        // The editor shows the map under plain white light with no darkness over it.
        _darkness.Reset(2, 2);
        LightingGlobals.SetGlobalLight(Rgba.White);
        MaterialFactory.ResetLightingTexture();
        Quarn.Client.Core.Utilities.DiscordController.SetMapEditor();
    }

    protected override void OnStart()
    {
        // Made before SetupAsync is called, because that method runs up to its first await inside
        // the call and asks for a loading cover on the way.
        _covers = FrameCanvas.Loading(Runtime);
        // Left alone, the editor draws the same picture over and over: the host may leave those frames out.
        Runtime.AllowIdleFrames(IsQuiet);
        // OnStart does not wait for the set-up; the task is kept so that others can. It also ends
        // normally when loading failed, so a finished task does not prove that there is a map.
        Setup = SetupAsync();
        Runtime.MainThread.Forget(Setup, "map editor set-up");
    }

    /// <summary>
    /// The order matters: libraries first, then the lighting texture that depends on them, then a
    /// new map, and the start file last so that it replaces the new map.
    /// </summary>
    private async Task SetupAsync()
    {
        // Libraries already loaded in this process are used as they are, without a fetch or a
        // cover.
        if (!Library.Loaded)
        {
            // The load is started first so that the cover can be given its task to watch. If no
            // cover comes back, the load is still awaited below.
            Task load = LoadData();
            Loading.Show()?.SetTask(load).SetText(EditorText.Get(EditorText.LoadingData));
            try
            {
                // Resumes on the captured context, because the code after it works on the scene
                // again.
                await load.ConfigureAwait(true);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The log gets the whole exception, the dialog only its message. Returning here
                // leaves the editor open without a map and the start file unopened. Running out of
                // memory is not caught and fails the set-up task.
                ClientServices.Log.Error("The map editor has no game data to draw with: " + e);
                Alert.Show(EditorText.Get(EditorText.OpenFailedTitle), e.Message);
                return;
            }
        }
        // The lighting texture comes with the libraries.
        MaterialFactory.ResetLightingTexture();
        // A copy that a crash cut short is no copy; the start takes it away.
        FileControls?.Store.RemoveLeftoverCopies();
        // Gives the view something to show while a start file is still being read.
        Context.New(StartWidth, StartHeight);
        if (!string.IsNullOrWhiteSpace(StartFile) && FileControls != null)
        {
            // A relative path is resolved against the process's current directory.
            Task<bool> open = FileControls.OpenAsync(Path.GetFullPath(StartFile));
            Loading.Show()?.SetTask(open).SetText(EditorText.Get(EditorText.LoadingMap));
            await open.ConfigureAwait(true);
        }
    }

    /// <summary>
    /// Whether nothing the editor shows changes by itself: a loading cover watches its task and a text field's caret
    /// blinks; everything else moves only with the devices, a task's continuation or a delay, which the host sees.
    /// </summary>
    internal bool IsQuiet()
    {
        // The caret blinks without any input, so frames must keep coming while a field has the
        // focus.
        if (Runtime.Ui.IsTypingInput)
        {
            return false;
        }
        // Null before OnStart, and possibly destroyed later; in both cases there is no cover to
        // wait for.
        if (_covers is { IsDestroyed: false } covers)
        {
            var o = covers.Object;
            for (int i = 0; i < o.ChildCount; i++)
            {
                // One active child is enough to keep drawing. A cover that is merely hidden stays
                // under the canvas but does not count.
                if (o.GetChild(i).ActiveSelf)
                {
                    return false;
                }
            }
        }
        return true;
    }

    protected override void OnDestroyed() => _darkness.Texture?.Destroy();

    // Closing the window cannot wait for an answer, so unsaved work is kept as a copy instead of asked about.
    protected override void OnQuit()
    {
        // Nothing is logged when the store returns null or there are no file controls.
        if (FileControls?.Store.KeepUnsaved(Context) is { } kept)
        {
            if (kept.Written)
            {
                Runtime.Log.Info("Unsaved map kept as " + kept.Path);
            }
            else
            {
                // Error is read without a check, so the store must set it whenever Written is
                // false.
                Runtime.Log.Error("Unsaved map could not be kept as " + kept.Path + ": " + kept.Error!.Message);
            }
        }
    }
}

/// <summary>Builds the map editor scene in code.</summary>
public static class MapEditorScene
{
    /// <summary>
    /// The map area, tool bar, layer toggles and palette are all inset by this height, so they
    /// follow when it changes.
    /// </summary>
    public const float BarHeight = 20;
    /// <summary>
    /// The file bar reserves 9 × (52 + 2) = 486 for its nine buttons, once as the row's width and
    /// once as the path label's right inset. A tenth button needs both nines changed.
    /// </summary>
    public const float ButtonWidth = 52;
    public const float IndicatorBarHeight = 14;

    /// <summary>
    /// Creates everything in dependency order and returns the screen with its parts filled in.
    /// Parts that need something built later are joined afterwards, such as the indicator bar to
    /// the tools; moving a step can hand a null to the one after it.
    /// </summary>
    public static MapEditorScreen Build(EngineScene scene, UiStyle style, string? startFile = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        // Done first, so that the layer names exist before anything in the scene is drawn with
        // them.
        scene.Runtime.Graphics.SortingLayers.Define(MapEditorView.SortingLayerNames());
        var cameraObject = scene.CreateObject("Editor Camera");
        // Set back from the map's plane at z = 0, which leaves room for markers at a small
        // negative depth in front of the tiles.
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.Add<Camera>();
        camera.ClearColor = new Rgba(24, 26, 32);
        var view = cameraObject.Add(new MapEditorView { Camera = camera });
        camera.OrthographicSize = view.DefaultZoom;
        view.Selection = scene.CreateObject("selection frame").Add<MapEditorSelection>();

        var root = scene.CreateObject("Map Editor");
        var screen = root.Add(new MapEditorScreen { View = view, StartFile = startFile });
        // Many parts below receive only the context and reach the view and palette through it, so
        // both are set before the set-up makes the first map.
        screen.Context.View = view;
        screen.Context.Palette = screen.Palette;
        MapEditorGrid.Make(scene.CreateObject("grid"), camera, screen.Context);
        scene.CreateObject("pointer cell").Add(new MapEditorIndicator { Context = screen.Context, View = view });

        var canvas = UiBuilder.Canvas(scene, "editor canvas", FrontEndStyle.ReferenceResolution, style);
        var files = root.Add(new MapEditorFileControls { Context = screen.Context, ReloadView = view.Reload });
        screen.FileControls = files;
        // Tools get the conversion from screen to map as a function and need no reference to the
        // view for it.
        var tools = root.Add(new MapEditorToolController { Context = screen.Context, ScreenToMap = view.ScreenToMapPosition });
        // The spray draws its random numbers from the runtime's generator; a controller without a
        // spray tool is left as it is.
        if (tools.GetToolFromType(MapEditorToolType.Spray) is MapEditor.Tools.Brushes.SprayTool spray) { spray.Random = scene.Runtime.Random; }
        root.Add(new MapEditorToolKeyControls { ToolControl = tools });
        screen.Tools = tools;
        root.Add(new MapEditorUndoControls { Context = screen.Context });
        root.Add(new MapEditorCopyPasteControls { Context = screen.Context, Tools = tools });
        // Behind the bars and menus: presses that reach the map go to the tools; a click gives it the zoom keys.
        canvas.Child("map area", a => a.Stretch(0, IndicatorBarHeight, 0, BarHeight).Image(null, Rgba.Clear)
            .Do(o =>
            {
                o.Add(new MapEditorToolArea { ToolControl = tools });
                o.Add<MapAreaSelectable>();
                o.Add(new MapEditorZoomControls { View = view });
            }));
        BuildBar(canvas, screen, files);
        screen.IndicatorBar = BuildIndicatorBar(canvas, screen.Context, view);
        // The tools were created before the bar existed, so the link is made here.
        tools.IndicatorBar = screen.IndicatorBar;
        screen.ToolBar = MapEditorBars.BuildToolBar(canvas, tools, screen.IndicatorBar, BarHeight, IndicatorBarHeight);
        screen.Layers = MapEditorBars.BuildLayerToggles(canvas, view, MapEditorBars.ToolBarWidth, BarHeight);
        var palette = MapEditorPalettePanel.Build(canvas, screen.Palette, BarHeight, IndicatorBarHeight);
        screen.PalettePanel = palette;
        // Replaces the handler given when the file controls were made: the palette did not exist
        // then, and after a reload its pictures must be renewed along with the map's.
        files.ReloadView = () =>
        {
            view.Reload();
            palette.Reload();
        };
        screen.NewMenu = BuildNewMenu(canvas, screen.Context);
        screen.CanvasMenu = BuildCanvasMenu(canvas, screen.Context);
        screen.MapInfoMenu = MapInfoMenus.Build(canvas, screen.Context);
        // Needs the canvas menu, so it comes after it. The position is passed as a function, so it
        // is read from the view when asked for and not fixed now.
        screen.OptionsMenu = EditorOptionsMenuLayout.Build(canvas, screen.Context, screen.CanvasMenu, tools, () => view.Position);
        // Built before the spawn-zone menu, which takes it as an argument.
        screen.DefinitionSelection = DefinitionSelectionMenus.Build(canvas);
        // The menu is built only when the tool exists, and the same one is stored on both the tool
        // and the screen.
        if (tools.GetToolFromType(MapEditorToolType.SpawnZone) is MapEditor.Tools.SpawnZones.SpawnZoneTool spawnZones) { spawnZones.Menu = screen.SpawnZoneMenu = SpawnZoneMenus.Build(canvas, screen.Context, screen.DefinitionSelection); }
        if (tools.GetToolFromType(MapEditorToolType.Override) is MapEditor.Tools.Fill.OverrideTool overrides) { overrides.Menu = screen.OverrideMenu = OverrideMenus.Build(canvas, screen.Context); }
        (screen.ZonePointsMenu, screen.ZoneMenu) = (ZoneMenus.BuildPointMenu(canvas, screen.Context), ZoneMenus.BuildZoneMenu(canvas, screen.Context));
        MapEditor.Tools.Zones.ZoneToolMenus.Join(tools, screen.ZonePointsMenu);
        return screen;
    }

    private static void BuildBar(UiBuilder canvas, MapEditorScreen screen, MapEditorFileControls files)
    {
        // The path label stops where the button row begins, and its label is handed to the file
        // controls, which write the path into it.
        canvas.Child("file bar", bar => bar.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, 0).Size(0, BarHeight)
            .Image(null, FrontEndStyle.Panel)
            .Child("path", l => l.Stretch(6, 2, 9 * (ButtonWidth + 2), 2).Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left)
                .Do(o => files.PathLabel = o.Get<Label>()))
            .Child("buttons", row => row.Anchors(new Vector2(1, 0), new Vector2(1, 1)).Pivot(1, 0.5f).Position(-2, 0).Size(9 * (ButtonWidth + 2), 0)
                .Row(spacing: 2, padding: 2, align: Alignment.Right)
                .Do(o =>
                {
                    var b = new UiBuilder(o, canvas.Style);
                    // The dialogs are built after this bar, so their buttons look the menu up on
                    // the screen at each click; passing screen.NewMenu.Show directly would fail on
                    // a null here.
                    BarButton(b, "new", EditorText.NewButton, () => screen.NewMenu?.Show());
                    BarButton(b, "open", EditorText.OpenButton, files.Open);
                    BarButton(b, "save", EditorText.SaveButton, files.Save, FrontEndStyle.ButtonGreen);
                    BarButton(b, "export", EditorText.ExportButton, files.Export);
                    BarButton(b, "canvas", EditorText.CanvasButton, () => screen.CanvasMenu?.Show());
                    BarButton(b, "info", "editor.button.info", () => screen.MapInfoMenu?.Show());
                    BarButton(b, "options", EditorText.OptionsButton, () => screen.OptionsMenu?.Show());
                    BarButton(b, "reload", EditorText.ReloadButton, files.Reload);
                    BarButton(b, "menu", EditorText.MenuButton, files.Menu, FrontEndStyle.ButtonRed);
                })));
    }

    // Along the bottom: the pointer's cell at the left, the selection's size beside it, the tool's text at the right.
    private static MapEditorIndicatorBar BuildIndicatorBar(UiBuilder canvas, MapEditorContext context, MapEditorView view)
    {
        // Set by the first callback of the chain, before the child callbacks that use it. Moving
        // that callback behind the children would make them fail on null.
        MapEditorIndicatorBar? bar = null;
        canvas.Child("indicator bar", b => b.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 0).Size(0, IndicatorBarHeight)
            .Image(null, FrontEndStyle.Panel)
            .Do(o => bar = o.Add(new MapEditorIndicatorBar { Context = context, ScreenToMap = view.ScreenToMapPosition }))
            .Child("position", l => l.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f).Position(6, 0).Size(70, 0)
                .Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left).Do(o => bar!.PositionLabel = o.Get<Label>()))
            .Child("selection", s => s.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f).Position(80, 0).Size(70, 0)
                .Label("", FrontEndStyle.BodySize, FrontEndStyle.Rim, Alignment.Left).Do(o =>
                {
                    bar!.Selection = o;
                    bar.SelectionLabel = o.Get<Label>();
                    // Hidden at first; the bar holds both the object, to show or hide it, and the
                    // label, to write the size.
                    o.SetActive(false);
                }))
            .Child("tool icon", i => i.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Position(-210, 0).Size(10, 10)
                .Image(null, Rgba.Clear).Do(o => bar!.ToolIcon = o.Get<Image>()))
            .Child("tool", l => l.Anchors(new Vector2(1, 0), new Vector2(1, 1)).Pivot(1, 0.5f).Position(-6, 0).Size(200, 0)
                .Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Right).Do(o => bar!.ToolLabel = o.Get<Label>())));
        return bar!;
    }

    /// <summary>
    /// The key is looked up through EditorText, so it is a text key and not the caption itself.
    /// Without a colour the button takes the normal one, and a button without a child named
    /// "caption" keeps its text style.
    /// </summary>
    private static void BarButton(UiBuilder row, string name, string key, Action click, Rgba? color = null) =>
        row.Child(name, b => b.Prefer(width: ButtonWidth, height: BarHeight - 4).Button(EditorText.Get(key), click).Do(o =>
        {
            o.Get<Image>()!.Color = color ?? FrontEndStyle.ButtonNormal;
            if (o.FindChild("caption")?.Get<Label>() is { } caption)
            {
                caption.Size = FrontEndStyle.BodySize;
                caption.Wrap = false;
            }
        }));

    /// <summary>
    /// Dialog runs the menu callback before the rows callback, so the menu is no longer null when
    /// its fields are filled in. Rows appear in the order they are added, which puts the error text
    /// under the buttons.
    /// </summary>
    internal static NewMenu BuildNewMenu(UiBuilder canvas, MapEditorContext context)
    {
        NewMenu? menu = null;
        Dialog(canvas, "new map", EditorText.Get(EditorText.NewMapTitle), 110, o => menu = Closed<NewMenu>(o), rows =>
        {
            menu!.Context = context;
            menu.WidthInput = SizeRow(rows, "width", EditorText.Get(EditorText.Width));
            menu.HeightInput = SizeRow(rows, "height", EditorText.Get(EditorText.Height));
            ButtonRow(rows, menu, menu.Okay, menu.Pop);
            menu.ErrorLabel = ErrorRow(rows);
        });
        // Comes after Dialog has finished, because it searches the rows for the fields and buttons
        // made there.
        Keyboard(menu!, menu!.Okay);
        return menu!;
    }

    /// <summary>
    /// Built like the new-map dialog with the anchor grid added: its row of 66 plus one gap of 4
    /// makes up the 70 by which 180 exceeds 110.
    /// </summary>
    internal static CanvasMenu BuildCanvasMenu(UiBuilder canvas, MapEditorContext context)
    {
        CanvasMenu? menu = null;
        Dialog(canvas, "canvas", EditorText.Get(EditorText.CanvasTitle), 180, o => menu = Closed<CanvasMenu>(o), rows =>
        {
            menu!.Context = context;
            menu.WidthInput = SizeRow(rows, "width", EditorText.Get(EditorText.Width));
            menu.HeightInput = SizeRow(rows, "height", EditorText.Get(EditorText.Height));
            // The grid needs a builder around the row's own object, and the selector it returns is
            // what tells the menu which anchor was chosen.
            rows.Child("anchor", a => a.Prefer(height: 66).Do(o => menu.AnchorSelector = AnchorGrid(new UiBuilder(o, canvas.Style))));
            ButtonRow(rows, menu, menu.Okay, menu.Pop);
            menu.ErrorLabel = ErrorRow(rows);
        });
        Keyboard(menu!, menu!.Okay);
        return menu!;
    }

    // Tab and the arrows walk the fields and buttons, Enter in a field confirms, Escape closes.
    internal static void Keyboard(Menu menu, Action okay)
    {
        var found = new List<Selectable>();
        // Works only on a menu that has a child named "rows", as Dialog makes. Inactive children
        // are included because Closed has already switched the dialog off by now.
        menu.Object.FindChild("rows")!.GetAllInChildren(found, includeInactive: true);
        // Buttons count only directly under a parent named "buttons", the name ButtonRow uses.
        // That keeps the nine anchor cells, whose parent is "grid", out of the walk; renaming the
        // row would drop okay and cancel as well.
        menu.Fields = [.. found.Where(static s => s is InputField || (s is Button && s.Object.Parent?.Name == "buttons"))];
        menu.SelectFirstFieldOnEnter = true;
        menu.EscapeToClose = true;
        menu.OnSubmit.Add(() =>
        {
            // Confirms only while a text field has the focus, so Enter on the chosen cancel button
            // does not also run okay.
            if (menu.Runtime.Ui.IsTypingInput)
            {
                okay();
            }
        });
    }

    /// <summary>
    /// Adds the menu and switches its object off, so a dialog stays hidden until it is shown. The
    /// children are built while it is inactive.
    /// </summary>
    internal static T Closed<T>(SceneObject o) where T : Menu, new()
    {
        var menu = o.Add<T>();
        o.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The outer image is the rim, and the body lies one unit inside it, which leaves a thin
    /// border. The title ends 20 below the top and the rows start at 24. The make callback runs
    /// before the rows callback, and callers depend on that.
    /// </summary>
    internal static void Dialog(UiBuilder canvas, string name, string title, float height, Action<SceneObject> make, Action<UiBuilder> rows) =>
        canvas.Child(name, m => m.Center(220, height).Image(null, FrontEndStyle.Rim).Do(make)
            .Child("body", b => b.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-8, 16)
                .Label(title, FrontEndStyle.TitleSize, FrontEndStyle.Rim, Alignment.Center))
            .Child("rows", r => r.Stretch(10, 6, 10, 24).Column(spacing: 4).Do(_ => rows(r))));

    /// <summary>
    /// The caption keeps a width of 50 and the field takes the rest. The field is caught in a
    /// callback that runs while the row is built, so it is set by the time it is returned.
    /// </summary>
    internal static InputField SizeRow(UiBuilder rows, string name, string caption)
    {
        InputField? field = null;
        rows.Child(name, row => row.Prefer(height: 16).Row(spacing: 4)
            .Child("caption", l => l.Prefer(width: 50).Label(caption, FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left))
            .Child("field", f => f.Prefer(flexibleWidth: 1).InputField("", limit: 12).Do(o =>
            {
                field = o.Get<InputField>();
                o.Get<Image>()!.Color = FrontEndStyle.InputBack;
            })));
        return field!;
    }

    /// <summary>
    /// The row's name "buttons" is what Keyboard searches for, so both must change together.
    /// </summary>
    internal static void ButtonRow(UiBuilder rows, Menu menu, Action okay, Action cancel) =>
        rows.Child("buttons", row => row.Prefer(height: 16).Row(spacing: 6)
            .Child("okay", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Okay), okay).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonGreen))
            .Child("cancel", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Cancel), cancel).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)));

    /// <summary>
    /// The row keeps its height of 24 while the text is empty, so a message that appears does not
    /// move the rows above it.
    /// </summary>
    internal static Label ErrorRow(UiBuilder rows)
    {
        Label? label = null;
        rows.Child("error", l => l.Prefer(height: 24).Label("", FrontEndStyle.BodySize, new Rgba(240, 110, 100), Alignment.Center)
            .Do(o => label = o.Get<Label>()));
        return label!;
    }

    /// <summary>
    /// Builds a 3 × 3 grid of buttons, each with an arrow image over it, and the selector that owns
    /// their state. The selector takes its sprites first, because the cells copy the default one as
    /// they are made.
    /// </summary>
    private static AnchorSelector AnchorGrid(UiBuilder area)
    {
        var graphics = area.Object.Runtime.Graphics;
        var selector = area.Object.Add(new AnchorSelector
        {
            ArrowSprite = EditorSprites.Arrow(graphics),
            DefaultSprite = EditorSprites.Cell(graphics, selected: false),
            SelectedSprite = EditorSprites.Cell(graphics, selected: true),
        });
        var buttons = new Button[9];
        var icons = new Image[9];
        // Three cells of 20 and two gaps of 3 make 66, the size of the grid and the height of the
        // row it sits in.
        area.Child("grid", g => g.Center(66, 66).Grid(new Vector2(20, 20), new Vector2(3, 3), columns: 3).Do(o =>
        {
            var grid = new UiBuilder(o, area.Style);
            for (int i = 0; i < 9; i++)
            {
                // A copy for each round: the callbacks would otherwise share the loop variable,
                // and every click would pass 9, its value after the loop.
                int index = i;
                grid.Child("cell " + i, c => c.Button("", () => selector.SetAnchorIndex(index)).Do(b =>
                {
                    buttons[index] = b.Get<Button>()!;
                    b.Get<Image>()!.Sprite = selector.DefaultSprite;
                })
                    .Child("arrow", a => a.Center(12, 12).Image(null, Rgba.Clear).Do(x =>
                    {
                        icons[index] = x.Get<Image>()!;
                        // The arrow lies over its button, so it must let presses through to it.
                        icons[index].RaycastTarget = false;
                    })));
            }
        }));
        // Both arrays are complete and handed over before the first anchor is set, so the centre
        // is chosen on a selector that has all its cells.
        selector.AnchorButtons = buttons;
        selector.AnchorIcons = icons;
        selector.SetAnchorIndex(AnchorSelector.CentreIndex);
        return selector;
    }
}
