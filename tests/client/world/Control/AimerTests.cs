/*
 * Checks how the mouse, gamepad and touch aimers turn input into a target in the world, and how
 * the touch pad decides between firing and cancelling. The constructor connects all three aimers
 * to one UseManager and defines two ranged test items; each test then enters a hero, feeds input,
 * and runs a frame so the aimers read it. Uses are sent by network steps, so tests run a step
 * before they look for pushed UseData. Gizmos come from a recorder, which shows how many are out
 * and how often they were placed.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Cameras;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Control;

public sealed class AimerTests : IDisposable
{
    /// <summary>
    /// Both numbers must match the Type values in the JSON of the constructor.
    /// </summary>
    private const ushort Hurl = 131;
    private const ushort Ring = 133;

    private readonly ControlFixture _f = new();
    private readonly RecordingGizmos _gizmos;
    private readonly UseManager _use;
    private readonly ControllerAimer _pad;
    private readonly MobileAimer _touch;
    private readonly PcAimer _mouse;

    public AimerTests()
    {
        var platform = (HeadlessPlatform)_f.Runtime.Platform;
        // Other numbers build on this 200 by 200 screen: its middle is (100, 100), and the touch
        // pad has to stay within it.
        platform.ScreenWidth = 200;
        platform.ScreenHeight = 200;
        _gizmos = new RecordingGizmos(_f.Runtime.Scene);
        _pad = _f.Runtime.Scene.CreateObject("pad aimer").Add<ControllerAimer>();
        _touch = _f.Runtime.Scene.CreateObject("touch aimer").Add<MobileAimer>();
        _mouse = _f.Runtime.Scene.CreateObject("mouse aimer").Add<PcAimer>();
        _use = new UseManager(null, [_mouse, _touch, _pad]) { IsMainThread = static () => true };
        _f.Build(_use);
        foreach (Aimer aimer in new Aimer[] { _pad, _touch, _mouse })
        {
            aimer.World = _f.World.World;
            aimer.Gizmos = _gizmos;
        }
        _use.World = _f.World.World;
        // The touch aimer needs the way back to the manager, since it ends the use itself when the
        // finger lifts.
        _touch.UseManager = _use;
        // The attack sits inside a Delayed action, so its range of 2 to 6 is found only by
        // searching nested actions.
        _f.World.Define("""
            {"class": "item", "Type": 131, "Name": "Hurl", "SlotType": "Sword", "Attacks": [{"Type": "Projectile", "Speed": 8, "Lifetime": 500, "Radius": 0.5}],
             "Ability": {"Cooldown": 0, "Actions": [{"class": "Delayed", "Duration": 100, "Actions": [{"class": "Attack", "Index": 0, "MinRange": 2, "MaxRange": 6}]}]}}
            """);
        // Minimum and maximum are equal, so there is no span for the aim to move in.
        _f.World.Define("""
            {"class": "item", "Type": 133, "Name": "Ring", "SlotType": "Sword", "Attacks": [{"Type": "Aoe", "Radius": 1}],
             "Ability": {"Cooldown": 0, "Actions": [{"class": "Attack", "Index": 0, "MinRange": 5, "MaxRange": 5}]}}
            """);
    }

    public void Dispose() => _f.Dispose();

    private static ItemDefinition Item(ControlFixture f, ushort type) => (ItemDefinition)f.World.World.GetDefinition(type)!;

    [Fact]
    public void Ranges_span_the_ranged_actions_through_delays_and_are_zero_without_any()
    {
        Assert.Equal((2f, 6f), Aimer.GetRange(Item(_f, Hurl)));
        Assert.Equal((5f, 5f), Aimer.GetRange(Item(_f, Ring)));
        Assert.Equal((0f, 0f), Aimer.GetRange(Item(_f, ControlFixture.Bow)));
    }

    /// <summary>
    /// The hero stands at (10.5, 10.5) and the distance is min + (max − min) × deflection. A
    /// quarter deflection between 2 and 6 gives 2 + 4 × 0.25 = 3, so Y is 7.5. With 5 and 5 the
    /// deflection does not matter. A zero aim has no direction and lands one tile along X.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 5f, 5f, 15.5f, 10.5f)]
    [InlineData(0.2f, 0f, 5f, 5f, 15.5f, 10.5f)]
    [InlineData(0.5f, 0f, 0f, 6f, 13.5f, 10.5f)]
    [InlineData(0f, -1f, 2f, 6f, 10.5f, 4.5f)]
    [InlineData(0f, -0.25f, 2f, 6f, 10.5f, 7.5f)]
    [InlineData(0f, 0f, 2f, 6f, 11.5f, 10.5f)]
    public void An_aim_maps_from_just_past_the_minimum_to_the_maximum_range_along_its_direction(float x, float y, float min, float max, float tx, float ty)
    {
        _f.Enter(10.5f, 10.5f);
        var target = _pad.MapAim(new Vec2(x, y), min, max);
        Assert.Equal(tx, target.X, 4);
        Assert.Equal(ty, target.Y, 4);
    }

    [Theory]
    [InlineData(0.0999f, 0f, false)]
    [InlineData(0.1f, 0f, true)]
    [InlineData(0f, -0.5f, true)]
    public void A_stick_inside_a_tenth_counts_as_centred(float x, float y, bool deflected)
    {
        // This is 0.1f × 0.1f as a float, slightly above 0.01f. A stick at exactly 0.1f therefore
        // reaches the limit and counts as deflected.
        Assert.Equal(0.0100000007f, ControllerAimer.DeadZoneSquared);
        Assert.Equal(deflected, ControllerAimer.GetStickVector(new Vector2(x, y)).HasValue);
        Assert.Null(ControllerAimer.GetStickVector(null));
    }

    [Fact]
    public void The_gamepad_aims_with_the_right_stick_over_the_left_and_else_along_the_facing_at_full_range()
    {
        var hero = _f.Enter(10.5f, 10.5f, weapon: Hurl);
        _pad.ShowGizmo(0, null, null);
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true, LeftStick = new Vector2(0, 1), RightStick = new Vector2(-0.5f, 0) };
        _f.Frame();
        // Half a deflection between 2 and 6 aims 2 + 4 × 0.5 = 4 tiles out.
        Assert.Equal(new Vec2(6.5f, 10.5f), _pad.GetUseTarget(0));
        // The right stick is at 0.05, inside the dead zone, so the left one takes over: fully up
        // gives 10.5 + 6 = 16.5.
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true, LeftStick = new Vector2(0, 1), RightStick = new Vector2(0.05f, 0) };
        _f.Frame();
        Assert.Equal(new Vec2(10.5f, 16.5f), _pad.GetUseTarget(0));
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true };
        _f.Frame();
        // Scaled to length 1, so that multiplying by 6 gives the full range whatever length Facing
        // has.
        var facing = hero.Facing / hero.Facing.Magnitude;
        var target = _pad.GetUseTarget(0);
        Assert.Equal(10.5f + facing.X * 6f, target.X, 4);
        Assert.Equal(10.5f + facing.Y * 6f, target.Y, 4);
    }

    [Fact]
    public void Showing_a_slot_again_returns_its_first_gizmos_and_each_frame_places_the_shown_ones()
    {
        _f.Enter(10.5f, 10.5f, weapon: Hurl);
        _mouse.ShowGizmo(0, null, null);
        // Copied now, because the recorder's list changes when the slot is shown again.
        var first = _gizmos.Out.ToList();
        Assert.Equal(2, _gizmos.Placed.Count);
        _mouse.ShowGizmo(0, null, null);
        Assert.Equal(2, _gizmos.Out.Count);
        Assert.DoesNotContain(first[0], _gizmos.Out);
        Assert.Equal(1, _gizmos.ListsReturned);
        _f.Frame();
        // Two gizmos are placed on the first showing, two on the second and two by the frame,
        // which makes 6.
        Assert.Equal(6, _gizmos.Placed.Count);
        _mouse.HideGizmos();
        Assert.Empty(_gizmos.Out);
        // Nothing of the bow's to show: its use actions are disabled.
        _f.World.World.Simulation.ControlledEntity.Equips[1] = new ItemValue(ControlFixture.Bow, 1);
        _mouse.ShowGizmo(1, null, null);
        Assert.Empty(_mouse.Shown);
    }

    [Fact]
    public void The_mouse_aims_at_the_world_point_under_it()
    {
        _f.Enter(10.5f, 10.5f, weapon: Hurl);
        var obj = _f.Runtime.Scene.CreateObject("camera");
        obj.Add<Camera>();
        var camera = obj.Add<WorldCamera>();
        obj.WorldPosition = new Vector3(10, 10, -10);
        // 16 pixels to the right of the screen's middle, so the point under the mouse must lie to
        // the right of the camera's X of 10.
        _f.Input.MoveMouse(100 + 16, 100);
        _f.Frame();
        _mouse.Camera = camera;
        var expected = camera.GetWorldPositionOfMouse();
        // The expected point comes from the camera itself, so this makes sure that the mouse move
        // took effect before the two are compared.
        Assert.True(expected.X > 10);
        Assert.Equal(new Vec2(expected.X, expected.Y), _mouse.GetUseTarget(0));
    }

    /// <summary>
    /// Builds the smallest touch layout the aimer can work with and connects it, leaving the pad
    /// closed. It must run before a touch use starts.
    /// </summary>
    private (UiRect Pad, SceneObject Cancel, SceneObject Corner) TouchUi()
    {
        var canvas = _f.Runtime.Scene.CreateObject("hud");
        canvas.Add<Canvas>();
        var pad = canvas.CreateChild("pad").Add<UiRect>();
        // A 40-pixel pad has its rim 20 pixels from the centre, which is the knob and shaft
        // distance expected when the finger is dragged far out.
        pad.SizeDelta = new Vector2(40, 40);
        var knob = pad.Object.CreateChild("knob").Add<UiRect>();
        knob.SizeDelta = new Vector2(10, 10);
        var shaft = pad.Object.CreateChild("shaft").Add<UiRect>();
        shaft.SizeDelta = new Vector2(0, 4);
        var cancel = canvas.CreateChild("cancel");
        var cancelRect = cancel.Add<UiRect>();
        cancelRect.AnchoredPosition = new Vector2(80, 80);
        cancelRect.SizeDelta = new Vector2(20, 20);
        cancel.Add<Image>();
        var corner = canvas.CreateChild("corner buttons");
        _touch.Base = pad;
        _touch.Knob = knob;
        _touch.Shaft = shaft;
        _touch.CancelArea = cancel;
        _touch.BottomRights = [corner];
        _touch.SetActive(false);
        return (pad, cancel, corner);
    }

    [Fact]
    public void A_touch_pad_opens_at_its_button_inside_a_four_pixel_margin_keeps_the_knob_on_its_rim_and_fires_where_the_finger_lifts()
    {
        _f.Enter(10.5f, 10.5f, weapon: Hurl);
        var (pad, cancel, corner) = TouchUi();
        var button = _f.Runtime.Scene.CreateObject("ability button");
        // Centred on this button the pad would reach 219, beyond the screen. It is pushed back
        // until its edges are at 200 − 4 = 196.
        button.WorldPosition = new Vector3(199, 199, 0);
        _f.Input.TouchDown(3, 199, 199);
        // The frame makes the finger known, so that StartUse, given no pointer id, can pick finger
        // 3.
        _f.Frame();
        _use.StartUse(0, button, InputType.Touchscreen);
        Assert.True(_touch.IsOpen);
        Assert.Equal(3, _touch.PointerId);
        Assert.True(pad.Object.ActiveSelf && cancel.ActiveSelf);
        Assert.False(corner.ActiveSelf);
        var rect = pad.ScreenRect;
        Assert.Equal(196f, rect.XMax, 3);
        Assert.Equal(196f, rect.YMax, 3);

        // Dragged far to the left: the knob stays on the rim and the aim is at full range.
        var centre = rect.Center;
        _f.Input.TouchMove(3, centre.X - 100, centre.Y);
        _f.Frame();
        Assert.Equal(1f, _touch.UseVector.Magnitude, 4);
        Assert.Equal(-20f, _touch.Knob!.AnchoredPosition.X, 3);
        Assert.Equal(20f, _touch.Shaft!.SizeDelta.X, 3);
        var aim = _touch.GetUseTarget(0);
        // Full range to the left is 10.5 − 6 = 4.5. Vec2 equality is exact, so both parts are
        // rounded first.
        Assert.Equal(new Vec2(4.5f, 10.5f), new Vec2(MathF.Round(aim.X, 3), MathF.Round(aim.Y, 3)));

        _f.Input.TouchUp(3);
        _f.Frame();
        Assert.False(_touch.IsOpen);
        Assert.True(corner.ActiveSelf);
        Assert.Empty(_gizmos.Out);
        // Lifting the finger only queues the use; the network step pushes it, exactly once and for
        // slot 0.
        _f.World.Step();
        Assert.Equal(0, Assert.Single(_f.Pushed<UseData>()).Slot);
    }

    [Fact]
    public void Lifting_over_the_cancel_area_cancels_and_a_vanished_finger_or_lost_focus_closes_the_pad_without_firing()
    {
        _f.Enter(10.5f, 10.5f, weapon: Hurl);
        var (pad, cancel, _) = TouchUi();
        _f.Input.TouchDown(1, 50, 50);
        _f.Frame();
        _use.StartUse(0, null, InputType.Touchscreen);
        Assert.True(_touch.IsOpen);
        // The layout is brought up to date first, since the cancel area's ScreenRect is read
        // straight away to place the finger.
        _f.Runtime.Ui.LayoutAll();
        var over = cancel.Get<UiRect>()!.ScreenRect.Center;
        _f.Input.TouchMove(1, over.X, over.Y);
        _f.Frame();
        Assert.True(_touch.IsCancelled(over), over.ToString());
        _f.Input.TouchUp(1);
        _f.Frame();
        Assert.False(_touch.IsOpen);
        // Without this step the empty result would prove nothing, as a queued use would not have
        // been pushed yet.
        _f.World.Step();
        Assert.Empty(_f.Pushed<UseData>());

        // A finger the system no longer reports at all: the use is cancelled, not fired toward a corner.
        _use.StartUse(0, null, InputType.Touchscreen, pointerId: 9);
        Assert.False(_touch.IsOpen);
        Assert.Empty(_gizmos.Out);

        _f.Input.TouchDown(2, 50, 50);
        _f.Frame();
        _use.StartUse(0, null, InputType.Touchscreen, pointerId: 2);
        Assert.True(_touch.IsOpen);
        // Closing on lost focus happens inside the notification; no frame is run before the
        // checks.
        _f.Runtime.NotifyFocus(false);
        Assert.False(_touch.IsOpen);
        Assert.False(pad.Object.ActiveSelf);
        Assert.Empty(_gizmos.Out);
        // One step covers both the vanished finger and the lost focus: a use left over from either
        // would be pushed here.
        _f.World.Step();
        Assert.Empty(_f.Pushed<UseData>());
    }
}
