using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Layout;

/// <summary>
/// One square of the HUD's slot bar: the picture of the item in the slot it mirrors, fitted into the square, and
/// for an ability its energy (a shade over the part still charging) and its charges.
/// </summary>
public sealed class SlotSquare : Behavior
{
    private static readonly ImmutableArray<string> s_counts = [.. BuildCounts()];

    private Sprite? _shown;
    private int _charges = -1;

    /// <summary>The slot whose item the square shows.</summary>
    public IAbilitySlotPicture? Slot { get; set; }

    public Image? Icon { get; set; }

    /// <summary>Filled from the top over the share of the energy still to come.</summary>
    public Image? Shade { get; set; }

    public Label? ChargesLabel { get; set; }

    /// <summary>The side the picture is fitted into, in reference units.</summary>
    public float IconSide { get; set; } = 14;

    /// <summary>The picture shown now; none for an empty slot.</summary>
    public Sprite? Shown => _shown;

    /// <summary>The ability's energy: a shade while it charges, the charges when it holds more than one.</summary>
    public void SetEnergy(float progress, int charges, int maxCharges)
    {
        bool charging = maxCharges > 0 && charges < maxCharges;
        if (Shade != null)
        {
            SetShown(Shade.Object, charging);
            if (charging)
            {
                Shade.FillAmount = 1f - Math.Clamp(progress, 0f, 1f);
            }
        }
        if (ChargesLabel != null)
        {
            SetShown(ChargesLabel.Object, maxCharges > 1);
            if (maxCharges > 1 && charges != _charges)
            {
                ChargesLabel.Text = (uint)charges < (uint)s_counts.Length ? s_counts[charges] : charges.ToString(CultureInfo.InvariantCulture);
            }
        }
        _charges = charges;
    }

    protected override void OnLateUpdate()
    {
        if (Icon == null)
        {
            return;
        }
        var sprite = Slot is { ImageShown: true } slot ? slot.Sprite : null;
        if (sprite == _shown && Icon.Object.ActiveSelf == (sprite != null))
        {
            return;
        }
        _shown = sprite;
        SetShown(Icon.Object, sprite != null);
        if (sprite != null)
        {
            Icon.Sprite = sprite;
            Icon.Rect.SizeDelta = Fit(sprite, IconSide);
        }
    }

    /// <summary>The size that fits the sprite's own rectangle into a square of the side, keeping its proportions.</summary>
    public static Vector2 Fit(Sprite sprite, float side)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0)
        {
            return new Vector2(side, side);
        }
        float scale = side / Math.Max(sprite.Rect.Width, sprite.Rect.Height);
        return new Vector2(sprite.Rect.Width * scale, sprite.Rect.Height * scale);
    }

    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    private static string[] BuildCounts()
    {
        var counts = new string[10];
        for (int i = 0; i < counts.Length; i++)
        {
            counts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return counts;
    }
}
