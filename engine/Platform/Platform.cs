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

    bool VSync { get; set; }

    /// <summary>Frames per second to aim for; 0 or less runs unthrottled.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Shows or hides the system's own mouse cursor (hidden while a software cursor is drawn).</summary>
    bool SystemCursorVisible { get; set; }
}

/// <summary>A platform without a window: sizes and modes are plain settable values.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public RectF? SafeAreaOverride { get; set; }

    public RectF SafeArea => SafeAreaOverride ?? new RectF(0, 0, ScreenWidth, ScreenHeight);

    public float Dpi { get; set; } = 96f;

    public int RefreshRate { get; set; } = 60;

    public bool IsFocused { get; set; } = true;

    public DeviceType DeviceType { get; set; }

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    public bool VSync { get; set; } = true;

    public int TargetFrameRate { get; set; } = 60;

    public bool SystemCursorVisible { get; set; } = true;
}
