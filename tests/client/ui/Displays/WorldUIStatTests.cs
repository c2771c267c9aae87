/*
 * Checks the text a stat label gets: the value, optionally its maximum, then a smaller coloured
 * change in brackets. Each SetStat call writes the whole text at once, so Divide and the colours
 * are set beforehand and no frame is needed.
 */
using Quarn.Client.Ui.Displays;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Displays;

public sealed class WorldUIStatTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly WorldUIStat _stat;

    public WorldUIStatTests()
    {
        Label label = null!;
        _t.Canvas.Child("stat", b => b.Size(80, 12).Label("", 8).Do(o => label = o.Get<Label>()!));
        _stat = label.Object.Add(new WorldUIStat { Label = label });
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Divided values are hundredths rounded up to one decimal, so 121 reads 1.3 and not 1.2. A
    /// zero change adds no brackets, and int.MinValue must print without being negated, which would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(55, 5, false, false, "55<size=75%><color=#00FF00> (+5)</color></size>")]
    [InlineData(10, -20, true, false, "10<size=75%><color=#FF0000> (-20%)</color></size>")]
    [InlineData(125, 0, false, true, "1.3")]
    [InlineData(120, 0, false, true, "1.2")]
    [InlineData(121, 0, false, true, "1.3")]
    [InlineData(-7, 0, false, false, "-7")]
    [InlineData(30, 15, false, true, "0.3<size=75%><color=#00FF00> (+0.2)</color></size>")]
    [InlineData(3, int.MinValue, false, false, "3<size=75%><color=#FF0000> (-2147483648)</color></size>")]
    public void The_label_reads_the_stat_then_its_coloured_change(int stat, int increase, bool multiplier, bool divide, string expected)
    {
        _stat.Divide = divide;
        _stat.SetStat(stat, increase, multiplier);
        Assert.Equal(expected, _stat.Label!.Text);
    }

    [Fact]
    public void A_value_over_its_maximum_shows_both_unscaled_and_the_change_in_the_chosen_colours()
    {
        _stat.IncreaseColor = new Engine.Rgba(0x12, 0xAB, 0x0C);
        // In this overload the second number is the maximum and the third is the change.
        _stat.SetStat(80, 120, 4, multiplier: true);
        Assert.Equal("80/120<size=75%><color=#12AB0C> (+4%)</color></size>", _stat.Label!.Text);
        _stat.SetStat(80, 120, 0, multiplier: true);
        Assert.Equal("80/120", _stat.Label.Text);
    }
}
