using Brindlecraft.Common.Capture;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Hud;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Input;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The death screen of the game scene as built over the shipped assets: its replay plays the scene's own recording
/// of the last seconds, the recorder stops while the screen shows, and the main-menu key opens the options only
/// when nothing else takes its press.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class DeathReplaySceneTests : IDisposable
{
    private readonly Option _enabled;
    private readonly string _saved;
    private readonly ScriptedInput _input = new();
    private readonly ShippedGameScene _scene;
    private readonly UIManager _ui;

    public DeathReplaySceneTests()
    {
        _scene = new ShippedGameScene("quarn-death-replay-tests", input: _input);
        // The scene's own preference store holds the option the scene listens to.
        _enabled = Options.GetOption(OptionType.CaptureEnabled);
        _saved = _enabled.Value;
        _enabled.Set(false);
        _ui = Assert.IsType<UIManager>(_scene.World.Services.Ui);
        _scene.Frame();
    }

    public void Dispose()
    {
        _scene.Dispose();
        _enabled.Set(_saved);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _scene.Frame();
        }
    }

    private void Tap(KeyCode key)
    {
        _input.Hold(key);
        _scene.Frame();
        _input.Release(key);
        _scene.Frame();
    }

    private CameraCapture Recorder() => Assert.IsType<CameraCapture>(_scene.Runtime.Scene.FindFirst<CameraCapture>());

    private GameHud Hud() => Assert.IsType<GameHudHost>(_scene.Runtime.Scene.FindFirst<GameHudHost>()).Hud!;

    private void Die()
    {
        var death = new DeathData { DeathType = DeathType.Continuable };
        _ui.OnDeath(ref death, _scene.World.Simulation);
        _scene.Frame();
    }

    /// <summary>Connected with capture on, for a second and a half of frames at 60 a second.</summary>
    private CameraCapture Record()
    {
        _enabled.Set(true);
        // The connecting cover stands for a few frames; its end starts the recording.
        Frames(10);
        _scene.World.Simulation.ControlledId = 7;
        Frames(90);
        var recorder = Recorder();
        Assert.True(recorder.Recording);
        Assert.True(recorder.FrameCount > 20, recorder.FrameCount + " frames recorded");
        return recorder;
    }

    [Fact]
    public void With_capture_on_a_death_plays_the_recording_beside_the_scroll_and_the_recorder_stops_for_the_screen()
    {
        var recorder = Record();
        var screen = Hud().Death!;
        var replay = Assert.IsType<DeathReplay>(screen.Capture);
        Assert.Same(replay.Preview.Object, screen.CapturePreview);

        var button = Assert.IsType<ReplayButton>(_scene.Runtime.Scene.FindFirst<ReplayButton>());
        Assert.True(button.Shown);
        Die();
        int recorded = recorder.FrameCount;
        // The screen's own replay takes the place of the HUD's replay button.
        Assert.False(button.Shown);
        Assert.True(screen.CapturePreview!.ActiveInHierarchy);
        var preview = replay.Preview;
        Assert.Equal(recorder.FrameRate, preview.PlaybackFrameRate);
        Assert.InRange(preview.FrameCount, recorded - 1, recorded);
        var image = Assert.IsType<RawImage>(screen.CapturePreview.Get<RawImage>());
        var frames = new CaptureFrame[recorder.MaxFrames];
        int n = recorder.CopyFramesTo(frames);
        var shown = Assert.IsType<Engine.Rendering.Texture>(image.Texture);
        Assert.Equal((frames[0].Width, frames[0].Height), (shown.Width, shown.Height));
        // Fitted into the replay's box at the recording's shape, and faded out until it fades in from 2 s on.
        Assert.Equal(160f / 90f, image.Rect.Size.X / image.Rect.Size.Y, 2);
        Assert.Equal(0, image.Color.A);

        // It plays: the frame shown moves on by itself.
        int first = preview.DisplayedIndex;
        Frames(10);
        Assert.NotEqual(first, preview.DisplayedIndex);

        // Half a second in the recorder stops and keeps what the replay shows; the option cannot start it again.
        Frames(30);
        Assert.False(recorder.Recording);
        int stopped = recorder.FrameCount;
        Assert.True(stopped >= n);
        _enabled.Set(false);
        _enabled.Set(true);
        Frames(30);
        Assert.False(recorder.Recording);
        Assert.Equal(stopped, recorder.FrameCount);

        Frames(4 * 60);
        Assert.Equal(255, image.Color.A);
        Assert.True(screen.CapturePreview.ActiveInHierarchy);
    }

    [Fact]
    public void With_capture_off_a_death_shows_no_replay()
    {
        Frames(10);
        _scene.World.Simulation.ControlledId = 7;
        Frames(30);
        var screen = Hud().Death!;
        Die();
        Frames(4 * 60);
        Assert.True(screen.IsShown);
        Assert.False(screen.CapturePreview!.ActiveSelf);
        Assert.False(Recorder().Recording);
        Assert.Equal(0, Recorder().FrameCount);
    }

    [Fact]
    public void The_main_menu_key_opens_and_closes_the_options_closes_another_menu_alone_and_opens_nothing_over_the_death_screen()
    {
        var hud = Hud();
        var options = hud.Parts.Options;
        var map = hud.MinimapMenus!.Value.MapMenu;
        Frames(5);
        Assert.False(options.IsOpen);

        Tap(KeyCode.Escape);
        Assert.True(options.IsOpen);
        Tap(KeyCode.Escape);
        Assert.False(options.IsOpen);

        _ui.ToggleMap();
        _scene.Frame();
        Assert.True(map.IsOpen);
        Tap(KeyCode.Escape);
        Assert.False(map.IsOpen);
        Assert.False(options.IsOpen);

        Die();
        Tap(KeyCode.Escape);
        Assert.False(options.IsOpen);
        Assert.True(hud.Death!.IsShown);
    }
}
