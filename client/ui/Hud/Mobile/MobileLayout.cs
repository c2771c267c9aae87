using System.Globalization;
using System.Numerics;

namespace Quarn.Client.Ui.Hud.Mobile;

/// <summary>The touch controls' placement from the player's options, and the battery gauge's text and picture.</summary>
public static class MobileLayout
{
    /// <summary>The attack cluster's scale: the size option as a fraction, on top of the natural size.</summary>
    public static float AttackScale(int attackSize) => attackSize / 100f + 1f;

    /// <summary>Where the attack cluster sits in its parent: percents of the region's width and of the room left above it.</summary>
    public static Vector2 AttackPosition(int attackX, int attackY, float regionWidth, float regionHeight, float baseHeight) =>
        new(attackX / 100f * regionWidth, attackY / 100f * (regionHeight - baseHeight));

    /// <summary>The level as a whole percent, halves to even; a level the device cannot tell (negative) is 0%.</summary>
    public static string BatteryText(float level)
    {
        if (float.IsNaN(level))
        {
            level = 0f;
        }
        double percent = Math.Clamp(Math.Round(level * 100.0, MidpointRounding.ToEven), 0, 100);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)percent}%");
    }

    /// <summary>The picture of the level among pictures ordered from empty to full, halves to even; -1 without pictures.</summary>
    public static int BatterySpriteIndex(float level, int pictureCount)
    {
        if (pictureCount <= 0)
        {
            return -1;
        }
        float clamped = float.IsNaN(level) ? 0f : Math.Clamp(level, 0f, 1f);
        return (int)Math.Round(clamped * (pictureCount - 1.0), MidpointRounding.ToEven);
    }
}
