using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.State;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Modifiers;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Inventory;

/// <summary>
/// One cell of an item grid: the item's picture, its count with a magnitude suffix, a marker when the class cannot
/// use it and a placeholder when empty. Presses, double clicks and drags go to its controller; without one the
/// slot only shows.
/// </summary>
public sealed partial class Slot : Behavior, IPointerPress, IPointerClick, IDragReceiver, ISlotReceiver, IAbilitySlotPicture, ITooltipItemSlot
{
    /// <summary>Two clicks closer than this are a double tap.</summary>
    public const double DoubleTapSeconds = 0.8;

    public const string ItemSound = "slot-item";

    public const float BounceScale = 1.5f;

    public const float BounceSeconds = 0.2f;

    // The visibility test's corners: each slot its own, as slots of several clients may be tested at once.
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector3[] _viewCorners = new Vector3[4];
    private static readonly ImmutableArray<string> s_smallCounts = [.. BuildSmallCounts()];

    private ItemValue _itemValue;
    private ushort _classType;
    private Rarity _maxRarity = Rarity.Exalted;
    private AnimateTask? _task;
    private double _lastTap = double.NegativeInfinity;
    private float _tapCount;
    private long _shownCount = long.MinValue;

    public SlotController? SlotController { get; set; }

    public Label? CountLabel { get; set; }

    public Image? ItemImage { get; set; }

    public SlotControlType ControlType { get; set; }

    /// <summary>The item's tooltip; closed whenever the item changes or a drag starts.</summary>
    public ISlotTooltipActivator? TooltipActivator { get; set; }

    public bool ShowPlaceholder { get; set; }

    /// <summary>Shown when the slot's class cannot use the item.</summary>
    public SceneObject? Background { get; set; }

    /// <summary>Hides <see cref="Content"/>: set while this slot's item is dragged.</summary>
    public bool Hidden { get; set; }

    public bool Swappable { get; set; } = true;

    public SceneObject? Content { get; set; }

    /// <summary>The slot's raycast target.</summary>
    public UiGraphic? Graphic { get; set; }

    /// <summary>The scroll view holding the slot, if any.</summary>
    public ScrollView? Scroll { get; set; }

    public bool PlaySfx { get; set; }

    /// <summary>When not 0 the slot shows this item every frame: a value to try a slot out with.</summary>
    public ushort TestType { get; set; }

    public ushort TestCount { get; set; }

    /// <summary>The entity whose slot this is.</summary>
    public uint EntityId { get; set; }

    /// <summary>0 to 4 equipment, 5 on the inventory; -1 inside tooltips.</summary>
    public int Index { get; set; }

    /// <summary>Plays the named sound; the slots of the game scene play through the world.</summary>
    public Action<string>? Sounds { get; set; }

    public bool IsEmpty => _itemValue.IsEmpty;

    public ItemValue GetItemValue() => _itemValue;

    ItemValue ITooltipItemSlot.Item => _itemValue;

    public ushort ClassType => _classType;

    public Rarity MaxRarity => _maxRarity;

    /// <summary>The bounce runs.</summary>
    public bool Bouncing => _task is { Finished: false, Canceled: false };

    public uint ControlledEntityId => SlotController?.World?.ControlledEntityId ?? 0;

    public bool IsControlledSlot => SlotController != null && EntityId == ControlledEntityId;

    public bool IsPartialStack =>
        !IsEmpty && LibraryExtensions.GetDefinition(_itemValue.Type) is ItemDefinition item && _itemValue.Count < item.MaxCount;

    /// <summary>The item image shows a picture (the bar's squares and the touch buttons mirror it).</summary>
    public bool ImageShown => ItemImage is { } image && image.Object.ActiveSelf && image.Sprite != null && !IsEmpty;

    public Sprite? Sprite => ItemImage?.Sprite;

    /// <summary>The side of the icon square inside a touch ability button, in reference units.</summary>
    public const float TouchIconSide = MobileControlsBuilder.AbilitySide - 10;

    int IAbilitySlotPicture.Index => Index;

    /// <summary>A touch button shows the picture fitted into its icon square.</summary>
    Vector2 IAbilitySlotPicture.Size => TouchFit(Sprite);

    /// <summary>The size that fits the sprite's own rectangle into the touch icon square, keeping its proportions.</summary>
    public static Vector2 TouchFit(Sprite? sprite)
    {
        if (sprite == null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0)
        {
            return new Vector2(TouchIconSide, TouchIconSide);
        }
        float scale = TouchIconSide / Math.Max(sprite.Rect.Width, sprite.Rect.Height);
        return new Vector2(sprite.Rect.Width * scale, sprite.Rect.Height * scale);
    }

    public void SetItemValue(ItemValue itemValue)
    {
        if (itemValue != _itemValue)
        {
            CancelTask();
            SlotController?.CancelDrag(this);
            _itemValue = itemValue;
            TooltipActivator?.Close();
            UpdateConditions();
        }
        else if (ShowPlaceholder && ItemImage is { } image && !image.Object.ActiveSelf)
        {
            UpdateConditions();
        }
    }

    /// <summary>The class the slot tests usability and placeholders against; a thread's loot modifiers cap the rarity.</summary>
    public void SetClass(ushort type, ushort threadType)
    {
        _classType = type;
        _maxRarity = Rarity.Exalted;
        if (LibraryExtensions.GetDefinition(threadType) is BlessingDefinition thread)
        {
            foreach (Modifier? modifier in thread.Modifiers)
            {
                if (modifier is LootModifier loot)
                {
                    _maxRarity = loot.Rarity;
                }
            }
        }
        UpdateConditions();
    }

    /// <summary>Textures were reloaded.</summary>
    public void Reload()
    {
        if (!IsEmpty)
        {
            UpdateConditions();
        }
    }

    /// <summary>The count as the slot writes it: millions as "m", thousands as "k" from 100,000 on.</summary>
    public static string FormatCount(long count)
    {
        if ((ulong)count < (ulong)s_smallCounts.Length)
        {
            return s_smallCounts[(int)count];
        }
        Span<char> text = stackalloc char[MaxCountLength];
        return new string(text[..WriteCount(count, text)]);
    }

    /// <summary>The most characters <see cref="WriteCount"/> writes: a long's digits and sign, and the suffix.</summary>
    public const int MaxCountLength = 21;

    /// <summary>
    /// Writes the count as <see cref="FormatCount"/> does into <paramref name="destination"/> (at least
    /// <see cref="MaxCountLength"/> long), returning the characters written; a label takes them without a string.
    /// </summary>
    public static int WriteCount(long count, Span<char> destination)
    {
        long shown = count > 9_999_999 ? count / 1_000_000 : count > 99_999 ? count / 1_000 : count;
        if (!shown.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture))
        {
            throw new ArgumentException("Too short for a count.", nameof(destination));
        }
        if (count > 99_999)
        {
            destination[written++] = count > 9_999_999 ? 'm' : 'k';
        }
        return written;
    }

    public static Vector4 GetCountColor(long count)
    {
        var colors = Library.Color;
        if (colors == null)
        {
            return Vector4.One;
        }
        return count > 9_999_999 ? colors.GoldCount10m : count > 99_999 ? colors.GoldCount100k : colors.GoldCountDefault;
    }

    public void BounceAnimation()
    {
        CancelTask();
        if (ItemImage == null)
        {
            return;
        }
        var image = ItemImage.Object;
        _task = Animate.Sequence(
                Animate.Scale(image, 1f, BounceScale, BounceSeconds).Ease(EasingType.EaseOutCirc),
                Animate.Scale(image, BounceScale, 1f, BounceSeconds).Ease(EasingType.EaseInCirc))
            .Play();
    }

    public void CancelTask()
    {
        if (_task == null)
        {
            return;
        }
        _task.CancelImmediate();
        _task = null;
        if (ItemImage != null)
        {
            ItemImage.Object.LocalScale = Vector3.One;
        }
    }

    /// <summary>True without a scroll view; else whether the slot overlaps the viewport sideways and lies inside it upright.</summary>
    public bool IsVisible()
    {
        if (Scroll?.Viewport is not { } viewport || Object.Get<UiRect>() is not { } rect)
        {
            return true;
        }
        rect.GetWorldCorners(_corners);
        viewport.GetWorldCorners(_viewCorners);
        return IsVisible(_corners, _viewCorners);
    }

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right.</summary>
    public static bool IsVisible(ReadOnlySpan<Vector3> slot, ReadOnlySpan<Vector3> view) =>
        slot[2].X > view[0].X && slot[0].X < view[2].X && slot[1].Y < view[1].Y && slot[0].Y > view[0].Y;

    /// <summary>Scrolls the slot's scroll view just far enough that the slot shows.</summary>
    public void Reveal()
    {
        if (Scroll?.Viewport is not { } viewport || Scroll.Content is not { } content || IsVisible())
        {
            return;
        }
        Span<Vector2> local = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var p = viewport.Object.InverseTransformPoint(_corners[i]);
            local[i] = new Vector2(p.X, p.Y);
        }
        var size = viewport.Rect.Size;
        float left = -viewport.Pivot.X * size.X;
        float bottom = -viewport.Pivot.Y * size.Y;
        float right = left + size.X;
        float top = bottom + size.Y;
        float vertical = local[1].Y > top ? local[1].Y - top : local[0].Y < bottom ? local[0].Y - bottom : 0;
        float horizontal = local[2].X > right ? local[2].X - right : local[0].X < left ? local[0].X - left : 0;
        var contentSize = content.Rect.Size;
        var position = Scroll.NormalizedPosition;
        if (vertical != 0 && Scroll.Vertical && contentSize.Y > size.Y)
        {
            position.Y = Math.Clamp(position.Y + (vertical / (contentSize.Y - size.Y)), 0, 1);
        }
        if (horizontal != 0 && Scroll.Horizontal && contentSize.X > size.X)
        {
            position.X = Math.Clamp(position.X + (horizontal / (contentSize.X - size.X)), 0, 1);
        }
        Scroll.NormalizedPosition = position;
    }

    public void PlayItemSfx()
    {
        if (PlaySfx)
        {
            Sounds?.Invoke(ItemSound);
        }
    }

    /// <summary>Sets the sprite and places it so that its pivot sits 1 unit right of and 12 above the image's anchor.</summary>
    public void SetItemSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (ItemImage == null)
        {
            return;
        }
        ItemImage.Sprite = sprite;
        ItemImage.Rect.AnchoredPosition = ImagePosition(sprite);
        ItemImage.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }

    /// <summary>(1 + w/2 − p.x, 12 − p.y + h/2) with w, h the sprite's size and p its pivot, in pixels.</summary>
    public static Vector2 ImagePosition(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        float w = sprite.Rect.Width;
        float h = sprite.Rect.Height;
        var p = sprite.Pivot * new Vector2(w, h);
        return new Vector2(1 + (w / 2) - p.X, 1 + 11 - p.Y + (h / 2));
    }

    private void UpdateConditions()
    {
        if (IsEmpty)
        {
            ShowEmpty();
            return;
        }
        PlayItemSfx();
        var item = LibraryExtensions.GetDefinition(_itemValue.Type) as ItemDefinition;
        if (CountLabel != null)
        {
            bool shown = _itemValue.Count >= 2 || (item != null && item.MaxCount > 1);
            SetShown(CountLabel.Object, shown);
            if (shown && _shownCount != _itemValue.Count)
            {
                _shownCount = _itemValue.Count;
                // Counts change with every pickup: the label takes the characters, no string is made.
                Span<char> text = stackalloc char[MaxCountLength];
                CountLabel.SetText(text[..WriteCount(_itemValue.Count, text)]);
                CountLabel.Color = ToRgba(GetCountColor(_itemValue.Count));
            }
        }
        var sprite = _itemValue.GetDisplaySprite();
        if (ItemImage != null)
        {
            SetShown(ItemImage.Object, sprite != null);
        }
        if (sprite == null)
        {
            if (CountLabel != null)
            {
                SetShown(CountLabel.Object, false);
            }
            return;
        }
        SetItemSprite(sprite);
        if (Background != null)
        {
            SetShown(Background, !IsUsable(item));
        }
    }

    /// <summary>Usable unless the class is a character class that cannot use the item or may not use its rarity.</summary>
    public bool IsUsable(ItemDefinition? item) =>
        item == null || LibraryExtensions.GetDefinition(_classType) is not CharacterDefinition character
        || (character.CanUse(item) && item.Rarity <= _maxRarity);

    /// <summary>The placeholder's name: "placeholder-" and the class's slot type at this index, else empty.</summary>
    public string PlaceholderName()
    {
        if (LibraryExtensions.GetDefinition(_classType) is CharacterDefinition character && Index >= 0 && Index < character.SlotTypes.Length)
        {
            return "placeholder-" + character.SlotTypes[Index].ToString().ToLowerInvariant();
        }
        return string.Empty;
    }

    private void ShowEmpty()
    {
        if (ShowPlaceholder)
        {
            var animation = TextureExtensions.GetAnimation(PlaceholderName()) ?? TextureExtensions.GetAnimation("item-_");
            if (animation?.GetDisplaySprite() is { } sprite)
            {
                SetItemSprite(sprite);
            }
        }
        if (ItemImage != null)
        {
            SetShown(ItemImage.Object, ShowPlaceholder);
        }
        if (CountLabel != null)
        {
            SetShown(CountLabel.Object, false);
        }
        if (Background != null)
        {
            SetShown(Background, false);
        }
    }

    private static Rgba ToRgba(Vector4 c) => new((byte)(Math.Clamp(c.X, 0, 1) * 255), (byte)(Math.Clamp(c.Y, 0, 1) * 255),
        (byte)(Math.Clamp(c.Z, 0, 1) * 255), (byte)(Math.Clamp(c.W, 0, 1) * 255));

    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    private static string[] BuildSmallCounts()
    {
        var counts = new string[1000];
        for (int i = 0; i < counts.Length; i++)
        {
            counts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return counts;
    }

    /// <summary>A press of the primary button or a touch, or a handheld device.</summary>
    public static bool IsHandheld => Session.DeviceType == DeviceKind.Handheld;
}
