using System.Numerics;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// Opens and closes an object's tooltip: on a desktop while the pointer is over it, on a handheld at a press,
/// staying after the lift and closing at the end of the next touch anywhere (or at the next press on the object).
/// </summary>
public sealed class TooltipActivator : Behavior, IPointerHover, IPointerPress, ISlotTooltipActivator
{
    private Tooltip? _tooltip;
    private bool _didShow;
    private int? _showId;

    /// <summary>What the tooltip shows; the object's own source unless set.</summary>
    public TooltipSource? Source { get; set; }

    /// <summary>When set and inactive, a press opens nothing.</summary>
    public SceneObject? ActiveReference { get; set; }

    /// <summary>
    /// Off where the object's own press receiver is the whole of the press (an item slot selects itself): a press
    /// then stops here instead of also reaching the receiver above.
    /// </summary>
    public bool ForwardsPress { get; set; } = true;

    public bool ShowsOnHoverOverride { get; set; } = true;

    public bool ShowsOnPressOverride { get; set; } = true;

    public bool ShowsOnHover => Session.DeviceType == DeviceKind.Desktop && ShowsOnHoverOverride;

    public bool ShowsOnPress => Session.DeviceType == DeviceKind.Handheld && ShowsOnPressOverride;

    /// <summary>The tooltip this activator has open.</summary>
    public Tooltip? OpenTooltip => _tooltip;

    protected override void OnCreated() => Source ??= Object.Get<TooltipSource>();

    public void ShowTooltip(Vector2 eventPosition)
    {
        CloseTooltip();
        if (Source is not { CanShow: true } source)
        {
            return;
        }
        var builder = Tooltip.Builder(Object.Scene);
        if (builder == null)
        {
            return;
        }
        _didShow = true;
        _tooltip = builder.Build(eventPosition, source.BuildAction, source.Flags);
    }

    /// <summary>Gives the open tooltip back (slots call it when their item changes, a drag starts or a cancel comes).</summary>
    public void CloseTooltip()
    {
        if (_tooltip == null)
        {
            return;
        }
        var builder = Tooltip.Builder(Object.Scene);
        if (builder == null)
        {
            return;
        }
        builder.Return(_tooltip);
        _tooltip = null;
    }

    void ISlotTooltipActivator.Close() => CloseTooltip();

    /// <summary>For owners that report a deselection: a pressed tooltip closes.</summary>
    public void Deselected()
    {
        if (ShowsOnPress)
        {
            CloseTooltip();
        }
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (ShowsOnHover)
        {
            ShowTooltip(e.Position);
        }
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (ShowsOnHover)
        {
            CloseTooltip();
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Pressed(e);
        Forward(e, down: true);
    }

    private void Pressed(PointerEvent e)
    {
        if (!ShowsOnPress || _tooltip != null)
        {
            CloseTooltip();
            return;
        }
        if (ActiveReference == null || ActiveReference.ActiveInHierarchy)
        {
            ShowTooltip(e.Position);
            _showId = e.PointerId;
        }
    }

    public void OnPointerUp(PointerEvent e) => Forward(e, down: false);

    /// <summary>
    /// The press would otherwise stop here: the nearest press receiver above (a menu row's button, say) still gets
    /// it, as it would without the tooltip.
    /// </summary>
    private void Forward(PointerEvent e, bool down)
    {
        if (!ForwardsPress || Object.Parent is not { } parent || UiSystem.BubbleObject<IPointerPress>(parent) is not { } target)
        {
            return;
        }
        for (int i = 0; i < target.BehaviorCount; i++)
        {
            if (target.GetBehavior(i) is IPointerPress receiver)
            {
                if (down)
                {
                    receiver.OnPointerDown(e);
                }
                else
                {
                    receiver.OnPointerUp(e);
                }
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_didShow && ShowsOnPress && _tooltip != null)
        {
            var input = Runtime.Input;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (touch.Phase != TouchPhase.Ended)
                {
                    continue;
                }
                if (_showId is int id && touch.Id == id)
                {
                    // The lift of the press that opened it is let pass.
                    _showId = null;
                    continue;
                }
                CloseTooltip();
                break;
            }
        }
        _didShow = false;
    }

    protected override void OnDisabled() => CloseTooltip();
}
