using Quarn.Client.Ui.Inventory;
using Quarn.Engine.Scenes;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Trade;

/// <summary>
/// An offer cell of the trade menu: an item slot and a change marker that blinks while <see cref="ChangeEnabled"/>
/// is set, so a player sees where the other side has just taken something out.
/// </summary>
public sealed class TradeSlot : Behavior
{
    /// <summary>The blink's angular rate: the marker shows while the sine of this times the game time is positive.</summary>
    public const float BlinkRate = 6f;

    public Slot? Slot { get; set; }

    public bool ChangeEnabled { get; set; }

    public SceneObject? ChangeIndicator { get; set; }

    public ItemValue Item => Slot?.GetItemValue() ?? ItemValue.Empty;

    /// <summary>Whether the change marker is showing this frame.</summary>
    public bool MarkerShown => ChangeIndicator?.ActiveSelf ?? false;

    public void SetItemValue(ItemValue item) => Slot?.SetItemValue(item);

    protected override void OnLateUpdate()
    {
        if (ChangeIndicator == null)
        {
            return;
        }
        bool on = ChangeEnabled && MathF.Sin(BlinkRate * (float)Runtime.Time.Time) > 0f;
        if (ChangeIndicator.ActiveSelf != on)
        {
            ChangeIndicator.SetActive(on);
        }
    }
}
