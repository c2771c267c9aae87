/*
 * Checks how UiScaler turns a window style into platform settings, and that a chosen style
 * outlives the scaler that applied it. Two tests call ApplyWindowStyle on a bare HeadlessPlatform;
 * the last one goes through the stored option and the scaler component of a whole UiRuntime. That
 * path writes preferences, so every test instance works in a temporary directory of its own.
 */
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets.Layout;
using Quarn.Engine.Platform;

namespace Quarn.Client.Ui.Tests.Widgets;

public sealed class WindowStyleTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-window-").FullName;

    public WindowStyleTests() =>
        _t.Context.Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), _t.Log);

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(WindowStyle.FullScreen, WindowMode.FullScreen, 1920, 1080, true)]
    [InlineData(WindowStyle.Borderless, WindowMode.Borderless, 1920, 1080, false)]
    [InlineData(WindowStyle.Windowed, WindowMode.Windowed, 1280, 720, false)]
    public void A_style_sets_the_mode_the_display_sized_window_and_the_pointer_confinement(
        WindowStyle style, WindowMode mode, int width, int height, bool confined)
    {
        // Starts the pointer at the opposite of the expected value, so a style that left
        // confinement untouched would fail.
        var platform = new HeadlessPlatform { CursorConfined = !confined };
        UiScaler.ApplyWindowStyle(platform, style);
        Assert.Equal(mode, platform.WindowMode);
        Assert.Equal((width, height), (platform.ScreenWidth, platform.ScreenHeight));
        Assert.Equal(confined, platform.CursorConfined);
    }

    [Fact]
    public void A_handheld_keeps_its_screen_whatever_the_style()
    {
        // FullScreen would give 1920 × 1080 and a confined pointer on the default device, so
        // unchanged values show that the device type decided.
        var platform = new HeadlessPlatform { DeviceType = DeviceType.Handheld };
        UiScaler.ApplyWindowStyle(platform, WindowStyle.FullScreen);
        Assert.Equal(WindowMode.Windowed, platform.WindowMode);
        Assert.Equal(1280, platform.ScreenWidth);
        Assert.False(platform.CursorConfined);
    }

    [Fact]
    public void A_style_never_chosen_leaves_the_window_as_it_opened_and_a_choice_applies_at_once_and_at_the_next_start()
    {
        var platform = (HeadlessPlatform)_t.Runtime.Platform;
        var first = _t.Runtime.Scene.CreateObject("scaler").Add(UiScaler.ForGameCanvas());
        Assert.Equal(WindowMode.Windowed, platform.WindowMode);
        Assert.Equal(1280, platform.ScreenWidth);

        Options.GetOption(OptionType.WindowStyle).Set(nameof(WindowStyle.FullScreen));
        Assert.Equal(WindowMode.FullScreen, platform.WindowMode);
        Assert.Equal(1920, platform.ScreenWidth);

        // Puts the window back by hand once the first scaler is gone, so full screen can only
        // return through the second scaler reading the saved option.
        first.Object.Destroy();
        _t.Frame();
        platform.WindowMode = WindowMode.Windowed;
        platform.SetResolution(1280, 720);
        _t.Runtime.Scene.CreateObject("scaler").Add(UiScaler.ForGameCanvas());
        Assert.Equal(WindowMode.FullScreen, platform.WindowMode);
        Assert.Equal(1080, platform.ScreenHeight);
    }
}
