/*
 * Answers the engine's questions about window, monitor and machine, and applies its display
 * settings through raylib. Sizes, focus and rates are asked of raylib on every read, whereas
 * window mode, vsync count, target rate and cursor visibility are remembered here and pushed out
 * by their setters. The vsync and target rate setters meet in ApplyFrameCap, which turns both into
 * one limit. Device services are passed on to the PlatformServices given at construction.
 */
using Quarn.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

/// <summary>The raylib window's sizes, rates and modes, and the machine's own device services.</summary>
public sealed class RaylibPlatform(PlatformServices services) : IPlatform
{
    /// <summary>
    /// Must agree with the real window, since the WindowMode setter decides from it which toggle to
    /// undo.
    /// </summary>
    private WindowMode _mode = WindowMode.Windowed;
    /// <summary>
    /// An initial value only: raylib is told nothing about vsync until a setter runs.
    /// </summary>
    private int _vsyncCount = 1;
    /// <summary>
    /// Zero or less means no cap of its own.
    /// </summary>
    private int _targetFps;
    private bool _cursor = true;

    public int DisplayWidth => RL.GetMonitorWidth(RL.GetCurrentMonitor());

    public int DisplayHeight => RL.GetMonitorHeight(RL.GetCurrentMonitor());

    public void SetResolution(int width, int height)
    {
        // A monitor size of 0 or less sets no upper limit. On a 1920 by 1080 monitor a request for
        // 4000 by 0 becomes 1920 by 1.
        int w = DisplayWidth > 0 ? DisplayWidth : int.MaxValue;
        int h = DisplayHeight > 0 ? DisplayHeight : int.MaxValue;
        RL.SetWindowSize(Math.Clamp(width, 1, w), Math.Clamp(height, 1, h));
    }

    /// <summary>
    /// raylib cannot grab the pointer, so the host calls <see cref="KeepCursorInside"/> each frame: a pointer last
    /// seen outside the window is put back on its edge.
    /// </summary>
    public bool CursorConfined { get; set; }

    public IBattery Battery => services.Battery;

    public string DeviceId => services.DeviceId();

    public long MemoryBytes => PlatformServices.RuntimeMemoryBytes;

    public IPinger Pinger => services.Pinger;

    public IFileDialogs FileDialogs => services.FileDialogs;

    internal void KeepCursorInside()
    {
        if (!CursorConfined || !RL.IsWindowFocused())
        {
            return;
        }
        var p = RL.GetMousePosition();
        // The inner Max keeps the upper bound at 0 or more for a window of no size, because
        // Math.Clamp throws when the maximum is below the minimum. In a window 800 wide, x = 805
        // becomes 799.
        float x = Math.Clamp(p.X, 0, Math.Max(0, ScreenWidth - 1));
        float y = Math.Clamp(p.Y, 0, Math.Max(0, ScreenHeight - 1));
        // The pointer is written only when it was outside, so movement within the window is left
        // alone.
        if (x != p.X || y != p.Y)
        {
            RL.SetMousePosition((int)x, (int)y);
        }
    }

    public int ScreenWidth => RL.GetScreenWidth();

    public int ScreenHeight => RL.GetScreenHeight();

    public RectF SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>
    /// A scale of 1 counts as 96 dots per inch, so 1.5 gives 144.
    /// </summary>
    public float Dpi => RL.GetWindowScaleDPI().X * 96f;

    public int RefreshRate
    {
        get
        {
            int r = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            // The fallback of 60 also gives ApplyFrameCap a positive rate to divide when the
            // monitor reports none.
            return r > 0 ? r : 60;
        }
    }

    public bool IsFocused => RL.IsWindowFocused();

    public DeviceType DeviceType { get; set; }

    public WindowMode WindowMode
    {
        get => _mode;
        set
        {
            if (value == _mode)
            {
                return;
            }
            // Leave the current mode first; raylib toggles.
            if (_mode == WindowMode.FullScreen)
            {
                RL.ToggleFullscreen();
            }
            else if (_mode == WindowMode.Borderless)
            {
                RL.ToggleBorderlessWindowed();
            }
            // The window is in its plain state here, so one toggle enters the new mode. Going from
            // FullScreen to Borderless thus takes two toggles, and going to Windowed only the one
            // that leaves.
            if (value == WindowMode.FullScreen)
            {
                RL.ToggleFullscreen();
            }
            else if (value == WindowMode.Borderless)
            {
                RL.ToggleBorderlessWindowed();
            }
            _mode = value;
        }
    }

    public bool VSync
    {
        get => _vsyncCount > 0;
        // Switching on keeps a count already above 1; switching off stores 0, so a count of 2
        // comes back as 1 after off and on.
        set => VSyncCount = value ? Math.Max(1, _vsyncCount) : 0;
    }

    public int VSyncCount
    {
        get => _vsyncCount;
        set
        {
            _vsyncCount = Math.Max(0, value);
            if (_vsyncCount > 0)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
            // Needed here as well as in TargetFrameRate, since a count of 2 or more lowers the
            // cap.
            ApplyFrameCap();
        }
    }

    public int TargetFrameRate
    {
        get => _targetFps;
        set
        {
            _targetFps = value;
            ApplyFrameCap();
        }
    }

    /// <summary>The swap waits one blank at most, so every second (third, …) blank is kept by capping the rate.</summary>
    private void ApplyFrameCap()
    {
        int cap = Math.Max(0, _targetFps);
        if (_vsyncCount >= 2)
        {
            // At 144 Hz a count of 2 gives 72, and a target of 60 then wins as the lower. The Max
            // stops a count above the refresh rate from giving 0, which raylib takes as no limit.
            int blanks = Math.Max(1, RefreshRate / _vsyncCount);
            cap = cap > 0 ? Math.Min(cap, blanks) : blanks;
        }
        RL.SetTargetFPS(cap);
    }

    public bool SystemCursorVisible
    {
        get => _cursor;
        set
        {
            if (_cursor == value)
            {
                return;
            }
            _cursor = value;
            if (value)
            {
                RL.ShowCursor();
            }
            else
            {
                RL.HideCursor();
            }
        }
    }
}
