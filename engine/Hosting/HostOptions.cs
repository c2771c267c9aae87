namespace Quarn.Engine.Hosting;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed class HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Quarn";

    /// <summary>Exit after this many frames; 0 runs until the window is closed.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Where to write the last frame as PNG, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Open the sound device (off for screenshot runs, which need none).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The runtime's clock; null keeps real time. Tests hand in a manual clock for frames of a known length.</summary>
    public Timing.IClock? Clock { get; init; }

    /// <summary>Frames to render once the game says its world is entered (0: not counted); the game's frame driver counts them.</summary>
    public int FramesAfterWorld { get; init; }

    /// <summary>Drives the frames from outside the game (a script, a world-entered frame count), or null.</summary>
    public IFrameDriver? Driver { get; init; }

    /// <summary>Where the device id and dialog-less file choices go; null: the game's own data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// The process exit code after <paramref name="framesRun"/> frames: 0 fine, 4 when a screenshot was asked for and
    /// not written, either because writing failed or because the window closed (or the game quit) before its frame.
    /// </summary>
    public int ExitCode(long framesRun, bool screenshotFailed) =>
        ScreenshotPath != null && FramesAfterWorld == 0 && (screenshotFailed || framesRun < MaxFrames) ? 4 : 0;

    /// <summary>
    /// Copies these options with other settings; the host's switches stay as parsed.
    /// </summary>
    public HostOptions With(IFrameDriver? driver, bool? audio = null) => new()
    {
        Width = Width,
        Height = Height,
        Title = Title,
        MaxFrames = MaxFrames,
        FramesAfterWorld = FramesAfterWorld,
        ScreenshotPath = ScreenshotPath,
        Audio = audio ?? Audio,
        Clock = Clock,
        DataFolder = DataFolder,
        Driver = driver,
    };
}
