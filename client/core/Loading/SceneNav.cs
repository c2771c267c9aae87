namespace Quarn.Client.Core.Loading;

/// <summary>The one place that names the client's four scenes and switches between them.</summary>
public static class SceneNav
{
    public const string MenuScene = "MenuScene";
    public const string GameScene = "GameScene";
    public const string MapEditorScene = "MapEditorScene";
    public const string DebugPlayScene = "DebugPlayScene";

    /// <summary>Every scene the client has, in the order above.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [MenuScene, GameScene, MapEditorScene, DebugPlayScene];

    /// <summary>Loads the named scene in place of the current one (at the end of the frame).</summary>
    public static void Load(string sceneName) => ClientServices.RequireRuntime().Scenes.Load(sceneName);

    public static void GotoMenu() => Load(MenuScene);

    public static void GotoGame() => Load(GameScene);

    public static void GotoMapEditor() => Load(MapEditorScene);

    public static void GotoDebugPlay() => Load(DebugPlayScene);
}
