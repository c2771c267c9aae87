/*
 * Loads the shipped assets in a headless runtime and checks what comes out: libraries, pooled
 * entities and log entries. A plain load is complete when Load returns, while a spread load stays
 * pending and moves on with each frame until it is done or Finish is called. Results are read from
 * the loader itself and from static places, the client context and the entity pools, so each test
 * sets the context's log and runtime before it creates the loader.
 */
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because these write to the
/// shared client context.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class ShippedAssetsTests : IDisposable
{
    /// <summary>
    /// Each test disposes its own runtime on leaving; this drops the context's reference to it
    /// afterwards.
    /// </summary>
    public void Dispose() => OwnContext.Get().Runtime = null;

    /// <summary>
    /// No frame is run in this test: everything must be ready as soon as Load returns.
    /// </summary>
    [Fact]
    public void The_shipped_assets_give_each_kind_of_world_object_a_pooled_entity()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log }).Runtime;
        OwnContext.Get().Runtime = runtime;
        var assets = runtime.Scene.CreateObject("loader").Add(new ShippedAssets());
        assets.Load();

        Assert.NotNull(assets.Libraries);
        // Every effect and every overlay the world shows has a component kind that builds it.
        Assert.DoesNotContain(assets.Libraries.MissingKinds, static k => k.StartsWith("Effects", StringComparison.Ordinal));
        // Missing kinds are matched by the start of their name here, and by a name found anywhere
        // in them in the loop below.
        Assert.DoesNotContain(assets.Libraries.MissingKinds, static k => k.StartsWith("Objects", StringComparison.Ordinal));
        foreach (string overlay in new[] { "WorldMessage", "HealthBar", "NameLabel", "ChatBubble", "Shadow", "ResetEffect", "Gizmo" })
        {
            Assert.DoesNotContain(assets.Libraries.MissingKinds, k => k.Contains(overlay, StringComparison.Ordinal));
        }
        foreach (var type in new[] { WorldObjectType.Character, WorldObjectType.Enemy, WorldObjectType.Npc, WorldObjectType.Container, WorldObjectType.Portal })
        {
            // An entity that cannot be taken means its template was not built or not registered
            // for that type.
            Assert.True(MapEntityPools.Instance.Take(type) != null, type + " has no pooled entity");
        }
    }

    /// <summary>
    /// Steps the load frame by frame by hand, so it can check that nothing is visible halfway.
    /// </summary>
    [Fact]
    public void A_spread_load_goes_on_across_frames_and_publishes_only_when_done()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        using var headless = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log });
        var runtime = headless.Runtime;
        OwnContext.Get().Runtime = runtime;
        LoadedLibraries.Forget();
        // No time to spare: a part a frame.
        var assets = runtime.Scene.CreateObject("loader").Add(new ShippedAssets { Spread = true, FrameBudget = TimeSpan.Zero });
        assets.Load();

        int frames = 0;
        // The limit of 200 keeps a load that never ends from hanging the test; it then fails on
        // the check after the loop.
        while (assets.Pending && frames < 200)
        {
            // Checked before each frame, so libraries published while parts are still pending fail
            // at once.
            Assert.Null(assets.Libraries);
            headless.Frame();
            frames++;
        }
        Assert.False(assets.Pending, "the load did not end within 200 frames");
        // The manifest, its sections and the factory's libraries: many parts, none of them in the frame that began it.
        Assert.True(frames > 20, frames + " frames");
        Assert.NotNull(assets.Libraries);
        // The context must hold the same instance as the loader, not a second copy loaded
        // separately.
        Assert.Same(assets.Libraries.Sfx, OwnContext.Get().Libraries.Sfx);
        Assert.True(MapEntityPools.Instance.Take(WorldObjectType.Character) != null, "no pooled character");
        Assert.Single(log.Entries, static e => e.Message == "Shipped assets loaded.");
    }

    [Fact]
    public void Finish_does_what_a_spread_load_has_left_at_once()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        using var headless = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log });
        var runtime = headless.Runtime;
        OwnContext.Get().Runtime = runtime;
        var assets = runtime.Scene.CreateObject("loader").Add(new ShippedAssets { Spread = true, FrameBudget = TimeSpan.Zero });
        assets.Load();
        // One frame with no time budget does only part of the work, which leaves something for
        // Finish to do.
        headless.Frame();
        Assert.True(assets.Pending);

        // No frame runs between this call and the checks, so the rest of the load must happen
        // inside it.
        assets.Finish();
        Assert.False(assets.Pending);
        Assert.NotNull(assets.Libraries);
        Assert.True(MapEntityPools.Instance.Take(WorldObjectType.Enemy) != null, "no pooled enemy");
        // A finished load is not done again.
        assets.Load();
        assets.Finish();
        headless.Frame();
        // The "loaded" entry is written once per completed load, so a second one would show that
        // the later calls had started over.
        Assert.Single(log.Entries, static e => e.Message == "Shipped assets loaded.");
    }

    [Fact]
    public void A_missing_assets_folder_is_logged_and_nothing_is_published()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log }).Runtime;
        OwnContext.Get().Runtime = runtime;
        // The new GUID in the name ensures that the folder does not exist, even after earlier
        // runs.
        var assets = runtime.Scene.CreateObject("loader").Add(new ShippedAssets { Folder = Path.Combine(Path.GetTempPath(), "no-such-assets-" + Guid.NewGuid().ToString("N")) });
        // The failure must not escape as an exception; it shows only as an error in the log and as
        // libraries that stay null.
        assets.Load();

        Assert.Null(assets.Libraries);
        Assert.Contains(log.Entries, e => e.Message.Contains("The shipped assets could not be read", StringComparison.Ordinal));
    }
}
