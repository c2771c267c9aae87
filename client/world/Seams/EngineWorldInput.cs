using Quarn.Client.Core;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Input;

namespace Quarn.Client.WorldView.Seams;

/// <summary>
/// The interact press as the engine reads it: the key of the player's Interact option went down this frame, or
/// the gamepad's west face button was pressed, while no text input has the keyboard.
/// </summary>
public sealed class EngineWorldInput(Runtime? runtime = null) : IWorldInput
{
    public static EngineWorldInput Instance { get; } = new();

    private Option? _interact;
    private bool _triedOption;

    public bool InteractPressed
    {
        get
        {
            var engine = runtime ?? ClientServices.Runtime;
            if (engine == null || engine.Ui.IsTypingInput)
            {
                return false;
            }
            if (!_triedOption)
            {
                _triedOption = true;
                _interact = ReadOption();
            }
            return (_interact != null && engine.Input.GetKeyDown(_interact.KeyCode))
                || engine.Input.GetGamepadButtonDown(GamepadButtons.West);
        }
    }

    private static Option? ReadOption()
    {
        try
        {
            return Options.GetOption(OptionType.Interact);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
