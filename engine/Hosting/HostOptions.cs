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

    /// <summary>
    /// Reads the switches the client understands (<c>--frames N</c>, <c>--frames-after-world N</c>, <c>--screenshot FILE</c>,
    /// <c>--window WxH</c>).
    /// Unknown switches are returned so the caller can handle or reject them.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        rest = [];
        int frames = 0;
        int afterWorld = 0;
        string? shot = null;
        int width = 1280, height = 720;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--window":
                    if (i + 1 >= args.Count || !TryParseSize(args[i + 1], out width, out height))
                    {
                        throw new ArgumentException("--window needs a size such as 800x600");
                    }
                    i++;
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out frames) || frames < 1)
                    {
                        throw new ArgumentException("--frames needs a whole number of at least 1");
                    }
                    i++;
                    break;
                case "--frames-after-world":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out afterWorld) || afterWorld < 1)
                    {
                        throw new ArgumentException("--frames-after-world needs a whole number of at least 1");
                    }
                    i++;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        throw new ArgumentException("--screenshot needs a file name");
                    }
                    shot = args[++i];
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        // A screenshot without a frame count would wait for the user to close the window.
        if (frames > 0 && afterWorld > 0)
        {
            throw new ArgumentException("--frames and --frames-after-world cannot both be given");
        }
        // With a count after the world the screenshot waits for that count instead.
        if (shot != null && frames == 0 && afterWorld == 0)
        {
            frames = 1;
        }
        return new HostOptions { Width = width, Height = height, MaxFrames = frames, FramesAfterWorld = afterWorld, ScreenshotPath = shot, Audio = shot == null && afterWorld == 0 };
    }

    /// <summary>"800x600": two whole numbers from 1 to 16384 joined by an x.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        const System.Globalization.NumberStyles digits = System.Globalization.NumberStyles.None;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        return x > 0
            && int.TryParse(text.AsSpan(0, x), digits, invariant, out width) && width is >= 1 and <= 16384
            && int.TryParse(text.AsSpan(x + 1), digits, invariant, out height) && height is >= 1 and <= 16384;
    }
}
