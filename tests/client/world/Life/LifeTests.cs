/*
 * Checks the world's camera, weather, leaving, map entry, discovery records and boss fading
 * against recorders in place of a running client. Each fixture test gets its own world from Make,
 * drives a system directly or delivers a data record, and compares the world's state with what
 * LifeMap and Shown took down. FrameDelta fixes the length of a frame, and task sources hold back
 * reads and saves, so overlapping work happens in a chosen order. MapBytes produces small readable
 * map files, while GatedStream can delay their reading and tells whether they were closed.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Life;

public sealed class LifeTests
{
    private const ushort Knight = 100;
    private const ushort Ogre = 400;

    private static LifeFixture Make()
    {
        var f = new LifeFixture();
        f.Core.Define("""{"class": "character", "Type": 100, "Name": "Knight"}""");
        // The types must be defined before a test spawns them. The Boss flag lets the ogre count
        // as a boss in the fading test.
        f.Core.Define("""{"class": "enemy", "Type": 400, "Name": "Ogre", "Flags": "Boss"}""");
        return f;
    }

    /// <summary>
    /// An interval that fits is only shifted: 2 to 6 starts 2 below the range 4 to 20 and becomes 4
    /// to 8, and 18 to 24 ends 4 above it and becomes 14 to 20. One longer than its range is
    /// centred on it: 0 to 20 has length 20 against 6, so it is laid around the middle 7, giving -3
    /// to 17.
    /// </summary>
    [Theory]
    [InlineData(2, 6, 4, 20, 4, 8)]
    [InlineData(18, 24, 4, 20, 14, 20)]
    [InlineData(0, 20, 4, 10, -3, 17)]
    [InlineData(5, 9, 4, 20, 5, 9)]
    public void Clamp_fit_moves_an_interval_into_its_range_or_centres_it(float a, float b, float lo, float hi, float ea, float eb) =>
        Assert.Equal(new Vec2(ea, eb), CameraFit.ClampFit(new Vec2(a, b), new Vec2(lo, hi)));

    [Fact]
    public void The_camera_glides_to_a_target_30_tiles_away_and_jumps_to_one_farther()
    {
        using var f = Make();
        f.Player(1, Knight, 0, 0);
        f.Core.Clock.FrameDelta = 0.1f;
        f.World.CameraSystem.SetCameraPosition(new Vec2(0, 0), default);

        // The camera is put back to the origin before each measured call, so the result comes from
        // that one placement and not from earlier movement.
        f.World.CameraSystem.CameraView.WorldPosition = new Vec2(0, 0);
        f.World.CameraSystem.SetCameraPosition(new Vec2(30, 0), default);
        // One frame of 0.1 covers 0.9 of the 30 tiles, 3 percent of the way. A distance of exactly
        // 30 still glides; the case below shows that 30.01 is crossed in one call.
        Assert.Equal(0.9f, f.World.CameraSystem.CameraView.WorldPosition.X, 4);

        f.World.CameraSystem.CameraView.WorldPosition = new Vec2(0, 0);
        f.World.CameraSystem.SetCameraPosition(new Vec2(30.01f, 0), default);
        Assert.Equal(30.01f, f.World.CameraSystem.CameraView.WorldPosition.X, 4);
        // The map is given the position the camera actually took, which after a jump is the target
        // itself.
        Assert.Equal(new Vec2(30.01f, 0), f.Map.ViewPosition);
    }

    [Theory]
    // The played glide with the move control held: the camera runs ahead of the walk, short of the full lead.
    [InlineData(CameraView.PlayedLerpSpeed, 1f, 1f, 3f)]
    // Let go, the lead is gone and the camera keeps close behind.
    [InlineData(CameraView.PlayedLerpSpeed, 0f, -1.5f, 0f)]
    // The bare default glide with no input read: the walk outruns the camera by many tiles.
    [InlineData(3f, 0f, -30f, -8f)]
    public void A_walk_of_five_tiles_a_second_leaves_the_camera_ahead_only_with_the_played_glide_and_the_held_input(
        float lerpSpeed, float magnitude, float lowest, float highest)
    {
        using var f = Make();
        f.Player(1, Knight, 0, 0);
        // The input is read through a delegate, so the test holds the control at a constant
        // strength for the whole walk.
        f.World.Life.MoveInputMagnitude = () => magnitude;
        f.World.CameraSystem.CameraView.CameraLerpSpeed = lerpSpeed;
        f.Core.Clock.FrameDelta = 1 / 60f;
        f.World.CameraSystem.SetCameraPosition(new Vec2(0, 0), default);
        float x = 0;
        // Four seconds at 60 frames a second move the target 20 tiles in steps of 5/60. That gives
        // the lead or the lag time to build up before it is measured.
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            x += 5 / 60f;
            f.World.CameraSystem.SetCameraPosition(new Vec2(x, 0), new Vec2(5 / 60f, 0));
        }
        // A positive value means the camera is in front of the walker and a negative one that it
        // trails. Ranges are used because the test pins the character of the glide and not an
        // exact figure.
        float ahead = f.World.CameraSystem.CameraView.WorldPosition.X - x;
        Assert.InRange(ahead, lowest, highest);
    }

    [Fact]
    public void In_the_fixed_style_the_camera_sits_on_the_point_and_a_zone_fits_the_view_in_the_lerp_style()
    {
        using var f = Make();
        f.Player(1, Knight, 0, 0);
        f.World.CameraSystem.CameraView.CameraOffset = new Vec2(0, 1);
        f.World.CameraSystem.CameraView.HalfHeight = 5;
        f.World.CameraSystem.CameraView.Aspect = 2;
        f.Map.CameraZones.Add(new Seams.CameraZoneBounds(1, 0, 0, 4, 4));
        f.World.Life.Options.CameraFollowStyle.Set("Fixed");
        // The zone is already in the map but has no effect in this style, and neither has the
        // movement of (1, 0): the point (2, 2) plus the offset (0, 1) gives (2, 3).
        f.World.CameraSystem.SetCameraPosition(new Vec2(2, 2), new Vec2(1, 0));
        Assert.Equal(new Vec2(2, 3), f.World.CameraSystem.CameraView.WorldPosition);

        f.World.Life.Options.CameraFollowStyle.Set("Lerp");
        // Starting this far off makes the distance exceed 30 tiles, so the camera jumps and the
        // fitted position shows after one call. The view is 20 wide and 10 high. Sideways the
        // grown zone runs from -6 to 10, only 16 wide, so x is its middle, 2. Upwards it runs from
        // -4 to 7, and a view around 3 would reach 8, so it moves down by 1 to 2.
        f.World.CameraSystem.CameraView.WorldPosition = new Vec2(100, 100);
        f.World.CameraSystem.SetCameraPosition(new Vec2(2, 2), default);
        // Grown by 6 left and right the zone is narrower than the view, which is centred on it; grown by 4 below
        // and 3 above it is taller, so the view (raised by the offset) is pushed down inside it.
        Assert.Equal(new Vec2(2, 2), f.World.CameraSystem.CameraView.WorldPosition);
    }

    [Fact]
    public void Weather_steps_its_intensity_and_light_at_rates_fixed_when_the_record_arrives()
    {
        using var f = Make();
        // The effect takes its light when it is created, so this has to come before the weather is
        // delivered.
        f.Shown.RainLight = 0.5f;
        f.Core.Deliver(new WeatherData(WeatherType.Rain, 255));
        f.Core.Clock.FrameDelta = 0.5f;
        f.World.LifeSystem.WeatherFrame();
        f.World.LifeSystem.WeatherFrame();
        // Two frames of 0.5 raise the intensity from 0 to 0.6, which is 0.3 a frame, and lower the
        // light from 1 to 0.875, which is 0.0625 a frame.
        Assert.Equal(0.6f, f.World.LifeSystem.Weather.Intensity, 4);
        Assert.Equal(0.875f, f.World.LifeSystem.Weather.LightIntensity, 4);
        // The light needs eight frames in all to fall by 0.5 at 0.0625 each, so six more bring it
        // exactly to its goal. The intensity is there after four and must stay at 1 without
        // overshooting.
        for (int i = 0; i < 6; i++)
        {
            f.World.LifeSystem.WeatherFrame();
        }
        Assert.Equal(1f, f.World.LifeSystem.Weather.Intensity);
        Assert.Equal(0.5f, f.World.LifeSystem.Weather.LightIntensity);
        var effect = Assert.Single(f.Shown.WeatherEffects);
        Assert.Equal(1f, effect.Intensity);

        f.Core.Deliver(new WeatherData(WeatherType.Rain, 128));
        // A new strength for the same kind of weather keeps the running effect; making another
        // would start the display afresh.
        Assert.Same(effect, f.World.LifeSystem.Weather.Effect);
        // Clearing the world gives the effect back and resets both values at once, to no intensity
        // and full light, without stepping towards them.
        f.World.ClearWorld();
        Assert.True(effect.Returned);
        Assert.Equal((0f, 1f), (f.World.LifeSystem.Weather.Intensity, f.World.LifeSystem.Weather.LightIntensity));
    }

    /// <summary>
    /// The third value is the largest step allowed in either direction. From 1 to 1.2 with 0.5 the
    /// result stops at 1.2 and does not overshoot, while from 2 to 1 with 0.25 it gets as far as
    /// 1.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, 1f)]
    [InlineData(1f, 2f, 0.5f, 1.5f)]
    [InlineData(1f, 1.2f, 0.5f, 1.2f)]
    [InlineData(2f, 1f, 0.25f, 1.75f)]
    public void Fixed_lerp_steps_by_at_most_its_amount(float a, float b, float v, float expected) =>
        Assert.Equal(expected, WeatherState.FixedLerp(a, b, v));

    [Fact]
    public void Leaving_is_asked_once_and_cancelling_always_tells_the_server()
    {
        using var f = Make();
        f.World.LifeSystem.StartDisconnect();
        f.World.LifeSystem.StartDisconnect();
        // The second start adds nothing, because a departure is already under way.
        Assert.Equal(["DisconnectStartData"], f.Pushed.Select(p => p.GetType().Name));
        Assert.True(f.World.LifeSystem.Disconnecting);
        f.World.LifeSystem.StopDisconnect();
        f.World.LifeSystem.StopDisconnect();
        // Cancelling has no such guard: the second call is sent as well, though Disconnecting is
        // already false.
        Assert.Equal(["DisconnectStartData", "DisconnectCancelData", "DisconnectCancelData"], f.Pushed.Select(p => p.GetType().Name));
        Assert.False(f.World.LifeSystem.Disconnecting);
    }

    [Fact]
    public void The_ceiling_reveal_is_forced_on_the_second_placement_after_each_change_of_control()
    {
        using var f = Make();
        f.Player(1, Knight, 3, 3);
        for (int i = 0; i < 3; i++)
        {
            f.World.CameraSystem.SetCameraPosition(new Vec2(3, 3), default);
        }
        // Control passes to a second entity in the batch that spawns it, which has to start the
        // count of placements again.
        f.Core.Step(() => f.Core.Batch(f.Core.Spawn(2, Knight, 4, 4), (2, () => f.Core.Deliver(new ControlData(2)))));
        for (int i = 0; i < 3; i++)
        {
            f.World.CameraSystem.SetCameraPosition(new Vec2(4, 4), default);
        }
        // Only the last six reveals are compared, three for each entity, so anything recorded
        // during setup does not matter. In both groups the second one is forced.
        Assert.Equal([false, true, false, false, true, false], f.Map.Reveals.TakeLast(6).Select(r => r.Force));
    }

    [Fact]
    public async Task A_later_world_entry_supersedes_an_earlier_one_still_reading_its_map()
    {
        using var f = Make();
        var gate = new TaskCompletionSource();
        // Only the slow map waits for the gate, so its entry is sure to be still reading while the
        // fast one runs to its end.
        f.World.Life.OpenData = name => name == "slow.map" ? new GatedStream(MapBytes(30, 30), gate.Task) : new MemoryStream(MapBytes(12, 8));

        var slow = f.World.LifeSystem.NewWorldAsync(new MapInfoData("Slow", "slow.map", new Int2(30, 30), MapFlags.None));
        // The record claims 40 by 40 while the file holds 12 by 8; the difference shows below
        // which of the two sizes the world takes.
        var fast = await f.World.LifeSystem.NewWorldAsync(new MapInfoData("Fast", "fast.map", new Int2(40, 40), MapFlags.Parties));
        // The slow read may finish only now, after the other world has been entered. Its entry
        // must notice this and return null without touching the map.
        gate.SetResult();
        Assert.Null(await slow);

        Assert.NotNull(fast);
        Assert.Equal(new Int2(12, 8), f.Map.Size);
        // A single entry proves that the overtaken read never reached the map, not even for a
        // moment.
        Assert.Equal(["new map 12x8"], f.Map.Calls.Where(c => c.StartsWith("new map", StringComparison.Ordinal)));
        Assert.Equal("fast.map", f.World.MapInfo.FileName.GetString());
        Assert.Equal(new Int2(12, 8), f.World.MapInfo.MapSize);
        Assert.Equal(MapFlags.Parties, f.World.MapInfo.Flags);
        // The map and the discovery record share one size, the map file's.
        Assert.Equal(new Int2(12, 8), f.World.LifeSystem.Discovery!.MapSize);
        Assert.True(f.World.LifeSystem.Parties);
    }

    [Fact]
    public async Task A_world_that_cannot_be_read_is_logged_shown_and_left_and_its_file_is_closed()
    {
        using var f = Make();
        // Five bytes are too few for a map, and the completed gate lets the read fail without
        // waiting. The stream is kept in a variable so its closing can be checked.
        var broken = new GatedStream([1, 2, 3, 4, 5], Task.CompletedTask);
        f.World.Life.OpenData = name => name == "broken.map" ? broken : null;

        Assert.Null(await f.World.LifeSystem.NewWorldAsync(new MapInfoData("Broken", "broken.map", new Int2(10, 10), MapFlags.None)));
        Assert.True(broken.Disposed);
        Assert.True(f.World.LifeSystem.Left);
        Assert.Contains(f.Shown.Events, e => e.StartsWith("alert ", StringComparison.Ordinal));
        Assert.Contains(f.Core.Recorder.Logs, l => l.StartsWith("Could not enter the world broken.map", StringComparison.Ordinal));

        // A second fixture is needed because Left is already true in the first. Here no stream can
        // be opened at all, and the outcome must be the same.
        using var g = Make();
        g.World.Life.OpenData = _ => null;
        Assert.Null(await g.World.LifeSystem.NewWorldAsync(new MapInfoData("Gone", "gone.map", new Int2(10, 10), MapFlags.None)));
        Assert.True(g.World.LifeSystem.Left);
    }

    [Fact]
    public async Task A_world_without_a_map_file_is_an_empty_map_of_its_size_without_discovery()
    {
        using var f = Make();
        Assert.NotNull(f.World);
        // Null is also the result of an entry without a map file, so it doesn't mean failure by
        // itself; Left, which stays false here, tells the two apart.
        Assert.Null(await f.World.LifeSystem.NewWorldAsync(new MapInfoData("Hub", "", new Int2(20, 10), MapFlags.None)));
        Assert.Equal(new Int2(20, 10), f.Map.Size);
        Assert.Null(f.World.LifeSystem.Discovery);
        Assert.False(f.World.LifeSystem.Left);
        // StartData has to be pushed within these three frames, so having no file to read must not
        // keep the world from starting.
        f.Core.Frame();
        f.Core.Frame();
        f.Core.Frame();
        Assert.Contains(f.Pushed, p => p is StartData);
    }

    [Fact]
    public async Task Reloading_a_map_saves_the_old_record_first_and_saves_of_one_file_never_overlap()
    {
        using var f = Make();
        f.World.Life.OpenData = _ => new MemoryStream(MapBytes(12, 8));
        await f.World.LifeSystem.NewWorldAsync(new MapInfoData("A", "a.map", new Int2(12, 8), MapFlags.None));
        var first = (TestDiscovery)f.World.LifeSystem.Discovery!;
        var gate = new TaskCompletionSource();
        // The gate must be in place before the reload, which begins to save this record as it
        // replaces it.
        first.SaveGate = gate;

        // This returns although the old record's save is still held, so a reload must not wait for
        // the save to finish; otherwise the test would hang here.
        await f.World.LifeSystem.ReloadMapAsync();
        var second = (TestDiscovery)f.World.LifeSystem.Discovery!;
        Assert.NotSame(first, second);
        // Clearing ends the second record, whose save goes to the same file and has to queue
        // behind the held one.
        f.World.ClearWorld();
        Assert.Null(f.World.LifeSystem.Discovery);
        // The pause gives a save that does not queue the time to write its entry, which would then
        // stand between the first start and end.
        await Task.Delay(50);
        gate.SetResult();
        await f.World.LifeSystem.DiscoverySavesDone;

        var saves = f.Shown.Events.Where(e => e.StartsWith("save", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["save start a.map.dis 12", "save end a.map.dis 12", "save start a.map.dis 12", "save end a.map.dis 12"], saves);
    }

    [Fact]
    public void Fading_follows_the_nearest_living_boss_within_40_tiles_of_the_player()
    {
        using var f = Make();
        f.Player(1, Knight, 0, 0);
        var a = f.Spawn(2, Ogre, 10, 3);
        f.Spawn(3, Ogre, 10, -3);

        // Both ogres are 3 tiles from the point (10, 0), and the expected answer for this tie is
        // the one spawned first.
        Assert.True(f.World.Interaction.GetOpacity(new Vec2(10, 0), out var boss, out float distance));
        Assert.Same(a, boss);
        Assert.Equal(3f, distance, 4);

        // This point is 41 tiles from the player, while the ogres are only about 10.4 from the
        // player and 31.1 from the point. It is the point's own distance from the player that goes
        // past 40. Without a boss the outputs are null and the largest float.
        Assert.False(f.World.Interaction.GetOpacity(new Vec2(41, 0), out boss, out distance));
        Assert.Null(boss);
        Assert.Equal(float.MaxValue, distance);
    }

    [Fact]
    public async Task Revealing_a_label_marks_its_zones_and_an_unknown_label_does_nothing()
    {
        using var f = Make();
        f.World.Life.OpenData = _ => new MemoryStream(MapBytes(12, 8));
        await f.World.LifeSystem.NewWorldAsync(new MapInfoData("A", "a.map", new Int2(12, 8), MapFlags.None));
        var zone = new AreaZoneChunk { Label = "North", Points = [new Coord(new Int2(1, 2)), new Coord(new Int2(3, 4))] };
        f.Map.Labels["North"] = [zone];

        // The record is passed by reference, so it needs a variable of its own.
        var unknown = new RevealMapData("South");
        f.World.LifeSystem.RevealMap(ref unknown);
        Assert.DoesNotContain(f.Shown.Events, e => e.StartsWith("notification", StringComparison.Ordinal));

        var north = new RevealMapData("North");
        f.World.LifeSystem.RevealMap(ref north);
        // The points of the zone go straight into the discovery record, which is why a world with
        // a readable map had to be entered first.
        Assert.Equal([new Int2(1, 2), new Int2(3, 4)], ((TestDiscovery)f.World.LifeSystem.Discovery!).Marked);
        Assert.Equal(["merchant closed", "notification The map has been revealed"], f.Shown.Events.Where(e => e.StartsWith("merchant", StringComparison.Ordinal) || e.StartsWith("notification", StringComparison.Ordinal)));

        // Only the first location is expected: its tile has a zone with LocationId 0. The second
        // has a zone with LocationId 3, and the tile of the third has no zone.
        f.Map.AreaZones[new Int2(5, 5)] = new AreaZoneChunk { LocationId = 0 };
        f.Map.AreaZones[new Int2(6, 6)] = new AreaZoneChunk { LocationId = 3 };
        f.Map.TravelLocations.AddRange([(7, new Int2(5, 5)), (8, new Int2(6, 6)), (9, new Int2(9, 9))]);
        Assert.Equal([(ushort)7], f.World.LifeSystem.GetDiscoveredTravelLocations().Select(l => l.Type));
    }

    [Fact]
    public async Task A_world_behind_the_menus_neither_keeps_a_discovery_record_nor_saves_one()
    {
        using var f = Make();
        f.World.IsMenu = true;
        f.World.Life.OpenData = _ => new MemoryStream(MapBytes(12, 8));
        await f.World.LifeSystem.NewWorldAsync(new MapInfoData("Main Menu", "city.map", Int2.Zero, MapFlags.None));
        // The size in the record was zero, so these dimensions can only have come from the map
        // file.
        Assert.Equal(new Int2(12, 8), f.Map.Size);
        Assert.Null(f.World.LifeSystem.Discovery);
        await f.World.LifeSystem.ReloadMapAsync();
        Assert.Null(f.World.LifeSystem.Discovery);
        f.World.ClearWorld();
        await f.World.LifeSystem.DiscoverySavesDone;
        // Every entry of a discovery record carries its file name, so the absence of ".dis" rules
        // out saves and disposals alike.
        Assert.DoesNotContain(f.Shown.Events, e => e.Contains(".dis", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_map_that_cannot_be_read_sends_a_played_world_to_the_menus_but_not_the_world_behind_them(bool menu)
    {
        using var f = Make();
        f.World.IsMenu = menu;
        f.World.Life.OpenData = _ => new MemoryStream([1, 2, 3, 4, 5]);
        // A running client, whose scenes the world can ask for.
        f.Core.Context.Runtime = f.Core.Runtime;
        // The scene must be registered before the world can ask for it. Its body is empty, as only
        // the pending request is checked.
        f.Core.Runtime.Scenes.Register(Core.Loading.SceneNav.MenuScene, static _ => { });
        try
        {
            Assert.Null(await f.World.LifeSystem.NewWorldAsync(new MapInfoData("Broken", "broken.map", Int2.Zero, MapFlags.None)));
            // The menus asking for themselves again would fail on the same map for ever.
            Assert.Equal(menu ? null : Core.Loading.SceneNav.MenuScene, f.Core.Runtime.Scenes.Pending);
        }
        finally
        {
            // The runtime is taken out again even if an assertion fails, before the fixture is
            // disposed at the end of the method.
            f.Core.Context.Runtime = null;
        }
    }

    internal static byte[] MapBytes(int width, int height)
    {
        // The file has a header and no chunks, so a world made from it has a size but no content,
        // and a test adds the walls or zones it needs to LifeMap.
        var file = new MapFile
        {
            Header = new MapHeader { Width = width, Height = height, ContentSize = new Int2(width, height) },
            Chunks = [],
        };
        using var stream = new MemoryStream();
        MapFile.Write(file, stream);
        return stream.ToArray();
    }
}

/// <summary>A stream of fixed bytes whose reads wait for a gate, and which says when it was closed.</summary>
public sealed class GatedStream(byte[] bytes, Task gate) : Stream
{
    private readonly MemoryStream _inner = new(bytes);

    public bool Disposed { get; private set; }

    public override bool CanRead => true;

    /// <summary>
    /// Readers must go through the bytes once from front to back; moving the position throws.
    /// </summary>
    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => throw new NotSupportedException();
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        // A synchronous read blocks its thread until the gate opens, so a test that opens the gate
        // later on the same thread must read asynchronously.
        gate.GetAwaiter().GetResult();
        return _inner.Read(buffer, offset, count);
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // The wait comes before any byte is handed out and applies to each read, though once the
        // gate is open it costs nothing. If the gate's task fails, so does the read.
        await gate.ConfigureAwait(false);
        return _inner.Read(buffer.Span);
    }

    /// <summary>
    /// Sent to the overload above so that both asynchronous forms pass the same gate.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // Closing a stream ends up here too, so the flag is set whether the reader closes or
        // disposes it.
        Disposed = true;
        base.Dispose(disposing);
    }
}
