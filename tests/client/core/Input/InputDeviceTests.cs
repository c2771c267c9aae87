/*
 * Drives the keyboard, mouse and gamepad inputs through a headless runtime and checks the angle,
 * strength and active state they report. A test builds its input component, sets keys, pointer or
 * sticks on the runtime's input, and runs a frame so that the component reads them. Mouse tests
 * also need MakeWorld, which pairs a camera with an InputWorldStub whose entity may be absent.
 * Angles are in radians, counted anticlockwise from the right and kept positive, so straight down
 * is 4.712389 and not a negative quarter turn.
 */
using System.Numerics;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Client.Core.Input;

public sealed class InputDeviceTests : CoreTestBase
{
    private readonly HeadlessRuntime _core = new();

    public InputDeviceTests()
    {
        // The runtime is put in the context before a test creates components. The fixed 200 by 200
        // screen puts its centre at (100, 100), on which the pixel arithmetic in the mouse tests
        // relies.
        ClientContext.Current.Runtime = _core.Runtime;
        var platform = (HeadlessPlatform)_core.Runtime.Platform;
        platform.ScreenWidth = 200;
        platform.ScreenHeight = 200;
        ClientContext.Current.Presentation.WorldButtonClickedTime = 0f;
    }

    public override void Dispose()
    {
        // The context lets go of the runtime before it is disposed, and the base class cleans up
        // last.
        ClientContext.Current.Runtime = null;
        _core.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The world starts without a controlled entity; tests that need one set Entity themselves.
    /// </summary>
    private (WorldCamera Camera, InputWorldStub World) MakeWorld()
    {
        var obj = _core.Runtime.Scene.CreateObject("camera");
        obj.Add<Camera>();
        var camera = obj.Add<WorldCamera>();
        return (camera, new InputWorldStub { WorldCamera = camera });
    }

    /// <summary>
    /// The keyboard cases pass no world, which shows that the keys work without a camera or an
    /// entity.
    /// </summary>
    private PcMoveInput MakeMove(InputWorldStub? world = null)
    {
        var move = _core.Runtime.Scene.CreateObject("move").Add<PcMoveInput>();
        move.World = world;
        return move;
    }

    /// <summary>
    /// Opposite keys cancel out, so D with A is inactive like no keys at all. D with W gives the
    /// diagonal, a quarter of pi, at strength 1 and not the longer diagonal sum. Shift halves the
    /// strength even when nothing moves, and typing suppresses the direction but leaves the
    /// strength at 1.
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], false, false, 0f, 1f)]
    [InlineData(new[] { KeyCode.LeftShift }, false, false, 0f, 0.5f)]
    [InlineData(new[] { KeyCode.D, KeyCode.W }, false, true, MathF.PI / 4, 1f)]
    [InlineData(new[] { KeyCode.D, KeyCode.A }, false, false, 0f, 1f)]
    [InlineData(new[] { KeyCode.S }, false, true, 4.712389f, 1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.LeftShift }, false, true, MathF.PI, 0.5f)]
    [InlineData(new[] { KeyCode.D, KeyCode.W }, true, false, 0f, 1f)]
    public void Keys_give_active_angle_and_strength(KeyCode[] keys, bool typing, bool active, float angle, float magnitude)
    {
        var move = MakeMove();
        if (typing)
        {
            var field = _core.Runtime.Scene.CreateObject("chat");
            field.Add<InputField>();
            Selection.Select(field);
            // Confirms the precondition: a selected input field must count as typing, or the case
            // would not exercise the suppression.
            Assert.True(Selection.IsTypingInput);
        }
        foreach (var k in keys)
        {
            _core.Input.Hold(k);
        }
        _core.Frame();
        Assert.Equal(active, move.Active);
        Assert.Equal(angle, move.Angle, 6);
        Assert.Equal(magnitude, move.Magnitude);
        // Aiming stays true in all these cases, even when idle or typing, so it cannot be used to
        // tell whether the player moves.
        Assert.True(move.Aiming);
        Assert.Equal(active, ((IControlInput)move).FullActive);
    }

    [Fact]
    public void Mouse_drag_waits_out_a_world_button_click_then_walks_toward_the_mouse_and_overrides_the_keys()
    {
        Options.GetOption(OptionType.MouseMovement).Set(true);
        var (camera, world) = MakeWorld();
        world.Entity = new Vector2(0, 0);
        var move = MakeMove(world);
        _core.Frame();
        // 200 × 200 at scale 1: 12.5 units of half height over 100 pixels, 0.125 units a pixel; straight down 2 units.
        _core.Input.MoveMouse(100, 100 - 16).Hold(KeyCode.D);
        _core.Frame();
        // A world button clicked at this very moment blocks the drag, so the press below is
        // remembered but not yet acted on, and the held D key still decides the angle.
        ClientContext.Current.Presentation.WorldButtonClickedTime = (float)_core.Runtime.Time.Time;
        move.Press(PcMoveInput.LeftMousePointer, true);
        Assert.False(move.Dragging);
        Assert.Equal(0f, move.Angle);

        // The block is still on after 0.25 seconds and gone after 0.375 in total. The drag then
        // starts by itself, with no second press.
        _core.Frame(0.25);
        Assert.False(move.Dragging);
        _core.Frame(0.125);
        Assert.True(move.Dragging);
        Assert.True(move.Active);
        // The mouse now wins over D: straight down instead of right. Its distance of 2 units gives
        // a strength of 0.6, so strength grows with distance.
        Assert.Equal(4.712389f, move.Angle, 6);
        Assert.Equal(0.6f, move.Magnitude, 5);

        // Another pointer's release does not count; the left button's does.
        move.Press(0, false);
        Assert.True(move.Dragging);
        move.Press(PcMoveInput.LeftMousePointer, false);
        Assert.False(move.Dragging);
        Assert.True(move.Active);
        // Angle and strength return to the keys' values once a frame has run after the release.
        _core.Frame();
        Assert.Equal(0f, move.Angle);
        Assert.Equal(1f, move.Magnitude);
        Assert.Equal(-2f, camera.GetWorldPositionOfMouse().Y);
    }

    [Fact]
    public void Mouse_drag_without_an_entity_measures_from_the_camera_and_is_full_strength_past_the_rim()
    {
        Options.GetOption(OptionType.MouseMovement).Set(true);
        var (camera, world) = MakeWorld();
        // The mouse is 80 pixels right of the centre, which is 10 units from the camera at 0.125
        // units a pixel. That is beyond the rim, so the strength stops at 1.
        camera.Object.WorldPosition = new Vector3(10, 0, -10);
        var move = MakeMove(world);
        _core.Input.MoveMouse(100 + 80, 100);
        // Well past the guard after the start, where the last click counts as time 0.
        _core.Frames(3);
        move.Press(PcMoveInput.LeftMousePointer, true);
        Assert.True(move.Dragging);
        Assert.Equal(0f, move.Angle);
        Assert.Equal(1f, move.Magnitude);
    }

    /// <summary>
    /// The edge is exclusive: a length of exactly 0.1 is still inactive. The dead zone affects only
    /// Active, since the magnitude is reported inside it too. Longer vectors are capped, so (3, 4)
    /// with length 5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, false, 0.1f)]
    [InlineData(0.1001f, 0f, true, 0.1001f)]
    [InlineData(0f, -0.5f, true, 0.5f)]
    [InlineData(3f, 4f, true, 1f)]
    public void Left_stick_has_a_dead_zone_of_radius_a_tenth(float x, float y, bool active, float magnitude)
    {
        var pad = _core.Runtime.Scene.CreateObject("pad").Add<ControllerInput>();
        _core.Input.Gamepad = new GamepadSnapshot { Connected = true, LeftStick = new Vector2(x, y), RightTrigger = -1f };
        _core.Frame();
        Assert.Equal(active, pad.Active);
        Assert.Equal(magnitude, pad.Magnitude, 5);
        Assert.Equal(ControlAngles.Normalize(x, y), pad.Angle);
        if (y < 0)
        {
            Assert.Equal(4.712389f, pad.Angle, 6);
        }
    }

    [Fact]
    public void Right_stick_fires_on_the_trigger_only_and_aims_by_hand_when_targeting_is_manual()
    {
        var pad = _core.Runtime.Scene.CreateObject("pad").Add<ControllerInput>();
        pad.Right = true;
        // Raylib rests the trigger at −1.
        _core.Input.Gamepad = new GamepadSnapshot { Connected = true, RightStick = new Vector2(0, 1), RightTrigger = -1f };
        // The stick is fully deflected, yet only the angle follows it; without the trigger the
        // input is neither active nor aiming.
        _core.Frame();
        Assert.False(pad.Active);
        Assert.False(pad.Aiming);
        Assert.Equal(MathF.PI / 2, pad.Angle, 6);

        Options.GetOption(OptionType.AttackTargeting).Set((int)AttackTargetingStyle.Manual);
        _core.Input.Gamepad.RightTrigger = 0.4f;
        _core.Frame();
        Assert.True(pad.Active);
        Assert.True(pad.Aiming);

        // A default gamepad state must not leave the last shot running.
        _core.Input.Gamepad = default;
        _core.Frame();
        Assert.False(pad.Active);
        Assert.Equal(0f, pad.Magnitude);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Auto_fire_key_flips_attack_nearby_outside_menus_and_typing(bool menu, bool typing, bool flips)
    {
        var (_, world) = MakeWorld();
        world.IsMenu = menu;
        var attack = _core.Runtime.Scene.CreateObject("attack").Add<PcAttackInput>();
        attack.World = world;
        if (typing)
        {
            var field = _core.Runtime.Scene.CreateObject("chat");
            field.Add<InputField>();
            Selection.Select(field);
        }
        _core.Input.Hold(KeyCode.Y);
        _core.Frame();
        Assert.Equal(flips, Options.GetOption(OptionType.AttackNearby).ValueBool());
        // The key is still held in this second frame, and the option must not flip back: one press
        // counts once. The expected value equals "flips" because the option starts out false.
        _core.Frame();
        Assert.Equal(flips, Options.GetOption(OptionType.AttackNearby).ValueBool());
    }

    [Fact]
    public void Attack_key_aims_from_the_entity_at_the_mouse_and_keeps_the_angle_without_an_entity()
    {
        var (_, world) = MakeWorld();
        world.Entity = new Vector2(1, 1);
        var attack = _core.Runtime.Scene.CreateObject("attack").Add<PcAttackInput>();
        attack.World = world;
        Options.GetOption(OptionType.Attack).Set(KeyCode.Space);
        // The mouse at the centre is the camera's (0, 0): down-left of the entity.
        _core.Input.MoveMouse(100, 100).Hold(KeyCode.Space);
        _core.Frame();
        Assert.True(attack.Active);
        // From the entity at (1, 1) to (0, 0) the direction is (-1, -1), which is 225 degrees or
        // five quarters of pi.
        Assert.Equal(5f * MathF.PI / 4, attack.Angle, 5);
        Assert.Equal(0f, attack.Magnitude);

        // Without an entity there is no point to aim from, so moving the mouse changes nothing and
        // the earlier angle stays, while the key still keeps the input active.
        world.Entity = null;
        _core.Input.MoveMouse(200, 100);
        _core.Frame();
        Assert.Equal(5f * MathF.PI / 4, attack.Angle, 5);
        _core.Input.Release(KeyCode.Space);
        _core.Frame();
        Assert.False(attack.Active);
    }
}
