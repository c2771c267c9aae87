using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Sfx;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Galleries;

/// <summary>
/// A row of items with one centred at a time: the row eases toward the selected item, stretches like rubber past
/// both ends, shrinks the neighbours and plays the hover sound when the selection changes. Drags move it; the
/// move-left and move-right bindings, the arrow keys and the gamepad step it; a click on a side item brings it to
/// the centre.
/// </summary>
public sealed class CarouselGallery : Behavior, IDragReceiver, IPointerClick
{
    public const string HoverSfx = "button-hover";

    private float _position;
    private int? _dragId;
    private ControllerNavigation _controllerNavigation;
    private Option? _moveLeft;
    private Option? _moveRight;
    private KeyRepeater _leftRepeater;
    private KeyRepeater _leftArrowRepeater;
    private KeyRepeater _rightRepeater;
    private KeyRepeater _rightArrowRepeater;
    private int _sfxIndex;

    /// <summary>Parent of the items; its anchored x is the scroll offset.</summary>
    public UiRect? Content { get; set; }

    public int SelectedIndex { get; set; }

    public float Spacing { get; set; } = 100f;

    public float LerpScalar { get; set; } = 10f;

    public bool AutoLayout { get; set; } = true;

    public SceneObject[] Items { get; set; } = [];

    public int ActiveIndex => GetClosestIndex();

    public SceneObject? ActiveItem => Items.Length == 0 ? null : Items[GetClosestIndex()];

    public float IndexPosition => GetIndexPosition();

    public bool Dragging => _dragId.HasValue;

    /// <summary>The current logical offset; item i is centred at −Spacing·i.</summary>
    public float Position => _position;

    /// <summary>How many times the hover sound was asked for; the count stays exact without a sound library.</summary>
    public int HoverSounds { get; private set; }

    public float GetIndexPosition() => -_position / Spacing;

    public int GetClosestIndex() => ClosestIndex(-_position / Spacing, Items.Length);

    /// <summary>The position rounded half to even and kept within the items.</summary>
    public static int ClosestIndex(float indexPosition, int count)
    {
        int i = float.IsFinite(indexPosition) ? (int)Math.Clamp(MathF.Round(indexPosition), int.MinValue / 2, int.MaxValue / 2) : 0;
        return Math.Clamp(i, 0, Math.Max(count - 1, 0));
    }

    /// <summary>The content's offset in items: past an end by k items shows as k/(k + 1) of an item.</summary>
    public static float RubberBand(float a, int count)
    {
        float last = count - 1;
        if (a < 0)
        {
            return a / (1 - a);
        }
        if (a > last)
        {
            float k = a - last;
            return (k / (k + 1)) + last;
        }
        return a;
    }

    /// <summary>The scale of item i with the row at c: 1 when centred, 0.4 from one step away.</summary>
    public static float ItemScale(int i, float c) => 0.4f + (0.6f * (1f - MathF.Min(MathF.Abs(i - c), 1f)));

    public void LayoutItems()
    {
        var items = new List<SceneObject>();
        if (Content is { IsDestroyed: false } content)
        {
            for (int i = 0; i < content.Object.ChildCount; i++)
            {
                var child = content.Object.GetChild(i);
                if (!child.IsDestroyed && child.ActiveSelf)
                {
                    items.Add(child);
                }
            }
            content.SizeDelta = new Vector2(MathF.Max(Spacing * (items.Count - 1), 0f), content.SizeDelta.Y);
        }
        Items = [.. items];
        for (int i = 0; i < Items.Length; i++)
        {
            var p = Items[i].LocalPosition;
            if (Items[i].Get<UiRect>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(Spacing * i, rect.AnchoredPosition.Y);
            }
            else
            {
                Items[i].LocalPosition = new Vector3(Spacing * i, p.Y, p.Z);
            }
        }
    }

    public void SelectItem(SceneObject item)
    {
        int k = Array.IndexOf(Items, item);
        if (k >= 0)
        {
            SelectedIndex = k;
        }
    }

    /// <summary>
    /// Eases to the item holding <paramref name="hit"/> (the item or anything inside it); false when it lies in
    /// none of the items or the row is being dragged.
    /// </summary>
    public bool SelectItemUnder(SceneObject? hit)
    {
        if (Dragging)
        {
            return false;
        }
        for (var o = hit; o != null && !ReferenceEquals(o, Object); o = o.Parent)
        {
            if (Array.IndexOf(Items, o) >= 0)
            {
                SelectItem(o);
                return true;
            }
        }
        return false;
    }

    /// <summary>A click on an item with no control of its own under the pointer.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.IsLeft)
        {
            SelectItemUnder(e.Hovered);
        }
    }

    public void SelectItemImmediate(int index)
    {
        if (index >= 0 && index < Items.Length)
        {
            SelectItemImmediate(Items[index]);
        }
    }

    public void SelectItemImmediate(SceneObject item)
    {
        int k = Array.IndexOf(Items, item);
        if (k < 0)
        {
            return;
        }
        SelectedIndex = _sfxIndex = k;
        _position = -k * Spacing;
    }

    public void SelectLeft()
    {
        if (SelectedIndex > 0)
        {
            SelectedIndex--;
        }
    }

    public void SelectRight()
    {
        if (SelectedIndex < Items.Length - 1)
        {
            SelectedIndex++;
        }
    }

    protected override void OnCreated()
    {
        _moveLeft = Options.GetOption(OptionType.MoveLeft);
        _moveRight = Options.GetOption(OptionType.MoveRight);
    }

    protected override void OnStart()
    {
        if (AutoLayout)
        {
            LayoutItems();
        }
    }

    protected override void OnUpdate()
    {
        if (Alert.Showing)
        {
            return;
        }
        int d = _controllerNavigation.GetDelta(Runtime).X;
        if (d >= 1)
        {
            SelectRight();
        }
        else if (d <= -1)
        {
            SelectLeft();
        }
        if (Pulse(_moveLeft, ref _leftRepeater) || _leftArrowRepeater.GetPulse(Runtime, KeyCode.ArrowLeft))
        {
            SelectLeft();
        }
        if (Pulse(_moveRight, ref _rightRepeater) || _rightArrowRepeater.GetPulse(Runtime, KeyCode.ArrowRight))
        {
            SelectRight();
        }
    }

    /// <summary>Keys the menu around the gallery gives another meaning (the leaderboard's D picks a date): a movement binding on one of them does not step.</summary>
    public KeyCode[] ReservedKeys { get; set; } = [];

    private bool Pulse(Option? binding, ref KeyRepeater repeater) =>
        binding != null && Array.IndexOf(ReservedKeys, (KeyCode)binding.Int) < 0 && repeater.GetPulse(Runtime, (KeyCode)binding.Int);

    protected override void OnLateUpdate() => Step(Runtime.Time.Delta);

    /// <summary>One frame's easing, offset, scales and sound.</summary>
    internal void Step(float frameTime)
    {
        int n = Items.Length;
        if (!Dragging)
        {
            float t = -Spacing * SelectedIndex;
            _position = MathF.Abs(t - _position) < 1f ? t : _position + ((t - _position) * Math.Clamp(LerpScalar * frameTime, 0f, 1f));
        }
        if (Content is { IsDestroyed: false } content)
        {
            float a = RubberBand(-_position / Spacing, n);
            content.AnchoredPosition = new Vector2(-Spacing * a, content.AnchoredPosition.Y);
        }
        float c = Math.Clamp(-_position / Spacing, 0f, Math.Max(n - 1, 0));
        for (int i = 0; i < n; i++)
        {
            if (!Items[i].IsDestroyed)
            {
                float s = ItemScale(i, c);
                Items[i].LocalScale = new Vector3(s, s, s);
            }
        }
        if (SelectedIndex != _sfxIndex)
        {
            _sfxIndex = SelectedIndex;
            HoverSounds++;
            SfxController.Instance?.Play(HoverSfx, Vector2.Zero, 1f);
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!_dragId.HasValue)
        {
            _dragId = e.PointerId;
        }
    }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_dragId != e.PointerId)
        {
            return;
        }
        Drag(DragDeltaLocal(e.Delta));
    }

    /// <summary>Moves the row by a local x delta, as a drag does.</summary>
    internal void Drag(float localDeltaX)
    {
        _position += localDeltaX;
        SelectedIndex = GetClosestIndex();
    }

    public void OnEndDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_dragId != e.PointerId)
        {
            return;
        }
        SelectedIndex = GetClosestIndex();
        _dragId = null;
    }

    public void OnCancelDrag(PointerEvent e) => OnEndDrag(e);

    // Screen pixels to the gallery's own units: the difference of two mapped points.
    private float DragDeltaLocal(Vector2 delta)
    {
        var rect = Object.Get<UiRect>();
        if (rect == null)
        {
            return delta.X;
        }
        var a = rect.ScreenToLocal(Vector2.Zero);
        var b = rect.ScreenToLocal(delta);
        return b.X - a.X;
    }
}
