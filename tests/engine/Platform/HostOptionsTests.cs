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
        var options = HostOptions.Parse(["--frames", "5", "--screenshot", "shot.png"], out var rest);
        Assert.Empty(rest);
        Assert.Equal(code, options.ExitCode(framesRun, failed));
    }

    [Fact]
    public void RunsWithoutAScreenshot_SucceedWhenTheWindowCloses()
    {
        var options = HostOptions.Parse(["--frames", "5"], out _);
        Assert.Equal(0, options.ExitCode(2, false));
        Assert.Equal(0, HostOptions.Parse([], out _).ExitCode(100, false));
    }

    [Theory]
    [InlineData("800x600", 800, 600)]
    [InlineData("1920x1080", 1920, 1080)]
    public void TheWindowSwitch_SetsTheWindowsSize_AndIsKeptByACopy(string size, int width, int height)
    {
        var options = HostOptions.Parse(["--window", size, "--menu"], out var rest);
        Assert.Equal(["--menu"], rest);
        Assert.Equal((width, height), (options.Width, options.Height));
        var copy = options.With(null, audio: false);
        Assert.Equal((width, height), (copy.Width, copy.Height));
        var plain = HostOptions.Parse([], out _);
        Assert.Equal((1280, 720), (plain.Width, plain.Height));
    }

    [Theory]
    [InlineData("800")]
    [InlineData("x600")]
    [InlineData("800x")]
    [InlineData("0x600")]
    [InlineData("-800x600")]
    [InlineData("800x600x2")]
    [InlineData("99999x600")]
    public void ABadWindowSize_IsRefused(string size) =>
        Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--window", size], out _));
}
