/*
 * Drives a SfxController in a headless runtime, with silent clips and settable volumes and library
 * in place of the real ones. Each test builds clips with Clip, plays them, and checks the returned
 * SfxPlayId, the number of free sources and the channel behind GetPlayer. The controller works
 * with ten sources, so counts are reckoned from ten. Volume changes, listener moves and finished
 * sounds show on playing channels only after a frame has run, which is why tests call _t.Frame
 * between a change and its check.
 */
using System.Numerics;
using Quarn.Client.Core.Sfx;
using Quarn.Client.Core.Support;
using Quarn.Engine.Audio;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Testing;

namespace Quarn.Client.Core.Sfx;

/// <summary>
/// Tests of one collection do not run in parallel with each other, which matters as
/// SfxController.Instance follows the latest controller made.
/// </summary>
[Collection(MainThreadState.Name)]
public sealed class SfxControllerTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();
    private readonly Volumes _volumes = new();
    private readonly Library _library = new();
    private readonly SfxController _sfx;
    private readonly SceneObject _listener;

    public SfxControllerTests()
    {
        // Both services are in place before the controller is added, so it finds them from its
        // first moment.
        ClientContext.Current.Presentation.SfxVolumes = _volumes;
        ClientContext.Current.Presentation.SfxLibrary = _library;
        _sfx = _t.Runtime.Scene.CreateObject("sfx").Add<SfxController>();
        _listener = _t.Runtime.Scene.CreateObject("ears");
        _sfx.Listener = _listener;
    }

    public void Dispose()
    {
        // The context lets go of this test's services before the runtime and its controller are
        // torn down.
        ClientContext.Current.Presentation.SfxVolumes = null;
        ClientContext.Current.Presentation.SfxLibrary = null;
        _t.Dispose();
    }

    /// <summary>
    /// Builds a clip from silent recordings named name0, name1 and so on, and registers it under
    /// its name, so that it can be played by object or by name. A second clip of the same name
    /// replaces the first in the library. The pitch is set off 1 so that a test can tell it was
    /// passed on.
    /// </summary>
    private SfxClip Clip(string name, double seconds = 1, int maxConcurrent = 20, bool loop = false, bool falloff = false, float volume = 1f, int variants = 1)
    {
        var clip = new SfxClip
        {
            Label = name,
            Clips = Enumerable.Range(0, variants).Select(i => _t.Runtime.Audio.LoadClip(name + i, SilentWav.Of(seconds), "wav")).ToArray(),
            MaxConcurrent = maxConcurrent,
            Loop = loop,
            Falloff = falloff,
            Volume = volume,
            Pitch = 1.25f,
        };
        _library.Clips[name] = clip;
        return clip;
    }

    [Fact]
    public void Ten_sources_the_eleventh_sound_is_dropped_and_finished_sounds_free_their_source()
    {
        var clip = Clip("hit", seconds: 0.5);
        // ToArray makes the ten calls here, once; a lazy sequence would play the sounds again at
        // each later use.
        var ids = Enumerable.Range(0, 10).Select(_ => _sfx.Play(clip, Vector2.Zero)).ToArray();
        Assert.All(ids, id => Assert.True(id.Playing));
        Assert.Equal(10, ids.Select(i => i.PlayerIndex).Distinct().Count());
        // The first sound lands on the highest index, 9, which the distance test below also counts
        // on.
        Assert.Equal(9, ids[0].PlayerIndex);
        // The clip allows 20 at once, so this refusal comes from having no free source and not
        // from the clip's own limit.
        Assert.Equal(SfxPlayId.Failed, _sfx.Play(clip, Vector2.Zero));
        Assert.Equal(SfxPlayId.Failed, _sfx.Play("hit", Vector2.Zero));
        Assert.Equal(0, _sfx.FreeSourceCount);
        var source = _sfx.GetPlayer(ids[0].PlayerIndex).Channel;
        Assert.True(source.IsPlaying);
        Assert.Equal(1.25f, source.Pitch);

        // A quarter second into a half-second sound nothing is free yet. The next frame brings the
        // time to 0.75, past the end, and one more leaves room for the controller to collect its
        // sources.
        _t.Frame(0.25);
        Assert.Equal(0, _sfx.FreeSourceCount);
        _t.Frame(0.5);
        _t.Frame();
        Assert.Equal(10, _sfx.FreeSourceCount);
        Assert.Equal(0, _sfx.PlayingCount(clip));
        // The sound ended by itself, so its id is stale and stopping it reports false.
        Assert.False(_sfx.Stop(ids[3]));
        Assert.True(_sfx.Play(clip, Vector2.Zero).Playing);
    }

    /// <summary>
    /// Every source busy with a clip of its own, then one clip on every source, then a mix: from the first sound of
    /// a started controller, playing and stopping allocate nothing, as in a fight that sounds more at once than before.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(1, 10)]
    [InlineData(3, 3)]
    public void Playing_and_stopping_allocate_nothing_from_the_first_sound(int clips, int copies)
    {
        var distinct = Enumerable.Range(0, clips).Select(i => Clip("clip" + i, seconds: 5)).ToArray();
        // Allocated before the measurement starts. The cases need 10, 10 and 9 sources, so none
        // goes over the ten there are.
        var ids = new SfxPlayId[clips * copies];
        // The process's first sounds load the types and code they use: made by a controller in another runtime,
        // so this controller and its runtime's audio are still untouched when measured.
        using (var other = new HeadlessRuntime())
        {
            var warm = other.Runtime.Scene.CreateObject("warm").Add<SfxController>();
            var a = other.Runtime.Audio.LoadClip("warm-a", SilentWav.Of(1), "wav");
            var b = other.Runtime.Audio.LoadClip("warm-b", SilentWav.Of(1), "wav");
            var warmIds = new[]
            {
                warm.Play(new SfxClip { Label = "warm-a", Clips = [a], MaxConcurrent = 4 }, Vector2.Zero),
                warm.Play(new SfxClip { Label = "warm-b", Clips = [b], MaxConcurrent = 4 }, Vector2.Zero),
            };
            // Stopping is warmed up too, since it lies inside the measured loop.
            Array.ForEach(warmIds, id => warm.Stop(id));
        }
        _t.Frame();
        // This counter covers the calling thread only, so allocations on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < ids.Length; i++)
            {
                ids[i] = _sfx.Play(distinct[i % clips], Vector2.Zero);
            }
            for (int i = 0; i < ids.Length; i++)
            {
                // Seven shares no factor with 10 or 9, so every id is stopped exactly once but out
                // of order. With ten ids the order is 0, 7, 4, 1, 8, 5, 2, 9, 6, 3.
                _sfx.Stop(ids[(i * 7) % ids.Length]);
            }
        }
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Playing records whether the call got a source: it is still true here although every
        // sound has been stopped. The ids are those of the last round.
        Assert.All(ids, id => Assert.True(id.Playing, "a sound was dropped"));
        Assert.Equal(10, _sfx.FreeSourceCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Missing_or_empty_clips_are_failures()
    {
        Assert.Equal(SfxPlayId.Failed, _sfx.Play("nothing", Vector2.Zero));
        // The cast picks the overload, since a bare null would fit the string one as well.
        Assert.Equal(SfxPlayId.Failed, _sfx.Play((SfxClip?)null, Vector2.Zero));
        Assert.Equal(SfxPlayId.Failed, _sfx.Play(new SfxClip { Label = "empty" }, Vector2.Zero));
        Assert.False(_sfx.Stop(SfxPlayId.Failed));
        Assert.Equal(10, _sfx.FreeSourceCount);
    }

    [Fact]
    public void At_the_limit_a_short_sound_is_dropped_a_loop_moves_to_the_nearer_emitter()
    {
        var shot = Clip("shot", maxConcurrent: 2);
        Assert.True(_sfx.Play(shot, new Vector2(1, 0)).Playing);
        Assert.True(_sfx.Play(shot, new Vector2(2, 0)).Playing);
        // Eight sources are free, so it is the clip's limit of 2 that drops this sound.
        Assert.Equal(SfxPlayId.Failed, _sfx.Play(shot, new Vector2(3, 0)));

        var fire = Clip("fire", maxConcurrent: 2, loop: true, falloff: true);
        var near = _sfx.Play(fire, new Vector2(3, 0));
        var far = _sfx.Play(fire, new Vector2(20, 0));
        // The listener is at the origin and the loops at 3 and 20 units. A newcomer at 25 is
        // farther than both and is refused; the next one, at 5, beats the one at 20 and takes over
        // its source.
        Assert.Equal(SfxPlayId.Failed, _sfx.Play(fire, new Vector2(25, 0)));
        var moved = _sfx.Play(fire, new Vector2(0, 5));
        Assert.Equal(far.PlayerIndex, moved.PlayerIndex);
        // The source stays the same and only its play number goes up, which is what tells the old
        // id from the new.
        Assert.Equal(far.PlayId + 1, moved.PlayId);
        Assert.Equal(new Vector2(0, 5), _sfx.GetPlayer(moved.PlayerIndex).Origin);
        Assert.Equal(2, _sfx.PlayingCount(fire));
        // Two shots and two fires hold four of the ten sources.
        Assert.Equal(6, _sfx.FreeSourceCount);
        // The old id went stale with the move; the new one stops the sound.
        Assert.False(_sfx.Stop(far));
        Assert.True(_sfx.Stop(moved));
        Assert.False(_sfx.Stop(moved));
        Assert.True(_sfx.Stop(near));
        Assert.Equal(0, _sfx.PlayingCount(fire));
    }

    [Fact]
    public void Emitters_past_thirty_five_units_are_not_heard_except_sounds_without_a_place()
    {
        var step = Clip("step", falloff: true);
        _listener.WorldPosition = new Vector3(10, 10, 0);
        // 21² + 28² = 35²: exactly at the edge is still heard.
        Assert.True(_sfx.Play(step, new Vector2(31, 38)).Playing);
        // 21.1² + 28² = 1229.21, just over 35² = 1225.
        Assert.Equal(SfxPlayId.Failed, _sfx.Play(step, new Vector2(31.1f, 38)));
        // A zero position means no place at all, so this sound keeps full volume even after the
        // listener moves far away.
        var unplaced = _sfx.Play(step, Vector2.Zero);
        Assert.True(unplaced.Playing);
        _listener.WorldPosition = new Vector3(500, 500, 0);
        _t.Frame();
        Assert.Equal(1f, _sfx.GetPlayer(unplaced.PlayerIndex).Channel.Volume);

        // The first sound took source 9, so this is the step at (31, 38). Out of range it falls
        // silent but keeps its source.
        var placed = _sfx.GetPlayer(9).Channel;
        Assert.Equal(0f, placed.Volume);
        _listener.WorldPosition = new Vector3(31, 34, 0);
        _t.Frame();
        // Four units away: 1 / (4 × 1 / 1 + 1).
        Assert.Equal(0.2f, placed.Volume, 5);
    }

    [Fact]
    public void Master_fifty_times_effects_fifty_plays_at_a_quarter_also_for_sounds_already_playing()
    {
        var bell = Clip("bell", seconds: 10, volume: 0.8f);
        var id = _sfx.Play(bell, Vector2.Zero, volumeScalar: 0.5f);
        var source = _sfx.GetPlayer(id.PlayerIndex).Channel;
        // The clip's 0.8 times the call's 0.5.
        Assert.Equal(0.4f, source.Volume, 5);
        _volumes.MasterVolume = 50;
        _volumes.SfxVolume = 50;
        Assert.Equal(0.25f, _sfx.OptionsVolume);
        // OptionsVolume follows the settings at once, but a playing channel is updated in the
        // frame: 0.8 × 0.5 × 0.25 = 0.1.
        _t.Frame();
        Assert.Equal(0.1f, source.Volume, 5);
        var second = _sfx.Play(bell, Vector2.Zero);
        Assert.Equal(0.2f, _sfx.GetPlayer(second.PlayerIndex).Channel.Volume, 5);
    }

    [Fact]
    public void Variants_are_chosen_among_the_clips()
    {
        var clip = Clip("swing", variants: 3);
        var chosen = new HashSet<AudioClip>();
        for (int i = 0; i < 40; i++)
        {
            var id = _sfx.Play(clip, Vector2.Zero);
            chosen.Add(_sfx.GetPlayer(id.PlayerIndex).Channel.Clip!);
            // Each sound gives its source back, so forty plays never run out. If the picks are
            // even and independent, missing one of three variants has odds of about 3 in ten
            // million.
            Assert.True(_sfx.Stop(id));
        }
        Assert.Equal(3, chosen.Count);
        Assert.Subset(clip.Clips.ToHashSet(), chosen);
    }

    [Fact]
    public void The_latest_controller_is_the_instance_until_destroyed()
    {
        Assert.Same(_sfx, SfxController.Instance);
        var world = _t.Runtime.Scene.CreateObject("world sfx").Add<SfxController>();
        Assert.Same(world, SfxController.Instance);
        world.Object.DestroyNow();
        // Destroying the latest controller leaves no instance; the earlier one does not step back
        // in, although it still exists.
        Assert.Null(SfxController.Instance);
    }

    [Fact]
    public void Footsteps_sound_at_once_after_standing_or_landing_then_every_sixteen_tenths()
    {
        Clip("grass", seconds: 0.1, maxConcurrent: 10);
        var ground = new ObjectDefinition();
        // Set by reflection, so the property must keep a setter. The name leads to the clip
        // registered above.
        typeof(ObjectDefinition).GetProperty(nameof(ObjectDefinition.Sfx))!.SetValue(ground, "grass");
        var walker = new Walker { Sfx = _sfx, Controlled = true };
        var steps = new FootstepSfx();
        steps.Setup(walker);
        steps.UpdateGround(ground);
        Assert.Same(_library.Clips["grass"], steps.Clip);

        // No movement yet, so no sound.
        Assert.False(steps.Update().Playing);
        walker.WorldPosition = new Vector3(0.5f, 0, 0);
        var first = steps.Update();
        Assert.True(first.Playing);
        Assert.Equal(1f, _sfx.GetPlayer(first.PlayerIndex).VolumeScalar);
        // One unit since the last step is short of 1.6; at 2.2 the distance is 1.7 and the next
        // step sounds.
        walker.WorldPosition = new Vector3(1.5f, 0, 0);
        Assert.False(steps.Update().Playing);
        walker.WorldPosition = new Vector3(2.2f, 0, 0);
        Assert.True(steps.Update().Playing);

        walker.WorldPosition = new Vector3(2.5f, 0, -1);
        Assert.False(steps.Update().Playing);
        // Only 0.4 units from the last step, yet it sounds because the walker was off the ground
        // in the update before, and at three times the scale.
        walker.WorldPosition = new Vector3(2.6f, 0, 0);
        var landing = steps.Update();
        Assert.Equal(3f, _sfx.GetPlayer(landing.PlayerIndex).VolumeScalar);

        walker.Controlled = false;
        walker.WorldPosition = new Vector3(2.6f, 0, 0);
        // An update without movement counts as standing, so the next 0.1 units sound at once, at
        // half scale for a walker that is not controlled.
        steps.Update();
        walker.WorldPosition = new Vector3(2.7f, 0, 0);
        var other = steps.Update();
        Assert.Equal(0.5f, _sfx.GetPlayer(other.PlayerIndex).VolumeScalar);
        steps.UpdateGround(null);
        Assert.Null(steps.Clip);
    }

    private sealed class Walker : IFootstepWalker
    {
        public Vector3 WorldPosition { get; set; }

        public bool Controlled { get; set; }

        public SfxController? Sfx { get; set; }
    }

    private sealed class Volumes : ISfxVolumeSettings
    {
        public int MasterVolume { get; set; } = 100;

        /// <summary>
        /// Volumes are percentages: 100 for both gives a factor of 1.
        /// </summary>
        public int SfxVolume { get; set; } = 100;
    }

    private sealed class Library : ISfxLibrary
    {
        public Dictionary<string, SfxClip> Clips { get; } = [];

        /// <summary>
        /// An unknown name gives null, which Play turns into a failure.
        /// </summary>
        public SfxClip? Get(string name) => Clips.GetValueOrDefault(name);
    }
}
