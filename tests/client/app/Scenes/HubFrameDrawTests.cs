using System.Diagnostics;
using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Map;
using Quarn.Engine.Headless;
using Quarn.Engine.Rendering;
using Quarn.Model.Files.Map;
using Quarn.Model.Structs;
using Xunit.Abstractions;
using Vector2 = System.Numerics.Vector2;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The hub as the game scene draws it over the shipped assets and the content set, with a character on the plaza
/// and the HUD: what a steady frame costs the device and what panning it costs the heap.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class HubFrameDrawTests : IDisposable
{
    private static readonly Vec2 s_plaza = new(27, 18);

    private readonly ShippedGameScene _scene;
    private readonly ITestOutputHelper _output;

    public HubFrameDrawTests(ITestOutputHelper output)
    {
        _output = output;
        _scene = new ShippedGameScene("quarn-hub-frame-draws", static s =>
        {
            OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(s.Root, "app");
            ShippedContentSet.Store();
            // A hash of its own, so an earlier load in this process does not count as this one.
            ShippedContentSet.FrameUntilDone(s, Library.LoadAsync(Stopwatch.GetTimestamp() | 1));
        });
        _scene.Frame();
        var map = Assert.IsType<MapView>(_scene.World.Services.Map);
        MapFile file;
        using (var stream = File.OpenRead(Path.Combine(ShippedContentSet.Folder(), "hub.map")))
        {
            file = MapFile.Read(stream);
        }
        map.NewMap(file.Header!.ContentSize);
        _scene.World.LoadMapFile(file);
        _scene.Character().SetPosition(s_plaza);
    }

    public void Dispose() => _scene.Dispose();

    private RecordingBackend Backend => Assert.IsType<RecordingBackend>(_scene.Runtime.Graphics.Backend);

    private void FrameAt(Vec2 camera)
    {
        var map = Assert.IsType<MapView>(_scene.World.Services.Map);
        _scene.World.CameraSystem.CameraView.WorldPosition = camera;
        map.SetViewPosition(new Vector2(camera.X, camera.Y), new Vector2(48, 27));
        _scene.Frame();
    }

    [Fact]
    public void A_steady_hub_frame_is_at_most_ten_draws_and_sends_no_mesh()
    {
        for (int i = 0; i < 120; i++)
        {
            FrameAt(s_plaza);
        }
        for (int i = 0; i < 30; i++)
        {
            FrameAt(s_plaza);
            var stats = Backend.Stats;
            Assert.True(stats.DrawCalls <= 10, $"{stats.DrawCalls} draws in frame {i}");
            Assert.Equal(0, stats.MeshUploads);
        }

        var calls = Backend.Calls;
        var draws = calls.Where(c => c.Kind is RecordedKind.Triangles or RecordedKind.Mesh).ToList();
        // The frame is a real one: the ground, the scenery and the HUD's text are in it.
        Assert.True(Backend.Stats.Vertices > 4000, Backend.Stats.Vertices + " vertices");
        int screenDraws = draws.Count(d => d.Target == 0);
        Assert.True(screenDraws >= 3, screenDraws + " draws on the window");
        // Nothing records: the world goes straight to the window. The hub's global light is warm, but each of its
        // lights is dimmer than it in every channel, so the lights' image could change no pixel and is not drawn
        // (its camera stays on: a brighter light would be).
        var lightCamera = _scene.World.LightCamera!;
        Assert.True(lightCamera.Camera!.Enabled);
        Assert.True(Quarn.Client.Core.Lighting.LightCamera.Lit(lightCamera.GlobalLight));
        Assert.DoesNotContain(draws, d => d.Target != 0);
        Assert.DoesNotContain(calls, c => c.Kind == RecordedKind.BeginTarget && c.Target != 0);
        Assert.Contains(draws, d => d.Target == 0 && d.Kind == RecordedKind.Mesh);
        // The map's chunks draw one run per layer: no material's meshes come in two draws.
        var meshes = draws.Where(d => d.Target == 0 && d.Kind == RecordedKind.Mesh).ToList();
        Assert.True(meshes.Count >= 2, meshes.Count + " mesh draws");
        Assert.Equal(meshes.Count, meshes.Select(d => (d.Texture, d.Shader)).Distinct().Count());

        int binds = 0, switches = 0, texture = -1, shader = -1;
        foreach (var d in draws)
        {
            binds += d.Texture != texture ? 1 : 0;
            switches += d.Shader != shader ? 1 : 0;
            (texture, shader) = (d.Texture, d.Shader);
        }
        _output.WriteLine("global light " + _scene.World.LightCamera!.GlobalLight);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Backend.Stats.DrawCalls} draws, {binds} texture changes, {switches} shader changes, {Backend.Stats.MeshUploads} uploads, {Backend.Stats.Vertices} vertices"));
    }

    [Fact]
    public void The_background_is_drawn_only_while_the_view_reaches_past_the_maps_opaque_ground()
    {
        var layers = new List<Quarn.Client.Scenes.WorldBackground>();
        _scene.Runtime.Scene.FindAll(layers, includeInactive: true);
        var background = Assert.Single(layers);
        var picture = background.Picture!.Renderer;
        var details = background.Details!.Renderer;
        // A layer's draw is one quad reaching a little past every edge of the window.
        int Layers() => Backend.Calls.Count(c => c.Kind == RecordedKind.Mesh && c.VertexCount == 6 &&
            Enumerable.Range(c.VertexStart, 6).Select(v => Backend.Vertices[v].Position).Any(p => p.X < 0 && p.Y < 0) &&
            Enumerable.Range(c.VertexStart, 6).Select(v => Backend.Vertices[v].Position).Any(p => p.X > 1280 && p.Y > 720));

        // At the map's corner the view reaches past it: both layers show there, under the map.
        for (int i = 0; i < 5; i++)
        {
            FrameAt(new Vec2(2, 2));
        }
        Assert.True(picture.Enabled && details.Enabled);
        Assert.Equal(2, Layers());

        // On the plaza opaque ground covers the whole view: nothing under it could show, so nothing is drawn.
        for (int i = 0; i < 5; i++)
        {
            FrameAt(s_plaza);
        }
        Assert.False(picture.Enabled || details.Enabled);
        Assert.Equal(0, Layers());
        int covered = Backend.Stats.DrawCalls;

        // A tile that lets the background through brings it back at once.
        var map = Assert.IsType<MapView>(_scene.World.Services.Map);
        var tile = map.GetTile(27, 18)!.Value;
        map.SetTile(new CoordTile(new Int2(27, 18), tile with { GroundType = 0 }));
        FrameAt(s_plaza);
        Assert.True(picture.Enabled && details.Enabled);
        Assert.Equal(2, Layers());
        Assert.Equal(covered + 2, Backend.Stats.DrawCalls);
    }

    [Fact]
    public void A_render_scale_below_one_draws_the_world_small_and_copies_it_up_once()
    {
        for (int i = 0; i < 60; i++)
        {
            FrameAt(s_plaza);
        }
        int full = Backend.Stats.DrawCalls;
        int covers = FullScreenQuads();
        _scene.Runtime.Graphics.RenderScale = 0.5f;
        for (int i = 0; i < 5; i++)
        {
            FrameAt(s_plaza);
        }
        var calls = Backend.Calls;
        var draws = calls.Where(c => c.Kind is RecordedKind.Triangles or RecordedKind.Mesh).ToList();
        // The world's meshes went into one quarter-sized buffer, and that buffer reached the window in one copy.
        int small = Assert.Single(draws.Where(d => d.Kind == RecordedKind.Mesh).Select(d => d.Target).Distinct());
        Assert.NotEqual(0, small);
        var area = calls.First(c => c.Kind == RecordedKind.BeginTarget && c.Target == small).Area;
        Assert.Equal((640, 360), (area.Width, area.Height));
        Assert.Equal(covers + 1, FullScreenQuads());
        Assert.Equal(full + 1, Backend.Stats.DrawCalls);
        Assert.Equal(0, Backend.Stats.MeshUploads);
    }

    private int FullScreenQuads() =>
        Backend.Quads().Count(q => q.Call.Target == 0 && q.Corners[0].Position == Vector2.Zero && q.Corners[2].Position == new Vector2(1280, 720));

    [Fact]
    public void Panning_across_the_hub_allocates_nothing_once_warm()
    {
        // A lap to the east and back, twice: the second lap meets only chunks and pieces it has met before.
        Vec2 At(int i)
        {
            float t = (i % 240) / 240f;
            float x = t < 0.5f ? t * 2 : 2 - (t * 2);
            return new Vec2(s_plaza.X + (x * 30), s_plaza.Y + (x * 6));
        }
        for (int i = 0; i < 480; i++)
        {
            FrameAt(At(i));
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            FrameAt(At(i));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 256, allocated.ToString(CultureInfo.InvariantCulture) + " B over a lap of 240 frames");
    }
}
