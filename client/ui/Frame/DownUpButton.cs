using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>Raises one event when pressed and another when released.</summary>
public sealed class DownUpButton : Behavior, IPointerPress
{
    public event Action? OnDown;

    public event Action? OnUp;

    public void OnPointerDown(PointerEvent e) => OnDown?.Invoke();

    public void OnPointerUp(PointerEvent e) => OnUp?.Invoke();
}
