/*
 * Fills an engine input snapshot from raylib's polled state when Poll is called. Keys and mouse
 * buttons go into one array indexed by engine key code; pointer, wheel, typed text, touches and a
 * gamepad follow. RaylibKeys supplies the keyboard pairs, while the platform supplies the window
 * height for turning y and the device type that decides whether touches count. Only the fixed
 * button table is held between polls.
 */
using System.Numerics;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using RL = Raylib_cs.Raylib;
using RLButton = Raylib_cs.GamepadButton;
using RLAxis = Raylib_cs.GamepadAxis;

namespace Quarn.Engine.Raylib;

/// <summary>Reads raylib's devices into the engine's snapshot; the mouse's y is turned to count from the bottom.</summary>
public sealed class RaylibInput(IPlatform platform) : IInputSource
{
    /// <summary>
    /// Pairs go by position on the pad, so the lower face button is South whatever is printed on
    /// it. The analogue triggers have no pair here, because Poll reads them as axes.
    /// </summary>
    private static readonly (RLButton From, GamepadButtons To)[] s_buttons =
    [
        (RLButton.RightFaceDown, GamepadButtons.South),
        (RLButton.RightFaceRight, GamepadButtons.East),
        (RLButton.RightFaceLeft, GamepadButtons.West),
        (RLButton.RightFaceUp, GamepadButtons.North),
        (RLButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (RLButton.RightTrigger1, GamepadButtons.RightShoulder),
        (RLButton.MiddleRight, GamepadButtons.Start),
        (RLButton.MiddleLeft, GamepadButtons.Select),
        (RLButton.LeftThumb, GamepadButtons.LeftStickPress),
        (RLButton.RightThumb, GamepadButtons.RightStickPress),
        (RLButton.LeftFaceUp, GamepadButtons.DpadUp),
        (RLButton.LeftFaceDown, GamepadButtons.DpadDown),
        (RLButton.LeftFaceLeft, GamepadButtons.DpadLeft),
        (RLButton.LeftFaceRight, GamepadButtons.DpadRight),
    ];

    public void Poll(InputSnapshot into)
    {
        foreach (var (from, to) in RaylibKeys.All)
        {
            into.Keys[(int)to] = RL.IsKeyDown(from);
        }
        // The same number is cast to both mouse enums, so the two must count their buttons alike
        // up to Button7.
        for (int b = 0; b <= (int)MouseButton.Button7; b++)
        {
            into.Keys[(int)KeyCodes.FromMouse((MouseButton)b)] = RL.IsMouseButtonDown((Raylib_cs.MouseButton)b);
        }
        Vector2 m = RL.GetMousePosition();
        // In a window 600 high, raylib's y of 0 becomes 600 and 599 becomes 1.
        into.MousePosition = new Vector2(m.X, platform.ScreenHeight - m.Y);
        into.Wheel = RL.GetMouseWheelMoveV();
        // raylib hands out one queued code point per call and 0 once the queue is empty, so the
        // loop drains it.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c <= 0xFFFF)
            {
                into.AddTyped((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                // A code point above 0xFFFF needs two UTF-16 units: 0x1F600 is added as 0xD83D,
                // then 0xDE00. The bound above keeps ConvertFromUtf32 within the range it accepts.
                string pair = char.ConvertFromUtf32(c);
                into.AddTyped(pair[0]);
                into.AddTyped(pair[1]);
            }
        }
        into.TouchCount = 0;
        // On desktops raylib reports the left mouse button as a finger too; fingers count on handhelds only.
        if (platform.DeviceType == DeviceType.Handheld)
        {
            int n = RL.GetTouchPointCount();
            for (int i = 0; i < n; i++)
            {
                Vector2 p = RL.GetTouchPosition(i);
                into.AddTouch(RL.GetTouchPointId(i), new Vector2(p.X, platform.ScreenHeight - p.Y));
            }
        }
        // Cleared first, so that a pad unplugged since the last poll does not stay connected in
        // the snapshot.
        into.Gamepad = default;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!RL.IsGamepadAvailable(pad))
            {
                continue;
            }
            // raylib's stick y grows downward, hence the minus signs that make up positive. A
            // trigger axis of 0 becomes 0.5.
            var g = new GamepadSnapshot
            {
                Connected = true,
                LeftStick = new Vector2(RL.GetGamepadAxisMovement(pad, RLAxis.LeftX), -RL.GetGamepadAxisMovement(pad, RLAxis.LeftY)),
                RightStick = new Vector2(RL.GetGamepadAxisMovement(pad, RLAxis.RightX), -RL.GetGamepadAxisMovement(pad, RLAxis.RightY)),
                LeftTrigger = Trigger(RL.GetGamepadAxisMovement(pad, RLAxis.LeftTrigger)),
                RightTrigger = Trigger(RL.GetGamepadAxisMovement(pad, RLAxis.RightTrigger)),
            };
            foreach (var (from, to) in s_buttons)
            {
                if (RL.IsGamepadButtonDown(pad, from))
                {
                    g.Buttons |= to;
                }
            }
            into.Gamepad = g;
            break;
        }
    }

    /// <summary>raylib reports triggers from -1 (rest) to 1; the engine's run 0..1.</summary>
    internal static float Trigger(float axis) => Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);
}
