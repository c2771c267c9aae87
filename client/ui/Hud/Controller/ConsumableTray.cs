using System.Numerics;
using Quarn.Client.Core.State;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Controller;

/// <summary>Puts the consumable tray above the open inventory, else at the height of the kind of device.</summary>
public sealed class ConsumableTray : Behavior
{
    /// <summary>The inventory tab.</summary>
    public SceneObject? Inventory { get; set; }

    public int OpenY { get; set; }

    public int ClosedPcY { get; set; }

    public int ClosedMobileY { get; set; }

    public int GetY() =>
        new ConsumableTrayPlace(OpenY, ClosedPcY, ClosedMobileY).GetY(Inventory is { ActiveInHierarchy: true },
            Session.DeviceType == DeviceKind.Handheld);

    protected override void OnLateUpdate()
    {
        if (Object.Get<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0, GetY());
        }
    }
}
