/*
 * Checks the pure arithmetic behind the mobile controls, without a runtime or scene.
 */
using System.Numerics;
using Quarn.Client.Ui.Hud.Mobile;

namespace Quarn.Client.Ui.Tests.Hud.Mobile;

public sealed class MobileLayoutTests
{
    [Fact]
    public void With_the_defaults_the_attack_cluster_is_scaled1_point2_at95_percent_of_the_width()
    {
        Assert.Equal(1.2f, MobileLayout.AttackScale(20), 5);
        // 95 percent of the width 1000 is 950, while 50 percent applies to 600 - 200 and gives
        // 200.
        Assert.Equal(new Vector2(950, 0), MobileLayout.AttackPosition(95, 0, 1000, 600, 200));
        Assert.Equal(new Vector2(0, 200), MobileLayout.AttackPosition(0, 50, 1000, 600, 200));
    }

    /// <summary>
    /// Levels are clamped to 0 to 1 and NaN reads as empty; 12.5 percent shows as 12.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    [InlineData(1.5f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(-1f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.994f, "99%")]
    [InlineData(float.NaN, "0%")]
    public void The_battery_text_is_a_whole_percent(float level, string text) =>
        Assert.Equal(text, MobileLayout.BatteryText(level));

    /// <summary>
    /// The indexes match level times (pictures - 1) rounded to nearest, halves to even: 0.5 gives 0
    /// and 1.5 gives 2. No pictures gives -1.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 5, 0)]
    [InlineData(0.375f, 5, 2)]
    [InlineData(-1f, 5, 0)]
    [InlineData(1f, 5, 4)]
    [InlineData(0.9f, 5, 4)]
    [InlineData(0.5f, 1, 0)]
    [InlineData(0.5f, 0, -1)]
    [InlineData(float.NaN, 3, 0)]
    public void The_battery_picture_goes_from_empty_to_full(float level, int pictures, int index) =>
        Assert.Equal(index, MobileLayout.BatterySpriteIndex(level, pictures));
}
