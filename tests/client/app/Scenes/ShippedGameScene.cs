using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The game scene as the client builds it, headless over the shipped assets, with preferences in a folder of its own:
/// what the scene tests share. <c>prepare</c> runs after the assets load and before the scene is built.
/// </summary>
internal sealed class ShippedGameScene : IDisposable
{
    public ShippedGameScene(string name, Action<ShippedGameScene>? prepare = null, IInputSource? input = null)
    {
        Root = Path.Combine(Path.GetTempPath(), name, Guid.NewGuid().ToString("N"));
        OwnContext.Get().Log = Log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(Root, "preferences.json"), Log);
        Runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log, Clock = Clock, Input = input ?? new ScriptedInput() }).Runtime;
        OwnContext.Get().Runtime = Runtime;
        Runtime.Scene.CreateObject("loader").Add(new ShippedAssets()).Load();
        prepare?.Invoke(this);
        World = GameScene.Build(Runtime.Scene);
    }

    public string Root { get; }

    public ManualClock Clock { get; } = new();

    public RecordingLog Log { get; } = new();

    public Runtime Runtime { get; }

    public WorldView.World World { get; }

    /// <summary>One frame of a sixtieth of a second.</summary>
    public void Frame()
    {
        Clock.Advance(1.0 / 60);
        Runtime.RunFrame();
    }

    /// <summary>A character from the map's pools, in the world.</summary>
    public Entity Character()
    {
        var entity = MapEntityPools.Instance.Take(WorldObjectType.Character);
        Assert.NotNull(entity);
        entity.AddToWorld(World);
        return entity;
    }

    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        Runtime.Dispose();
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
