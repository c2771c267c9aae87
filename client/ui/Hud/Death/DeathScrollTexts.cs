using System.Globalization;
using System.Text;
using Quarn.Client.Core.Localization;
using Quarn.Engine.Text;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Hud.Death;

/// <summary>The timings and texts of the death scroll.</summary>
public static class DeathScrollTexts
{
    public const float GradientDelay = 1f;
    public const float AnimationDuration = 2f;
    public const float ExpandDuration = 0.6f;

    /// <summary>How long the honour and essence count up: Honor^0.1 + 0.7 seconds, in single precision.</summary>
    public static float CountUpDuration(ulong honor) => MathF.Pow(honor, 0.1f) + 0.7f;

    /// <summary>
    /// Seconds from showing the screen to the Continue button: the waits and the scroll's expansions, and for a
    /// thread's end the time and honour count-ups too.
    /// </summary>
    public static float ContinueDelay(DeathType type, ulong honor)
    {
        float t = 2f + ExpandDuration + 1f + ExpandDuration + 1f;
        if (type == DeathType.ThreadEnd)
        {
            t += ExpandDuration + 0.5f + 0.8f + ExpandDuration + CountUpDuration(honor);
        }
        return t;
    }

    /// <summary>Days and hours when above 0, minutes always; each part times the scalar, rounded half to even.</summary>
    public static string GetTimeString(TimeSpan time, float scalar)
    {
        var builder = new StringBuilder();
        if (time.Days > 0)
        {
            builder.Append(Scaled(time.Days, scalar)).Append(LocalizationMethods.TryLocalize("menu.timecode.day")).Append(' ');
        }
        if (time.Hours > 0)
        {
            builder.Append(Scaled(time.Hours, scalar)).Append(LocalizationMethods.TryLocalize("menu.timecode.hour")).Append(' ');
        }
        builder.Append(Scaled(time.Minutes, scalar)).Append(LocalizationMethods.TryLocalize("menu.timecode.minute"));
        return builder.ToString();
    }

    private static string Scaled(int value, float scalar) =>
        ((int)MathF.Round(value * scalar, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The killer's name as the scroll shows it: escaped, so a name cannot carry markup.</summary>
    public static string KillerName(in DeathData death) => RichText.Escape(death.KillerName.GetString());
}
