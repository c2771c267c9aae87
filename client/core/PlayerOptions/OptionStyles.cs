using System.Diagnostics.CodeAnalysis;

namespace Quarn.Client.Core.PlayerOptions;

// The named styles that options choose among; each is stored as its member name.

/// <summary>How the camera follows: leading, inside camera zones and gliding, or fixed on the followed point.</summary>
public enum FollowStyle
{
    Lerp = 0,
    Fixed = 1,
}

public enum HomeStyle
{
    Hold = 0,
    Press = 1,
}

public enum AttackTargetingStyle
{
    Closest = 0,
    Strongest = 1,
    Manual = 2,
}

public enum RelativeScale
{
    Normal = 0,
    Large = 1,
    Small = 2,
}

public enum FpsStyle
{
    Synced = 0,
    Fixed = 1,
    Uncapped = 2,
}

public enum WindowStyle
{
    FullScreen = 0,
    Borderless = 1,
    Windowed = 2,
}

public enum PlaybackSpeed
{
    Normal = 0,
    Slower = 1,
    Slowest = 2,
}

public enum CaptureQuality
{
    Normal = 0,
    Low = 1,
}

[SuppressMessage("Naming", "CA1720", Justification = "Stored by its member name: the name cannot change.")]
public enum JoystickStyle
{
    Fixed = 0,
    Float = 1,
}

public enum VisibilityScope
{
    All = 0,
    Party = 1,
    Self = 2,
    None = 3,
}
