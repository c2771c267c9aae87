using Xunit;

namespace Quarn.Testing;

/// <summary>
/// Window tests need a display: skipped with a clear message without one, but a failure when CI=true.
/// </summary>
public static class Display
{
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>An X or Wayland display is named.</summary>
    public static bool Present => X11 || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>An X display is named (what the tests that open a window through the engine's host need).</summary>
    public static bool X11 => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Skips (or fails in CI) unless an X or Wayland display is named.</summary>
    public static void Require() => Require(Present, "DISPLAY is not set");

    /// <summary>Skips (or fails in CI) unless an X display is named.</summary>
    public static void RequireX11() => Require(X11, "DISPLAY is not set");

    /// <summary>Skips, or fails in CI, when <paramref name="available"/> is false, saying why.</summary>
    public static void Require(bool available, string why)
    {
        if (available)
        {
            return;
        }
        string message = $"no display could be opened ({why}); run the tests under xvfb-run -a";
        if (InCi)
        {
            Assert.Fail(message);
        }
        Skip.If(true, message);
    }
}
