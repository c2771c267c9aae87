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
            // The style's fonts are made when a cover or an alert is first shown, after the window's first frame.
            FrameTemplates.Register(runtime, () => Hud.GameHud.DefaultStyle(runtime.Graphics));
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
        var early = new FirstSceneAssets(earlyPngs);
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

    /// <summary>
    /// The shipped assets of the first scene, the only ones loaded (a later scene's loader is a duplicate): they
    /// take the early pictures, and on the debug road they load across the road's first frames, finished before any
    /// later scene is built.
    /// </summary>
    private sealed class FirstSceneAssets(ShippedPngs? pngs)
    {
        private ShippedPngs? _pngs = pngs;
        private ShippedAssets? _first;

        public ShippedAssets Create(string sceneName)
        {
            var assets = new ShippedAssets { Early = Interlocked.Exchange(ref _pngs, null) };
            if (_first == null)
            {
                _first = assets;
                // The debug road's cover needs none of them; the road's calls go out meanwhile.
                assets.Spread = sceneName == SceneNav.DebugPlayScene;
            }
            return assets;
        }

        /// <summary>Whatever the first scene's load has left is done now, before another scene is built on it.</summary>
        public void Finish()
        {
            if (_first is { IsDestroyed: false } first)
            {
                first.Finish();
            }
        }
    }

    private static void Build(Scene scene, string name, string? serviceUrl, Action<Scene> menu, Action<SceneObject> debugPlay, Action<Scene> mapEditor,
        FirstSceneAssets early)
    {
        early.Finish();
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
        loader.Add(early.Create(name));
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
