/*
 * Tests the capture menu and the connecting screen, which one builder call creates on the same
 * canvas. The menu reads the playback speed and capture rate from the player options and drives a
 * fake playback, passing it the frame rate and fit size as frames run. Saving goes through the
 * fake host, which records shared paths and clip saves. The connecting screen needs no fake: the
 * tests call it and then step frames to watch it fade.
 */
using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Hud.Capture;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Hud.Capture;

public sealed class CaptureMenuTests : IDisposable
{
    private readonly HudStrings _strings = new();
    private readonly UiRuntime _t = new();
    private readonly FakePlayback _playback = new();
    private readonly FakeHost _host = new();
    private readonly CaptureMenus _menus;
    /// <summary>
    /// Options are reached statically, so a value set here is the one the menu reads; a test
    /// therefore sets the values it depends on itself.
    /// </summary>
    private readonly Option _speed = Options.GetOption(OptionType.PlaybackSpeed);
    private readonly Option _rate = Options.GetOption(OptionType.CaptureFrameRate);

    public CaptureMenuTests()
    {
        _menus = CaptureMenuBuilder.Build(_t.Canvas, _host);
        _menus.Menu.Preview = _playback;
        _t.Frame();
    }

    public void Dispose()
    {
        _t.Dispose();
        _strings.Dispose();
    }

    [Fact]
    public void Opening_loads_and_plays_and_resets_the_speed_to_normal()
    {
        // Speed and play state start out wrong on purpose, so that the asserts after Show prove
        // the menu changed both.
        _speed.Set(nameof(PlaybackSpeed.Slowest));
        _playback.Playing = false;
        _menus.Menu.Show();
        Assert.True(_menus.Menu.IsOpen);
        Assert.Equal(1, _playback.Loads);
        Assert.True(_playback.Playing);
        Assert.Equal("Normal", _speed.Value);
        _rate.Set(20);
        // The menu reads its own size as the last drawn frame laid it out.
        _t.Canvas.Object.Get<Canvas>()!.Layout(force: true);
        _t.Frame();
        Assert.Equal(20, _playback.PlaybackFrameRate);
        // The replay fits into 0.7 of the menu's own size.
        Assert.Equal(new Vector2(294, 210), _playback.FitSize);
    }

    [Theory]
    [InlineData(20, PlaybackSpeed.Normal, 20)]
    [InlineData(20, PlaybackSpeed.Slower, 6)]
    [InlineData(20, PlaybackSpeed.Slowest, 3)]
    [InlineData(5, PlaybackSpeed.Slowest, 1)]
    [InlineData(1, PlaybackSpeed.Normal, 1)]
    public void The_replay_rate_is_the_capture_rate_slowed_by_the_speed(int captureRate, PlaybackSpeed speed, int replayRate)
    {
        // Show has to come first, because it resets the speed to Normal and would undo the speed
        // of the row. The results match whole division by 3 for Slower and 6 for Slowest: 20 gives
        // 6 and 3, while 5 at Slowest gives 0 and is raised to 1.
        _menus.Menu.Show();
        _rate.Set(captureRate);
        _speed.Set(speed.ToString());
        _t.Frame();
        Assert.Equal(replayRate, _playback.PlaybackFrameRate);
    }

    [Fact]
    public void The_keys_step_and_toggle_and_the_play_button_shows_what_a_press_would_do()
    {
        var texture = _t.Runtime.Graphics.CreateTexture(8, 8, TextureFormat.Rgba32);
        var play = new Sprite(texture, new RectF(0, 0, 4, 4), name: "play");
        var pause = new Sprite(texture, new RectF(4, 0, 4, 4), name: "pause");
        _menus.Menu.PlaySprite = play;
        _menus.Menu.PauseSprite = pause;
        _menus.Menu.Show();
        _t.Frame();
        // Show starts the replay, so the button offers pause.
        Assert.Same(pause, _menus.Menu.PlayButton!.Sprite);

        _t.Tap(KeyCode.ArrowRight);
        // The fake's NextFrame only counts, so Playing turned false because the menu stopped the
        // replay before or after stepping.
        Assert.Equal((1, 0, false), (_playback.Nexts, _playback.Previouses, _playback.Playing));
        Assert.Same(play, _menus.Menu.PlayButton.Sprite);
        _t.Tap(KeyCode.ArrowLeft);
        Assert.Equal((1, 1), (_playback.Nexts, _playback.Previouses));
        _t.Tap(KeyCode.Pause);
        Assert.True(_playback.Playing);
        Assert.Same(pause, _menus.Menu.PlayButton.Sprite);
    }

    [Fact]
    public async Task Saving_an_image_shares_the_written_file_and_nothing_without_a_frame()
    {
        _menus.Menu.Show();
        // An empty export path means there was no frame to write, and the host must not be asked
        // to share it.
        _playback.ExportPath = "";
        await _menus.Menu.SaveImageAsync();
        Assert.Empty(_host.Shared);

        _playback.ExportPath = "/tmp/clips/frame.png";
        // SaveImage hands back nothing to await, so two frames are run to let the export and the
        // share finish.
        _menus.Menu.SaveImage();
        _t.Frames(2);
        Assert.Equal(["/tmp/clips/frame.png"], _host.Shared);

        _menus.Menu.Save();
        Assert.Equal(1, _host.ClipSaves);
    }

    [Fact]
    public void The_connecting_screen_shows_at_once_fades_at_its_speed_and_ignores_repeats()
    {
        var screen = _menus.Connecting;
        screen.FadeSpeed = 2f;
        var content = screen.Content!;
        screen.Show();
        Assert.True(screen.Object.ActiveSelf && screen.Active && content.ActiveSelf && screen.Image!.RaycastTarget);
        Assert.Equal(1f, screen.Group!.Alpha);
        // While the screen is active a frame does not lower the alpha, and a repeated Show changes
        // nothing.
        _t.Frame(0.1);
        screen.Show();
        Assert.Equal(1f, screen.Alpha);

        screen.FadeOut();
        // Content and raycasts go off at once and only the alpha fades, so the screen stops
        // catching input before it is gone.
        Assert.False(screen.Active || content.ActiveSelf || screen.Image.RaycastTarget);
        _t.Frame(0.1);
        // Speed 2 over a step of 0.1 takes off 0.2. The second FadeOut neither restarts nor speeds
        // up the fade, so the next step gives 0.6.
        Assert.Equal(0.8f, screen.Group.Alpha, 4);
        screen.FadeOut();
        _t.Frame(0.1);
        Assert.Equal(0.6f, screen.Alpha, 4);

        // Shown again while fading: opaque at once.
        screen.Show();
        Assert.True(screen.Active && content.ActiveSelf);
        Assert.Equal(1f, screen.Alpha);

        screen.FadeOut();
        // Each step of 0.125 takes off 0.25, so 0.25 is left after three and the fourth reaches 0,
        // where the object is switched off. These fractions are exact in binary, so no rounding
        // shifts the last step.
        _t.Frames(3, 0.125);
        Assert.True(screen.Object.ActiveSelf);
        _t.Frame(0.125);
        Assert.False(screen.Object.ActiveSelf);
        Assert.Equal(0f, screen.Alpha);
    }

    private sealed class FakePlayback : ICapturePlayback
    {
        public int Loads { get; private set; }

        public int Nexts { get; private set; }

        public int Previouses { get; private set; }

        public string ExportPath { get; set; } = "";

        public bool Playing { get; set; }

        public int PlaybackFrameRate { get; set; }

        public Vector2 FitSize { get; set; }

        public void LoadFrames() => Loads++;

        public void NextFrame() => Nexts++;

        public void PreviousFrame() => Previouses++;

        public Task<string> ExportPngAsync() => Task.FromResult(ExportPath);
    }

    private sealed class FakeHost : ICaptureHost
    {
        public List<string> Shared { get; } = [];

        public int ClipSaves { get; private set; }

        public Task SaveClipAsync()
        {
            // The count goes up before the finished task is returned, so a caller that does not
            // await can check it right away.
            ClipSaves++;
            return Task.CompletedTask;
        }

        public void ShareFile(string path) => Shared.Add(path);
    }
}
