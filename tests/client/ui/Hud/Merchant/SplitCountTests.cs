/*
 * Checks the counting rules behind the split menu without any UI: the opening count, the limits,
 * and how typed text and slider values are turned into a count. Each test starts from a stack of
 * seven, except the one that shows a single item is refused.
 */
using Quarn.Client.Ui.Hud.Merchant;

namespace Quarn.Client.Ui.Tests.Hud.Merchant;

public sealed class SplitCountTests
{
    private static SplitCount Seven()
    {
        var split = new SplitCount();
        split.Reset(7);
        return split;
    }

    // The field's owner writes a rewrite back, which raises the change again with the new text.
    private static void Type(SplitCount split, string text)
    {
        // Repeats until null, which means the text was accepted. Typing "9" returns "6", and "6"
        // then returns null; a rewrite that was itself rewritten would loop forever.
        for (string? next = text; next != null;)
        {
            next = split.OnCountChanged(next);
        }
    }

    [Fact]
    public void A_stack_of_seven_opens_at_three_with_the_range_one_to_six()
    {
        var split = Seven();
        Assert.Equal((3L, 1L, 6L, 4L), (split.Count, split.Minimum, split.Maximum, split.Remaining));
    }

    /// <summary>
    /// Text that is not a whole number, such as "2.5", falls to the minimum rather than being
    /// rounded.
    /// </summary>
    [Theory]
    [InlineData("9", "6", 6)]
    [InlineData("7", "6", 6)]
    [InlineData("0", "1", 1)]
    [InlineData("-4", "1", 1)]
    [InlineData("abc", "1", 1)]
    [InlineData("2.5", "1", 1)]
    public void An_out_of_range_number_rewrites_the_field(string typed, string rewritten, long count)
    {
        var split = Seven();
        Assert.Equal(rewritten, split.OnCountChanged(typed));
        Type(split, typed);
        Assert.Equal(count, split.Count);
    }

    [Fact]
    public void Clearing_the_field_sets_one_without_rewriting_and_a_valid_number_is_taken()
    {
        var split = Seven();
        // Null leaves the field alone; returning "1" here would put a digit back whenever the
        // player cleared it.
        Assert.Null(split.OnCountChanged(""));
        Assert.Equal(1, split.Count);
        Assert.Null(split.OnCountChanged("5"));
        Assert.Equal((5L, 2L), (split.Count, split.Remaining));
    }

    /// <summary>
    /// The result tells whether the count changed: 3.4 rounds to the current 3 and reports false.
    /// NaN is ignored, and 40 is held to the maximum of 6.
    /// </summary>
    [Theory]
    [InlineData(3f, false, 3)]
    [InlineData(4.4f, true, 4)]
    [InlineData(4.5f, true, 4)]
    [InlineData(5.5f, true, 6)]
    [InlineData(3.4f, false, 3)]
    [InlineData(float.NaN, false, 3)]
    [InlineData(40f, true, 6)]
    public void The_slider_rounds_halfway_values_to_even(float value, bool changed, long count)
    {
        var split = Seven();
        Assert.Equal(changed, split.OnSliderChanged(value));
        Assert.Equal(count, split.Count);
    }

    [Fact]
    public void A_stack_of_one_cannot_be_split() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SplitCount().Reset(1));
}
