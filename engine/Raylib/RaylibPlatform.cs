using Quarn.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

/// <summary>The raylib window's sizes, rates and modes.</summary>
public sealed class RaylibPlatform : IPlatform
{
    private WindowMode _mode = WindowMode.Windowed;
    private bool _vsync = true;
    private int _targetFps;
    private bool _cursor = true;

    public int ScreenWidth => RL.GetScreenWidth();

    public int ScreenHeight => RL.GetScreenHeight();

    public RectF SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    public float Dpi => RL.GetWindowScaleDPI().X * 96f;

    public int RefreshRate
    {
        get
        {
            int r = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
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
        get => _vsync;
        set
        {
            _vsync = value;
            if (value)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public int TargetFrameRate
    {
        get => _targetFps;
        set
        {
            _targetFps = value;
            RL.SetTargetFPS(Math.Max(0, value));
        }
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
