using System.Numerics;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// The seven kinds of pooled tooltip objects, each made under the builder's object (inactive until taken): the
/// panel with its scroll, button and content; labels, buttons, slots, sprites, textures and threads.
/// </summary>
public static class TooltipTemplates
{
    /// <summary>The panel: pivot at its lower-left corner, hanging from the parent's lower-left corner.</summary>
    public static SceneObject Tooltip(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.CreateChild("tooltip");
        var rect = root.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        var back = root.CreateChild("background");
        back.Add<UiRect>().Stretch();
        var image = back.Add<Image>();
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        var button = back.Add<Button>();
        var content = root.CreateChild("content");
        var contentRect = content.Add<UiRect>();
        contentRect.Stretch();
        var tooltip = root.Add(new Tooltip { Background = image, Button = button, Content = contentRect });
        _ = tooltip;
        root.SetActive(false);
        return root;
    }

    /// <summary>A label spanning the content's width from the cursor's line down; with <paramref name="button"/> it also clicks.</summary>
    public static SceneObject Label(SceneObject parent, TooltipLook look, bool button)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(look);
        var obj = parent.CreateChild(button ? "button" : "label");
        var rect = obj.Add<UiRect>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0, 1);
        var label = obj.Add<Label>();
        label.Font = look.Font;
        label.Sprites = look.InlineSprites;
        label.RaycastTarget = button;
        if (button)
        {
            obj.Add<Button>();
        }
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A slot: the plate on the root, the item's picture and count on a child.</summary>
    public static SceneObject Slot(SceneObject parent, TooltipLook look)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(look);
        var obj = parent.CreateChild("slot");
        var rect = obj.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        var plate = obj.Add<Image>();
        plate.Color = new Rgba(60, 44, 32, 150);
        plate.RaycastTarget = false;
        var holder = obj.CreateChild("item");
        holder.Add<UiRect>().Stretch();
        var iconObj = holder.CreateChild("picture");
        var iconRect = iconObj.Add<UiRect>();
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0.5f, 0.5f);
        var icon = iconObj.Add<Image>();
        icon.RaycastTarget = false;
        var countObj = holder.CreateChild("count");
        countObj.Add<UiRect>().Stretch(0, 0, 1, 0);
        var count = countObj.Add<Label>();
        count.Font = look.Font;
        count.Size = 5;
        count.Alignment = Alignment.BottomRight;
        count.Color = Rgba.White;
        count.Wrap = false;
        count.RaycastTarget = false;
        var slot = holder.Add(new TooltipSlot { Icon = icon, CountLabel = count, Pictures = look.ItemPictures });
        // A slot asked for a tooltip of its own takes the pointer on its picture, which opens the item's tooltip.
        iconObj.Add(new SlotTooltipSource { Slot = slot });
        iconObj.Add<TooltipActivator>();
        countObj.SetActive(false);
        iconObj.SetActive(false);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A picture hanging from its top-left corner (sprites and textures).</summary>
    public static SceneObject Sprite(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild("sprite");
        var rect = obj.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        obj.Add<Image>().RaycastTarget = false;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A blessing strand at the lower-left corner of a holder sized to it.</summary>
    public static SceneObject Thread(SceneObject parent, TooltipLook look)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(look);
        var obj = parent.CreateChild("thread");
        var rect = obj.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        var sprites = look.BlessingSprites;
        if (sprites != null)
        {
            BlessingStrandBuilder.Build(new UiBuilder(obj, new UiStyle { Font = look.Font }), sprites);
        }
        obj.SetActive(false);
        return obj;
    }
}
