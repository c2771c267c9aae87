using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Hud.Layout;

/// <summary>Flips things on and off from buttons: its own listeners, a behaviour's enabled state, or an object's shown state.</summary>
public sealed class ActiveToggler : Behavior
{
    /// <summary>What a press of the bound button runs.</summary>
    public List<Action> OnToggle { get; } = [];

    public void Toggle()
    {
        // Indexed: a listener that adds another must not break the walk, and the new one waits for the next press.
        int count = OnToggle.Count;
        for (int i = 0; i < count; i++)
        {
            OnToggle[i]();
        }
    }

    public static void ToggleObject(Behavior behavior)
    {
        ArgumentNullException.ThrowIfNull(behavior);
        behavior.Enabled = !behavior.Enabled;
    }

    public static void ToggleObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetActive(!obj.ActiveSelf);
    }
}
