using MapEditor.Document;
using Quarn.Client.Ui.Frame;

namespace MapEditor.Ui;

/// <summary>Asks before the edited map is thrown away (leaving, opening another, a new map).</summary>
public static class UnsavedWork
{
    /// <summary>True when nothing is unsaved, or the user chose to drop it; false when the user kept it.</summary>
    public static async Task<bool> ConfirmDropAsync(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!context.Edited)
        {
            return true;
        }
        var frame = Alert.Show(EditorText.Get(EditorText.UnsavedTitle), EditorText.Get(EditorText.UnsavedMessage),
            [new AlertButtonDescriptor(AlertButtonType.Red, EditorText.Get(EditorText.UnsavedDrop)), EditorText.Get(EditorText.Cancel)],
            AlertInputDescriptor.Disabled);
        return await frame.ButtonAsync().ConfigureAwait(true) == 0;
    }
}
