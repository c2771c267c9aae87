using Quarn.Client.Core.Localization;

namespace Quarn.Client.Ui.Frame;

/// <summary>How the frame's texts are looked up by key in the "Game" table: the client's localisation, replaceable in tests.</summary>
public static class FrameText
{
    public const string Okay = "menu.okay";
    public const string Back = "menu.back";
    public const string Cancel = "menu.cancel";
    public const string Error = "menu.error";
    public const string NotEnoughHonor = "error.notenoughhonor";
    public const string NotEnoughMedallions = "error.notenoughmedallions";

    public static string Localize(string key) => LocalizationMethods.TryLocalize(key);

    public static string Get(string key) => Localize(key) ?? key;
}
