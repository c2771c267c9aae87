/*
 * Checks the text and layout that the tooltip helpers produce, without opening a window. Plain
 * helpers are called on a fresh StringBuilder, while stat grids and separators are built on the
 * stage and read back from the builder's labels and sprites. The stage loads the shipped content,
 * which supplies the colours and strings. Positions are compared as fractions of the builder's
 * start width, so the column checks do not depend on its value.
 */
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

public sealed class TooltipTextTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a changed device or language does not
    /// reach the next one.
    /// </summary>
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The first three values are exact in binary and land on a half: 112.5 goes down to 112, 12.5
    /// down to 12, and 137.5 up to 138. Rounding halves upwards would break the first two.
    /// </summary>
    [Theory]
    [InlineData(1.125f, "112%")]
    [InlineData(0.125f, "12%")]
    [InlineData(1.375f, "138%")]
    [InlineData(1.5f, "150%")]
    [InlineData(0.75f, "75%")]
    public void Percentages_round_half_to_even(float value, string expected) =>
        Assert.Equal(expected, new StringBuilder().AppendPercentage(value).ToString());

    [Fact]
    public void Small_text_helpers_write_what_the_lines_read()
    {
        Assert.Equal("1.5", new StringBuilder().AppendDecimal(1.5f).ToString());
        // Decimals that round away leave no trailing ".0" or ".00" behind.
        Assert.Equal("2", new StringBuilder().AppendDecimal(2.004f).ToString());
        // None has no colour of its own and shares that of Power.
        Assert.Equal(TooltipExtensions.GetStyleColor(AbilityStyle.Power), TooltipExtensions.GetStyleColor(AbilityStyle.None));
        Assert.Equal(Library.Color!.Agility, TooltipExtensions.GetStyleColor(AbilityStyle.Agility));
        Assert.StartsWith("<color=#", TooltipExtensions.GetStyleLabel(AbilityStyle.Focus), StringComparison.Ordinal);
        Assert.Contains(">Focus</color>", TooltipExtensions.GetStyleLabel(AbilityStyle.Focus), StringComparison.Ordinal);
        var ranged = new Quarn.Model.GameActions.MoveGameAction { MinRange = 1.5f, MaxRange = 4 };
        Assert.Equal(" radius of 1.5-4", new StringBuilder().AppendRadialEffect(ranged).ToString());
        // An action with no range set adds nothing, not even the leading space.
        Assert.Equal("", new StringBuilder().AppendRadialEffect(new Quarn.Model.GameActions.MoveGameAction()).ToString());
    }

    [Fact]
    public void The_device_key_picks_the_tap_wording_only_on_a_handheld()
    {
        Assert.Equal("tooltip.clicktohide", TooltipExtensions.GetDeviceKey("tooltip.clicktohide", "tooltip.taptohide"));
        Assert.Equal("tooltip.clicktohide", TooltipExtensions.GetDeviceKey("tooltip.clicktohide", null));
        // Switches the device for the rest of the test, so the desktop checks have to come first.
        _s.Handheld();
        Assert.Equal("tooltip.taptohide", TooltipExtensions.GetDeviceKey("tooltip.clicktohide", "tooltip.taptohide"));
        // Without a tap key, the click key is used even on a handheld.
        Assert.Equal("tooltip.clicktohide", TooltipExtensions.GetDeviceKey("tooltip.clicktohide", null));
    }

    [Fact]
    public void Four_stat_cells_fill_a_row_of_three_then_centre_the_fourth()
    {
        // The cells come out in the grid's own order, not the order written here: defense,
        // dexterity, maximum health, strength. The multiplier takes its place among the flat
        // stats.
        var stats = new Stats { Defense = 3, Dexterity = 1, Strength = -2 };
        var multipliers = new Stats { MaxHealth = 5 };
        var tooltip = _s.BuildNow(b => b.BuildStatIncreases(stats, multipliers, increases: true));
        var sprites = _s.Builder.ElementsOf(tooltip)!.Sprites;
        float[] columns = [.. sprites.Select(o => o.Get<UiRect>()!.AnchoredPosition.X / TooltipBuilder.StartWidth)];
        // Three cells stand at 0.1, 0.4 and 0.7 of the width; the one left over takes the middle
        // column.
        Assert.Equal([0.1f, 0.4f, 0.7f, 0.4f], columns, (a, b) => MathF.Abs(a - b) < 1e-4f);
        // Dexterity is shown as a hundredth of its value, rounded up to a tenth: 1 gives 0.01,
        // shown as 0.1. The multiplier is marked by its percent sign.
        Assert.Equal(["+3", "+0.1", "+5%", "-2"], _s.Texts(tooltip));
        var labels = _s.Builder.ElementsOf(tooltip)!.Labels;
        // Labels follow the order of the cells, so index 3 is the strength of -2: a loss is red, a
        // gain black.
        Assert.Equal(_s.Builder.RedColor, labels[3].Get<Label>()!.Color);
        Assert.Equal(new Rgba(0, 0, 0), labels[0].Get<Label>()!.Color);
        // Two rows below the first 1.5-gap line break.
        float firstRow = sprites[0].Get<UiRect>()!.AnchoredPosition.Y;
        Assert.Equal(-3, firstRow, 3);
        // Y falls going down the panel, so a smaller value means a lower row.
        Assert.True(sprites[3].Get<UiRect>()!.AnchoredPosition.Y < firstRow);
    }

    [Fact]
    public void A_last_row_of_two_sits_at_the_columns_a_quarter_and_a_bit_over_half()
    {
        var tooltip = _s.BuildNow(b => b.BuildStatIncreases(new Stats { Dexterity = 25, Vigor = 100 }, default, increases: true));
        var sprites = _s.Builder.ElementsOf(tooltip)!.Sprites;
        Assert.Equal(0.25f, sprites[0].Get<UiRect>()!.AnchoredPosition.X / TooltipBuilder.StartWidth, 3);
        Assert.Equal(0.55f, sprites[1].Get<UiRect>()!.AnchoredPosition.X / TooltipBuilder.StartWidth, 3);
        // Flat dexterity and vigor read in tenths, rounded up.
        Assert.Equal(["+0.3", "+1.0"], _s.Texts(tooltip));
    }

    [Fact]
    public void A_class_grid_shows_plain_maxima_small_and_nothing_at_all_for_zero_stats()
    {
        var tooltip = _s.BuildNow(b => b.BuildStatIncreases(new Stats { Dexterity = -15, Speed = 4 }, default, increases: false));
        // Rounding up moves a negative value towards zero: -15 is -0.15 and reads -0.1. With
        // increases off, a positive value has no plus sign.
        Assert.Equal(["-0.1", "4"], _s.Texts(tooltip));
        Assert.All(_s.Builder.ElementsOf(tooltip)!.Labels, l => Assert.Equal(6, l.Get<Label>()!.Size));
        Assert.Equal(0.7f, _s.Builder.ElementsOf(tooltip)!.Sprites[0].LocalScale.X, 3);

        // NaN equals no number, so the check below fails if the build action never runs.
        float lowest = float.NaN;
        _s.BuildNow(b =>
        {
            b.BuildStatIncreases(default, default, increases: true);
            // Read inside the action, while the builder's running position still belongs to this
            // build. It stays 0 only if empty stats add neither cells nor the gap before them.
            lowest = b.CurrentMaxPosition.Y;
        });
        Assert.Equal(0, lowest);
    }

    [Fact]
    public void The_separator_spans_the_width_less_five_each_side()
    {
        // A width of 100 less 5 on either side leaves a line of 90 that starts at 5.
        var tooltip = _s.BuildNow(b => b.Width(100).BuildSeparator());
        var line = _s.Builder.ElementsOf(tooltip)!.Sprites.Single();
        var image = line.Get<Image>()!;
        Assert.NotNull(image.Sprite);
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Equal(5, line.Get<UiRect>()!.AnchoredPosition.X);
        Assert.Equal(90, line.Get<UiRect>()!.SizeDelta.X);
    }

    [Fact]
    public void Numbers_follow_the_selected_language_and_markup_stays_invariant()
    {
        // Selected before anything is built, since the texts are written during the build: 25
        // becomes 0.25, then 0.3, then "0,3".
        _s.T.Context.Localization.SelectedLocale = "de";
        Assert.Equal("1,5", new StringBuilder().AppendDecimal(1.5f).ToString());
        var tooltip = _s.BuildNow(b => b.BuildStatIncreases(new Stats { Dexterity = 25 }, default, increases: true));
        Assert.Equal(["+0,3"], _s.Texts(tooltip));
        // The position tag that places the label is not a number for the player.
        var label = _s.Builder.ElementsOf(tooltip)!.Labels[0].Get<Label>()!;
        // Reads the raw label text, because Texts would have removed the tag under test. Only
        // digits may stand in it, so a decimal comma would fail here.
        Assert.Matches("^<pos=[0-9]+>", label.Text);
    }
}
