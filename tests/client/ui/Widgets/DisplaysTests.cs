/*
 * Tests the small displays: the interface scaler, the clock, the debug read-out, the honor balance
 * and the player count. Most tests build a widget on the runtime's canvas, give it a source
 * delegate or data, run frames and read the label or value. Scale and average calculations are
 * also called directly with worked numbers. The option values are static and shared, so the
 * constructor resets the two used here before each test.
 */
using System.Text;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets.Displays;
using Quarn.Client.Ui.Widgets.Layout;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Tests.Widgets;

public sealed class DisplaysTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public DisplaysTests()
    {
        Options.GetOption(OptionType.UIScale).Set("1");
        Options.GetOption(OptionType.DebugStats).Set(false);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Width, height, device and expected scale. The second row works out as 720 / 250 = 2.88,
    /// doubled 5.76, rounded 6, halved 3. The last would be 16 and is cut to 10.
    /// </summary>
    public static TheoryData<float, float, DeviceType, float> Screens => new()
    {
        // With the defaults: 1080 / 250 = 4.32, doubled 8.64, rounded 9, halved.
        { 1080, 2340, DeviceType.Handheld, 4.5f },
        { 720, 1280, DeviceType.Handheld, 3 },
        // Small screens never go below 1; huge ones stop at the maximum.
        { 200, 300, DeviceType.Desktop, 1 },
        { 4000, 8000, DeviceType.Desktop, 10 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_scale_follows_the_shorter_side_in_halves(float w, float h, DeviceType device, float scale)
    {
        var scaler = _t.Runtime.Scene.CreateObject("scaler").Add<UiScaler>();
        Assert.Equal(scale, scaler.ScaleFor(w, h, 400, device));
    }

    [Fact]
    public void The_scale_table_picks_the_row_of_the_device_and_tabletness_and_the_option_is_clamped()
    {
        var scaler = _t.Runtime.Scene.CreateObject("scaler").Add(new UiScaler
        {
            // A desktop monitor passes the tablet test too (large and not twice as long as wide).
            DeviceScaling = [new(DeviceType.Handheld, IsTablet: true, 400, 3), new(DeviceType.Desktop, IsTablet: true, 360, 10)],
            ApplyUIScaleOption = true,
        });
        // A 10-inch tablet at 160 dpi: 1200 / 400 = 3, within its maximum 3.
        Assert.True(UiScaler.IsTablet(1200, 1600, 160));
        Assert.False(UiScaler.IsTablet(1080, 2340, 400));
        Assert.Equal(3, scaler.ScaleFor(1200, 1600, 160, DeviceType.Handheld));
        // The desktop row applies: 1080 / 360 = 3, well below its maximum of 10.
        Assert.Equal(3, scaler.ScaleFor(1920, 1080, 96, DeviceType.Desktop));

        // The option is held between 0.5 and 1.5 and multiplies the scale, so 2 counts as 1.5 and
        // gives 3 * 1.5 = 4.5. A text that is no number counts as 1.
        Options.GetOption(OptionType.UIScale).Set(2f);
        Assert.Equal(1.5f, scaler.OptionScale);
        Assert.Equal(4.5f, scaler.ScaleFor(1920, 1080, 96, DeviceType.Desktop));
        Options.GetOption(OptionType.UIScale).Set(0.2f);
        Assert.Equal(0.5f, scaler.OptionScale);
        Options.GetOption(OptionType.UIScale).Set("not a number");
        Assert.Equal(1, scaler.OptionScale);
    }

    [Fact]
    public void The_game_canvases_scale_keeps_their_reference_area_on_screens_of_other_shapes()
    {
        var scaler = _t.Runtime.Scene.CreateObject("scaler").Add(UiScaler.ForGameCanvas());
        // 16:9 at 1080 lines: 3; 4:3 at 768 lines would give 2 by its height, but 640 units must fit its 1024 pixels.
        Assert.Equal(3, scaler.ScaleFor(1920, 1080, 96, DeviceType.Desktop));
        Assert.Equal(1.5f, scaler.ScaleFor(1024, 768, 96, DeviceType.Desktop));
        Assert.Equal(2, scaler.ScaleFor(1366, 768, 96, DeviceType.Desktop));
        Options.GetOption(OptionType.UIScale).Set(1.5f);
        Assert.Equal(4.5f, scaler.ScaleFor(1920, 1080, 96, DeviceType.Desktop));
        Options.GetOption(OptionType.UIScale).Set(0.5f);
        Assert.Equal(1.5f, scaler.ScaleFor(1920, 1080, 96, DeviceType.Desktop));
    }

    [Fact]
    public void The_canvas_takes_the_scale_as_a_constant_pixel_size_when_it_changes()
    {
        var canvas = _t.Canvas.Object.Get<Canvas>()!;
        var scaler = _t.Canvas.Object.Add(new UiScaler { DefaultScaleFactor = 240, ApplyUIScaleOption = true });
        _t.Frame();
        // 720 / 240 = 3.
        Assert.Equal((CanvasScaleMode.ConstantPixelSize, 3f), (canvas.ScaleMode, canvas.ScaleFactor));
        // The scaler picks up a changed option on the next frame, giving 3 * 1.5 = 4.5. The 1280
        // pixel wide canvas then measures about 284 units.
        Options.GetOption(OptionType.UIScale).Set(1.5f);
        _t.Frame();
        Assert.Equal(4.5f, canvas.EffectiveScale);
        Assert.Equal(1280 / 4.5f, canvas.Rect.Rect.Width, 2);
        Assert.Equal(4.5f, scaler.Scale);
    }

    /// <summary>
    /// The option is a percentage: 60 gives 0.6, while 10 is raised to 0.25 and 150 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(10, 0.25f)]
    [InlineData(150, 1f)]
    [InlineData(60, 0.6f)]
    public void The_resolution_scale_is_held_within_a_quarter_and_the_whole(int option, float share) =>
        Assert.Equal(share, UiScaler.ResolutionShare(option));

    [Fact]
    public void The_clock_puts_half_a_day_at_half_a_turn_and_turns_only_clockwise()
    {
        UiRect dial = null!;
        _t.Canvas.Child("dial", d => d.Center(20, 20).Do(o => dial = o.Get<UiRect>()!));
        var clock = dial.Object.Add(new Clock { Dial = dial });
        // A day has 256 steps and the angle falls as time passes, so 128 is half a turn.
        var time = new TimeData(128);
        clock.HandleData(ref time);
        Assert.Equal(180, clock.Angle, 3);

        time = new TimeData(250);
        // After Clear the next time is taken over at once. Without it, as for the step to 5 below,
        // the dial is turned there by UpdateDial.
        clock.Clear();
        clock.HandleData(ref time);
        float at250 = clock.Angle;
        Assert.Equal(Clock.Wrap(-360 * 250 / 256f), at250, 3);
        // From 250 to 5: on through 0 (the angle falls, then wraps up near 360), never back.
        time = new TimeData(5);
        clock.HandleData(ref time);
        clock.UpdateDial(0.5f);
        float half = clock.Angle;
        // 250 stands at about 8.4 degrees and 5 at about 353. Clockwise, the angle first falls
        // towards 0; turning back would make it rise.
        Assert.True(half < at250, $"{half} after {at250}");
        clock.UpdateDial(1);
        Assert.Equal(Clock.Wrap(-360 * 5 / 256f), clock.Angle, 3);
        Assert.True(clock.Angle > 350);
    }

    [Fact]
    public void The_debug_display_keeps_two_seconds_of_samples_leaves_out_slow_ones_and_shows_only_with_the_option()
    {
        Label label = null!;
        _t.Canvas.Child("debug", d => d.Center(100, 30).Label("").Get(out label));
        var display = label.Object.Add(new DebugDisplay { Label = label });
        Assert.False(label.Enabled);
        Options.GetOption(OptionType.DebugStats).Set(true);
        Assert.True(label.Enabled);

        var text = new StringBuilder();
        // Zero frame time and an empty window must not divide by zero: they read as 0 frames and a
        // ping of -1.
        display.Write(text, 0);
        Assert.Equal("Fps: 0\nPing: -1", text.ToString());

        for (int i = 0; i < 150; i++)
        {
            // Two seconds hold 100 samples of 0.02, so the first fifty drop out. The mean of 50 to
            // 149 is 99.5, cut to 99 by whole-number division.
            display.AddSample(i, 0.02f);
        }
        Assert.Equal(100, display.SampleCount);
        // The last hundred: 50 … 149.
        Assert.Equal(99, display.AverageLatency);
        // Slow or missing round trips are not samples: the window and its average stay.
        display.AddSample(2000, 0.02f);
        display.AddSample(-1, 0.02f);
        Assert.Equal((100, 99), (display.SampleCount, display.AverageLatency));
        // 1999 is the largest value still taken, as 2000 was refused above. It pushes out the
        // oldest sample, 50, so the sum goes from 9950 to 11899 and the average to 118.
        display.AddSample(1999, 0.02f);
        Assert.Equal(100, display.SampleCount);
        Assert.Equal((9950 - 50 + 1999) / 100, display.AverageLatency);

        text.Clear();
 display.Write(text, 0.0625f);
        Assert.Equal("Fps: 16\nPing: " + display.AverageLatency.ToString(System.Globalization.CultureInfo.InvariantCulture), text.ToString());
    }

    [Fact]
    public void The_debug_read_out_allocates_nothing_per_frame()
    {
        Label label = null!;
        _t.Canvas.Child("debug", d => d.Center(100, 30).Label("").Get(out label));
        // Each reading differs from the last, so the average keeps moving and the measurement
        // covers changing text.
        int latency = 30;
        label.Object.Add(new DebugDisplay { Label = label, GameService = () => latency++ });
        Options.GetOption(OptionType.DebugStats).Set(true);
        // Fifty frames of 0.05 make 2.5 seconds, enough to fill the two-second window before
        // measuring.
        _t.Frames(50, 0.05);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frames(20, 0.05);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.StartsWith("Fps: 20\nPing: ", label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_balance_plays_the_spend_sound_only_when_it_falls_and_shows_grouped_digits()
    {
        Label label = null!;
        _t.Canvas.Child("honor", d => d.Center(100, 30).Label("").Get(out label));
        long? balance = 1000;
        int sounds = 0;
        label.Object.Add(new HonorBalance { Label = label, Source = () => balance, PlaySpend = () => sounds++ });
        // The first number shown is not a fall, so it makes no sound.
        _t.Frame();
        Assert.Equal(("1,000", 0), (label.Text, sounds));
        balance = 900;
        _t.Frame();
        // The second frame sees the same 900 and must not play the sound again.
        _t.Frame();
        Assert.Equal(("900", 1), (label.Text, sounds));
        balance = 1_234_567;
        _t.Frame();
        Assert.Equal(("1,234,567", 1), (label.Text, sounds));
        // A missing balance shows as 0 but is not a spend, so the count of sounds stays at 1.
        balance = null;
        _t.Frame();
        Assert.Equal(("0", 1), (label.Text, sounds));
    }

    [Fact]
    public void The_player_count_sums_the_regions_and_keeps_the_last_number_while_they_reload()
    {
        Label label = null!;
        _t.Canvas.Child("count", d => d.Center(100, 30).Label("").Get(out label));
        int[]? counts = null;
        var display = label.Object.Add(new PlayerCount { Label = label, Counts = () => counts });
        _t.Frame();
        Assert.Equal("", label.Text);
        counts = [3, 4];
        _t.Frame();
        Assert.Equal(7, display.Shown);
        Assert.Contains("menu.playersonline", label.Text, StringComparison.Ordinal);
        // Null means that no counts are at hand, not that nobody is online, so the sum 3 + 4 = 7
        // stays.
        counts = null;
        _t.Frame();
        Assert.Equal(7, display.Shown);
    }
}
