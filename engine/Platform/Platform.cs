namespace Quarn.Engine.Platform;

/// <summary>What kind of device the game runs on; the handheld paths are switched on by hand for testing.</summary>
public enum DeviceType
{
    Desktop,
    Handheld,
}

/// <summary>How the window covers the screen: exclusive full screen, a borderless window the size of the screen, or a normal window.</summary>
public enum WindowMode
{
    FullScreen,
    Borderless,
    Windowed,
}

/// <summary>The window and device around the runtime: sizes, rates and modes.</summary>
public interface IPlatform
{
    /// <summary>Drawable size of the window in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The part of the screen not covered by notches or bars, origin bottom-left.</summary>
    RectF SafeArea { get; }

    float Dpi { get; }

    /// <summary>The monitor's refresh rate in Hz (60 when unknown).</summary>
    int RefreshRate { get; }

    bool IsFocused { get; }

    DeviceType DeviceType { get; set; }

    WindowMode WindowMode { get; set; }

    /// <summary>Vertical sync on (<see cref="VSyncCount"/> 1) or off (0).</summary>
    bool VSync { get; set; }

    /// <summary>Vertical blanks per frame: 0 off, 1 every refresh, 2 every second refresh (half the rate), …</summary>
    int VSyncCount { get; set; }

    /// <summary>Frames per second to aim for; −1 (or any value of 0 or less) runs uncapped.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>The size of the monitor the window is on, in pixels.</summary>
    int DisplayWidth { get; }

    int DisplayHeight { get; }

    /// <summary>Resizes the window's drawable area (clamped to 1 … the display size).</summary>
    void SetResolution(int width, int height);

    /// <summary>Keeps the mouse inside the window while it has the focus.</summary>
    bool CursorConfined { get; set; }

    IBattery Battery { get; }

    /// <summary>A random id of this installation, the same across runs.</summary>
    string DeviceId { get; }

    /// <summary>Memory the process may use, in bytes.</summary>
    long MemoryBytes { get; }

    IPinger Pinger { get; }

    IFileDialogs FileDialogs { get; }

    /// <summary>Shows or hides the system's own mouse cursor (hidden while a software cursor is drawn).</summary>
    bool SystemCursorVisible { get; set; }
}

/// <summary>
/// A platform without a window: sizes and modes are plain settable values, and the device services are fakes
/// (<see cref="Headless.FakeBattery"/>, <see cref="Headless.FakePinger"/>, <see cref="Headless.FakeFileDialogs"/>).
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private int _vsyncCount = 1;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public RectF? SafeAreaOverride { get; set; }

    public RectF SafeArea => SafeAreaOverride ?? new RectF(0, 0, ScreenWidth, ScreenHeight);

    public float Dpi { get; set; } = 96f;

    public int RefreshRate { get; set; } = 60;

    public bool IsFocused { get; set; } = true;

    public DeviceType DeviceType { get; set; }

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    public bool VSync
    {
        get => _vsyncCount > 0;
        set => _vsyncCount = value ? Math.Max(1, _vsyncCount) : 0;
    }

    public int VSyncCount
    {
        get => _vsyncCount;
        set => _vsyncCount = Math.Max(0, value);
    }

    public int TargetFrameRate { get; set; } = 60;

    public int DisplayWidth { get; set; } = 1920;

    public int DisplayHeight { get; set; } = 1080;

    public void SetResolution(int width, int height)
    {
        ScreenWidth = Math.Clamp(width, 1, Math.Max(1, DisplayWidth));
        ScreenHeight = Math.Clamp(height, 1, Math.Max(1, DisplayHeight));
    }

    public bool CursorConfined { get; set; }

    public Headless.FakeBattery Battery { get; } = new();

    IBattery IPlatform.Battery => Battery;

    public string DeviceId { get; set; } = "00000000000000000000000000000001";

    public long MemoryBytes { get; set; } = 8L << 30;

    public Headless.FakePinger Pinger { get; } = new();

    IPinger IPlatform.Pinger => Pinger;

    public Headless.FakeFileDialogs FileDialogs { get; } = new();

    IFileDialogs IPlatform.FileDialogs => FileDialogs;

    public bool SystemCursorVisible { get; set; } = true;
}
