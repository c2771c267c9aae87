/*
 * Checks the capture rules as plain calculations, with no runtime or interface. The first test
 * covers the replay rate, and the second steps a connecting cover by hand through showing, fading
 * and being shown again.
 */
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Hud.Capture;

namespace Quarn.Client.Ui.Tests.Hud.Capture;

public sealed class CaptureRulesTests
{
    /// <summary>
    /// The result never drops below 1 in these rows, not even for a rate of 0 at normal speed.
    /// </summary>
    [Theory]
    [InlineData(20, PlaybackSpeed.Normal, 20)]
    [InlineData(20, PlaybackSpeed.Slower, 6)]
    [InlineData(20, PlaybackSpeed.Slowest, 3)]
    [InlineData(5, PlaybackSpeed.Slowest, 1)]
    [InlineData(0, PlaybackSpeed.Normal, 1)]
    public void The_replay_rate_is_the_capture_rate_slowed_by_whole_division(int rate, PlaybackSpeed speed, int expected) =>
        Assert.Equal(expected, CaptureRules.PlaybackFrameRate(rate, speed));

    [Fact]
    public void The_cover_fades_out_at_its_speed_and_show_and_fade_out_are_idempotent()
    {
        var cover = new ConnectingCover(fadeSpeed: 2f);
        // Stepping a cover that was never shown must not make it appear.
        cover.Step(1f);
        Assert.False(cover.Shown);

        cover.Show();
        cover.Step(0.25f);
        Assert.Equal((true, true, 1f), (cover.Active, cover.Shown, cover.Alpha));

        cover.FadeOut();
        cover.Step(0.25f);
        // The alpha is 0.5 at this point; a second FadeOut is harmless, and Show brings it back to
        // 1 at once.
        cover.FadeOut();
        cover.Show();
        Assert.Equal((true, 1f), (cover.Active, cover.Alpha));
        cover.Show();
        Assert.Equal((true, 1f), (cover.Active, cover.Alpha));

        cover.FadeOut();
        cover.Step(0.25f);
        // Active ends with the call to FadeOut, but Shown lasts until the alpha reaches 0: 1 - 2 *
        // 0.25 leaves 0.5, and one more step ends it.
        Assert.Equal((false, true, 0.5f), (cover.Active, cover.Shown, cover.Alpha));
        cover.FadeOut();
        cover.Step(0.25f);
        Assert.Equal((false, false, 0f), (cover.Active, cover.Shown, cover.Alpha));
        // A further step keeps the alpha at 0 and does not take it below.
        cover.Step(0.25f);
        Assert.Equal(0f, cover.Alpha);
    }
}
