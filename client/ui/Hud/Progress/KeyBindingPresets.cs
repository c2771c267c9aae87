using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Input;

namespace Quarn.Client.Ui.Hud.Progress;

/// <summary>
/// The two key-binding presets of the in-game options. Each write goes through its option, which stores it and
/// tells its listeners, so labels and movement follow at once; the last use keys are left as the player set them.
/// </summary>
public static class KeyBindingPresets
{
    public static void SetDefaultMouse() =>
        Apply(mouseMovement: true, up: (KeyCode)273, down: (KeyCode)274, left: (KeyCode)276, right: (KeyCode)275,
            equip1: (KeyCode)113, equip2: (KeyCode)119, equip3: (KeyCode)101);

    public static void SetDefaultWasd() =>
        Apply(mouseMovement: false, up: (KeyCode)119, down: (KeyCode)115, left: (KeyCode)97, right: (KeyCode)100,
            equip1: (KeyCode)32, equip2: (KeyCode)113, equip3: (KeyCode)101);

    private static void Apply(bool mouseMovement, KeyCode up, KeyCode down, KeyCode left, KeyCode right,
        KeyCode equip1, KeyCode equip2, KeyCode equip3)
    {
        Options.GetOption(OptionType.MouseMovement).Set(mouseMovement);
        Options.GetOption(OptionType.MoveUp).Set(up);
        Options.GetOption(OptionType.MoveDown).Set(down);
        Options.GetOption(OptionType.MoveLeft).Set(left);
        Options.GetOption(OptionType.MoveRight).Set(right);
        Options.GetOption(OptionType.UseEquip1).Set(equip1);
        Options.GetOption(OptionType.UseEquip2).Set(equip2);
        Options.GetOption(OptionType.UseEquip3).Set(equip3);
        for (int i = 0; i < 5; i++)
        {
            Options.GetOption(OptionType.UseConsumable1 + i).Set((KeyCode)(49 + i));
        }
        Options.Save();
    }
}
