/*
 * Runs the controller's slot selector inside a real UI runtime against a fake world, feeding it
 * gamepad frames and checking which slot ends up selected and which world calls were made. xUnit
 * builds a new instance for each test case, so the runtime, the recorded calls and the slot list
 * start fresh. A test places fake slots by screen position, with y growing upwards, sets a default
 * slot and runs a frame to select it before stepping. The last test uses the same runtime for the
 * height of the consumable tray.
 */
using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Hud.Controller;

public sealed class ControllerSlotSelectorTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeWorld _world = new();
    private readonly ControllerSlotSelector _selector;
    private readonly List<FakeSlot> _slots = [];

    /// <summary>
    /// The selector is created inside the build callback so that it can take the Image of its own
    /// object. Tests add slots after this constructor has run, so the selector has to see later
    /// additions through the list assigned here.
    /// </summary>
    public ControllerSlotSelectorTests()
    {
        _t.Canvas.Child("selector", s => s.Size(10, 10).Image(null).Do(o => o.Add(new ControllerSlotSelector
        {
            Image = o.Get<Image>(),
            World = _world,
        })));
        _selector = _t.Runtime.Scene.FindFirst<ControllerSlotSelector>()!;
        _selector.Slots = _slots;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Slots join the list in call order, and that order decides ties between equally near slots.
    /// </summary>
    private FakeSlot Slot(float x, float y, int index = 0, object? view = null)
    {
        var slot = new FakeSlot { ScreenPosition = new Vector2(x, y), Index = index, ScrollView = view };
        _slots.Add(slot);
        return slot;
    }

    /// <summary>One frame with the pad's buttons as given.</summary>
    private void Pad(GamepadButtons buttons, double seconds = 0.1)
    {
        _t.Pad(buttons);
        _t.Frame(seconds);
    }

    /// <summary>One step of the pad in a direction, then the pad let go.</summary>
    private void Step(GamepadButtons direction, GamepadButtons held = GamepadButtons.None)
    {
        // The direction is released in a second frame so that the next step counts as a new press.
        // Buttons in held stay down through both frames, which is how a drag survives a step.
        Pad(direction | held);
        Pad(held);
    }

    [Fact]
    public void The_default_slot_is_selected_on_the_first_frame_and_the_highlight_shows_only_with_a_gamepad()
    {
        var first = Slot(100, 100);
        _selector.DefaultSlot = first;
        // No pad state has been sent yet, so the slot is selected while the highlight stays off.
        _t.Frame();
        Assert.Same(first, _selector.SelectedSlot);
        Assert.False(_selector.Image!.Enabled);
        // A pad with no button down is enough to turn the highlight on.
        Pad(GamepadButtons.None);
        Assert.True(_selector.Image.Enabled);
        Assert.Equal(new Vector2(100, 100), _selector.ScreenPosition);
        Assert.False(_selector.HasTooltip);
    }

    [Fact]
    public void A_step_takes_the_nearest_slot_within45_degrees_the_earlier_on_a_tie_and_keeps_the_selection_without_one()
    {
        // From start, upRight lies at (30, 25), about 39.8 degrees off the step and 39.05 away, so
        // it just beats the slot straight to the right at 40.
        var start = Slot(100, 100);
        var upRight = Slot(130, 125);
        _ = Slot(140, 100);
        var tieA = Slot(100, 160);
        _ = Slot(100, 160);
        var steepDown = Slot(105, 40);
        _selector.DefaultSlot = start;
        Pad(GamepadButtons.None);

        Step(GamepadButtons.DpadRight);
        Assert.Same(upRight, _selector.SelectedSlot);
        // Seen from upRight, start is 39.8 degrees off a left step, while the pair at the top is
        // about 49 degrees off and drops out.
        Step(GamepadButtons.DpadLeft);
        Assert.Same(start, _selector.SelectedSlot);
        Step(GamepadButtons.DpadUp);
        Assert.Same(tieA, _selector.SelectedSlot);
        // The step up moved the selection to tieA, so start is selected again to measure the step
        // down from there.
        _selector.Select(start, tooltip: false);
        Step(GamepadButtons.DpadDown);
        Assert.Same(steepDown, _selector.SelectedSlot);
        // Nothing lies within the cone to the left of steepDown; start is at (-5, 60) from it,
        // almost straight up.
        Step(GamepadButtons.DpadLeft);
        Assert.Same(steepDown, _selector.SelectedSlot);
    }

    [Fact]
    public void A_slot_straight_along_the_step_is_kept_though_rounding_pushes_the_dot_product_past_one()
    {
        // Found by search: from this point the unit vectors' dot product rounds above 1 in single precision.
        var from = new Vector2(0.1f, 0.7f);
        Vector2 target = default;
        bool found = false;
        for (int i = 1; i < 5000 && !found; i++)
        {
            // The candidates lie along the step direction at growing distances, so only rounding
            // can separate the two unit vectors.
            var p = from + (new Vector2(3, 7) * (i * 0.37f));
            var v = p - from;
            var d = Vector2.Normalize(new Vector2(3, 7));
            if (Vector2.Dot(d, v / v.Length()) > 1f)
            {
                target = p;
                found = true;
            }
        }
        // Without a point that really rounds above 1, the rest would pass without testing the edge
        // case.
        Assert.True(found);
        var start = Slot(from.X, from.Y);
        var ahead = Slot(target.X, target.Y);
        _selector.Select(start, tooltip: false);
        // The step is passed unnormalised. An arc cosine of a value above 1 is NaN, which fails
        // every angle comparison and would lose the slot.
        _selector.SelectDeltaNearest(from, new Vector2(3, 7), tooltip: false);
        Assert.Same(ahead, _selector.SelectedSlot);
    }

    [Fact]
    public void Start_held_past_a_second_leaves_the_world_once_and_a_short_press_toggles_the_map()
    {
        Pad(GamepadButtons.Start);
        // Together with the press above this makes 13 held frames of 0.1 s. The hold passes one
        // second before the loop ends, so the remaining frames would expose a second disconnect.
        for (int i = 0; i < 12; i++)
        {
            Pad(GamepadButtons.Start);
        }
        // Releasing after the long hold must not also toggle the map.
        Pad(GamepadButtons.None);
        Assert.Equal((1, 0), (_world.Disconnects, _world.MapToggles));

        Pad(GamepadButtons.Start);
        // The press lasts well under a second in total, so the release counts as a short press.
        Pad(GamepadButtons.Start, 0.5);
        Pad(GamepadButtons.None);
        Assert.Equal((1, 1), (_world.Disconnects, _world.MapToggles));

        Pad(GamepadButtons.Select);
        Pad(GamepadButtons.None);
        Assert.Equal(1, _world.TabCycles);
    }

    [Fact]
    public void A_slot_scrolled_out_of_another_view_cannot_be_reached_but_one_in_the_same_view_is_revealed()
    {
        // Two distinct objects stand for two scroll views; only whether slots share one matters.
        object bank = new(), other = new();
        var inBank = Slot(100, 100, view: bank);
        var hiddenInBank = Slot(100, 60, view: bank);
        hiddenInBank.IsVisible = false;
        var hiddenElsewhere = Slot(140, 100, view: other);
        hiddenElsewhere.IsVisible = false;
        _selector.DefaultSlot = inBank;
        Pad(GamepadButtons.None);

        // The only slot to the right is hidden in another view, so the selection stays.
        Step(GamepadButtons.DpadRight);
        Assert.Same(inBank, _selector.SelectedSlot);
        Step(GamepadButtons.DpadDown);
        Assert.Same(hiddenInBank, _selector.SelectedSlot);
        // Reaching a hidden slot in the same view scrolls it into sight exactly once.
        Assert.Equal(1, hiddenInBank.Reveals);
    }

    [Fact]
    public void Closed_menus_slots_are_never_candidates_and_a_lost_selection_goes_to_the_nearest_shown_slot()
    {
        var home = Slot(100, 100);
        var far = Slot(300, 100);
        // Built directly and not through Slot, so the selector can find it only through the bank
        // menu.
        var bankSlot = new FakeSlot { ScreenPosition = new Vector2(130, 100) };
        var bank = new FakeSource { Shown = false, Slots = [bankSlot] };
        _selector.BankMenu = bank;
        _selector.DefaultSlot = home;
        Pad(GamepadButtons.None);
        // The bank slot is 30 away and far is 200 away, yet the closed bank leaves far as the only
        // candidate.
        Step(GamepadButtons.DpadRight);
        Assert.Same(far, _selector.SelectedSlot);

        bank.Shown = true;
        _selector.Select(home, tooltip: false);
        Step(GamepadButtons.DpadRight);
        Assert.Same(bankSlot, _selector.SelectedSlot);

        // The bank closes under the selection: the nearest slot still shown is taken.
        bankSlot.Shown = false;
        // Only the slot's own flag is off, as the source still reports itself shown. From the lost
        // slot home is 30 away and far is 170.
        Pad(GamepadButtons.None);
        Assert.Same(home, _selector.SelectedSlot);
    }

    [Fact]
    public void South_held_while_stepping_drags_the_item_and_releasing_drops_it_on_the_selected_slot()
    {
        // The indexes fall on either side of the inventory's end, which decides the useIfEmpty
        // flag further down.
        var a = Slot(100, 100, index: 3);
        var b = Slot(140, 100, index: 20);
        // The uneven size shows that the drag offset is taken per axis: 0.4 of (20, 30) is (8,
        // 12).
        a.ScreenSize = new Vector2(20, 30);
        a.BelongsToControlled = b.BelongsToControlled = true;
        _selector.DefaultSlot = a;
        Pad(GamepadButtons.None);

        Pad(GamepadButtons.South);
        Step(GamepadButtons.DpadRight, held: GamepadButtons.South);
        Assert.Same(a, _selector.Dragging);
        // The drag names the slot it started from but begins at the position of the slot stepped
        // to.
        Assert.Equal([$"begin {a.Index} at <140, 100> by <8, 12>", "drag at <140, 100>"], _world.Drags);
        Pad(GamepadButtons.None);
        Assert.Null(_selector.Dragging);
        Assert.Equal("end at <140, 100>", _world.Drags[^1]);
        // A press that turned into a drag must not quick-use on release as well.
        Assert.Empty(_world.QuickUses);

        // A press without moving quick-uses; a character's slot past the inventory may be used though empty.
        Pad(GamepadButtons.South);
        Pad(GamepadButtons.None);
        // The drop left b selected, so index 20 is used, with the flag set although the slot is
        // empty.
        Assert.Equal([(20, true)], _world.QuickUses);
        _selector.Select(a, tooltip: false);
        Pad(GamepadButtons.South);
        Pad(GamepadButtons.None);
        Assert.Equal((3, false), _world.QuickUses[^1]);

        // East cancels a running drag.
        Pad(GamepadButtons.South);
        Step(GamepadButtons.DpadRight, held: GamepadButtons.South);
        // South is still down here, so the drag ends because of East and not through a release.
        Pad(GamepadButtons.South | GamepadButtons.East);
        Assert.Null(_selector.Dragging);
        Assert.Equal("cancel", _world.Drags[^1]);
    }

    [Fact]
    public void The_tooltip_opens_on_a_step_to_an_item_and_closes_when_the_character_moves()
    {
        var a = Slot(100, 100);
        var b = Slot(140, 100);
        b.HasItem = true;
        _selector.DefaultSlot = a;
        Pad(GamepadButtons.None);
        Step(GamepadButtons.DpadRight);
        Assert.True(_selector.HasTooltip);
        Assert.Equal(1, _world.Tooltips);
        // A lower bound only, so the exact number of hover sounds is left open.
        Assert.True(_world.Hovers >= 2);
        _world.StandsStill = false;
        Pad(GamepadButtons.None);
        Assert.False(_selector.HasTooltip);
        // The tooltip object handed out by ShowTooltip is given back once.
        Assert.Equal(1, _world.Returned);
    }

    /// <summary>
    /// An open inventory gives 40 on both devices; when it is closed the device decides, 10 on
    /// desktop and 25 on handheld.
    /// </summary>
    [Theory]
    [InlineData(true, DeviceType.Desktop, 40)]
    [InlineData(true, DeviceType.Handheld, 40)]
    [InlineData(false, DeviceType.Desktop, 10)]
    [InlineData(false, DeviceType.Handheld, 25)]
    public void The_tray_sits_above_the_open_inventory_else_at_the_devices_height(bool inventoryOpen, DeviceType device, int y)
    {
        // The runtime in the context outlives this test, so the previous one is kept and put back
        // in the finally block even when an assertion fails.
        var previous = ClientServices.Runtime;
        OwnContext.Get().Runtime = _t.Runtime;
        try
        {
            _t.Runtime.Platform.DeviceType = device;
            var inventory = _t.Canvas.Object.CreateChild("inventory");
            inventory.SetActive(inventoryOpen);
            var trayObject = _t.Canvas.Object.CreateChild("tray");
            trayObject.Add<UiRect>();
            var tray = trayObject.Add(new ConsumableTray { Inventory = inventory, OpenY = 40, ClosedPcY = 10, ClosedMobileY = 25 });
            _t.Frame();
            Assert.Equal(new Vector2(0, y), tray.Object.Get<UiRect>()!.AnchoredPosition);
        }
        finally
        {
            OwnContext.Get().Runtime = previous;
        }
    }

    /// <summary>
    /// A slot starts shown, visible and empty, so a test sets only what it is about. Reveal counts
    /// the call but leaves IsVisible as it was.
    /// </summary>
    private sealed class FakeSlot : ISelectorSlot
    {
        public bool Shown { get; set; } = true;

        public Vector2 ScreenPosition { get; set; }

        public Vector2 ScreenSize { get; set; } = new(20, 20);

        public object? ScrollView { get; set; }

        public bool IsVisible { get; set; } = true;

        public int Reveals { get; private set; }

        public bool HasItem { get; set; }

        public bool BelongsToControlled { get; set; }

        public int Index { get; set; }

        public void Reveal() => Reveals++;
    }

    /// <summary>
    /// Unlike a slot, a source starts closed and offers nothing until a test opens it.
    /// </summary>
    private sealed class FakeSource : ISelectorSlotSource
    {
        public bool Shown { get; set; }

        public IReadOnlyList<ISelectorSlot> Slots { get; set; } = [];
    }

    /// <summary>
    /// Records each call as a count or a list entry, so tests can check both that something
    /// happened and how often.
    /// </summary>
    private sealed class FakeWorld : ISelectorWorld
    {
        public bool StandsStill { get; set; } = true;

        public int Disconnects { get; private set; }

        public int MapToggles { get; private set; }

        public int TabCycles { get; private set; }

        public int Tooltips { get; private set; }

        public int Returned { get; private set; }

        public int Hovers { get; private set; }

        public List<string> Drags { get; } = [];

        public List<(int, bool)> QuickUses { get; } = [];

        public bool ControlledStandsStill => StandsStill;

        public void StartDisconnect() => Disconnects++;

        public void ToggleMap() => MapToggles++;

        public void CycleTabs() => TabCycles++;

        public void BeginDrag(ISelectorSlot slot, Vector2 at, Vector2 offset) => Drags.Add($"begin {slot.Index} at {at} by {offset}");

        /// <summary>
        /// The offset is left out of the entry, so only the one given to BeginDrag is checked.
        /// </summary>
        public void Drag(Vector2 at, Vector2 offset) => Drags.Add($"drag at {at}");

        public void EndDrag(Vector2 at) => Drags.Add($"end at {at}");

        public void CancelDrag() => Drags.Add("cancel");

        public void QuickUse(ISelectorSlot slot, bool useIfEmpty) => QuickUses.Add((slot.Index, useIfEmpty));

        public object? ShowTooltip(ISelectorSlot slot, Vector2 at)
        {
            Tooltips++;
            // A new non-null object stands for the open tooltip, which the selector needs in order
            // to report HasTooltip.
            return new object();
        }

        public void ReturnTooltip(object tooltip) => Returned++;

        public void PlayHover() => Hovers++;
    }
}
