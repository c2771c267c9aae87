/*
 * Maps the editor's text keys to localized strings, so that callers name a constant and no wording
 * sits in the code. The constants hold keys, not display text: a caller passes one to Get for a
 * plain text, or to Format when the text has named placeholders to fill. Both look the text up at
 * the time of the call, so a string kept by a caller, such as a button caption, stays as it was
 * fetched.
 */
using System.Globalization;
using Quarn.Client.Core.Localization;

namespace MapEditor.Ui;

/// <summary>The editor's texts, by their keys in the "Game" string table.</summary>
public static class EditorText
{
    public const string NewMap = "editor.newmap";
    public const string LoadingMap = "editor.loadingmap";
    public const string SavingMap = "editor.savingmap";
    public const string ExportingMap = "editor.exportingmap";
    public const string Loading = "editor.loading";
    /// <summary>
    /// This key, like those of Okay and Cancel, sits under "menu." while the other keys here start
    /// with "editor.".
    /// </summary>
    public const string LoadingData = "menu.loadingdata";
    public const string OpenTitle = "editor.open";
    public const string SaveTitle = "editor.save";
    public const string ExportTitle = "editor.export";
    /// <summary>
    /// The message of the alert that PathFieldDialog shows above its path field.
    /// </summary>
    public const string PathPrompt = "editor.pathprompt";
    public const string UnsavedTitle = "editor.unsaved.title";
    public const string UnsavedMessage = "editor.unsaved.message";
    public const string UnsavedDrop = "editor.unsaved.drop";
    public const string SaveFailedTitle = "editor.savefailed.title";
    public const string SaveFailedMessage = "editor.savefailed.message";
    public const string OpenFailedTitle = "editor.openfailed.title";
    public const string OpenFailedMessage = "editor.openfailed.message";
    public const string SizeInvalid = "editor.size.invalid";
    public const string SizeOverCap = "editor.size.overcap";
    public const string NewMapTitle = "editor.newmap.title";
    public const string CanvasTitle = "editor.canvas.title";
    public const string Width = "editor.width";
    public const string Height = "editor.height";
    public const string NewButton = "editor.button.new";
    public const string OpenButton = "editor.button.open";
    public const string SaveButton = "editor.button.save";
    public const string ExportButton = "editor.button.export";
    public const string CanvasButton = "editor.button.canvas";
    public const string ReloadButton = "editor.button.reload";
    public const string MenuButton = "editor.button.menu";
    public const string Drawing = "editor.tool.drawing";
    public const string Removing = "editor.tool.removing";
    public const string Light = "editor.tool.light";
    public const string NoType = "editor.tool.none";
    public const string OptionsButton = "editor.button.options";
    public const string OptionsTitle = "editor.options.title";
    public const string OptionsCanvas = "editor.options.canvas";
    public const string OptionsImport = "editor.options.import";
    public const string OptionsImportHere = "editor.options.importhere";
    public const string OptionsRasterize = "editor.options.rasterize";
    public const string ImportTitle = "editor.import.title";
    public const string ImportingMap = "editor.importingmap";
    /// <summary>
    /// Heads the alert shown when a map file is refused for its size; other import failures only
    /// reach the log.
    /// </summary>
    public const string NotImportedTitle = "editor.notimported.title";
    public const string RasterizeTitle = "editor.rasterize.title";
    public const string Scale = "editor.rasterize.scale";
    /// <summary>
    /// The key ends in "badscale", so searching the string table for the constant's name will not
    /// find it.
    /// </summary>
    public const string ScaleInvalid = "editor.rasterize.badscale";
    public const string NotRasterizedTitle = "editor.notrasterized.title";
    public const string UnableToParse = "editor.unabletoparse";
    /// <summary>
    /// Replaces the confirm caption in the import and rasterize dialogs.
    /// </summary>
    public const string Load = "editor.button.load";
    public const string Okay = "menu.okay";
    public const string Cancel = "menu.cancel";

    /// <summary>
    /// Takes a key, not a text; Format starts from this same lookup.
    /// </summary>
    public static string Get(string key) => LocalizationMethods.GetLocalString(key, false);

    /// <summary>The text with each {name} replaced by its value.</summary>
    public static string Format(string key, params (string Name, object Value)[] values)
    {
        // With no values given, the looked-up text is returned unchanged.
        string text = Get(key);
        foreach (var (name, value) in values)
        {
            // Given ("width", 300), "{width} cells" becomes "300 cells". Names match by exact
            // case, and a placeholder without a value stays in the text. Invariant formatting
            // writes 1.5 with a point on every machine. Pairs apply in turn, so a value containing
            // a later pair's placeholder has that replaced as well.
            text = text.Replace("{" + name + "}", Convert.ToString(value, CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        return text;
    }
}
