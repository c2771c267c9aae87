using System.Diagnostics;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The town behind the menus, headless over the shipped assets and the content set's data as a sync stores it: a
/// menu scene's plain camera with the backdrop beside it, as the front end builds them.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class MenuBackdropTests : IDisposable
{
    private const string MenuScene = "menu";
    private const string OtherScene = "other";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-menu-backdrop-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly RecordingLog _log = new();
    private readonly Runtime _runtime;
    private Camera _plain = null!;
    private MenuBackdrop _backdrop = null!;

    public MenuBackdropTests()
    {
        OwnContext.Get().Log = _log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), _log);
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = _log, Clock = _clock, Input = new ScriptedInput() }).Runtime;
        OwnContext.Get().Runtime = _runtime;
        OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(_root, "app");
        _runtime.Scene.CreateObject("loader").Add(new ShippedAssets()).Load();
        ShippedContentSet.Store();
        // A hash of its own, so an earlier load in this process does not count as this one.
        Until(Library.LoadAsync(Stopwatch.GetTimestamp() | 1), "the content set's library");
        _runtime.Scenes.Register(MenuScene, BuildMenu);
        _runtime.Scenes.Register(OtherScene, static _ => { });
        BuildMenu(_runtime.Scene);
    }

    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        _runtime.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private void BuildMenu(Scene scene)
    {
        _plain = scene.CreateObject("camera").Add<Camera>();
        _backdrop = MenuBackdrop.Build(scene, _plain);
    }

    private void Frame(double seconds = 1.0 / 60)
    {
        _clock.Advance(seconds);
        _runtime.RunFrame();
    }

    private void Until(Task task, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!task.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Frame();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, what + " did not finish within a minute");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Shows the map from inside a frame, as the data sync does, so every step of it comes back to the main thread.</summary>
    private void Show(string map = "city.map")
    {
        var shown = new TaskCompletionSource<Task>();
        _runtime.MainThread.Post(() => shown.SetResult(_backdrop.ShowAsync(map)));
        Until(shown.Task.Unwrap(), "the backdrop");
    }

    private WorldCamera? BackdropCamera() => _backdrop.Camera?.Object.Get<WorldCamera>();

    [Fact]
    public void The_town_shows_behind_the_menus_with_the_menu_music_and_the_camera_swings_from_one_end_of_its_street_to_the_other()
    {
        Assert.Null(_backdrop.World);
        Assert.True(_plain.Enabled);

        Show();
        Assert.True(_backdrop.Shown);
        var world = _backdrop.World!;
        Assert.True(world.IsMenu);
        Assert.Null(world.GameService);
        Assert.Equal(new Int2(72, 40), world.Map!.Size);
        Assert.Equal((new Vec2(18.5f, 20.5f), new Vec2(53.5f, 20.5f)), _backdrop.Path);
        Assert.NotEqual(0, world.Map.TileMap!.GetTile(30, 20).GroundType);
        // The world camera clears the screen now, the plain one rests.
        Assert.False(_plain.Enabled);
        Assert.True(_backdrop.Camera!.IsActiveAndEnabled);
        var music = new List<MusicController>();
        _runtime.Scene.FindAll(music);
        Assert.Equal(MenuBackdrop.MusicSet, Assert.Single(music).CurrentSet?.Label);

        // A whole swing, a quarter second a frame: the camera reaches both ends, never goes past them, stays on
        // the street and is where the world put it in the same frame.
        var camera = BackdropCamera()!;
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 330; i++)
        {
            Frame(0.25);
            var p = camera.WorldPosition;
            least = Math.Min(least, p.X);
            most = Math.Max(most, p.X);
            Assert.Equal(20.5f, p.Y, 3);
            Assert.Equal(world.CameraSystem.CameraView.WorldPosition.X, p.X, 3);
            Assert.Equal(p.X, camera.Object.WorldPosition.X, 1);
        }
        Assert.Equal(18.5f, least, 1);
        Assert.Equal(53.5f, most, 1);

        // Slowly: a second moves it at most a quarter of the way, but it does move.
        float before = camera.WorldPosition.X;
        Frame(0.5);
        Frame(0.5);
        float moved = Math.Abs(camera.WorldPosition.X - before);
        Assert.InRange(moved, 0.01f, 35 / 4f);
    }

    [Fact]
    public void Twenty_seconds_of_the_panning_town_allocate_nothing_once_a_whole_swing_has_warmed_it()
    {
        Show();
        // The frame's own work, as the game scene's allocation check measures it: no drawing backend's records.
        _runtime.RenderEnabled = false;
        // Warm: a whole swing there and back, so every map object the camera passes has come out of its pool once.
        for (int i = 0; i < 340; i++)
        {
            Frame(0.25);
        }
        var camera = BackdropCamera()!;
        float last = camera.WorldPosition.X, travelled = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1200; i++)
        {
            Frame();
            travelled += Math.Abs(camera.WorldPosition.X - last);
            last = camera.WorldPosition.X;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A quarter of a swing covers at least 10 tiles wherever it starts: the map's chunks (6 tiles wide) moved round the camera.
        Assert.True(travelled > 8, "the camera went only " + travelled + " tiles");
        Assert.True(allocated < 256, allocated.ToString(System.Globalization.CultureInfo.InvariantCulture) + " B over 1200 frames");
    }

    [Theory]
    [InlineData("nowhere.map")]
    [InlineData("broken.map")]
    public void A_map_that_does_not_load_leaves_the_menus_over_the_plain_screen_and_stays_in_the_menus(string map)
    {
        File.WriteAllBytes(Core.DataStore.Data.GetFilePath("broken.map"), [1, 2, 3, 4, 5]);

        Show(map);
        Assert.False(_backdrop.Shown);
        Assert.True(_plain.Enabled);
        Assert.False(_backdrop.Camera?.IsActiveAndEnabled ?? false);
        Assert.Null(_runtime.Scenes.Pending);
        Assert.Contains(_log.Entries, e => e.Message.Contains("Could not enter the world " + map, StringComparison.Ordinal));
        Frame();
        Assert.Null(_runtime.Scenes.Pending);
    }

    [Fact]
    public void Leaving_the_menus_lets_the_town_go_and_coming_back_shows_a_new_one()
    {
        Show();
        var first = _backdrop.World!;
        var map = first.Map!;
        Assert.NotNull(map.DarknessTexture.Texture);

        _runtime.Scenes.Load(OtherScene);
        Frame();
        Assert.Null(map.DarknessTexture.Texture);
        Assert.Null(_backdrop.World);
        Assert.Empty(first.Entities);

        _runtime.Scenes.Load(MenuScene);
        Frame();
        Show();
        Assert.True(_backdrop.Shown);
        Assert.NotSame(first, _backdrop.World);
    }

    public static TheoryData<Int2[], Int2, Vec2, Vec2> Paths => new()
    {
        // No camera region: the camera stands still at the first tile's centre, less the content corner.
        { [], new Int2(0, 0), new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f) },
        { [], new Int2(4, 2), new Vec2(-3.5f, -1.5f), new Vec2(-3.5f, -1.5f) },
        { [new Int2(7, 3)], new Int2(0, 0), new Vec2(7.5f, 3.5f), new Vec2(7.5f, 3.5f) },
        // The first and the last; those between are passed over.
        { [new Int2(7, 3), new Int2(40, 40), new Int2(20, 9)], new Int2(5, 1), new Vec2(2.5f, 2.5f), new Vec2(15.5f, 8.5f) },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_swing_runs_between_the_centres_of_the_first_and_the_last_camera_region(Int2[] cameras, Int2 corner, Vec2 from, Vec2 to)
    {
        CoordRegion[] regions = [new CoordRegion(new Int2(1, 1), RegionType.Spawn), .. cameras.Select(static c => new CoordRegion(c, RegionType.Camera))];
        var file = new MapFile
        {
            Header = new MapHeader { Width = 50, Height = 50, ContentCoords = corner, ContentSize = new Int2(50, 50) },
            Chunks = [new RegionChunk { Regions = regions }],
        };
        Assert.Equal((from, to), MenuBackdrop.CameraPath(file));
    }
}
