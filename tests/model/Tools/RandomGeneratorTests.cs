/*
 * Holds two layers to the sequence of a seeded System.Random: SubtractiveRandom, which produces
 * the samples, and RandomGenerator, which turns them into inclusive ranges, damage, chances and
 * floats. A result depends on how many samples were taken before it, so the comparing tests
 * advance generator and reference in step, and adding or moving a call on one side breaks what
 * follows. The remaining tests cover bad ranges, the unseeded default and the rounding of floats
 * up to 1.
 */
using Quarn.Model.Tools;

namespace Quarn.Model.Tests.Tools;

public class RandomGeneratorTests
{
    // The framework's seeded System.Random runs the same subtractive generator with the same seeding, which makes it
    // an independent check of every mapping below.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-42)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_match_the_reference_sequence(int seed)
    {
        var ours = new SubtractiveRandom(seed);
        var reference = new Random(seed);
        for (int i = 0; i < 2000; i++)
        {
            // Mixing the calls on one pair of generators checks how many samples each call takes
            // as well as its value, since one sample too many would shift the later results.
            switch (i % 4)
            {
                case 0:
                    Assert.Equal(reference.Next(0, 1000), ours.Next(0, 1000));
                    break;
                case 1:
                    Assert.Equal(reference.NextDouble(), ours.NextDouble());
                    break;
                case 2:
                    Assert.Equal(reference.Next(-5, 17), ours.Next(-5, 17));
                    break;
                default:
                    // The wide range takes two samples.
                    Assert.Equal(reference.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue));
                    break;
            }
        }
    }

    /// <summary>
    /// Seeding goes by the absolute value, so a seed and its negative agree. int.MinValue has no
    /// positive counterpart and counts as int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(7, -7)]
    [InlineData(123456789, -123456789)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(int.MaxValue, -int.MaxValue)]
    public void Seeds_that_seed_alike_give_the_same_sequence(int a, int b)
    {
        var first = new RandomGenerator(a);
        var second = new RandomGenerator(b);
        for (int i = 0; i < 200; i++)
        {
            // The inclusive maximum is raised by 1 inside Get, so int.MaxValue - 1 is the largest
            // it can take.
            Assert.Equal(first.Get(int.MinValue, int.MaxValue - 1), second.Get(int.MinValue, int.MaxValue - 1));
            Assert.Equal(first.GetValue(), second.GetValue());
        }
    }

    [Fact]
    public void Different_seeds_give_different_sequences()
    {
        var first = new RandomGenerator(1);
        var second = new RandomGenerator(2);
        int same = 0;
        for (int i = 0; i < 100; i++)
        {
            if (first.Get(0, 1_000_000) == second.Get(0, 1_000_000))
            {
                same++;
            }
        }

        // Unrelated sequences agree about once in a million draws, so five matches in a hundred
        // would point to linked seeds.
        Assert.True(same < 5, $"{same} of 100 draws agreed");
    }

    [Fact]
    public void Copies_draw_from_one_sequence()
    {
        var original = new RandomGenerator(99);
        // Assignment copies the struct, but both values advance the same state: the copy takes the
        // second draw and the original then gets the third. A copy can't be kept to replay draws.
        RandomGenerator copy = original;
        var reference = new Random(99);
        Assert.Equal(reference.Next(0, 100), original.Get(0, 99));
        Assert.Equal(reference.Next(0, 100), copy.Get(0, 99));
        Assert.Equal(reference.Next(0, 100), original.Get(0, 99));
    }

    [Fact]
    public void Each_roll_makes_exactly_one_draw()
    {
        var generator = new RandomGenerator(5);
        var reference = new Random(5);

        // Equal bounds and certain or impossible chances fix the result in advance, yet each call
        // still uses up one sample, matched by a bare Next on the reference. Skipping it would put
        // the four comparisons at the end out of step.
        Assert.Equal(10, generator.GetDamage(10, 10));
        reference.Next();
        Assert.Equal(0, generator.Get(0, 0));
        reference.Next();
        Assert.True(generator.Chance(1000));
        reference.Next();
        Assert.False(generator.Chance(0));
        reference.Next();
        Assert.Equal((float)reference.NextDouble(), generator.GetValue());
        // The reference excludes its upper bound, so 3 to 8 inclusive is compared with 3 to 9.
        Assert.Equal(reference.Next(3, 9), generator.Get(3, 8));
        Assert.Equal((ushort)reference.Next(100, 201), generator.GetDamage(100, 200));
        // Chance counts in thousandths: it succeeds when a draw from 0 to 999 lies below the
        // argument, so 1000 is certain and 0 impossible.
        Assert.Equal(reference.Next(0, 1000) < 500, generator.Chance(500));
    }

    [Fact]
    public void Ranges_are_inclusive_and_stay_inside()
    {
        var generator = new RandomGenerator(2024);
        bool sawMin = false;
        bool sawMax = false;
        for (int i = 0; i < 5000; i++)
        {
            int value = generator.Get(-3, 3);
            Assert.InRange(value, -3, 3);
            sawMin |= value == -3;
            sawMax |= value == 3;
            // The exclusive bound for 65535 is 65536, which no ushort can hold, so the addition
            // has to happen in a wider type.
            Assert.InRange(generator.GetDamage(65530, 65535), (ushort)65530, (ushort)65535);
        }

        Assert.True(sawMin && sawMax);
    }

    [Fact]
    public void Bad_ranges_fail_with_the_argument_error()
    {
        var generator = new RandomGenerator(1);
        // The closest bad range: with its maximum made exclusive it becomes 5 to 5. System.Random
        // would accept that and return 5, but here an empty range must throw.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => generator.Get(5, 4));
        Assert.Equal("minValue", error.ParamName);
        Assert.StartsWith("'minValue' cannot be greater than maxValue.", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => generator.GetDamage(5, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => generator.Get(6, 4));
        // max + 1 wraps to the smallest integer.
        Assert.Throws<ArgumentOutOfRangeException>(() => generator.Get(0, int.MaxValue));
    }

    [Fact]
    public void An_unseeded_generator_refuses_to_draw()
    {
        // A default value skips the constructor and has no state to draw from. IsSeeded tells it
        // apart from a generator built with seed 0, which is a valid seed.
        RandomGenerator generator = default;
        Assert.False(generator.IsSeeded);
        Assert.Throws<InvalidOperationException>(() => generator.Chance(500));
        Assert.True(new RandomGenerator(0).IsSeeded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(77)]
    [InlineData(-1000)]
    public void The_first_sample_reads_entries_1_and_22(int seed)
    {
        var generator = new SubtractiveRandom(seed);
        // This has to be worked out before the sample is drawn, because drawing overwrites entry 1
        // with the result.
        int expected = generator.StateAt(1) - generator.StateAt(22);
        // Samples lie between 0 and int.MaxValue - 1. A difference of exactly int.MaxValue is
        // lowered by one, and a negative one is moved up by int.MaxValue, so -5 becomes
        // 2147483642.
        if (expected == int.MaxValue)
        {
            expected--;
        }

        if (expected < 0)
        {
            expected += int.MaxValue;
        }

        Assert.Equal(expected, generator.InternalSample());
        Assert.Equal(expected, generator.StateAt(1));
    }

    [Fact]
    public void The_largest_samples_narrow_to_exactly_one()
    {
        // The largest sample, 2^31 - 2, scaled into [0, 1) lies closer to 1 than any float below it.
        Assert.Equal(1f, (float)((int.MaxValue - 1) * 4.656612875245797e-10));

        // Find a draw of that kind in a real sequence and check GetValue hands it out as 1.
        var probe = new SubtractiveRandom(3);
        int index = -1;
        // Only about one sample in 34 million is high enough to round to 1, so the search can run
        // long and the limit keeps it finite.
        for (int i = 0; i < 200_000_000 && index < 0; i++)
        {
            if ((float)probe.NextDouble() == 1f)
            {
                index = i;
            }
        }

        Assert.True(index >= 0);
        // The same seed replays the sequence with one sample per GetValue, so the hit comes at the
        // same index. A caller scaling GetValue to an index must allow for 1 itself.
        var generator = new RandomGenerator(3);
        for (int i = 0; i < index; i++)
        {
            Assert.True(generator.GetValue() < 1f);
        }

        Assert.Equal(1f, generator.GetValue());
    }
}
