using Quarn.Client.Core.PlayerOptions;

namespace Quarn.Client.Ui.Hud.Capture;

/// <summary>The replay's frame rate: the capture's rate slowed by the chosen speed, never below one frame a second.</summary>
public static class CaptureRules
{
    public static int PlaybackFrameRate(int captureFrameRate, PlaybackSpeed speed)
    {
        int divisor = speed switch
        {
            PlaybackSpeed.Slower => 3,
            PlaybackSpeed.Slowest => 6,
            _ => 1,
        };
        return Math.Max(1, captureFrameRate / divisor);
    }
}

/// <summary>
/// The connecting cover's state: opaque and blocking while active, then fading out at its own speed until hidden.
/// Showing an active cover or fading one already fading changes nothing.
/// </summary>
public sealed class ConnectingCover(float fadeSpeed)
{
    public bool Active { get; private set; }

    /// <summary>Whether the cover's object is shown at all.</summary>
    public bool Shown { get; private set; }

    public float Alpha { get; private set; }

    public void Show()
    {
        if (Active)
        {
            return;
        }
        Active = true;
        Shown = true;
        Alpha = 1f;
    }

    public void FadeOut()
    {
        if (Active)
        {
            Active = false;
        }
    }

    /// <summary>Opaque and blocking, or letting input through and fading; the object's shown state is left as it is.</summary>
    public void SetActive(bool active) => Active = active;

    public void SetAlpha(float alpha) => Alpha = Math.Clamp(alpha, 0f, 1f);

    /// <summary>One frame of the given duration in seconds.</summary>
    public void Step(float seconds)
    {
        if (Active || !Shown)
        {
            return;
        }
        Alpha -= fadeSpeed * seconds;
        if (Alpha <= 0f)
        {
            Alpha = 0f;
            Shown = false;
        }
    }
}
