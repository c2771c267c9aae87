using Quarn.Client.Ui.Tooltips;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Inventory;

/// <summary>The slot's pointer input, handed to its controller.</summary>
public sealed partial class Slot
{
    /// <summary>Seconds of the game clock; a test moves it by hand.</summary>
    public Func<double>? Clock { get; set; }

    private double Now => Clock?.Invoke() ?? Runtime.Time.Time;

    public void OnPointerDown(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (SlotController == null || e.PointerId < -1)
        {
            return;
        }
        var input = e.PointerId >= 0 || IsHandheld ? SlotInputType.Touchscreen : SlotInputType.Keyboard;
        SlotController.Select(this, input);
    }

    public void OnPointerUp(PointerEvent e)
    {
    }

    public void OnPointerClick(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Click(e.ClickCount, IsHandheld);
    }

    /// <summary>
    /// A click: within <see cref="DoubleTapSeconds"/> of the last one it adds to the run, else starts one; exactly the
    /// second of a run quick-uses the slot. A handheld device counts the run itself, others take the event's count.
    /// </summary>
    public void Click(int eventClickCount, bool handheld)
    {
        if (SlotController == null)
        {
            return;
        }
        double now = Now;
        _tapCount = now - _lastTap < DoubleTapSeconds ? _tapCount + 1 : 1;
        _lastTap = now;
        float count = handheld ? _tapCount : eventClickCount;
        if (count == 2)
        {
            SlotController.QuickUse(this, false);
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!Swappable)
        {
            return;
        }
        TooltipActivator?.Close();
        if (ControlType == SlotControlType.None && SlotController != null)
        {
            SlotController.OnBeginDrag(this, e.Position, default);
        }
    }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (ControlType == SlotControlType.None && SlotController != null)
        {
            SlotController.OnDrag(this, e.Position, default);
        }
    }

    public void OnEndDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (ControlType == SlotControlType.None && SlotController != null)
        {
            SlotController.OnEndDrag(this, e.Position);
        }
    }

    public void OnCancelDrag(PointerEvent e)
    {
        TooltipActivator?.Close();
        if (ControlType == SlotControlType.None && SlotController != null)
        {
            SlotController.CancelDrag(this);
        }
    }

    /// <summary>A dragged slot was dropped here.</summary>
    public void Receive(Slot slot)
    {
        SlotController?.Interact(slot, this);
    }

    protected override void OnLateUpdate()
    {
        if (TestType != 0)
        {
            SetItemValue(new ItemValue(TestType, TestCount));
        }
        if (Content != null && Content.ActiveSelf == Hidden)
        {
            Content.SetActive(!Hidden);
        }
    }

    /// <summary>Every cell shows its item's tooltip (the drop and cancel areas hold none, so show nothing).</summary>
    protected override void OnCreated()
    {
        if (TooltipActivator != null)
        {
            return;
        }
        var source = Object.Get<SlotTooltipSource>() ?? Object.Add(new SlotTooltipSource());
        source.Slot ??= this;
        var activator = Object.Get<TooltipActivator>() ?? Object.Add(new TooltipActivator { Source = source, ForwardsPress = false });
        TooltipActivator = activator;
    }

    protected override void OnDisabled()
    {
        SlotController?.CancelDrag(this);
        TooltipActivator?.Close();
    }
}
