namespace Quarn.Client.Ui.Frame;

/// <summary>
/// How the frame's texts are looked up by key in the "Game" table. The client points <see cref="Localize"/> at
/// its localisation; until then a key stands for itself.
/// </summary>
public static class FrameText
{
    public const string Okay = "menu.okay";
    public const string Back = "menu.back";
    public const string Cancel = "menu.cancel";
    public const string Error = "menu.error";
    public const string NotEnoughHonor = "error.notenoughhonor";
    public const string NotEnoughMedallions = "error.notenoughmedallions";

    public static Func<string, string> Localize { get; set; } = static key => key;

    public static string Get(string key) => Localize(key) ?? key;
}
