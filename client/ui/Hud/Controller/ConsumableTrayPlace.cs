namespace Quarn.Client.Ui.Hud.Controller;

/// <summary>The height of the consumable tray: above the open inventory, else by the kind of device.</summary>
public readonly record struct ConsumableTrayPlace(int OpenY, int ClosedPcY, int ClosedMobileY)
{
    public int GetY(bool inventoryShown, bool handheld) =>
        inventoryShown ? OpenY : handheld ? ClosedMobileY : ClosedPcY;
}
