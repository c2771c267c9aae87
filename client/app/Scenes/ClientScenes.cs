using Quarn.Client.Core;
using Quarn.Client.Core.Debug;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Pools;
using Quarn.Client.Demo;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// The client's four scenes. Each carries a start-up loader, so any of them can be the first; the menu shows
/// the demonstration menu until the front end exists, the debug-play scene goes into the world. The front end's
/// alerts and loading covers are the frame's, in every scene.
/// </summary>
public static class ClientScenes
{
    /// <summary>
    /// Registers the scenes; <paramref name="menu"/> fills the menu scene (the demonstration menu by default) and
    /// <paramref name="debugPlay"/> is given an object of the debug-play scene (by default it goes into the world).
    /// </summary>
    public static void Register(Runtime runtime, string? serviceUrl, Action<Scene>? menu = null, Action<SceneObject>? debugPlay = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ClientServices.Runtime = runtime;
        // Alerts and loading covers for every scene, and the front end the session reports through.
        FrameTemplates.Register(runtime, Hud.GameHud.DefaultStyle(runtime.Graphics));
        // The debug road's own cover, for the roads that no entry covers already (a new character from the menu).
        DebugPlay.ShowLoading = static (task, text) =>
        {
            if (!DebugEntry.Covering)
            {
                Loading.Show()?.SetTask(task).FollowSync(text);
            }
        };
        menu ??= DemoMenu.Build;
        debugPlay ??= static entry => entry.Add(new DebugEntry());
        foreach (string name in SceneNav.SceneNames)
        {
            runtime.Scenes.Register(name, scene => Build(scene, name, serviceUrl, menu, debugPlay));
        }
    }

    private static void Build(Scene scene, string name, string? serviceUrl, Action<Scene> menu, Action<SceneObject> debugPlay)
    {
        // The run's service is the local one (started here) or the one given on the command line.
        var loader = scene.CreateObject("Loader");
        loader.Add(new Loader { ForceLocal = true, LocalApiUrl = serviceUrl ?? "" });
        // Pooled objects live in the scene that made them: the pools must hear every scene load.
        loader.Add(new GameObjectPoolingManager());
        loader.Add(new ShippedAssets());
        if (name != SceneNav.GameScene)
        {
            // The game scene hears its effects from its camera; the others' sounds have no place.
            Core.Sfx.SceneSfx.Build(scene);
        }
        if (name == SceneNav.MenuScene)
        {
            scene.CreateObject("NewCharacterRoad").Add(new NewCharacterRoad());
            menu(scene);
        }
        else if (name == SceneNav.GameScene)
        {
            GameScene.Build(scene);
        }
        else if (name == SceneNav.DebugPlayScene)
        {
            // Not on the loader's object: after the first scene that loader is the one kept, and this one goes.
            debugPlay(scene.CreateObject("debug entry"));
        }
    }
}
