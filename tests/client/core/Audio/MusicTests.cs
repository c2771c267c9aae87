/*
 * Drives a MusicController and its two MusicPlayers frame by frame through volumes, layers,
 * transitions and fades. A frame lasts 0.125 s, and a request that is not immediate must stand for
 * 24 frames, 3 s, before it takes effect. The controller then swaps its players: the new
 * MainPlayer takes the requested set while the other fades out. Tests therefore read MainPlayer
 * again after a change, and keep the old one beforehand if they need it.
 */
using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Support;
using Quarn.Engine.Audio;
using Quarn.Testing;

namespace Quarn.Client.Core.Audio;

[Collection(MainThreadState.Name)]
public sealed class MusicTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();
    private readonly Volumes _volumes = new();
    private readonly MusicController _controller;
    private readonly MusicPlayer _a;
    private readonly MusicPlayer _b;

    public MusicTests()
    {
        // The volume settings live in the shared context, from which the players read them;
        // Dispose takes them out again.
        ClientContext.Current.Presentation.MusicVolumes = _volumes;
        var root = _t.Runtime.Scene.CreateObject("music");
        _controller = root.Add<MusicController>();
        _a = Player("a", 4);
        _b = Player("b", 4);
        _controller.MainPlayer = _a;
        _controller.TransitionPlayer = _b;
    }

    public void Dispose()
    {
        ClientContext.Current.Presentation.MusicVolumes = null;
        _t.Dispose();
    }

    /// <summary>
    /// Both start at 100, so a source at full fade has volume 1 unless a test lowers them.
    /// </summary>
    private sealed class Volumes : IMusicVolumeSettings
    {
        public int MusicVolume { get; set; } = 100;

        public int MasterVolume { get; set; } = 100;
    }

    /// <summary>
    /// Builds a player with a fixed number of sources, one for each layer that can sound, each on a
    /// child object of its own.
    /// </summary>
    private MusicPlayer Player(string name, int sources)
    {
        var o = _t.Runtime.Scene.CreateObject(name);
        var player = o.Add<MusicPlayer>();
        player.AudioSources = Enumerable.Range(0, sources).Select(i => o.CreateChild("source " + i).Add<AudioSource>()).ToArray();
        return player;
    }

    /// <summary>
    /// Silence of an exact length gives the clip a known duration, so positions and the end of an
    /// intro can be counted in frames.
    /// </summary>
    private AudioClip Clip(string name, double seconds) => _t.Runtime.Audio.LoadClip(name, SilentWav.Of(seconds), "wav");

    /// <summary>
    /// At the default 20 s a layer does not wrap around during a test: the cross-fade test runs 53
    /// frames, about 6.6 s.
    /// </summary>
    private MusicSet Set(string label, int layers, double seconds = 20, AudioClip? intro = null) => new()
    {
        Label = label,
        Intro = intro,
        LoopLayers = Enumerable.Range(0, layers).Select(i => Clip(label + i, seconds)).ToArray(),
    };
    [Fact]
    public void The_volume_is_music_times_master_times_the_sets()
    {
        _volumes.MusicVolume = 50;
        _volumes.MasterVolume = 80;
        var set = Set("town", 1);
        _controller.Play(set, immediate: true);
        _t.Frame();
        Assert.Same(set, _controller.CurrentSet);
        // Either player may have become the main one, so this takes whichever has a volume.
        Assert.Equal(0.4f, _a.Volume == 0 ? _b.Volume : _a.Volume, 5);
        var main = _controller.MainPlayer!;
        Assert.Equal(FadeDirection.None, main.FadeDirection);
        Assert.True(main.AudioSources[0].IsPlaying);
        Assert.Equal(0.4f, main.AudioSources[0].Volume, 5);
        // The set's own volume is a third factor, 0.5 * 0.8 * 0.5 = 0.2, and reaches a source that
        // is already playing on the next frame.
        set.Volume = 0.5f;
        _t.Frame();
        Assert.Equal(0.2f, main.AudioSources[0].Volume, 5);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void The_layer_is_clamped_to_the_layers_and_the_sources(int level, int sounding)
    {
        // The level is set before there is a set to clamp it against, so the clamping has to
        // happen when the set plays: level 7 with 3 layers gives layer 2.
        _controller.UpdateDangerLevel(level, immediate: true);
        _controller.Play(Set("cave", 3), immediate: true);
        _t.Frames(2);
        var main = _controller.MainPlayer!;
        Assert.Equal(sounding, main.CurrentLoopLayer);
        Assert.Equal(sounding, main.LoopLayer);
        for (int i = 0; i < 4; i++)
        {
            // Checks all four sources, so a second layer left sounding would show.
            Assert.Equal(i == sounding, main.AudioSources[i].IsPlaying);
        }
    }

    [Fact]
    public void Asking_every_frame_for_the_same_set_never_restarts_the_countdown()
    {
        var set = Set("forest", 1);
        // 23 frames are 2.875 s, just short of the transition; the frame after the loop completes
        // the 3 s.
        for (int i = 0; i < 23; i++)
        {
            _controller.Play(set);
            _t.Frame();
            Assert.Null(_controller.CurrentSet);
        }
        _controller.Play(set);
        _t.Frame();
        Assert.Same(set, _controller.CurrentSet);
        Assert.Equal(FadeDirection.In, _controller.MainPlayer!.FadeDirection);
    }

    [Fact]
    public void Alternating_sets_faster_than_the_transition_keeps_postponing_the_change()
    {
        var forest = Set("forest", 1);
        var cave = Set("cave", 1);
        for (int i = 0; i < 100; i++)
        {
            // The request changes every 20 frames, 2.5 s, and each change starts the 3 s again.
            _controller.Play(i / 20 % 2 == 0 ? forest : cave);
            _t.Frame();
        }
        Assert.Null(_controller.CurrentSet);
        // The last request, forest, has stood for 2.5 s.
        _controller.UpdateDangerLevel(0);
        // Asking for the level already in force does not restart the countdown: these 3 frames
        // bring forest to 23, and the next one completes 24.
        _t.Frames(3);
        Assert.Null(_controller.CurrentSet);
        _t.Frame();
        Assert.Same(forest, _controller.CurrentSet);
    }

    [Fact]
    public void A_danger_level_change_restarts_the_shared_countdown()
    {
        var set = Set("forest", 2);
        _controller.Play(set);
        _t.Frames(20);
        // This change comes 20 frames into the countdown and starts it anew, so the set is still
        // waiting 40 frames after Play and begins 24 frames after the level changed.
        _controller.UpdateDangerLevel(1);
        _controller.UpdateDangerLevel(1);
        _t.Frames(20);
        Assert.Null(_controller.CurrentSet);
        _t.Frames(4);
        Assert.Same(set, _controller.CurrentSet);
        Assert.Equal(1, _controller.MainPlayer!.LoopLayer);
    }

    [Fact]
    public void An_immediate_play_of_the_set_already_playing_changes_nothing()
    {
        var set = Set("town", 1);
        _controller.Play(set);
        _t.Frames(24);
        var main = _controller.MainPlayer!;
        Assert.Equal(FadeDirection.In, main.FadeDirection);
        // An immediate start has no fade, so a direction still at In shows that the call neither
        // swapped the players nor started the set again.
        _controller.Play(set, immediate: true);
        Assert.Same(main, _controller.MainPlayer);
        Assert.Equal(FadeDirection.In, main.FadeDirection);
        Assert.True(main.AudioSources[0].IsPlaying);
    }

    [Fact]
    public void A_rising_level_cross_fades_into_the_next_layer_in_step()
    {
        var set = Set("battle", 2);
        _controller.Play(set, immediate: true);
        var main = _controller.MainPlayer!;
        _t.Frames(12);
        var calm = main.AudioSources[0];
        var tense = main.AudioSources[1];
        Assert.Equal(1f, calm.Volume, 5);
        // Read before the level changes, since the new layer must join at this position; the frame
        // that follows moves it on by 0.125 s.
        double position = calm.Time;
        Assert.True(position > 1);

        _controller.UpdateDangerLevel(1, immediate: true);
        _t.Frame();
        Assert.True(tense.IsPlaying);
        Assert.Equal(position + 0.125, tense.Time, 6);
        Assert.Equal(0f, tense.Volume, 5);
        Assert.Equal(1f, calm.Volume, 5);
        _t.Frames(20);
        // The cross-fade between layers is linear over 40 frames, 5 s: half way both stand at 0.5.
        // The layer left behind is stopped only when the fade is over.
        Assert.Equal(0.5f, tense.Volume, 5);
        Assert.Equal(0.5f, calm.Volume, 5);
        Assert.True(calm.IsPlaying);
        _t.Frames(20);
        Assert.Equal(1f, tense.Volume, 5);
        Assert.False(calm.IsPlaying);
    }

    [Fact]
    public void A_layer_of_no_known_length_is_seeked_to_zero_not_to_na_n()
    {
        // Three bytes are no readable clip, so the length comes out as 0.
        var unknown = _t.Runtime.Audio.LoadClip("unknown", [1, 2, 3], "ogg");
        Assert.Equal(0, unknown.Length);
        var set = new MusicSet { Label = "odd", LoopLayers = [Clip("calm", 20), unknown] };
        _controller.Play(set, immediate: true);
        _t.Frames(10);
        _controller.UpdateDangerLevel(1, immediate: true);
        _t.Frame();
        var tense = _controller.MainPlayer!.AudioSources[1];
        Assert.True(tense.IsPlaying);
        Assert.False(double.IsNaN(tense.Time));
        // A position is wrapped by the layer's length, 3.5 in a 2 s clip being 1.5. A remainder by
        // zero would be NaN, so a length of 0 gives 0.
        Assert.Equal(0, MusicPlayer.SyncedPosition(3.5, 0));
        Assert.Equal(1.5, MusicPlayer.SyncedPosition(3.5, 2));
    }

    [Fact]
    public void The_intro_plays_once_then_the_loops_start()
    {
        var set = Set("title", 1, intro: Clip("intro", 1));
        _controller.Play(set, immediate: true);
        var main = _controller.MainPlayer!;
        Assert.Equal(MusicStage.Intro, main.Stage);
        // Intro and first loop share source 0: when the intro ends its clip is replaced and
        // looping is turned on.
        Assert.Same(set.Intro, main.AudioSources[0].Clip);
        Assert.False(main.AudioSources[0].Loop);
        // The 1 s intro takes 8 frames: after 5 it is still playing, after 12 the loop has begun.
        _t.Frames(5);
        Assert.Equal(MusicStage.Intro, main.Stage);
        _t.Frames(7);
        Assert.Equal(MusicStage.Loop, main.Stage);
        Assert.Same(set.MainLoop, main.AudioSources[0].Clip);
        Assert.True(main.AudioSources[0].Loop);
        Assert.True(main.AudioSources[0].IsPlaying);
    }

    [Fact]
    public void Playing_none_stops_the_new_player_while_the_old_one_fades_out_and_stops()
    {
        var set = Set("town", 1);
        _controller.Play(set, immediate: true);
        _t.Frames(2);
        var old = _controller.MainPlayer!;
        _controller.Play(null);
        // A request for no music waits out the same 3 s as one for a set.
        _t.Frames(24);
        Assert.Null(_controller.CurrentSet);
        var fresh = _controller.MainPlayer!;
        Assert.NotSame(old, fresh);
        // With no set there is nothing to fade in, so the fresh player is left without a
        // direction.
        Assert.Equal(FadeDirection.None, fresh.FadeDirection);
        Assert.All(fresh.AudioSources, s => Assert.False(s.IsPlaying));
        Assert.Equal(FadeDirection.Out, old.FadeDirection);
        Assert.True(old.AudioSources[0].IsPlaying);
        // Half way through the fade the volume is (1/2)².
        _t.Frames(20);
        Assert.Equal(0.25f, old.AudioSources[0].Volume, 5);
        Assert.Equal(MusicStage.Loop, old.Stage);
        // The old player must stop its sources once the fade is done, not leave them running at
        // volume 0.
        _t.Frames(19);
        Assert.Equal(MusicStage.Stopped, old.Stage);
        Assert.All(old.AudioSources, s => Assert.False(s.IsPlaying));
    }
}
