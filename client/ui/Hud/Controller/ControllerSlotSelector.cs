using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Controller;

/// <summary>An item slot as the gamepad selector reaches it.</summary>
public interface ISelectorSlot
{
    /// <summary>Shown in the scene, parents included.</summary>
    bool Shown { get; }

    /// <summary>The slot's centre in screen pixels.</summary>
    Vector2 ScreenPosition { get; }

    /// <summary>The slot's width and height in screen pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The scroll view the slot lies in, or none.</summary>
    object? ScrollView { get; }

    /// <summary>Overlapping its scroll view's viewport across and lying wholly inside it up and down.</summary>
    bool IsVisible { get; }

    /// <summary>Scrolls the slot into view.</summary>
    void Reveal();

    bool HasItem { get; }

    /// <summary>The slot is one of the controlled character's own.</summary>
    bool BelongsToControlled { get; }

    /// <summary>The slot's place among its owner's slots.</summary>
    int Index { get; }
}

/// <summary>A further source of slots (the pickup container, the bank, the wardrobe) and whether it is open.</summary>
public interface ISelectorSlotSource
{
    bool Shown { get; }

    IReadOnlyList<ISelectorSlot> Slots { get; }
}

/// <summary>What the selector drives: the slots' drag and quick use, tooltips, the HUD's actions and the sound.</summary>
public interface ISelectorWorld
{
    /// <summary>The controlled entity exists and its last move was nothing.</summary>
    bool ControlledStandsStill { get; }

    void StartDisconnect();

    void ToggleMap();

    void CycleTabs();

    /// <summary>A drag of <paramref name="slot"/> begins with the pointer at a screen point and the graphic offset.</summary>
    void BeginDrag(ISelectorSlot slot, Vector2 at, Vector2 offset);

    void Drag(Vector2 at, Vector2 offset);

    void EndDrag(Vector2 at);

    void CancelDrag();

    void QuickUse(ISelectorSlot slot, bool useIfEmpty);

    /// <summary>Opens the item tooltip of the slot at a screen point; gives a handle to give back, or none.</summary>
    object? ShowTooltip(ISelectorSlot slot, Vector2 at);

    void ReturnTooltip(object tooltip);

    void PlayHover();
}

/// <summary>
/// Lets a gamepad handle the HUD's slots without a pointer: one slot selected under a highlight, the pad stepping to
/// the nearest slot in its direction, the south button dragging or quick-using, and a few buttons mapped to HUD
/// actions (map and leaving on start, tabs on select).
/// </summary>
public sealed class ControllerSlotSelector : Engine.Scenes.Behavior
{
    /// <summary>The drag graphic's offset as a share of the slot's size.</summary>
    public const float DragOffset = 0.4f;

    /// <summary>Inventory places above this index are the character's ability and consumable slots.</summary>
    public const int LastInventoryIndex = 14;

    private readonly List<ISelectorSlot> _all = [];
    private readonly StartButtonHold _start = new();
    private Vector2[] _positions = new Vector2[32];
    private bool[] _eligible = new bool[32];
    private ControllerNavigation _controllerNavigation;
    private ISelectorSlot? _selectedSlot;
    private ISelectorSlot? _dragging;
    private object? _tooltip;

    /// <summary>The highlight over the selected slot.</summary>
    public Image? Image { get; set; }

    public ISelectorSlot? DefaultSlot { get; set; }

    /// <summary>The HUD's own slots (inventory and equipment).</summary>
    public IReadOnlyList<ISelectorSlot> Slots { get; set; } = [];

    public ISelectorSlotSource? PickupSlotContainer { get; set; }

    public ISelectorSlotSource? BankMenu { get; set; }

    public ISelectorSlotSource? WardrobeMenu { get; set; }

    public ISelectorWorld? World { get; set; }

    public ISelectorSlot? SelectedSlot => _selectedSlot;

    public ISelectorSlot? Dragging => _dragging;

    public bool HasTooltip => _tooltip != null;

    /// <summary>The selector's own place, in screen pixels: where the highlight stands.</summary>
    public Vector2 ScreenPosition { get; private set; }

    public bool SlotIsEligible(ISelectorSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (!slot.Shown)
        {
            return false;
        }
        // Out of view is reachable only from within the same scroll view, which scrolls it in when selected.
        if (slot.ScrollView is { } view && (_selectedSlot == null || !ReferenceEquals(_selectedSlot.ScrollView, view)))
        {
            return slot.IsVisible;
        }
        return true;
    }

    public void Select(ISelectorSlot? slot, bool tooltip)
    {
        if (ReferenceEquals(slot, _selectedSlot))
        {
            return;
        }
        var input = Runtime.Input;
        if (_selectedSlot != null && slot != null && _dragging == null && SouthHeld(input))
        {
            World?.BeginDrag(_selectedSlot, slot.ScreenPosition, _selectedSlot.ScreenSize * DragOffset);
            _dragging = _selectedSlot;
        }
        _selectedSlot = slot;
        if (slot == null)
        {
            CancelDrag();
            return;
        }
        slot.Reveal();
        Follow(slot);
        ReturnTooltip();
        if (_dragging != null)
        {
            World?.Drag(slot.ScreenPosition, slot.ScreenSize * DragOffset);
        }
        else if (tooltip && slot.HasItem)
        {
            _tooltip = World?.ShowTooltip(slot, ScreenPosition);
        }
        World?.PlayHover();
    }

    public void SelectNearest(Vector2 point, bool tooltip)
    {
        int n = Gather();
        int best = SlotCone.Nearest(_positions.AsSpan(0, n), _eligible.AsSpan(0, n), point);
        Select(best >= 0 ? _all[best] : null, tooltip);
    }

    public void SelectDeltaNearest(Vector2 point, Vector2 direction, bool tooltip)
    {
        int n = Gather();
        int best = SlotCone.DeltaNearest(_positions.AsSpan(0, n), _eligible.AsSpan(0, n), point, direction);
        if (best >= 0)
        {
            Select(_all[best], tooltip);
        }
    }

    protected override void OnLateUpdate()
    {
        UpdateInput();
        UpdateNavigation();
        UpdateSelected();
        UpdateVisible();
        UpdateTooltip();
    }

    private static bool SouthHeld(InputState input) => input.Gamepad.Connected && input.GetGamepadButton(GamepadButtons.South);

    private void UpdateInput()
    {
        var input = Runtime.Input;
        if (!input.Gamepad.Connected)
        {
            return;
        }
        switch (_start.Update(input.GetGamepadButton(GamepadButtons.Start), (float)Runtime.Time.Time))
        {
            case StartAction.Disconnect:
                World?.StartDisconnect();
                break;
            case StartAction.ToggleMap:
                World?.ToggleMap();
                break;
        }
        if (input.GetGamepadButtonUp(GamepadButtons.Select))
        {
            World?.CycleTabs();
        }
        if (input.GetGamepadButtonDown(GamepadButtons.East) && _dragging != null)
        {
            CancelDrag();
        }
        if (input.GetGamepadButtonUp(GamepadButtons.South) && _selectedSlot is { } selected)
        {
            if (_dragging != null)
            {
                World?.EndDrag(selected.ScreenPosition);
                _dragging = null;
            }
            else
            {
                World?.QuickUse(selected, selected.BelongsToControlled && selected.Index > LastInventoryIndex);
            }
        }
        if (input.GetGamepadButtonDown(GamepadButtons.RightStickPress) && PickupSlotContainer?.Slots is { Count: > 0 } pickup)
        {
            World?.QuickUse(pickup[0], false);
        }
        if (_dragging != null && !SouthHeld(input))
        {
            CancelDrag();
        }
    }

    private void UpdateNavigation()
    {
        if (_selectedSlot is not { } selected)
        {
            return;
        }
        var (x, y) = _controllerNavigation.GetDelta(Runtime, stick: false, dpad: true);
        if (x == 0 && y == 0)
        {
            return;
        }
        var d = new Vector2(x, y);
        SelectDeltaNearest(selected.ScreenPosition + d, d, tooltip: true);
    }

    private void UpdateSelected()
    {
        if (_selectedSlot == null)
        {
            if (DefaultSlot is { Shown: true } fallback)
            {
                Select(fallback, tooltip: false);
            }
        }
        else if (!_selectedSlot.Shown)
        {
            // Its menu closed: the nearest slot still shown takes over.
            var lost = _selectedSlot;
            _selectedSlot = null;
            SelectNearest(ScreenPosition, tooltip: false);
            if (_selectedSlot == null && _dragging == lost)
            {
                CancelDrag();
            }
        }
        if (_selectedSlot != null)
        {
            Follow(_selectedSlot);
        }
    }

    private void UpdateVisible()
    {
        if (Image != null)
        {
            Image.Enabled = Runtime.Input.Gamepad.Connected && _selectedSlot != null;
        }
    }

    private void UpdateTooltip()
    {
        if (_tooltip != null && !(World?.ControlledStandsStill ?? false))
        {
            ReturnTooltip();
        }
    }

    private void CancelDrag()
    {
        if (_dragging != null)
        {
            World?.CancelDrag();
            _dragging = null;
        }
    }

    private void ReturnTooltip()
    {
        if (_tooltip != null)
        {
            World?.ReturnTooltip(_tooltip);
            _tooltip = null;
        }
    }

    /// <summary>Moves and sizes the highlight over the slot, in its parent's units.</summary>
    private void Follow(ISelectorSlot slot)
    {
        ScreenPosition = slot.ScreenPosition;
        if (Object.Get<UiRect>() is not { } rect || Object.Parent?.Get<UiRect>() is not { } parent)
        {
            return;
        }
        var half = slot.ScreenSize * 0.5f;
        var min = parent.ScreenToLocal(slot.ScreenPosition - half);
        var max = parent.ScreenToLocal(slot.ScreenPosition + half);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = (min + max) * 0.5f - ParentCentre(parent);
        rect.SizeDelta = max - min;
    }

    private static Vector2 ParentCentre(UiRect parent)
    {
        var r = parent.Rect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    /// <summary>All slots in order into the reused buffers: the HUD's, the pickup container's, then open menus'.</summary>
    private int Gather()
    {
        _all.Clear();
        AddAll(Slots);
        if (PickupSlotContainer is { } pickup)
        {
            AddAll(pickup.Slots);
        }
        if (BankMenu is { Shown: true } bank)
        {
            AddAll(bank.Slots);
        }
        if (WardrobeMenu is { Shown: true } wardrobe)
        {
            AddAll(wardrobe.Slots);
        }
        int n = _all.Count;
        if (_positions.Length < n)
        {
            _positions = new Vector2[n * 2];
            _eligible = new bool[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            _positions[i] = _all[i].ScreenPosition;
            _eligible[i] = SlotIsEligible(_all[i]);
        }
        return n;
    }

    private void AddAll(IReadOnlyList<ISelectorSlot> slots)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            _all.Add(slots[i]);
        }
    }
}
