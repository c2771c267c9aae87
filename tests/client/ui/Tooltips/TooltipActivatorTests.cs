/*
 * Drives a TooltipActivator on a slot with simulated mouse and touch input and checks when its
 * tooltip opens and closes. The constructor builds the slot beside the stage's shared builder,
 * lays out the canvas and runs a frame; xUnit repeats this on a new instance for each test. A test
 * then feeds input, runs a frame so that the input takes effect, and reads OpenTooltip and the
 * builder's TooltipsOut, which must be back at 0 once the tooltip has closed.
 */
using System.Numerics;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

public sealed class TooltipActivatorTests : IDisposable
{
    private readonly TooltipStage _s = new(content: true);
    private readonly HeldItem _slot;
    private readonly TooltipActivator _activator;
    private readonly Vector2 _centre;

    public TooltipActivatorTests()
    {
        var obj = _s.T.Canvas.Object.CreateChild("slot");
        var rect = obj.Add<UiRect>();
        // Both anchors lie on one point, a quarter across and halfway up the canvas, so SizeDelta
        // is the slot's whole size and the points (5, 5) and (600, 300) used below fall outside
        // it.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.25f, 0.5f);
        rect.SizeDelta = new Vector2(20, 20);
        obj.Add<Image>().Color = Rgba.White;
        _slot = obj.Add(new HeldItem { Item = new ItemValue(2048, 1) });
        obj.Add<SlotTooltipSource>();
        _activator = obj.Add<TooltipActivator>();
        _s.Builder.Object.MoveToLast();
        _s.T.Runtime.Ui.LayoutAll();
        _s.T.Frame();
        _centre = rect.ScreenRect.Center;
    }

    public void Dispose() => _s.Dispose();

    private sealed class HeldItem : Behavior, ITooltipItemSlot
    {
        public ItemValue Item { get; set; }
    }

    /// <summary>
    /// The move alone shows nothing: the frame after it hands the new position to the UI. No button
    /// is pressed, so this is pure hovering.
    /// </summary>
    private void Point(Vector2 at)
    {
        _s.T.Input.MoveMouse(at.X, at.Y);
        _s.T.Frame();
    }

    [Fact]
    public void On_a_desktop_the_tooltip_shows_while_the_pointer_is_over_the_slot()
    {
        Point(new Vector2(5, 5));
        Assert.Null(_activator.OpenTooltip);
        Point(_centre);
        var open = _activator.OpenTooltip;
        Assert.NotNull(open);
        Assert.Contains("Worn Sword", _s.Texts(open!));
        Point(new Vector2(5, 5));
        Assert.Null(_activator.OpenTooltip);
        Assert.Equal(0, _s.Builder.TooltipsOut);
    }

    [Fact]
    public void An_empty_slot_never_opens_a_tooltip()
    {
        _slot.Item = ItemValue.Empty;
        Point(_centre);
        Assert.Null(_activator.OpenTooltip);
        _s.Handheld();
        _s.T.Input.TouchDown(0, _centre.X, _centre.Y);
        _s.T.Frame();
        Assert.Null(_activator.OpenTooltip);
        Assert.Equal(0, _s.Builder.TooltipsOut);
    }

    [Fact]
    public void On_a_handheld_a_press_opens_it_past_the_lift_and_a_second_fingers_lift_closes_it()
    {
        _s.Handheld();
        _s.T.Input.TouchDown(0, _centre.X, _centre.Y);
        _s.T.Frame();
        Assert.NotNull(_activator.OpenTooltip);
        // A second finger lands elsewhere while the first holds.
        _s.T.Input.TouchDown(1, 600, 300);
        _s.T.Frame();
        Assert.NotNull(_activator.OpenTooltip);
        // Finger 0, which opened the tooltip, is still down. This is the first lift since the
        // opening, and it closes the tooltip though it belongs to another finger.
        _s.T.Input.TouchUp(1);
        _s.T.Frame();
        Assert.Null(_activator.OpenTooltip);
    }

    [Fact]
    public void On_a_handheld_the_opening_lift_passes_and_the_next_touch_anywhere_closes_it()
    {
        _s.Handheld();
        _s.T.Input.TouchDown(0, _centre.X, _centre.Y);
        _s.T.Frame();
        _s.T.Input.TouchUp(0);
        _s.T.Frame();
        Assert.NotNull(_activator.OpenTooltip);
        // The touch lands off the slot. Going down leaves the tooltip open; its lift is what
        // closes it.
        _s.T.Input.TouchDown(0, 600, 300);
        _s.T.Frame();
        Assert.NotNull(_activator.OpenTooltip);
        _s.T.Input.TouchUp(0);
        _s.T.Frame();
        Assert.Null(_activator.OpenTooltip);
    }

    [Fact]
    public void On_a_handheld_a_second_press_on_the_slot_closes_it_at_once()
    {
        _s.Handheld();
        _s.T.Input.TouchDown(0, _centre.X, _centre.Y);
        _s.T.Frame();
        _s.T.Input.TouchUp(0);
        _s.T.Frame();
        // No lift follows: here the press itself must close the tooltip, unlike a touch elsewhere.
        _s.T.Input.TouchDown(0, _centre.X, _centre.Y);
        _s.T.Frame();
        Assert.Null(_activator.OpenTooltip);
        Assert.Equal(0, _s.Builder.TooltipsOut);
    }

    [Fact]
    public void Hiding_the_slot_closes_its_tooltip_and_without_a_shared_builder_nothing_opens()
    {
        Point(_centre);
        Assert.NotNull(_activator.OpenTooltip);
        // No frame runs before the check, so deactivation has to hand the tooltip back within the
        // call.
        _activator.Object.SetActive(false);
        Assert.Equal(0, _s.Builder.TooltipsOut);

        _activator.Object.SetActive(true);
        _s.Builder.Shared = false;
        _s.Builder.Object.Destroy();
        _s.T.Frame();
        // Calling ShowTooltip directly leaves pointer handling out of it: with no builder to find,
        // it must return without opening anything.
        _activator.ShowTooltip(_centre);
        Assert.Null(_activator.OpenTooltip);
    }

    private sealed class PressCounter : Behavior, IPointerPress
    {
        public int Downs { get; private set; }

        public int Ups { get; private set; }

        public void OnPointerDown(PointerEvent e) => Downs++;

        public void OnPointerUp(PointerEvent e) => Ups++;
    }

    [Fact]
    public void A_press_on_a_slot_still_reaches_the_press_receiver_it_sits_in()
    {
        var row = _activator.Object.Parent!.CreateChild("row");
        // The row fills the same parent, so the slot's anchors resolve to the same point and
        // _centre stays valid. The row was appended after the builder, which therefore has to move
        // to the end again below.
        row.Add<UiRect>().Stretch();
        var counter = row.Add<PressCounter>();
        _activator.Object.SetParent(row);
        _s.Builder.Object.MoveToLast();
        _s.T.Runtime.Ui.LayoutAll();
        _s.T.Frame();
        var left = Quarn.Engine.Input.KeyCodes.FromMouse(Quarn.Engine.Input.MouseButton.Left);
        Point(_centre);
        _s.T.Input.Hold(left);
        _s.T.Frame();
        _s.T.Input.Release(left);
        _s.T.Frame();
        Assert.Equal((1, 1), (counter.Downs, counter.Ups));
    }

    [Fact]
    public void A_menu_item_slot_shows_the_tooltip_of_its_item_and_closes_it_when_the_item_changes()
    {
        var menu = new UiBuilder(_s.T.Canvas.Object.CreateChild("menu"), _s.T.Style);
        menu.Rect.AnchorMin = menu.Rect.AnchorMax = new Vector2(0.75f, 0.5f);
        var slot = Quarn.Client.Ui.Inventory.InventoryBuilder.BuildMenuSlot(menu, "ware", 20);
        slot.SetItemValue(new ItemValue(3368, 2));
        _s.Builder.Object.MoveToLast();
        _s.T.Runtime.Ui.LayoutAll();
        _s.T.Frame();
        Point(slot.Object.Get<UiRect>()!.ScreenRect.Center);
        var activator = slot.Object.Get<TooltipActivator>()!;
        Assert.Contains("Minor Healing Potion", _s.Texts(activator.OpenTooltip!));
        // Swapping the item closes the tooltip inside this call, with no frame in between;
        // otherwise the old item's text would stay up.
        slot.SetItemValue(new ItemValue(2048, 1));
        Assert.Null(activator.OpenTooltip);
        Assert.Equal(0, _s.Builder.TooltipsOut);
    }
}
