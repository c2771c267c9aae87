/*
 * Tests the compass that points from the controlled player to a target entity, and the label that
 * shows the player's tile. The constructor builds a marker, needle and dial and hands them to a
 * Compass with a fake world, in which the player stands at (10, 10). Target places entity 7 in
 * that world and selects it; a frame then lets the compass update its visibility, direction and
 * pulse. Two tests also measure allocations on the current thread, so they warm the code up before
 * counting.
 */
using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud.Navigation;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Hud.Navigation;

public sealed class CompassTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeHudWorld _world = new();
    private readonly FakeHudEntity _player = new() { Id = 1, Position = new Vector2(10, 10) };
    private readonly Compass _compass;
    private readonly UiRect _main;
    private readonly UiRect _needle;
    private readonly Image _dial;

    public CompassTests()
    {
        _world.Controlled = _player;
        Animate.Attach(_t.Runtime);
        // The builder callbacks fill these locals while the tree is being built, so they are set
        // by the time they are copied to the fields.
        UiRect? main = null;
        UiRect? needle = null;
        Image? dial = null;
        _t.Canvas.Child("compass", b => b.Size(60, 60).Image(null).Do(o => dial = o.Get<Image>())
            .Child("main", m => m.Size(20, 20).Do(o => main = o.Get<UiRect>()))
            .Child("needle", n => n.Size(4, 20).Do(o => needle = o.Get<UiRect>())));
        _main = main!;
        _needle = needle!;
        _dial = dial!;
        _compass = _t.Canvas.Object.CreateChild("compass script").Add(new Compass
        {
            World = _world,
            CompassMain = _main,
            CompassNeedle = _needle,
            Dial = _dial,
            CompassDistance = 0.5f,
        });
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Replaces whatever entity 7 was and selects it. The entity is returned so that a test can
    /// move or kill it between frames; the change shows after the next frame.
    /// </summary>
    private FakeHudEntity Target(Vector2 position, bool onScreen = false)
    {
        var target = new FakeHudEntity { Id = 7, Position = position, OnScreen = onScreen };
        _world.Entities[7] = target;
        _compass.EntityId = 7;
        return target;
    }

    [Fact]
    public void No_target_or_a_dead_one_hides_the_compass()
    {
        // Marker, needle and dial show together: an empty dial's needle would point at nothing.
        _compass.EntityId = 0;
        _t.Frame();
        AssertShown(false);

        var target = Target(new Vector2(40, 10));
        _t.Frame();
        AssertShown(true);
        target.IsDead = true;
        _t.Frame();
        AssertShown(false);
    }

    private void AssertShown(bool shown)
    {
        Assert.Equal(shown, _main.Object.ActiveSelf);
        Assert.Equal(shown, _needle.Object.ActiveSelf);
        Assert.Equal(shown, _dial.Enabled);
    }

    [Fact]
    public void A_close_target_on_screen_hides_it_and_moving_away_pops_it_in_again()
    {
        // The player is at (10, 10), so this target is 15.9 away, just inside the limit of 16.
        var target = Target(new Vector2(10, 25.9f), onScreen: true);
        _t.Frame();
        Assert.False(_main.Object.ActiveSelf);

        // Off screen the marker shows even for a target this close.
        target.OnScreen = false;
        _t.Frame(0.01);
        Assert.True(_main.Object.ActiveSelf);

        target.OnScreen = true;
        _t.Frame();
        Assert.False(_main.Object.ActiveSelf);
        target.Position = new Vector2(10, 26.1f);
        // The target is now 16.1 away. The frame is kept tiny so that the pop-in has barely begun
        // and the scale is still near zero.
        _t.Frame(0.001);
        Assert.True(_main.Object.ActiveSelf);
        Assert.True(_main.Object.LocalScale.X < 0.5f, "shows again by popping in from nothing");
        Assert.True(_compass.IsScaling);
    }

    /// <summary>
    /// The target is straight up, so the needle turns to 90 degrees. The marker sits at
    /// CompassDistance times the dial's size, 0.5 * 60 = 30, from the middle.
    /// </summary>
    [Fact]
    public void Needle_and_marker_point_at_the_target()
    {
        Target(new Vector2(10, 50));
        _t.Frame();
        Assert.Equal(90f, _needle.Object.LocalEulerAngles.Z, 3);
        Assert.Equal(0f, _main.AnchoredPosition.X, 3);
        Assert.Equal(30f, _main.AnchoredPosition.Y, 3);

        // A target on the player's own position has no direction; marker and needle must fall back
        // to zero instead of NaN.
        Target(new Vector2(10, 10));
        _t.Frame();
        Assert.Equal(Vector2.Zero, _main.AnchoredPosition);
        Assert.Equal(0f, _needle.Object.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// The limit is the straight-line distance and is exclusive: exactly 16 stays shown, while
    /// (11.3, -11.3) is about 15.98 long and hides.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 15.9f, false)]
    [InlineData(true, 0f, 15.9f, true)]
    [InlineData(true, 16f, 0f, false)]
    [InlineData(true, 11.3f, -11.3f, true)]
    public void Hides_only_for_close_targets_on_screen(bool onScreen, float x, float y, bool hides) =>
        Assert.Equal(hides, Compass.HidesFor(onScreen, new Vector2(x, y)));

    [Fact]
    public void Reminder_pulses_every_cooldown()
    {
        Target(new Vector2(40, 10));
        _t.Frame(0.1);
        Assert.Equal(10f, _compass.ScaleCooldown, 0);
        // With the first 0.1 seconds this passes the ten-second cooldown, so it has restarted and
        // the two-second pulse is still running.
        _t.Frames(10, 1.0);
        Assert.True(_compass.ScaleCooldown is > 0f and <= 10f);
        Assert.True(_compass.IsScaling);
    }

    /// <summary>
    /// The first second goes from the starting scale to 1.3, the next from 1.3 to 1, and later
    /// times stay at 1. A pulse may begin at 0.6, so one started from a smaller scale does not
    /// jump.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 1f, 1.3f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(3f, 1f, 1f)]
    [InlineData(0f, 0.6f, 0.6f)]
    [InlineData(1f, 0.6f, 1.3f)]
    public void The_pulse_grows_to_its_peak_in_a_second_and_returns_to_one_in_the_next(float time, float from, float expected) =>
        Assert.Equal(expected, Compass.PulseScaleAt(time, from), 3);

    [Fact]
    public void A_shown_marker_pulses_up_and_back_without_allocating()
    {
        Target(new Vector2(40, 10));
        // Four seconds let the pop-in finish, so the scale rests at 1 before the first reminder.
        _t.Frames(40, 0.1);
        Assert.Equal(1f, _main.Object.LocalScale.X, 3);

        // Warm: one whole pulse first, then two more measured, twice over. A frame's own allocation shows in both
        // rounds; the runtime's one-off work on this thread (code tiering up while other tests run) shows in one.
        _t.Frames(110, 0.1);
        float peak = 0f;
        long allocated = long.MaxValue;
        // A round without allocation ends the loop early; otherwise the smaller of the two results
        // counts.
        for (int round = 0; round < 2 && allocated > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 200 frames of 0.1 seconds are 20 seconds, which spans two ten-second cooldowns.
            for (int i = 0; i < 200; i++)
            {
                _t.Frame(0.1);
                peak = MathF.Max(peak, _main.Object.LocalScale.X);
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(Compass.PulseScale, peak, 2);
        Assert.Equal(1f, _main.Object.LocalScale.X, 3);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_hidden_marker_keeps_counting_its_reminders_but_does_not_pulse()
    {
        // No target: the marker is hidden, and its pulse would cost a tween no one sees.
        _t.Frame(0.1);
        _t.Frames(10, 1.0);
        Assert.True(_compass.ScaleCooldown is > 0f and <= 10f);
        Assert.False(_compass.IsScaling);

        // Once a target shows, the pulses come again.
        Target(new Vector2(40, 10));
        // Eleven seconds is longer than one cooldown, so a reminder must fall due while the marker
        // is shown.
        _t.Frames(11, 1.0);
        Assert.True(_compass.IsScaling);
    }

    [Fact]
    public void Coordinates_floor_the_position_and_rewrite_only_on_change()
    {
        var label = _t.Canvas.Object.CreateChild("coords").Add<Label>();
        var coordinates = label.Object.Add(new Coordinates { World = _world, Label = label });
        // Flooring turns -0.5 into -1, where cutting off the fraction would give 0.
        _player.Position = new Vector2(-0.5f, 2.9f);
        _t.Frame();
        Assert.Equal("(-1, 2)", label.Text);
        Assert.Equal((-1, 2), coordinates.GetCoordinates());

        // Text put in by hand reveals any write. The next position is still in tile (-1, 2), so it
        // must survive the frame.
        label.Text = "kept";
        _player.Position = new Vector2(-0.1f, 2.1f);
        _t.Frame();
        Assert.Equal("kept", label.Text);
        _player.Position = new Vector2(12.5f, -3f);
        _t.Frame();
        Assert.Equal("(12, -3)", label.Text);

        // A walk rewrites it at every tile, into the label's own text: nothing is allocated for it.
        for (int i = 0; i < 3; i++)
        {
            // These warm-up texts are at least as long as the measured ones, so room for the
            // characters exists before counting starts.
            _player.Position = new Vector2(-2000 - i, 3000 + i);
            coordinates.UpdateCoordinates();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            _player.Position = new Vector2(-1000 + (i * 7), 500 - i);
            // Called directly rather than through a frame, so that the count covers this update
            // alone.
            coordinates.UpdateCoordinates();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The last step has i = 199: -1000 + 1393 = 393 and 500 - 199 = 301.
        Assert.Equal("(393, 301)", label.Text);
        Assert.Equal(0, allocated);

        // Without a controlled entity the label is emptied rather than left at the last tile.
        _world.Controlled = null;
        _t.Frame();
        Assert.Equal("", label.Text);
        Assert.Null(coordinates.GetCoordinates());
    }
}
