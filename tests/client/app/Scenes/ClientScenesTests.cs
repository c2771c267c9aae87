using Quarn.Client.Core;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;

namespace Quarn.Client.Tests.Scenes;

[Collection(Service.ClientCoreStatics.Name)]
public sealed class ClientScenesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-scenes-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ClientServices.Runtime = null;
        Core.WebService.Api.ClearClient();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void The_four_scenes_exist_and_each_starts_the_client_once()
    {
        var log = new MemoryLog();
        ClientServices.Log = log;
        Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        Data.ApplicationDataFolder = Path.Combine(_root, "data");
        var clock = new ManualClock();
        using var runtime = new Runtime(new RuntimeOptions { Log = log, Clock = clock });
        int menus = 0;
        int debugRoads = 0;
        ClientScenes.Register(runtime, "http://127.0.0.1:5123/", _ => menus++, _ => debugRoads++);

        foreach (string name in SceneNav.SceneNames)
        {
            Assert.True(runtime.Scenes.IsRegistered(name), name);
        }
        foreach (string name in new[] { SceneNav.GameScene, SceneNav.MenuScene, SceneNav.MapEditorScene, SceneNav.DebugPlayScene })
        {
            SceneNav.Load(name);
            for (int i = 0; i < 3; i++)
            {
                clock.Advance(1.0 / 60);
                runtime.RunFrame();
            }
            // Without a connection record the game scene hands over to the menu at once.
            Assert.Equal(name == SceneNav.GameScene ? SceneNav.MenuScene : name, runtime.Scene.Name);
            var loaders = new List<Loader>();
            runtime.Scene.FindAll(loaders, includeInactive: true);
            Assert.True(Assert.Single(loaders).Loaded);
        }
        Assert.Equal(2, menus);
        Assert.Equal(1, debugRoads);
        Assert.Equal("http://127.0.0.1:5123/", Core.WebService.Api.Url);
        Assert.Single(log.Entries, static e => e.Message.StartsWith("Api Url: ", StringComparison.Ordinal));
        Assert.Empty(log.Entries.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message));
    }
}
