/*
 * Tests ControlManager on three points: which input device is current, how drop and pickup
 * requests are queued and sent, and how the auto-fire indicator follows its option. Make builds a
 * manager through the fixture with a main-thread check that a test can switch. Requests only go
 * out during a world step, so those tests alternate calls on the manager with World.Step and then
 * read what the recorder caught.
 */
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Platform;
using Quarn.Model.Data;

namespace Quarn.Client.WorldView.Control;

public sealed class ControlManagerTests : IDisposable
{
    private readonly ControlFixture _f = new();
    /// <summary>
    /// The manager's IsMainThread lambda reads this field on each call, so flipping it in the
    /// middle of a test takes effect at the next step.
    /// </summary>
    private bool _mainThread = true;

    public void Dispose() => _f.Dispose();

    private ControlManager Make(params IControlInput[] moves)
    {
        var control = new ControlManager(null, moves, []) { IsMainThread = () => _mainThread };
        _f.Build(control);
        return control;
    }

    [Fact]
    public void The_first_shown_input_in_use_is_current_else_the_first_shown_else_none()
    {
        var stick = new ScriptedControl { Angle = 2 };
        var keys = new ScriptedControl { Active = true, Angle = 1 };
        var hidden = new ScriptedControl { Active = true, ActiveInHeirarchy = false };
        IControlInput[] inputs = [hidden, stick, keys];
        // The hidden input is active and comes first, but is not shown; the stick is shown but
        // idle; so the keys win from last place.
        Assert.Same(keys, ControlManager.GetCurrentInput(inputs));
        keys.Active = false;
        // With no shown input in use the order decides, and the stick stands before the keys.
        Assert.Same(stick, ControlManager.GetCurrentInput(inputs));
        stick.ActiveInHeirarchy = keys.ActiveInHeirarchy = false;
        Assert.Null(ControlManager.GetCurrentInput(inputs));
        using var control = Make(inputs);
        Assert.Null(control.CurrentMoveInput);
        Assert.Null(control.CurrentAttackInput);

        // Inputs added later come after the others and take over once they are in use.
        var touch = new ScriptedControl();
        var attack = new ScriptedControl { Active = true };
        control.AddInputs(touch, attack);
        // Touch is idle but is the only move input still shown, so it is current by the fallback.
        Assert.Same(touch, control.CurrentMoveInput);
        Assert.Same(attack, control.CurrentAttackInput);
        stick.ActiveInHeirarchy = true;
        // Stick and touch are both shown and idle now, and the earlier one wins until touch
        // becomes active.
        Assert.Same(stick, control.CurrentMoveInput);
        touch.Active = true;
        Assert.Same(touch, control.CurrentMoveInput);
    }

    [Fact]
    public void Queued_requests_go_out_once_with_the_latest_values_drop_first_and_only_while_a_character_is_controlled()
    {
        using var control = Make(new ScriptedControl());
        // No hero has entered yet, so the step below must push nothing.
        control.Drop(3);
        control.Pickup(40, 1);
        _f.World.Step();
        Assert.Empty(_f.Recorder.Pushed);

        _f.Enter(10.5f, 10.5f);
        // Both records are emptied, so that the counts below include nothing from the hero's
        // entry.
        _f.Recorder.Pushed.Clear();
        _f.Recorder.Events.Clear();
        control.Drop(3);
        control.Drop(5);
        control.Pickup(40, 1);
        control.Pickup(41, 2);
        // Two steps on purpose: the first sends the requests, the second shows that a sent request
        // is not repeated. Of each pair only the later call survives, slot 5 for the drop and
        // container 41 with slot 2 for the pickup.
        _f.World.Step();
        _f.World.Step();
        Assert.Equal(["push DropData", "push PickupData"], _f.Recorder.Events.Where(static e => e.StartsWith("push", StringComparison.Ordinal)));
        Assert.Equal(5, Assert.Single(_f.Pushed<DropData>()).Slot);
        var pickup = Assert.Single(_f.Pushed<PickupData>());
        Assert.Equal((41u, (byte)2), (pickup.EntityId, pickup.Slot));

        // A container id of 0 is no request.
        control.Pickup(0, 4);
        _f.World.Step();
        Assert.Single(_f.Pushed<PickupData>());

        // Off the main thread the requests wait for the next step on it.
        _mainThread = false;
        control.Drop(7);
        _f.World.Step();
        // Still just the earlier drop of slot 5; the request for slot 7 is held and not lost, as
        // the last assert shows.
        Assert.Single(_f.Pushed<DropData>());
        _mainThread = true;
        _f.World.Step();
        Assert.Equal([5, 7], _f.Pushed<DropData>().Select(static d => (int)d.Slot));
    }

    /// <summary>
    /// Keeps the messages in order, so that both their text and their number can be checked.
    /// </summary>
    private sealed class Chat : IChatInformation
    {
        public List<string> Lines { get; } = [];

        public void Information(string text) => Lines.Add(text);
    }

    [Theory]
    [InlineData(DeviceType.Desktop, true)]
    [InlineData(DeviceType.Handheld, false)]
    public void The_auto_fire_indicator_follows_the_option_on_computers_and_each_change_is_reported(DeviceType device, bool shownWhenOn)
    {
        _f.Runtime.Platform.DeviceType = device;
        var option = Options.GetOption(OptionType.AttackNearby);
        // Set before the manager exists, so the "off" message expected below comes from the
        // manager taking up the current state and not from a change it heard of.
        option.Set(false);
        var indicator = _f.Runtime.Scene.CreateObject("auto-fire");
        var chat = new Chat();
        var control = new ControlManager(null, [new ScriptedControl()], [], indicator, chat);
        _f.Build(control);
        Assert.False(indicator.ActiveSelf);
        option.Set(true);
        Assert.Equal(shownWhenOn, indicator.ActiveSelf);
        // The messages are the same on both kinds of device, even where the indicator itself stays
        // hidden.
        Assert.Equal(["msg.autofireoff", "msg.autofireon"], chat.Lines);

        // After disposal the manager no longer listens.
        control.Dispose();
        option.Set(false);
        Assert.Equal(2, chat.Lines.Count);

        // Without an indicator nothing is reported.
        using var quiet = new ControlManager(_f.World.World, [new ScriptedControl()], [], null, chat);
        // The count of 2 is what the first manager left behind, so it proves that neither the
        // disposed manager nor this one without an indicator added a line.
        option.Set(true);
        Assert.Equal(2, chat.Lines.Count);
    }
}
