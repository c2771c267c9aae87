using System.Globalization;
using Quarn.Engine.Input;

namespace Quarn.Client.Core.PlayerOptions;

/// <summary>Conversions between option values and their stored text; numbers always in invariant text.</summary>
public static class OptionValue
{
    public static string FromBool(bool value) => value ? "1" : "0";

    public static string FromInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string FromKeyCode(KeyCode value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>The shortest invariant text that reads back as the same float.</summary>
    public static string FromFloat(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static bool ToBool(int value) => value != 0;

    public static bool ToBool(string? text) => ToInt(text) != 0;

    /// <summary>A decimal integer, or 0 when the text is not one.</summary>
    public static int ToInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    public static KeyCode ToKeyCode(string? text) => (KeyCode)ToInt(text);

    public static KeyCode ToKeyCode(int value) => (KeyCode)value;

    /// <summary>A number in invariant text, or the default when the text is not one.</summary>
    public static float ToFloat(string? text, float defaultValue) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : defaultValue;
}
