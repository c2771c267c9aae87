using Quarn.Client.Core;
using Quarn.Client.Core.Debug;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Pools;
using Quarn.Client.Core.Services;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// The client's four scenes. Each carries a start-up loader, so any of them can be the first; the menu scene holds
/// the screens on the way into the game, the debug-play scene goes straight into the world, the map editor scene
/// edits map files. The front end's alerts and loading covers are the frame's, in every scene.
/// </summary>
public static class ClientScenes
{
    /// <summary>
    /// The composition root: fills <paramref name="context"/> (a new one by default) with the engine and the
    /// front end, freezes it and registers the scenes (the caller starts it, or keeps it for its own flow); <paramref name="menu"/> fills the menu scene (the
    /// front end's screens by default), <paramref name="debugPlay"/> is given an object of the debug-play scene
    /// (by default it goes into the world) and <paramref name="mapEditor"/> fills the map editor scene (by default the
    /// editor, opening <paramref name="editorFile"/> the first time).
    /// </summary>
    public static ClientContext Register(Runtime runtime, string? serviceUrl, Action<Scene>? menu = null, Action<SceneObject>? debugPlay = null,
        ClientContext? context = null, string? editorFile = null, Action<Scene>? mapEditor = null, ShippedPngs? earlyPngs = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        context ??= new ClientContext();
        using (ClientContext.Use(context))
        {
            context.Runtime = runtime;
            // Analytics stay on this machine: a sink that records, started and stopped by the player's consent.
            context.Analytics = new Core.Seams.RecordingGameAnalytics();
            // Alerts and loading covers for every scene, and the front end the session reports through.
            FrameTemplates.Register(runtime, Hud.GameHud.DefaultStyle(runtime.Graphics));
            // The debug road's own cover, for the roads that no entry covers already (a new character from the menu).
            context.Presentation.LoadingCover = DebugRoadCover.Instance;
        }
        context.Freeze();
        menu ??= FrontEndScene.Build;
        debugPlay ??= static entry => entry.Add(new DebugEntry());
        // The file named on the command line opens in the first editor scene only.
        string? startFile = editorFile;
        mapEditor ??= scene =>
        {
            global::MapEditor.Scene.MapEditorScene.Build(scene, Hud.GameHud.DefaultStyle(scene.Runtime.Graphics), startFile);
            startFile = null;
        };
        // Pictures decoded before the window opened go to the first scene's shipped assets only.
        var early = new EarlyPngs(earlyPngs);
        foreach (string name in SceneNav.SceneNames)
        {
            runtime.Scenes.Register(name, scene => Build(scene, name, serviceUrl, menu, debugPlay, mapEditor, early));
        }
        return context;
    }

    private sealed class DebugRoadCover : ILoadingCover
    {
        public static DebugRoadCover Instance { get; } = new();

        public void Show(Task task, string text)
        {
            if (!DebugEntry.Covering)
            {
                Loading.Show()?.SetTask(task).FollowSync(text);
            }
        }
    }

    private sealed class EarlyPngs(ShippedPngs? pngs)
    {
        private ShippedPngs? _pngs = pngs;

        public ShippedPngs? Take() => Interlocked.Exchange(ref _pngs, null);
    }

    private static void Build(Scene scene, string name, string? serviceUrl, Action<Scene> menu, Action<SceneObject> debugPlay, Action<Scene> mapEditor,
        EarlyPngs early)
    {
        // The run's service is the local one (started here) or the one given on the command line.
        var loader = scene.CreateObject("Loader");
        loader.Add(new Loader
        {
            ForceLocal = true,
            LocalApiUrl = serviceUrl ?? "",
            // The same sink the session starts and stops, so a consent stored at the last run starts it here.
            Analytics = ClientContext.Current.Analytics as IAnalyticsService ?? DesktopAnalytics.Instance,
        });
        // Pooled objects live in the scene that made them: the pools must hear every scene load.
        loader.Add(new GameObjectPoolingManager());
        loader.Add(new ShippedAssets { Early = early.Take() });
        if (name != SceneNav.GameScene)
        {
            // The game scene hears its effects from its camera; the others' sounds have no place.
            Core.Sfx.SceneSfx.Build(scene);
        }
        if (name == SceneNav.MenuScene)
        {
            // Before the new-character road: on the slot-menu road the menu takes that ask itself.
            scene.CreateObject("CharacterMenuEntry").Add(new CharacterMenuEntry());
            scene.CreateObject("NewCharacterRoad").Add(new NewCharacterRoad());
            menu(scene);
        }
        else if (name == SceneNav.GameScene)
        {
            GameScene.Build(scene);
        }
        else if (name == SceneNav.MapEditorScene)
        {
            mapEditor(scene);
        }
        else if (name == SceneNav.DebugPlayScene)
        {
            // Not on the loader's object: after the first scene that loader is the one kept, and this one goes.
            debugPlay(scene.CreateObject("debug entry"));
        }
    }
}
