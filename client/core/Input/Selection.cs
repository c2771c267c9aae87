using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Input;

/// <summary>What the user-interface layer has selected: key-driven features stay quiet while the player types.</summary>
public static class Selection
{
    /// <summary>The selected element, or null (also without a running engine).</summary>
    public static SceneObject? Current => ClientServices.Runtime?.Ui.Selected;

    /// <summary>An element is selected and it carries a text field.</summary>
    public static bool IsTypingInput => ClientServices.Runtime?.Ui.IsTypingInput ?? false;

    /// <summary>Clears the selection first, so the element gets a fresh selection even if it had it already.</summary>
    public static void Select(SceneObject? element)
    {
        var ui = ClientServices.Runtime?.Ui;
        if (ui == null)
        {
            return;
        }
        ui.Select(null);
        ui.Select(element);
    }
}
