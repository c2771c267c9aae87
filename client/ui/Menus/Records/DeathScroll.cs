using System.Globalization;
using System.Numerics;
using Quarn.Api.Model.Character;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Functions;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// The record card of one character, built once top to bottom: each element is a copy of its template placed under
/// the one before with the gap it asks for, and the parchment is stretched to the last honour line. Names, killers
/// and notes come from players, so they are escaped before they reach a label.
/// </summary>
public sealed class DeathScroll : Behavior
{
    /// <summary>The character picture's scale, over the template's own.</summary>
    public const float CharacterImageScale = 1.5f;

    public const float BlessingStrandScale = 0.65f;

    private float _scrollContentHeight;

    /// <summary>Label sizes are given in the card's points; this many interface units make one.</summary>
    public float PointScale { get; set; } = 1f;

    /// <summary>The parchment; its height grows with the content.</summary>
    public UiRect? Scroll { get; set; }

    public ScrollView? ScrollRect { get; set; }

    /// <summary>Parent of every element; elements are placed from its top.</summary>
    public UiRect? ScrollContentContainer { get; set; }

    public Func<SceneObject, Label>? LabelTemplate { get; set; }

    /// <summary>Makes the equipment row under the given parent and gives its rectangle and slots.</summary>
    public Func<SceneObject, (UiRect Rect, Slot[] Slots)>? SlotsTemplate { get; set; }

    public Func<SceneObject, Image>? ObjectTemplate { get; set; }

    public Func<SceneObject, CharacterImage>? CharacterImageTemplate { get; set; }

    public Func<SceneObject, Image>? SeparatorTemplate { get; set; }

    public Func<SceneObject, BlessingStrand>? BlessingStrandTemplate { get; set; }

    /// <summary>Colour of the sub lines (time since death, level, note).</summary>
    public Rgba ScrollSub { get; set; } = Rgba.White;

    /// <summary>Colour of the two honour lines.</summary>
    public Rgba HonorColor { get; set; } = Rgba.White;

    public float StackedHeight => _scrollContentHeight;

    public CharacterImage? CharacterImage { get; private set; }

    public IReadOnlyList<Slot> Slots { get; private set; } = [];

    public BlessingStrand? Strand { get; private set; }

    public Image? KillerImage { get; private set; }

    public void SetCharacter(int index, string? playerName, GetCharacterResponse character, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(character);
        var inv = CultureInfo.InvariantCulture;
        if (!string.IsNullOrEmpty(playerName))
        {
            Place(GetLabel(string.Format(inv, "{0}. {1}", index + 1, RichText.Escape(playerName)), 10, false, null), 0);
        }
        if (character.DeathTime is { } died)
        {
            Place(GetLabel(RecordTimes.GetTimeAgoString(nowUtc - died.ToUniversalTime()), 6, false, ScrollSub), 0);
        }
        Place(GetLabel(string.Format(inv, "<sprite name=\"honor-c\">{0:n0}", Honor.GetThreadEndHonor(character.Honor)), 8, true, HonorColor), 4);
        Place(GetLabel(LocalizationMethods.GetLocalString("menu.level", true).Replace("{level}", character.Level.ToString(inv), StringComparison.Ordinal), 6, false, ScrollSub), 4);
        Place(GetLabel(LibraryExtensions.GetDefinition(character.Type)?.Name ?? "", 9, true, null), 1);
        if (GetCharacterImage() is { } image)
        {
            DrawOwnGear(image, character);
            InsertAndPlace(SizeToChildren(image), 3);
        }
        if (GetSlots() is { } row)
        {
            for (int i = 0; i < row.Slots.Length; i++)
            {
                ushort type = character.EquipTypes is { } types && i < types.Count ? types[i] : (ushort)0;
                long count = character.EquipCounts is { } counts && i < counts.Count ? counts[i] : 0;
                row.Slots[i].SetItemValue(new ItemValue(type, count));
            }
            InsertAndPlace(row.Rect, 4);
        }
        if (GetBlessingStrand(character) is { } strand)
        {
            InsertAndPlace(strand.Object.Get<UiRect>()!, 4);
        }
        PlaceSeparator(6);
        Place(GetLabel(LocalizationMethods.TryLocalize("tooltip.killedby"), 6, false, null), 6);
        Place(GetLabel(RichText.Escape(character.KilledBy ?? ""), 9, true, null), 2);
        if (character.KilledByType is { } killer && GetObject(LibraryExtensions.GetDefinition(killer).GetDisplaySprite()) is { } picture)
        {
            KillerImage = picture;
            InsertAndPlace(picture.Rect, 3);
        }
        PlaceSeparator(6);
        Place(GetLabel(LocalizationMethods.TryLocalize("tooltip.timeplayed"), 6, false, null), 6);
        Place(GetLabel(RecordTimes.GetTimeString(TimeSpan.FromSeconds(character.SecondsPlayed)), 9, true, null), 3);
        Place(GetLabel(LocalizationMethods.TryLocalize("menu.essense"), 6, false, null), 6);
        Place(GetLabel(character.Honor.ToString("n0", inv), 9, true, null), 2);
        var deathHonor = GetLabel(string.Format(inv, "<sprite name=\"honor\">{0:n0}", character.DeathHonor ?? 0), 8, true, HonorColor);
        Place(deathHonor, 8);
        if (!string.IsNullOrEmpty(character.DeathNote))
        {
            Place(GetLabel(RichText.Escape(character.DeathNote), 6, false, ScrollSub), 8);
        }
        if (deathHonor != null)
        {
            ExpandScrollTo(deathHonor.Rect, 10);
        }
    }

    private void Place(Label? label, float spacing)
    {
        if (label != null)
        {
            InsertAndPlace(label.Rect, spacing);
        }
    }

    private void PlaceSeparator(float spacing)
    {
        if (GetSeparator() is { } separator)
        {
            InsertAndPlace(separator.Rect, spacing);
        }
    }

    /// <summary>
    /// A shown copy of the label template: auto-sized into a line <paramref name="fontSize"/> high, or as tall as its
    /// text asks at that size. The width stays the template's.
    /// </summary>
    public Label? GetLabel(string text, float fontSize, bool autoSize, Rgba? colour)
    {
        if (LabelTemplate == null || ScrollContentContainer == null)
        {
            return null;
        }
        var label = LabelTemplate(ScrollContentContainer.Object);
        label.Object.SetActive(true);
        label.Text = text;
        float size = fontSize * PointScale;
        label.Size = size;
        if (colour is { } c)
        {
            label.Color = c;
        }
        var rect = label.Rect;
        if (autoSize)
        {
            label.AutoSize = true;
            label.MinAutoSize = 0;
            label.MaxAutoSize = 1000;
            label.Wrap = false;
            rect.SizeDelta = rect.SizeDelta with { Y = size };
        }
        else
        {
            label.AutoSize = false;
            rect.SizeDelta = rect.SizeDelta with { Y = label.PreferredHeight };
        }
        return label;
    }

    /// <summary>Places <paramref name="rect"/> under what is stacked, <paramref name="spacing"/> below it (no gap before the first).</summary>
    public void InsertAndPlace(UiRect rect, float spacing)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (_scrollContentHeight > 0)
        {
            _scrollContentHeight += spacing;
        }
        rect.AnchoredPosition = new Vector2(0, -_scrollContentHeight);
        _scrollContentHeight += rect.SizeDelta.Y * rect.Object.LocalScale.Y;
    }

    public CharacterImage? GetCharacterImage()
    {
        if (CharacterImageTemplate == null || ScrollContentContainer == null)
        {
            return null;
        }
        var image = CharacterImageTemplate(ScrollContentContainer.Object);
        image.Object.SetActive(true);
        CharacterImage = image;
        return image;
    }

    public Image? GetSeparator()
    {
        if (SeparatorTemplate == null || ScrollContentContainer == null)
        {
            return null;
        }
        var separator = SeparatorTemplate(ScrollContentContainer.Object);
        separator.Object.SetActive(true);
        return separator;
    }

    /// <summary>A shown copy of the picture template with <paramref name="sprite"/>, as large as its pixels; none without a sprite.</summary>
    public Image? GetObject(Sprite? sprite)
    {
        if (sprite == null || ObjectTemplate == null || ScrollContentContainer == null)
        {
            return null;
        }
        var image = ObjectTemplate(ScrollContentContainer.Object);
        image.Object.SetActive(true);
        image.Sprite = sprite;
        image.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        return image;
    }

    public (UiRect Rect, Slot[] Slots)? GetSlots()
    {
        if (SlotsTemplate == null || ScrollContentContainer == null)
        {
            return null;
        }
        var row = SlotsTemplate(ScrollContentContainer.Object);
        row.Rect.Object.SetActive(true);
        Slots = row.Slots;
        return row;
    }

    /// <summary>A shown copy of the strand template with the character's blessings, without the pop.</summary>
    public BlessingStrand? GetBlessingStrand(GetCharacterResponse character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (BlessingStrandTemplate == null || ScrollContentContainer == null)
        {
            return null;
        }
        var types = character.BlessingTypes ?? [];
        var counts = character.BlessingCounts ?? [];
        int slots = Math.Clamp(Math.Max(character.BlessingSlots, Math.Max(types.Count, counts.Count)), 0, BlessingsData.MaxBlessingSlots);
        var strand = BlessingStrandTemplate(ScrollContentContainer.Object);
        strand.Object.SetActive(true);
        strand.Object.LocalScale = new Vector3(BlessingStrandScale, BlessingStrandScale, 1);
        strand.SetBlessings(new BlessingsData((byte)slots, types, counts), popOnChange: false);
        Strand = strand;
        return strand;
    }

    /// <summary>Makes the parchment reach <paramref name="spacing"/> below <paramref name="rect"/>, then scrolls to the top.</summary>
    public void ExpandScrollTo(UiRect rect, float spacing)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (Scroll == null || ScrollContentContainer == null)
        {
            return;
        }
        // Stretched with margins, the container's bottom offset is its bottom margin and its top offset minus its top margin.
        float bottom = ScrollContentContainer.OffsetMin.Y;
        float top = ScrollContentContainer.OffsetMax.Y;
        float needed = -(rect.AnchoredPosition.Y - (rect.SizeDelta.Y * rect.Object.LocalScale.Y) - (bottom - top) - spacing);
        Scroll.SizeDelta = Scroll.SizeDelta with { Y = MathF.Max(Scroll.SizeDelta.Y, needed) };
        if (ScrollRect != null)
        {
            ScrollRect.NormalizedPosition = ScrollRect.NormalizedPosition with { Y = 1 };
        }
    }

    /// <summary>Draws the character in its own gear and hat, whatever its death did to them.</summary>
    private static void DrawOwnGear(CharacterImage image, GetCharacterResponse character)
    {
        if (LibraryExtensions.GetDefinition(character.Type) is CharacterDefinition @class)
        {
            var look = Equips.GetEquippedTypes(@class, character.EquipTypes ?? [], LibraryExtensions.GetDefinition);
            image.SetCharacter(character.Type, look.ArmorType, look.BootType, character.Hat, look.WeaponType);
        }
        else
        {
            image.SetCharacter(0, 0, 0, character.Hat, 0);
        }
        // The rig stays: this content's arms and legs are drawn on it, as the slot card draws them.
    }

    /// <summary>
    /// Gives the picture's holder the height of the drawn parts and lifts the picture so its lowest part sits on the
    /// holder's bottom; the holder is what the stack places.
    /// </summary>
    private static UiRect SizeToChildren(CharacterImage image)
    {
        var holder = image.Object.Parent!.Get<UiRect>()!;
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int i = 0; i < image.Object.ChildCount; i++)
        {
            var child = image.Object.GetChild(i);
            if (!child.ActiveSelf || child.Get<Image>() is not { Sprite: not null } part)
            {
                continue;
            }
            var r = part.Rect;
            float bottom = r.AnchoredPosition.Y - (r.Pivot.Y * r.SizeDelta.Y);
            low = MathF.Min(low, bottom);
            high = MathF.Max(high, bottom + r.SizeDelta.Y);
        }
        if (float.IsInfinity(low))
        {
            low = 0;
            high = 0;
        }
        float scale = image.Object.LocalScale.Y;
        image.OwnRect.AnchoredPosition = new Vector2(0, -low * scale);
        holder.SizeDelta = holder.SizeDelta with { Y = (high - low) * scale };
        return holder;
    }
}
