using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Input;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>
/// The two key-binding presets of the in-game options. Each write goes through its option, which stores it and
/// tells its listeners, so labels and movement follow at once; the last use keys are left as the player set them.
/// </summary>
public static class KeyBindingPresets
{
    public static void SetDefaultMouse()
    {
        Options.GetOption(OptionType.MouseMovement).Set(true);
        Options.GetOption(OptionType.MoveUp).Set((KeyCode)273);
        Options.GetOption(OptionType.MoveDown).Set((KeyCode)274);
        Options.GetOption(OptionType.MoveLeft).Set((KeyCode)276);
        Options.GetOption(OptionType.MoveRight).Set((KeyCode)275);
        Options.GetOption(OptionType.UseEquip1).Set((KeyCode)113);
        Options.GetOption(OptionType.UseEquip2).Set((KeyCode)119);
        Options.GetOption(OptionType.UseEquip3).Set((KeyCode)101);
        SetConsumables();
        Options.Save();
    }

    public static void SetDefaultWasd()
    {
        Options.GetOption(OptionType.MouseMovement).Set(false);
        Options.GetOption(OptionType.MoveUp).Set((KeyCode)119);
        Options.GetOption(OptionType.MoveDown).Set((KeyCode)115);
        Options.GetOption(OptionType.MoveLeft).Set((KeyCode)97);
        Options.GetOption(OptionType.MoveRight).Set((KeyCode)100);
        Options.GetOption(OptionType.UseEquip1).Set((KeyCode)32);
        Options.GetOption(OptionType.UseEquip2).Set((KeyCode)113);
        Options.GetOption(OptionType.UseEquip3).Set((KeyCode)101);
        SetConsumables();
        Options.Save();
    }

    private static void SetConsumables()
    {
        for (int i = 0; i < 5; i++)
        {
            Options.GetOption(OptionType.UseConsumable1 + i).Set((KeyCode)(49 + i));
        }
    }
}
