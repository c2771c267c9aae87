using System.Globalization;
using MapEditor.Document;

namespace MapEditor.Ui;

/// <summary>The width and height typed into the new-map and canvas dialogs, and why a size is refused.</summary>
public static class MapSizeInput
{
    /// <summary>The largest side a map file can describe.</summary>
    public const int MaxSide = ushort.MaxValue;

    /// <summary>The typed number (blanks around it and a sign allowed); 0 for text that is not a whole number.</summary>
    public static int Parse(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>Why a map of this size cannot be made, in the user's words, or none when it can; asked before anything is allocated.</summary>
    public static string? Refusal(int width, int height, MapEditorSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
        {
            return EditorText.Get(EditorText.SizeInvalid);
        }
        if (settings.CheckSize(width, height) != MapSizeProblem.None)
        {
            return EditorText.Format(EditorText.SizeOverCap, ("width", width), ("height", height),
                ("cells", ((long)width * height).ToString("N0", CultureInfo.InvariantCulture)),
                ("cap", settings.CellCap.ToString("N0", CultureInfo.InvariantCulture)));
        }
        return null;
    }
}
