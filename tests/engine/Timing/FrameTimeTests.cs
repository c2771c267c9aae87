/*
 * Checks how the engine clock turns frame lengths into scaled time, unscaled time and fixed steps,
 * and that SeededRandom repeats itself. The clock tests run one plain frame to start the clock,
 * then feed chosen lengths in seconds through Frame and compare the running totals. The random
 * test needs no runtime: it walks two generators with the same seed in step.
 */
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Timing;

public sealed class FrameTimeTests
{
    /// <summary>
    /// Counts the fixed steps that reach a component, so the theory can compare them with the
    /// clock's own FixedStepCount.
    /// </summary>
    private sealed class StepCounter : Behavior
    {
        public int Steps { get; private set; }

        protected override void OnFixedStep() => Steps++;
    }

    [Theory]
    // Frame lengths in milliseconds, then the fixed steps expected after each frame (cumulative).
    [InlineData(new[] { 30, 30, 30, 60 }, new[] { 0, 1, 1, 3 })]
    [InlineData(new[] { 50, 50, 50 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 16, 17, 17, 16, 17, 17 }, new[] { 0, 0, 1, 1, 1, 2 })]
    [InlineData(new[] { 10, 149, 41 }, new[] { 0, 3, 4 })]
    public void FixedSteps_AccumulateOverUnevenFrames(int[] frameMs, int[] expectedSteps)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var counter = t.Runtime.Scene.CreateObject("c").Add<StepCounter>();
        t.Runtime.RunFrame(); // the first frame starts the clock
        for (int i = 0; i < frameMs.Length; i++)
        {
            // A step falls due for each full 50 ms gathered, and the remainder carries over.
            // Frames of 30, 30, 30 and 60 ms total 30, 60, 90 and 150, which gives 0, 1, 1 and 3
            // steps.
            t.Frame(frameMs[i] / 1000.0);
            Assert.Equal(expectedSteps[i], counter.Steps);
        }
        Assert.Equal(expectedSteps[^1], t.Runtime.Time.FixedStepCount);
    }

    [Fact]
    public void Long_stall_is_capped_and_scale_zero_pauses_game_time_only()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var time = t.Runtime.Time;
        t.Runtime.RunFrame();
        t.Frame(10);
        // The 10 s frame counts as 0.25 s, which holds five steps of 0.05 s.
        Assert.Equal(0.25f, time.UnscaledDelta);
        Assert.Equal(5, time.FixedStepCount);

        time.Scale = 0;
        t.Frame(0.1);
        Assert.Equal(0f, time.Delta);
        Assert.Equal(0.1f, time.UnscaledDelta, 5);
        Assert.Equal(5, time.FixedStepCount);
        Assert.Equal(0.25, time.Time, 6);
        // Unscaled time holds 0.25 + 0.1 s, while game time stays at 0.25 because the second frame
        // ran at scale 0.
        Assert.Equal(0.35, time.UnscaledTime, 6);
        Assert.Equal(3, time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.Scale = -1);
    }

    [Fact]
    public void Seeded_random_is_repeatable_and_keeps_its_ranges()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(-3, 4);
            Assert.Equal(x, b.Range(-3, 4));
            // The upper bound of Range is exclusive: 4 is never drawn.
            Assert.InRange(x, -3, 3);
            float f = a.NextFloat();
            Assert.Equal(f, b.NextFloat());
            // The upper limit is the largest float below 1, so 1 itself is ruled out.
            Assert.InRange(f, 0f, 0.99999994f);
            Assert.InRange(a.RangeInclusive(2, 5), 2, 5);
            // The result is dropped; the call keeps b at the same place in its sequence as a, or
            // the next round would differ.
            b.RangeInclusive(2, 5);
        }
        // An empty range gives back its lower bound.
        Assert.Equal(7, a.Range(7, 7));
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(a.RangeInclusive(0, 3));
        }
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }
}
