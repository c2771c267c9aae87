using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Hud.Layout;

/// <summary>A scene utility bound to buttons: raises its event, or flips a component's enabled state or an object's shown state.</summary>
public sealed class ActiveToggler : Behavior
{
    public List<Action> OnToggle { get; } = [];

    public void Toggle()
    {
        for (int i = 0; i < OnToggle.Count; i++)
        {
            OnToggle[i]();
        }
    }

    public static void ToggleObject(Behavior component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Enabled = !component.Enabled;
    }

    public static void ToggleObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetActive(!obj.ActiveSelf);
    }
}
