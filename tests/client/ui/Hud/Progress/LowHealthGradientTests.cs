/*
 * Checks the low-health threshold and the pulse's alpha through static calls on plain numbers,
 * with no UI runtime.
 */
using Quarn.Client.Ui.Hud.Progress;

namespace Quarn.Client.Ui.Tests.Hud.Progress;

public sealed class LowHealthGradientTests
{
    /// <summary>
    /// The limit itself counts as low, and a max of 0 gives false.
    /// </summary>
    [Theory]
    [InlineData(25f, 100f, true)]
    [InlineData(25.1f, 100f, false)]
    [InlineData(0f, 100f, true)]
    [InlineData(10f, 0f, false)]
    public void Low_at_a_quarter_or_less(float health, float max, bool low) =>
        Assert.Equal(low, LowHealthGradient.IsLow(health, max));

    /// <summary>
    /// Alpha climbs to the given 0.25 at one second and is back at 0 at two.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(1.0, 0.25f)]
    [InlineData(2.0, 0f)]
    [InlineData(0.5, 0.125f)]
    public void Pulse_starts_transparent(double since, float alpha) =>
        Assert.Equal(alpha, LowHealthGradient.Alpha(since, 1f, 0.25f), 4);
}
