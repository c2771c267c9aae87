/*
 * Assembles the widget tree of a record card and hands its `DeathScroll` a set of template
 * delegates, without filling in character data. Each delegate captures the style and, when
 * `DeathScroll.SetCharacter` calls it, adds a new element under the content area. `DeathScroll`
 * then sets that element's text, sprite or size and moves it below what is already stacked. The
 * helpers therefore fix anchors, pivots and scales, while most heights they give are provisional.
 * `Card` must run before `SetCharacter`, since an element whose delegate or container is unset is
 * skipped.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// Builds one record card as a carousel item: a masked viewport the size of a card that scrolls a parchment, whose
/// content area takes the stacked elements. Each template makes its element anchored to the content's top centre.
/// </summary>
public static class DeathScrollBuilder
{
    public const float CardWidth = 150f;
    public const float CardHeight = 300f;
    /// <summary>
    /// Multiplies the point sizes `DeathScroll` asks for: a 10-point name line becomes 16 units.
    /// </summary>
    public const float PointScale = 1.6f;
    public const float Margin = 8f;
    public const float ImageScale = 2f;
    public const float SlotStep = InventoryBuilder.SlotSide + InventoryBuilder.SlotGap;
    public const int EquipSlots = 5;

    public static readonly Rgba Parchment = new(214, 196, 158);
    public static readonly Rgba Ink = new(52, 36, 24);
    public static readonly Rgba SubInk = new(112, 88, 64);
    public static readonly Rgba HonorInk = new(120, 70, 150);
    public static readonly Rgba SlotBack = new(92, 66, 44);

    /// <summary>
    /// `InsertAndPlace` sets positions of (0, -stacked height), which only works for elements whose
    /// anchor and pivot both lie on the top edge.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 1);

    public static DeathDisplay Card(SceneObject parent, UiStyle style, IBlessingSprites? blessings)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(style);
        var b = new UiBuilder(parent.CreateChild("death scroll"), style);
        b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0.5f, 0.5f).Size(CardWidth, CardHeight).Image(null, Parchment).Mask();
        b.Object.Add<GalleryItem>();
        b.Object.Add<GallerySelectable>();
        var display = b.Object.Add<DeathDisplay>();
        var view = b.Object.Add<ScrollView>();
        view.Horizontal = false;
        view.Viewport = b.Rect;
        var scroll = display.Scroll = b.Object.Add<DeathScroll>();
        scroll.ScrollRect = view;
        scroll.PointScale = PointScale;
        scroll.ScrollSub = SubInk;
        scroll.HonorColor = HonorInk;
        // Hung from the card's top edge, so extra height grows downwards. It starts at
        // `CardHeight`, and `ExpandScrollTo` only enlarges it. With 8-unit margins, a last line at
        // -400 that is 12.8 high needs 400 + 12.8 + 16 + 10 = 438.8.
        b.Child("parchment", p => p.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, 0).Size(0, CardHeight)
            .Image(null, Parchment).Do(o =>
            {
                scroll.Scroll = o.Get<UiRect>();
                view.Content = scroll.Scroll;
            })
            .Child("content", c => c.Stretch(Margin, Margin, Margin, Margin).Do(o => scroll.ScrollContentContainer = o.Get<UiRect>())));
        scroll.LabelTemplate = p => Line(p, style);
        scroll.SeparatorTemplate = p => Separator(p, style);
        scroll.ObjectTemplate = p => Picture(p, style);
        scroll.CharacterImageTemplate = p => Character(p, style);
        scroll.SlotsTemplate = p => Slots(p, style);
        // Without sprites the template stays null, so `GetBlessingStrand` returns null and the
        // stack leaves no gap for the strand.
        if (blessings != null)
        {
            scroll.BlessingStrandTemplate = p => Strand(p, style, blessings);
        }
        return display;
    }

    // Elements are named by kind and place, so a test or a reader of the tree can tell them apart.
    private static string Name(SceneObject parent, string kind) => kind + " " + parent.ChildCount.ToString(CultureInfo.InvariantCulture);

    private static Label Line(SceneObject parent, UiStyle style)
    {
        Label label = null!;
        // The anchors span the content's width and `GetLabel` changes only the height, so the 10
        // here is replaced. `Ink` remains when `GetLabel` is given no colour.
        new UiBuilder(parent, style).Child(Name(parent, "line"), l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 10)
            .Label("", 10, Ink, Alignment.Center).Do(o => label = o.Get<Label>()!));
        label.RaycastTarget = false;
        // The honour lines carry the shipped honour signs.
        label.Sprites = Account.AccountText.InlineSprites() ?? label.Sprites;
        return label;
    }

    private static Image Separator(SceneObject parent, UiStyle style)
    {
        Image image = null!;
        // With anchors at both sides, the width is relative to the content: 150 - 16 of margins -
        // 24 = 110 units.
        new UiBuilder(parent, style).Child(Name(parent, "separator"), s => s.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(-24, 1.5f)
            .Image(null, SubInk).Do(o => image = o.Get<Image>()!));
        image.RaycastTarget = false;
        return image;
    }

    private static Image Picture(SceneObject parent, UiStyle style)
    {
        Image image = null!;
        new UiBuilder(parent, style).Child(Name(parent, "picture"), s => s.Anchors(s_top, s_top).Pivot(0.5f, 1).Size(8, 8).Image(null).Do(o =>
        {
            image = o.Get<Image>()!;
            // `GetObject` sizes the picture in sprite pixels and `InsertAndPlace` multiplies by
            // this scale, so a sprite 8 pixels high takes 16 units of the stack.
            o.LocalScale = new Vector3(ImageScale, ImageScale, 1);
        }));
        image.RaycastTarget = false;
        return image;
    }

    private static CharacterImage Character(SceneObject parent, UiStyle style)
    {
        CharacterImage image = null!;
        // The holder starts with no height, and `SizeToChildren` sets it from the drawn parts. It
        // finds the holder as the image's parent, so the image must stay its direct child.
        new UiBuilder(parent, style).Child(Name(parent, "character"), h => h.Anchors(s_top, s_top).Pivot(0.5f, 1).Size(60, 0).Do(o =>
        {
            image = CharacterMenusBuilder.Image(new UiBuilder(o, style));
            float scale = ImageScale * DeathScroll.CharacterImageScale;
            // Only the image is scaled, by 2 × 1.5 = 3. `SizeToChildren` already includes that
            // factor in the holder's height, so scaling the holder too would count it twice.
            image.Object.LocalScale = new Vector3(scale, scale, 1);
            var rect = image.OwnRect;
            // Anchored to the holder's bottom, because `SizeToChildren` lifts the image from there
            // by its lowest part.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        }));
        return image;
    }

    private static (UiRect, Slot[]) Slots(SceneObject parent, UiStyle style)
    {
        var slots = new Slot[EquipSlots];
        UiRect rect = null!;
        new UiBuilder(parent, style).Child(Name(parent, "equipment"), r => r.Anchors(s_top, s_top).Pivot(0.5f, 1)
            .Size((EquipSlots * SlotStep) - InventoryBuilder.SlotGap, InventoryBuilder.SlotSide).Do(o =>
            {
                rect = o.Get<UiRect>()!;
                var row = new UiBuilder(o, style);
                for (int i = 0; i < slots.Length; i++)
                {
                    slots[i] = InventoryBuilder.BuildSlot(row, "slot " + i.ToString(CultureInfo.InvariantCulture), new Vector2(i * SlotStep, 0), SlotBack, null);
                }
            }));
        return (rect, slots);
    }

    private static BlessingStrand Strand(SceneObject parent, UiStyle style, IBlessingSprites sprites)
    {
        var strand = BlessingStrandBuilder.Build(new UiBuilder(parent, style), sprites);
        var rect = strand.Object.Get<UiRect>()!;
        // The strand comes from a shared builder, so it is re-anchored here to stack like the
        // others; with the pivot on top, the later 0.65 scale leaves its upper edge in place.
        rect.AnchorMin = rect.AnchorMax = s_top;
        rect.Pivot = new Vector2(0.5f, 1);
        return strand;
    }
}
