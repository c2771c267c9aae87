using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Context;

/// <summary>One line of the context pop-up: an optional icon and a label.</summary>
public readonly record struct ContextActionsOptionState(Sprite? Icon, string Label);

/// <summary>One line of the pop-up, sized by its icon (9 units without one) and its label.</summary>
public sealed class ContextActionsOption : Behavior, IPointerClick
{
    public const float NoIconHeight = 9f;
    public const float NoIconOffset = 11f;

    public Label? Label { get; set; }

    public Image? Icon { get; set; }

    /// <summary>The pop-up that owns the line; told when the line is clicked.</summary>
    public ContextActions? Owner { get; set; }

    public float IconOffset => Icon is { Enabled: true, Sprite: { } sprite } ? sprite.Rect.Width + 2 : NoIconOffset;

    public float IconHeight => Icon is { Enabled: true, Sprite: { } sprite } ? sprite.Rect.Height : NoIconHeight;

    public float PreferredWidth => IconOffset + (Label?.PreferredWidth ?? 0);

    public void Setup(Sprite? sprite, string label)
    {
        if (Icon != null)
        {
            Icon.Sprite = sprite;
            Icon.Enabled = sprite != null;
            if (sprite != null)
            {
                Icon.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
            }
        }
        if (Label != null)
        {
            Label.Text = LocalizationMethods.TryLocalize(label);
            UiRect rect = Label.Rect;
            rect.OffsetMin = new Vector2(IconOffset, rect.OffsetMin.Y);
        }
        if (Object.Get<UiRect>() is { } own)
        {
            own.SizeDelta = new Vector2(own.SizeDelta.X, IconHeight);
        }
    }

    public void OnPointerClick(PointerEvent e) => Owner?.SelectOption(this);
}
