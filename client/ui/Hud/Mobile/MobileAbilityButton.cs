/*
 * Shows an ability slot on a touch button and passes presses on to the use manager. State arrives
 * in two ways: callers push cooldown and charges through SetFill, while OnLateUpdate pulls the
 * icon's picture, size and visibility from Slot. A press goes from OnPointerDown to UseManager
 * with the slot's index and the pointer's id. SetFill also remembers the last charge count, and a
 * rise in it starts the icon's bounce.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Mobile;

/// <summary>The ability slot a touch button mirrors: its place and the picture its item shows.</summary>
public interface IAbilitySlotPicture
{
    int Index { get; }

    bool ImageShown { get; }

    Sprite? Sprite { get; }

    Vector2 Size { get; }
}

/// <summary>Starts using an ability slot's item from a touch.</summary>
public interface IAbilityUse
{
    void StartUse(int slotIndex, object sender, int pointerId);
}

/// <summary>
/// A round touch button for an ability slot: its cooldown as a radial fill, its charges, a bounce when a charge
/// comes back, and a press that starts the use.
/// </summary>
public sealed class MobileAbilityButton : Behavior, IPointerPress
{
    public const float BounceScale = 1.5f;
    public const float BounceSeconds = 0.2f;

    private readonly Dictionary<int, string> _chargeLabels = [];
    private int _charges;
    private AnimateTask? _task;

    public IAbilitySlotPicture? Slot { get; set; }

    public IAbilityUse? UseManager { get; set; }

    public Image? Base { get; set; }

    public Image? Fill { get; set; }

    public Image? Icon { get; set; }

    public Sprite? BaseSprite { get; set; }

    public Sprite? ReadySprite { get; set; }

    public Sprite? ChargingSprite { get; set; }

    public Label? ChargesLabel { get; set; }

    /// <summary>How many bounces have started; a bounce is a short tween of the icon.</summary>
    public int Bounces { get; private set; }

    public void SetFill(float progress, int charges, int maxCharges)
    {
        // A maximum below 1 counts as charging too; otherwise 0 of 0 would pass for full and get
        // ReadySprite.
        bool charging = charges < maxCharges || maxCharges < 1;
        if (Fill != null)
        {
            // The fill shows only partway through a recharge. With 1 of 3 charges at progress 0.4
            // it is ReadySprite filled to 0.4 over a ChargingSprite base; with 0 of 3 it is
            // ChargingSprite over BaseSprite; at 3 of 3 it is hidden.
            bool shown = progress > 0f && progress < 1f && charging;
            SetShown(Fill.Object, shown);
            Fill.FillAmount = progress;
            Fill.Sprite = charges == 0 ? ChargingSprite : ReadySprite;
        }
        if (ChargesLabel != null)
        {
            SetShown(ChargesLabel.Object, maxCharges > 1);
            if (maxCharges > 1)
            {
                ChargesLabel.Text = ChargeText(charges);
            }
        }
        if (Base != null)
        {
            Base.Sprite = !charging ? ReadySprite : charges < 1 ? BaseSprite : ChargingSprite;
        }
        // A rise of several charges at once still gives one bounce, and a fall gives none.
        if (charges > _charges)
        {
            Bounce();
        }
        _charges = charges;
    }

    public void OnPointerDown(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Slot != null)
        {
            UseManager?.StartUse(Slot.Index, Object, e.PointerId);
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
    }

    protected override void OnLateUpdate()
    {
        if (Icon == null || Slot == null)
        {
            return;
        }
        bool shown = Slot.ImageShown;
        SetShown(Icon.Object, shown);
        // While hidden, the icon keeps its last sprite and size.
        if (shown)
        {
            Icon.Sprite = Slot.Sprite;
            Icon.Rect.SizeDelta = Slot.Size;
        }
    }

    private void Bounce()
    {
        if (Icon == null)
        {
            return;
        }
        // A bounce still running is stopped and the scale put back to 1, or two tweens would drive
        // the same scale. Up and down take 0.2 seconds each, 0.4 in all.
        if (_task is { Finished: false })
        {
            _task.CancelImmediate();
        }
        Icon.Object.LocalScale = Vector3.One;
        Bounces++;
        _task = Animate.Sequence(
                Animate.Scale(Icon.Object, 1f, BounceScale, BounceSeconds).Ease(EasingType.EaseOutCirc),
                Animate.Scale(Icon.Object, BounceScale, 1f, BounceSeconds).Ease(EasingType.EaseInCirc))
            .Play();
    }

    private string ChargeText(int charges)
    {
        // One string is kept per distinct count, so repeated SetFill calls do not format the
        // number again.
        if (!_chargeLabels.TryGetValue(charges, out string? text))
        {
            text = charges.ToString(CultureInfo.InvariantCulture);
            _chargeLabels[charges] = text;
        }
        return text;
    }

    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}
