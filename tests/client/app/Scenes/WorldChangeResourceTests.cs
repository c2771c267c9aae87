using System.Diagnostics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Pools;
using Quarn.Engine.Headless;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The game scene as the client builds it, headless over the content set, going between the hub and the wilds as a
/// player going through the portals does: what each world change makes, the next lets go.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class WorldChangeResourceTests : IDisposable
{
    private readonly ShippedGameScene _scene = new("quarn-world-change-tests", static s =>
    {
        OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(s.Root, "app");
        ShippedContentSet.Store();
        ShippedContentSet.FrameUntilDone(s, Library.LoadAsync(Stopwatch.GetTimestamp() | 1));
    });

    public WorldChangeResourceTests()
    {
        // The map is read on a worker and its entry comes back to the engine's thread, as in the client.
        SynchronizationContext.SetSynchronizationContext(_scene.Runtime.MainThread.Context);
        // The client's pools trim what a map's top-up left idle; this scene gets the same keeper.
        _scene.Runtime.Scene.CreateObject("pooling").Add(new GameObjectPoolingManager());
        _scene.Runtime.RenderEnabled = true;
    }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        _scene.Dispose();
    }

    private (int Roots, int Meshes, Engine.Rendering.DeviceResources Device) RoundTrip()
    {
        Enter(new MapInfoData("Hub", "hub.map", new Int2(64, 64), MapFlags.None));
        Enter(new MapInfoData("Wilds", "wilds.map", new Int2(64, 64), MapFlags.None));
        var backend = (RecordingBackend)_scene.Runtime.Graphics.Backend;
        return (_scene.Runtime.Scene.RootCount, backend.LiveMeshCount, _scene.Runtime.Graphics.LiveResources);
    }

    private void Enter(MapInfoData info)
    {
        ShippedContentSet.FrameUntilDone(_scene, _scene.World.LifeSystem.NewWorldAsync(info));
        Assert.Equal(info.FileName.GetString(), _scene.World.MapInfo.FileName.GetString());
        for (int f = 0; f < 30; f++)
        {
            _scene.Frame();
        }
        // Then until the pools have trimmed what the entry topped up, a few objects a frame: the pools' trim is shared
        // by every pool of the process, so another test's pools may take its budget for a while; the scene counts as
        // settled once its objects hold for 200 frames.
        _scene.Clock.Advance(11);
        var bound = Stopwatch.StartNew();
        int roots = -1;
        int still = 0;
        for (int f = 0; f < 600 || still < 200; f++)
        {
            Assert.True(bound.Elapsed < TimeSpan.FromSeconds(90), $"the scene never settled after entering {info.FileName.GetString()}: {roots} objects");
            _scene.Frame();
            int now = _scene.Runtime.Scene.RootCount;
            still = now == roots ? still + 1 : 0;
            roots = now;
        }
    }

    [Fact]
    public void Round_trips_between_the_hub_and_the_wilds_leave_the_scene_and_the_device_as_the_second_did()
    {
        // The first trip fills the pools to what the two maps use at once; from then on nothing may pile up.
        RoundTrip();
        var settled = RoundTrip();
        Assert.True(settled.Device.Textures > 0 && settled.Roots > 0, $"nothing was made: {settled}");
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(settled, RoundTrip());
        }
    }
}
