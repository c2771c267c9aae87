using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

[Collection(Service.ClientCoreStatics.Name)]
public sealed class ShippedAssetsTests : IDisposable
{
    public void Dispose() => OwnContext.Get().Runtime = null;

    [Fact]
    public void The_shipped_assets_give_each_kind_of_world_object_a_pooled_entity()
    {
        var log = new MemoryLog();
        OwnContext.Get().Log = log;
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log }).Runtime;
        OwnContext.Get().Runtime = runtime;
        var assets = runtime.Scene.CreateObject("loader").Add(new ShippedAssets());
        assets.Load();

        Assert.NotNull(assets.Libraries);
        // Every effect and every overlay the world shows has a component kind that builds it.
        Assert.DoesNotContain(assets.Libraries.MissingKinds, static k => k.StartsWith("Effects", StringComparison.Ordinal));
        Assert.DoesNotContain(assets.Libraries.MissingKinds, static k => k.StartsWith("Objects", StringComparison.Ordinal));
        foreach (string overlay in new[] { "WorldMessage", "HealthBar", "NameLabel", "ChatBubble", "Shadow", "ResetEffect", "Gizmo" })
        {
            Assert.DoesNotContain(assets.Libraries.MissingKinds, k => k.Contains(overlay, StringComparison.Ordinal));
        }
        foreach (var type in new[] { WorldObjectType.Character, WorldObjectType.Enemy, WorldObjectType.Npc, WorldObjectType.Container, WorldObjectType.Portal })
        {
            Assert.True(MapEntityPools.Instance.Take(type) != null, type + " has no pooled entity");
        }
    }

    [Fact]
    public void A_missing_assets_folder_is_logged_and_nothing_is_published()
    {
        var log = new MemoryLog();
        OwnContext.Get().Log = log;
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log }).Runtime;
        OwnContext.Get().Runtime = runtime;
        var assets = runtime.Scene.CreateObject("loader").Add(new ShippedAssets { Folder = Path.Combine(Path.GetTempPath(), "no-such-assets-" + Guid.NewGuid().ToString("N")) });
        assets.Load();

        Assert.Null(assets.Libraries);
        Assert.Contains(log.Entries, e => e.Message.Contains("The shipped assets could not be read", StringComparison.Ordinal));
    }
}
