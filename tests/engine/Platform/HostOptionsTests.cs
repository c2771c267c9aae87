using Quarn.Engine.Hosting;

namespace Quarn.Engine.Tests.Platform;

public sealed class HostOptionsTests
{
    [Theory]
    // Frames run, screenshot write failed, expected code.
    [InlineData(5, false, 0)]
    [InlineData(5, true, 4)]
    // The window closed (or the game quit) before the screenshot frame: no file, so no success.
    [InlineData(2, false, 4)]
    [InlineData(0, false, 4)]
    public void ScreenshotRuns_SucceedOnlyWhenTheLastFrameWasWritten(long framesRun, bool failed, int code)
    {
        var options = new HostOptions { MaxFrames = 5, ScreenshotPath = "shot.png" };
        Assert.Equal(code, options.ExitCode(framesRun, failed));
    }

    [Fact]
    public void Runs_without_a_screenshot_succeed_when_the_window_closes()
    {
        var options = new HostOptions { MaxFrames = 5 };
        Assert.Equal(0, options.ExitCode(2, false));
        Assert.Equal(0, new HostOptions().ExitCode(100, false));
    }
}
