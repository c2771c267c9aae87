/*
 * Pins the numeric behaviour of the model's time-based helpers: position and force interpolation,
 * input movement, cooldown progress, short duration codes, sampled functions and item slots in raw
 * bytes. The tests build what they need locally and pass times in as arguments, so results don't
 * depend on a clock or on test order. The interpolators and the buffer are stateful, so the
 * sequence of calls inside a test is part of what it checks. Most expected values are worked out
 * by hand from the inputs, and a changed constant in the model shows up here as a changed number.
 */
using Ixen.Game.Shared;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Interpolators;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation.Interpolators;

public class InterpolatorTests
{
    [Fact]
    public void Position_is_halfway_at_100_ms_and_at_target_at_200_ms()
    {
        var position = new PositionInterpolator();
        // With no report yet, the result is the origin whatever the time.
        Assert.Equal(Vec2.Zero, position.GetCoordinates(5000u));
        position.Goto(new Vec2(0, 0), 1000);
        // A report is reached over 200 ms, so 100 ms in gives half of (4, 2). The true flag makes
        // the entity hold the target afterwards, which the read at 1400 checks.
        position.Update(new Vec2(4, 2), true, 1000);
        Vec2 half = position.GetCoordinates(1100u);
        Assert.Equal(2f, half.X, 4);
        Assert.Equal(1f, half.Y, 4);
        Assert.Equal(new Vec2(4, 2), position.GetCoordinates(1200u));
        Assert.Equal(new Vec2(4, 2), position.GetCoordinates(1400u));
    }

    [Fact]
    public void A_moving_entity_continues_past_the_report()
    {
        var position = new PositionInterpolator();
        position.Update(new Vec2(0, 0), false, 2000);
        // The false flag lets movement run on at the same rate: 300 ms of a 200 ms step is 1.5 × 2
        // = 3. At 2100 the drawn x is 1, the start expected for the following report.
        position.Update(new Vec2(2, 0), false, 2000);
        Assert.Equal(3f, position.GetCoordinates(2300u).X, 4);
        // The next report starts from where the entity is drawn now.
        position.Update(new Vec2(4, 0), true, 2100);
        Assert.Equal(1f, position.GetCoordinates(2100u).X, 4);
    }

    /// <summary>
    /// The limit is inclusive. Read at the moment of the report, a distance of 40 still shows the
    /// old position, while 40.01 is already at the new one.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(40.01f, 40.01f)]
    public void Reports_farther_than_40_tiles_snap(float distance, float startX)
    {
        var position = new PositionInterpolator();
        position.Goto(new Vec2(0, 0), 0);
        position.Update(new Vec2(distance, 0), true, 0);
        Assert.Equal(startX, position.GetCoordinates(0u).X);
    }

    [Fact]
    public void Force_arc_and_repeated_pushes()
    {
        var force = new ForceInterpolator();
        Assert.Equal(0f, force.GetHeight(12345u));
        force.Update(200, 60, 1000);
        // A magnitude of 200 must give the same arc as 80, so 80 acts as the upper limit.
        var capped = new ForceInterpolator();
        capped.Update(80, 60, 1000);
        Assert.Equal(capped.GetHeight(1300u), force.GetHeight(1300u));
        // Magnitude 80 on the ground peaks 8 higher when t × 6 = √8.
        float peak = 1f + MathF.Sqrt(8f) / 6f;
        // The float overload takes seconds and the uint one milliseconds, hence the leading 1 in
        // peak for a start at 1000 ms.
        Assert.Equal(8f, force.GetHeight(peak), 3);
        Assert.Equal(force.GetHeight(1300u), force.GetCollisionHeight(1300));

        var high = new ForceInterpolator();
        high.Update(80, 60, 0);
        // This force starts at time 0, so the 471 ms to the top is also the absolute time of the
        // second push.
        uint atTop = (uint)(MathF.Sqrt(8f) / 6f * 1000f);
        float top = high.GetHeight(atTop);
        Assert.True(top > 5f);
        high.Update(80, 60, atTop);
        // Above height 5 a new force lifts nothing: the entity falls back from where it is.
        Assert.Equal(top, high.GetHeight(atTop), 3);
        Assert.True(high.GetHeight(atTop + 100) < top);
    }

    [Fact]
    public void Magnitude_buffer_keeps_the_largest_until_flushed()
    {
        var buffer = new MagnitudeBuffer();
        buffer.Add(3);
        buffer.Add(9);
        buffer.Add(5);
        Assert.Equal((byte)9, buffer.Flush());
        // Flushing also resets the buffer, so a second flush without new pushes gives 0.
        Assert.Equal((byte)0, buffer.Flush());
    }

    [Fact]
    public void Input_position_walks_by_direction_and_force()
    {
        // Direction 4 is a quarter turn, so movement is along positive y. Force 7 gives exactly
        // the passed speed: 5 over one second.
        Vec2 up = Movement.InputPositionF(Vec2.Zero, 1f, 5f, new MoveIntent(4, 7), Vec2.Zero);
        Assert.Equal(0f, up.X, 5);
        Assert.Equal(5f, up.Y, 5);
        // This variant takes milliseconds. Force 0 adds no walking, which leaves only the extra
        // velocity: 1 × 0.5 s = 0.5.
        Assert.Equal(new Vec2(0.5f, 0), Movement.InputPosition(Vec2.Zero, 500, 5f, new MoveIntent(0, 0), new Vec2(1, 0)));
        // Directions above 15 are held at 15 rather than wrapped; wrapping 200 by 16 would give 8
        // and another heading.
        Assert.Equal(Movement.InputPositionF(Vec2.Zero, 1f, 5f, new MoveIntent(15, 7), Vec2.Zero),
            Movement.InputPositionF(Vec2.Zero, 1f, 5f, new MoveIntent(200, 7), Vec2.Zero));
        // Force scales linearly past 7: 14 doubles the speed of 7 to 14.
        Vec2 fast = Movement.InputPositionF(Vec2.Zero, 1f, 7f, new MoveIntent(0, 14), Vec2.Zero);
        Assert.Equal(14f, fast.X, 5);
    }
}

public class CooldownAndTextTests
{
    /// <summary>
    /// The expected values are the position within a 50 ms cycle: 1234 leaves 34, and 34 / 50 =
    /// 0.68, while 1250 is a multiple and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1234u, 0.68f)]
    [InlineData(1250u, 0f)]
    [InlineData(49u, 0.98f)]
    public void Get_current_partial(uint time, float expected)
        => Assert.Equal(expected, Cooldown.GetCurrentPartial(Quarn.Model.Enums.StatusEffects.None, time), 5);

    /// <summary>
    /// The same time without the effect gives 0.68, so the 0 here comes from the Exhausted mask
    /// alone.
    /// </summary>
    [Fact]
    public void Get_current_partial_exhausted_is_0()
        => Assert.Equal(0f, Cooldown.GetCurrentPartial(Quarn.Model.Enums.StatusEffects.Exhausted.GetMask(), 1234));

    /// <summary>
    /// Surrounding spaces, upper-case units and a leading minus are accepted.
    /// </summary>
    [Theory]
    [InlineData("90m", 5400)]
    [InlineData("  2D  ", 172800)]
    [InlineData("-5s", -5)]
    [InlineData("3h", 10800)]
    public void Try_parse_accepts(string text, int seconds)
    {
        Assert.True(DurationShortCode.TryParse(text, out TimeSpan duration));
        Assert.Equal(TimeSpan.FromSeconds(seconds), duration);
    }

    /// <summary>
    /// A whole decimal number and a known unit are both required. The last case is well formed but
    /// exceeds what TimeSpan can hold, and must return false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("m")]
    [InlineData("5")]
    [InlineData("5w")]
    [InlineData("1.5h")]
    [InlineData("0x5s")]
    [InlineData(null)]
    [InlineData("99999999d")]
    public void Try_parse_refuses(string? text)
    {
        Assert.False(DurationShortCode.TryParse(text, out TimeSpan duration));
        Assert.Equal(TimeSpan.Zero, duration);
    }

    [Fact]
    public void Build_simple_time_span_leaves_out_zero_parts()
    {
        Assert.Equal("1d 1h 1m 1s", DurationShortCode.BuildSimpleTimeSpan(new TimeSpan(1, 1, 1, 1)));
        Assert.Equal("1h", DurationShortCode.BuildSimpleTimeSpan(TimeSpan.FromSeconds(3600)));
        Assert.Equal("1d 2h 5s", DurationShortCode.BuildSimpleTimeSpan(new TimeSpan(1, 2, 0, 5)));
        // Anything under a second has no part to print, so callers get an empty string, not "0s".
        Assert.Equal(string.Empty, DurationShortCode.BuildSimpleTimeSpan(TimeSpan.FromMilliseconds(999)));
    }

    [Fact]
    public void Time_function_rejects_missing_functions()
    {
        Assert.Equal("xFunc", Assert.Throws<ArgumentNullException>(() => new TimeFunction<float>(1f, 4, null!, x => x)).ParamName);
        int calls = 0;
        Assert.Equal("yFunc", Assert.Throws<ArgumentNullException>(() => new TimeFunction<float>(1f, 4, x => { calls++; return x; }, null!)).ParamName);
        // The four samples are taken through xFunc before the missing yFunc is reported, so xFunc
        // runs even when construction fails.
        Assert.Equal(4, calls);
    }

    [Fact]
    public void Time_function_interpolates_between_samples()
    {
        // yFunc is applied after interpolation. For 0.3 the remainder is 0.05, so 0.5 + 0.25 ×
        // 0.05 = 0.5125, and times 10 that is 5.125.
        var identity = new TimeFunction<float>(1f, 4, x => x, y => y * 10f);
        // Samples 0, 0.25, 0.5, 0.75: 0.5 is found exactly; the remainder of 0.5 by 0.25 is 0.
        Assert.Equal(5f, identity.ValueAt(0.5f));
        // Between samples: the first larger sample and the one after it, weighted by the remainder of the step.
        Assert.Equal((0.5f + 0.25f * (0.3f % 0.25f)) * 10f, identity.ValueAt(0.3f));
        // Beyond the last sample the lower bound is the last sample and the upper bound 1.
        Assert.Equal(7.5f, identity.ValueAt(5f));
        // xFunc grows past the first constructor argument, and the result is held at that 0.5.
        var clamped = new TimeFunction<float>(0.5f, 4, x => x * 4f, y => y);
        Assert.Equal(0.5f, clamped.ValueAt(1.5f));
    }

    [Fact]
    public void Items_in_raw_memory()
    {
        Span<byte> data = stackalloc byte[3 * Quarn.Model.Structs.ItemValue.Size];
        Items.SetItemValue(data, 1, new Quarn.Model.Structs.ItemValue(0x0500, 12));
        Items.SetItemValue(data, 2, new Quarn.Model.Structs.ItemValue(0x0500, 3));
        // The third argument is the number of slots searched and the optional fourth the first
        // slot to look at. Searching one slot therefore misses the item in slot 1.
        Assert.Equal(1, Items.GetIndexOfType(data, 3, 0x0500));
        Assert.Equal(2, Items.GetIndexOfType(data, 3, 0x0500, 2));
        Assert.Equal(-1, Items.GetIndexOfType(data, 1, 0x0500));
        // Slot 0 is never written, so a search for type 0 finds it as long as the stack memory
        // starts zeroed.
        Assert.Equal(0, Items.GetIndexOfType(data, 3, 0));
        Assert.Equal(12L, Items.GetItemValue(data, 1).Count);
        // The type sits at the start of a slot, low byte first, so 0x05 is the second byte.
        Assert.Equal((byte)0x05, data[Quarn.Model.Structs.ItemValue.Size + 1]);
    }
}
