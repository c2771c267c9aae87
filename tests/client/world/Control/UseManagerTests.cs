/*
 * Tests how keys, gamepad and direct requests become use and consume records. An ability without a
 * range fires on the press at the character's own position; a ranged one shows gizmos while held
 * and fires at the aimer's target on release. Fired uses wait in the manager until the network
 * update of a world step pushes them, so tests first drive input through frames, then step the
 * world and read the recorder. The recording gizmos and the settable aimer make the aiming visible
 * and predictable. A last class checks that the scene behavior drives movement and uses by itself
 * on each frame.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Gizmos;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Input;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Control;

/// <summary>Gizmos that record how they are placed and returned.</summary>
public sealed class RecordingGizmos(Quarn.Engine.Scenes.Scene scene) : IAimGizmos
{
    /// <summary>
    /// Gizmos handed out per aimed use. Expected counts follow from it: two uses aimed at once have
    /// 2 × 2 = 4 out.
    /// </summary>
    public int PerItem { get; set; } = 2;

    /// <summary>
    /// The gizmos now on loan: added when a list is handed out, removed one by one by Return. Empty
    /// means that no aim is shown.
    /// </summary>
    public List<Gizmo> Out { get; } = [];

    public List<(Gizmo Gizmo, Vec2 From, Vec2 Target)> Placed { get; } = [];

    public int ListsReturned { get; private set; }

    public List<Gizmo> GetGizmoList(ItemDefinition item)
    {
        var list = new List<Gizmo>();
        for (int i = 0; i < PerItem; i++)
        {
            var gizmo = scene.CreateObject("gizmo").Add<TestGizmo>();
            list.Add(gizmo);
            Out.Add(gizmo);
        }
        return list;
    }

    /// <summary>
    /// Keeps each placement in order instead of moving the gizmo, so an empty list proves that no
    /// aim was ever drawn.
    /// </summary>
    public void SetTarget(Gizmo gizmo, Vec2 coordinates, Vec2 target, Simulation simulation) => Placed.Add((gizmo, coordinates, target));

    public void Return(Gizmo gizmo) => Out.Remove(gizmo);

    /// <summary>
    /// Counts the list alone. Its gizmos stay in Out until each has been passed to Return.
    /// </summary>
    public void ReturnList(List<Gizmo> list) => ListsReturned++;
}

public sealed class TestGizmo : Gizmo
{
}

/// <summary>An aimer whose target a test sets.</summary>
public sealed class TestAimer : Aimer
{
    public InputType Kind { get; set; } = InputType.Keyboard;

    public Vec2 Target { get; set; }

    public override InputType InputType => Kind;

    /// <summary>
    /// Ignores the slot: one target serves all of them, so a test changes Target between two
    /// releases to tell the uses apart.
    /// </summary>
    public override Vec2 GetUseTarget(int slot) => Target;
}

public sealed class UseManagerTests : IDisposable
{
    /// <summary>
    /// Item types. The definitions in Define repeat these numbers as literals inside JSON, so
    /// change both together.
    /// </summary>
    private const ushort Mend = 130;
    private const ushort Hurl = 131;
    private const ushort Drain = 132;
    private const ushort Potion = 140;
    private const ushort Firebomb = 141;

    private readonly ControlFixture _f = new();
    private readonly TestAimer _aimer;
    private readonly RecordingGizmos _gizmos;
    private readonly UseManager _use;

    public UseManagerTests()
    {
        _aimer = _f.Runtime.Scene.CreateObject("aimer").Add<TestAimer>();
        _gizmos = new RecordingGizmos(_f.Runtime.Scene);
        _aimer.Gizmos = _gizmos;
        _use = new UseManager(null, [_aimer]) { IsMainThread = static () => true };
        _f.Build(_use);
        // Set after Build, so that the aimer and the manager work on the fixture's one world. The
        // items are defined afterwards in that same world.
        _aimer.World = _use.World = _f.World.World;
        Define();
    }

    public void Dispose() => _f.Dispose();

    private void Define()
    {
        // Mend has no range and no cooldown, so it can fire on each press.
        _f.World.Define("""{"class": "item", "Type": 130, "Name": "Mend", "SlotType": "Sword", "Ability": {"Cooldown": 0, "Actions": [{"class": "Heal"}]}}""");
        // The attack with the range sits inside a Delayed action. The ability must still count as
        // ranged, so the range has to be found in nested actions too.
        _f.World.Define("""
            {"class": "item", "Type": 131, "Name": "Hurl", "SlotType": "Sword", "Attacks": [{"Type": "Projectile", "Speed": 8, "Lifetime": 500, "Radius": 0.5}],
             "Ability": {"Cooldown": 0, "Actions": [{"class": "Delayed", "Duration": 100, "Actions": [{"class": "Attack", "Index": 0, "MinRange": 2, "MaxRange": 6}]}]}}
            """);
        // The huge cooldown keeps the item spent for the rest of a test after its first use.
        _f.World.Define("""{"class": "item", "Type": 132, "Name": "Drain", "SlotType": "Sword", "Ability": {"Cooldown": 1000000, "Actions": [{"class": "Heal"}]}}""");
        // The two consumables mirror the abilities: Potion has no range and fires at once,
        // Firebomb has one and is aimed.
        _f.World.Define("""{"class": "item", "Type": 140, "Name": "Potion", "SlotType": "Food", "Consumable": {"Actions": [{"class": "Heal"}]}}""");
        _f.World.Define("""
            {"class": "item", "Type": 141, "Name": "Firebomb", "Attacks": [{"Type": "Bomb", "Radius": 1}],
             "Consumable": {"Actions": [{"class": "Attack", "Index": 0, "MinRange": 1, "MaxRange": 5}]}}
            """);
    }

    /// <summary>The hero holds the ability in equipment slot 0 and the consumables in quick slots 15 and 16.</summary>
    private void Enter(ushort ability, ushort first = 0, ushort second = 0)
    {
        _f.Enter(10.5f, 10.5f, weapon: ability);
        // Type 0 leaves a slot empty. The first two places of this inventory are the quick slots
        // 15 and 16.
        var quick = new Inventory(
            first == 0 ? ItemValue.Empty : new ItemValue(first, 1), second == 0 ? ItemValue.Empty : new ItemValue(second, 1),
            ItemValue.Empty, ItemValue.Empty, ItemValue.Empty);
        _f.World.Step(() => _f.World.Batch((ControlFixture.HeroId, () => _f.World.Deliver(new Inventory3Data(quick)))));
        // Forgets what entering the world pushed, so that tests count just their own records.
        _f.Recorder.Pushed.Clear();
    }

    /// <summary>
    /// Holds the key, lets a frame take in the change, then runs the manager. The key stays down
    /// until Release, so a second press of the same key needs a Release in between.
    /// </summary>
    private void Press(KeyCode key)
    {
        _f.Input.Hold(key);
        _f.Frame();
        _use.FrameUpdate();
    }

    private void Release(KeyCode key)
    {
        _f.Input.Release(key);
        _f.Frame();
        _use.FrameUpdate();
    }

    /// <summary>
    /// Nothing is pushed between the press and the step. The second step shows that a sent use is
    /// removed from the queue and not repeated.
    /// </summary>
    [Fact]
    public void An_ability_without_range_fires_at_the_character_on_the_press_and_goes_out_at_the_step_when_the_simulation_plays_it()
    {
        Enter(Mend);
        Press(KeyCode.Space);
        Assert.Empty(_gizmos.Out);
        Assert.Empty(_f.Pushed<UseData>());
        _f.World.Step();
        var use = Assert.Single(_f.Pushed<UseData>());
        Assert.Equal((0, new Vec2(10.5f, 10.5f)), (use.Slot, use.Target));
        Assert.Contains(_f.Recorder.Events, static e => e.StartsWith("use effect", StringComparison.Ordinal));
        _f.World.Step();
        Assert.Single(_f.Pushed<UseData>());
    }

    /// <summary>
    /// Both targets lie within the range of 2 to 6 from (10.5, 10.5), at about 3.5 and 4.7, so the
    /// range limits do not matter here. Two uses of slot 0 before one step leave a single record,
    /// with the later target (6, 12).
    /// </summary>
    [Fact]
    public void A_ranged_ability_aims_while_held_fires_at_the_aim_on_release_and_two_in_one_step_send_the_later_target()
    {
        Enter(Hurl);
        Press(KeyCode.Space);
        Assert.Equal(2, _gizmos.Out.Count);
        Assert.Equal(1, _use.StartedCount);
        _aimer.Target = new Vec2(14, 10);
        Release(KeyCode.Space);
        Assert.Empty(_gizmos.Out);
        Press(KeyCode.Space);
        _aimer.Target = new Vec2(6, 12);
        Release(KeyCode.Space);
        _f.World.Step();
        var use = Assert.Single(_f.Pushed<UseData>());
        Assert.Equal((0, new Vec2(6, 12)), (use.Slot, use.Target));
        Assert.Equal(0, _use.StartedCount);
    }

    [Fact]
    public void An_ability_without_energy_shows_nothing_and_sends_nothing()
    {
        Enter(Drain);
        // A newly equipped item comes charged; once spent it has to wait far longer than the test.
        Press(KeyCode.Space);
        Release(KeyCode.Space);
        _f.World.Step();
        // This first use is expected. Finding a single record again after the second press proves
        // that the second one sent nothing.
        Assert.Single(_f.Pushed<UseData>());
        Press(KeyCode.Space);
        Release(KeyCode.Space);
        _f.World.Step();
        Assert.Single(_f.Pushed<UseData>());
        Assert.Empty(_gizmos.Placed);
        Assert.False(_use.CanUse(0));
    }

    /// <summary>
    /// Slot 16 is empty and slot 15 holds the potion. Both are sent, in the order of the presses
    /// and not of the slots, each aimed at the character itself.
    /// </summary>
    [Fact]
    public void An_empty_quick_slot_still_sends_its_consume_record_and_a_filled_one_too()
    {
        Enter(Mend, first: Potion);
        Press(KeyCode.Digit2);
        Press(KeyCode.Digit1);
        _f.World.Step();
        Assert.Equal([(16, new Vec2(10.5f, 10.5f)), (15, new Vec2(10.5f, 10.5f))], _f.Pushed<ConsumeData>().Select(static c => ((int)c.Slot, c.Target)));
        Assert.Empty(_f.Pushed<UseData>());
    }

    /// <summary>
    /// Ability and Firebomb are aimed together, which gives two started uses and four gizmos.
    /// Cancelling must also forget the held keys, or the releases below would fire.
    /// </summary>
    [Fact]
    public void Cancelling_stops_every_aimed_use_consumables_included_and_releasing_afterwards_fires_nothing()
    {
        Enter(Hurl, first: Firebomb);
        Press(KeyCode.Space);
        Press(KeyCode.Digit1);
        Assert.Equal(2, _use.StartedCount);
        Assert.Equal(4, _gizmos.Out.Count);
        Press(KeyCode.LeftControl);
        Assert.Equal(0, _use.StartedCount);
        Assert.Empty(_gizmos.Out);
        Release(KeyCode.Space);
        Release(KeyCode.Digit1);
        _f.World.Step();
        Assert.Empty(_f.Pushed<UseData>());
        Assert.Empty(_f.Pushed<ConsumeData>());
    }

    [Fact]
    public void Keys_do_nothing_while_typing_or_while_the_binding_dialog_is_shown()
    {
        Enter(Mend);
        var dialog = _f.Runtime.Scene.CreateObject("bindings");
        _use.KeybindSetter = dialog;
        Press(KeyCode.Space);
        // Space is let go while the dialog still blocks it, so that the later press is a new one
        // and is stopped by the selected field alone.
        Release(KeyCode.Space);
        dialog.SetActive(false);
        var field = _f.Runtime.Scene.CreateObject("chat");
        field.Add<InputField>();
        Selection.Select(field);
        Press(KeyCode.Space);
        _f.World.Step();
        Assert.Empty(_f.Pushed<UseData>());
    }

    [Fact]
    public void The_gamepad_triggers_and_shoulders_use_the_first_three_slots_and_its_east_button_cancels()
    {
        Enter(Hurl);
        var pad = new GamepadSnapshot { Connected = true, LeftTrigger = 1 };
        _f.Input.Gamepad = pad;
        _f.Frame();
        _use.FrameUpdate();
        Assert.Equal(1, _use.StartedCount);
        // The trigger stays pulled while East is pressed, so the cancel hits a use that is still
        // held. Letting go of the trigger afterwards must not fire it.
        _f.Input.Gamepad = pad with { Buttons = GamepadButtons.East };
        _f.Frame();
        _use.FrameUpdate();
        Assert.Equal(0, _use.StartedCount);
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true };
        _f.Frame();
        _use.FrameUpdate();
        _f.World.Step();
        Assert.Empty(_f.Pushed<UseData>());

        // The shoulders reach slots 1 and 2, empty here, so nothing starts and nothing fires.
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true, Buttons = GamepadButtons.LeftShoulder | GamepadButtons.RightShoulder };
        _f.Frame();
        _use.FrameUpdate();
        Assert.Equal(0, _use.StartedCount);
        // After a cancel the trigger has to work again: pull and release send one use at the new
        // target.
        _aimer.Target = new Vec2(12, 12);
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true, LeftTrigger = 1 };
        _f.Frame();
        _use.FrameUpdate();
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true };
        _f.Frame();
        _use.FrameUpdate();
        _f.World.Step();
        Assert.Equal(new Vec2(12, 12), Assert.Single(_f.Pushed<UseData>()).Target);
    }

    [Fact]
    public void Touch_and_slot_requests_check_the_kind_of_slot_and_aim_with_the_device_asked_for()
    {
        Enter(Hurl, first: Potion);
        var pad = _f.Runtime.Scene.CreateObject("pad aimer").Add<TestAimer>();
        pad.Kind = InputType.Controller;
        pad.Gizmos = _gizmos;
        pad.World = _f.World.World;
        // A second manager with a keyboard and a controller aimer. No aimer is of the touchscreen
        // kind, so that request falls back to the keyboard one.
        var use = new UseManager(_f.World.World, [_aimer, pad]) { IsMainThread = static () => true };
        Assert.Same(pad, use.GetBestAimer(InputType.Controller));
        Assert.Same(_aimer, use.GetBestAimer(InputType.Touchscreen));
        // The aim appears on the controller's aimer alone. StartedCount stays 0, so it does not
        // count a use begun through StartUse.
        use.StartUse(0, null, InputType.Controller);
        Assert.Equal([0], pad.Shown.Keys);
        Assert.Empty(_aimer.Shown);
        Assert.Equal(0, use.StartedCount);

        // A consumable outside the quick slots and a slot between the two ranges are refused; the potion fires at once.
        use.StartUse(7, null, InputType.Keyboard);
        use.StartUse(15, null, InputType.Keyboard);
        // Called directly in place of a world step, to push what this second manager has queued.
        use.NetworkInputUpdate();
        Assert.Equal(15, Assert.Single(_f.Pushed<ConsumeData>()).Slot);
        Assert.False(use.CanUse(7));
        Assert.True(use.CanUse(15));
    }

    [Fact]
    public void Uses_fired_without_a_character_are_dropped_and_new_worlds_and_lost_focus_hide_every_aim()
    {
        Enter(Hurl);
        Press(KeyCode.Space);
        Assert.NotEmpty(_gizmos.Out);
        // Losing focus hides the gizmos but does not cancel: the use still counts as started.
        _use.OnFocusChanged(false);
        Assert.Empty(_gizmos.Out);
        Assert.Equal(1, _use.StartedCount);
        Press(KeyCode.Q);
        var info = default(MapInfoData);
        // Queues a use directly, without a key. Neither the step that carries the hero's batch nor
        // the one after NewWorld may push it.
        _use.Use(0, new Vec2(1, 1));
        _f.World.Step(() => _f.World.Batch([ControlFixture.HeroId]));
        _f.World.World.NewWorld(ref info);
        _f.World.Step();
        Assert.Empty(_f.Pushed<UseData>());
    }
}

/// <summary>
/// Checks the wiring through the scene: here the frame itself must call the home and use updates,
/// which the other tests call by hand.
/// </summary>
public sealed class PlayerControlTests : IDisposable
{
    private readonly ControlFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Each_frame_runs_going_home_and_the_use_keys_and_lost_focus_hides_the_aims()
    {
        var aimer = _f.Runtime.Scene.CreateObject("aimer").Add<TestAimer>();
        var gizmos = new RecordingGizmos(_f.Runtime.Scene);
        aimer.Gizmos = gizmos;
        var control = new ControlManager(null, [new ScriptedControl()], []);
        var movement = new PlayerMovementManager(null, control);
        var use = new UseManager(null, [aimer]) { IsMainThread = static () => true };
        _f.Build(control, movement, use);
        use.World = aimer.World = _f.World.World;
        _f.World.Define("""
            {"class": "item", "Type": 131, "Name": "Hurl", "SlotType": "Sword", "Attacks": [{"Type": "Projectile", "Speed": 8, "Lifetime": 500, "Radius": 0.5}],
             "Ability": {"Cooldown": 0, "Actions": [{"class": "Attack", "Index": 0, "MinRange": 2, "MaxRange": 6}]}}
            """);
        _f.Enter(10.5f, 10.5f, weapon: 131);
        var frame = _f.Runtime.Scene.CreateObject("control").Add<PlayerControl>();
        frame.Movement = movement;
        frame.Use = use;
        Options.GetOption(OptionType.HomeStyle).Set(nameof(HomeStyle.Press));
        // Both keys go down before a single frame, so that one frame has to serve going home and
        // the aimed ability.
        _f.Input.Hold(KeyCode.B).Hold(KeyCode.Space);
        _f.Frame();
        Assert.Contains("push HomeStartData", _f.Recorder.Events);
        Assert.Equal(1, use.StartedCount);
        Assert.NotEmpty(gizmos.Out);
        // Focus is lost through the runtime, not by calling the use manager, so the behavior has
        // to pass it on.
        _f.Runtime.NotifyFocus(false);
        Assert.Empty(gizmos.Out);
        movement.Dispose();
        control.Dispose();
    }
}
