/*
 * Drives a single item slot with scripted mouse and touch input and watches its tooltip open and
 * close. The constructor lays out a panel with the slot in it and records the slot's screen
 * centre, which the tests then point at or touch. OpenTooltip tells what the activator holds and
 * TooltipsOut what the builder has lent, so a tooltip closed but not given back would be noticed.
 */
using System.Numerics;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

/// <summary>An item grid's cell as its own tooltip source: what it holds is what the tooltip shows.</summary>
public sealed class ItemSlotTooltipTests : IDisposable
{
    private readonly TooltipStage _s = new(content: true);
    private readonly Slot _slot;
    private readonly PressCount _above;
    private readonly Vector2 _centre;

    public ItemSlotTooltipTests()
    {
        var panel = _s.T.Canvas.Object.CreateChild("panel");
        var panelRect = panel.Add<UiRect>();
        // The panel stretches over its whole parent, so it lies under the slot wherever that is
        // pressed.
        panelRect.AnchorMin = Vector2.Zero;
        panelRect.AnchorMax = Vector2.One;
        _above = panel.Add<PressCount>();
        var obj = panel.CreateChild("slot");
        var rect = obj.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.25f, 0.5f);
        rect.SizeDelta = new Vector2(20, 20);
        var image = obj.Add<Image>();
        image.Color = Rgba.White;
        _slot = obj.Add(new Slot { Graphic = image });
        _slot.SetItemValue(new ItemValue(2048, 1));
        // The panel was added after the builder's object; moving the builder last puts tooltips
        // after the panel again.
        _s.Builder.Object.MoveToLast();
        // Layout and a frame must come before the centre is read, as it depends on the anchors and
        // size set above.
        _s.T.Runtime.Ui.LayoutAll();
        _s.T.Frame();
        _centre = rect.ScreenRect.Center;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Sits on the slot's parent and counts the presses that get past the slot.
    /// </summary>
    private sealed class PressCount : Behavior, IPointerPress
    {
        public int Downs { get; private set; }

        public void OnPointerDown(PointerEvent e) => Downs++;

        public void OnPointerUp(PointerEvent e)
        {
        }
    }

    /// <summary>
    /// Fails if the slot has no activator or one of another type, as after being given its own.
    /// </summary>
    private TooltipActivator Activator => Assert.IsType<TooltipActivator>(_slot.TooltipActivator);

    /// <summary>
    /// A move takes effect in the frame that follows it, so both belong together.
    /// </summary>
    private void Point(Vector2 at)
    {
        _s.T.Input.MoveMouse(at.X, at.Y);
        _s.T.Frame();
    }

    [Fact]
    public void Hovering_a_slot_shows_its_item_and_a_new_item_closes_the_tooltip()
    {
        // Adding the Slot was enough: it put a source on its own object that points back at it.
        Assert.Same(_slot, _slot.Object.Get<SlotTooltipSource>()!.Slot);
        Point(_centre);
        var open = Activator.OpenTooltip;
        Assert.NotNull(open);
        Assert.Contains("Worn Sword", _s.Texts(open!));

        // The item moved away under the pointer: what the tooltip described is gone.
        _slot.SetItemValue(ItemValue.Empty);
        // No frame has run since the item changed, so SetItemValue itself must close the tooltip
        // and return it.
        Assert.Null(Activator.OpenTooltip);
        Assert.Equal(0, _s.Builder.TooltipsOut);
        // The pointer leaves and comes back to start a fresh hover, which must open nothing over
        // an empty slot.
        Point(new Vector2(5, 5));
        Point(_centre);
        Assert.Null(Activator.OpenTooltip);
    }

    [Fact]
    public void A_disabled_slot_gives_its_tooltip_back()
    {
        Point(_centre);
        Assert.NotNull(Activator.OpenTooltip);
        // Again no frame follows: switching the object off has to return the tooltip at once.
        _slot.Object.SetActive(false);
        Assert.Equal(0, _s.Builder.TooltipsOut);
    }

    [Fact]
    public void On_a_handheld_a_press_opens_the_tooltip_and_stops_at_the_slot()
    {
        _s.Handheld();
        _s.T.Input.TouchDown(0, _centre.X, _centre.Y);
        _s.T.Frame();
        Assert.NotNull(Activator.OpenTooltip);
        _s.T.Input.TouchUp(0);
        _s.T.Frame();
        // Lifting the finger must not close what the press opened.
        Assert.NotNull(Activator.OpenTooltip);
        // The slot is the whole of its press: the panel under it never hears one.
        Assert.Equal(0, _above.Downs);
    }

    [Fact]
    public void A_slot_given_its_own_activator_keeps_it()
    {
        var obj = _s.T.Canvas.Object.CreateChild("given");
        obj.Add<UiRect>();
        var given = new CountingActivator();
        // The activator is set before the slot joins the object, so the slot finds one in place
        // and adds no component of its own.
        var slot = obj.Add(new Slot { TooltipActivator = given });
        Assert.Same(given, slot.TooltipActivator);
        Assert.Null(obj.Get<TooltipActivator>());
        slot.SetItemValue(new ItemValue(2048, 1));
        // A changed item closes through the given activator, once for the one change.
        Assert.Equal(1, given.Closed);
    }

    private sealed class CountingActivator : ISlotTooltipActivator
    {
        public int Closed { get; private set; }

        public void Close() => Closed++;
    }
}
