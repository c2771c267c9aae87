using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Client.WorldView.Control;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Hud;

/// <summary>A press on a touch ability button starts the use of its slot through the use manager.</summary>
public sealed class TouchAbilityUse(UseManager use) : IAbilityUse
{
    public void StartUse(int slotIndex, object sender, int pointerId)
    {
        if ((uint)slotIndex > UseManager.LastSlot)
        {
            return;
        }
        use.StartUse((byte)slotIndex, sender as SceneObject, InputType.Touchscreen, pointerId);
    }
}
