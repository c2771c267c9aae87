/*
 * Chooses an option's starting text by its type. Get answers fixed values and style names itself
 * and passes the rest to KeyDefault, so an unlisted type gives empty text, not an exception. Only
 * the two capture options look at the device, at each call: CaptureEnabled needs more than 1000 MB
 * of graphics memory and more than 4000 MB of system memory, CaptureFrameRate only the first. With
 * 2000 and 4000 they give "0" and "30". Style defaults use nameof, so renaming an enum member
 * changes the default text, and a value already stored under the old name no longer parses in
 * Option.ValueEnum.
 */
namespace Quarn.Client.Core.PlayerOptions;

/// <summary>The stored text each option starts with on a fresh device.</summary>
public static class OptionDefaults
{
    /// <summary>The default text of the option; empty for an option without one.</summary>
    public static string Get(OptionType optionType) => optionType switch
    {
        OptionType.CloseMenusOnDamage or OptionType.EntityGui or OptionType.EnemyNames or OptionType.EnemyHealthBars
            or OptionType.ChatFilter or OptionType.WorldChat or OptionType.PlayerChatBubbles or OptionType.NpcChatBubbles
            or OptionType.EnemyChatBubbles or OptionType.TileDiscovery or OptionType.FineMovements => "1",
        OptionType.DamageTotal or OptionType.AttackNearby or OptionType.MovementIndicator or OptionType.DebugStats
            or OptionType.QuestRolled or OptionType.HideUI or OptionType.MouseMovement or OptionType.HideWhenInactive => "0",
        OptionType.CaptureEnabled => GraphicsMegabytes <= 1000 || DeviceMemory.SystemMegabytes <= 4000 ? "0" : "1",
        OptionType.OpenedTab => "-1",
        OptionType.ChatPosition => "0",
        OptionType.TargetFps => "60",
        OptionType.Cursor => "3",
        OptionType.JoystickSize => "50",
        OptionType.FixedX => "25",
        OptionType.FixedY => "20",
        OptionType.AttackX => "95",
        OptionType.AttackY => "0",
        OptionType.AttackSize => "20",
        OptionType.MasterVolume or OptionType.MusicVolume or OptionType.SfxVolume => "100",
        OptionType.LightQuality or OptionType.ResolutionScale => "100",
        OptionType.CaptureFrameRate => GraphicsMegabytes > 1000 ? "30" : "15",
        OptionType.UIScale => "1",
        OptionType.OpacityMinimum => "0.05",
        OptionType.OpacityDistance or OptionType.FadingDistance => "3",
        OptionType.GuiFollowStyle => nameof(FollowStyle.Fixed),
        OptionType.CameraFollowStyle => nameof(FollowStyle.Lerp),
        OptionType.HomeStyle => nameof(HomeStyle.Press),
        OptionType.AttackTargeting => nameof(AttackTargetingStyle.Strongest),
        OptionType.WorldScale or OptionType.ChatScale or OptionType.ChatBubbleScale => nameof(RelativeScale.Normal),
        OptionType.FpsStyle => nameof(FpsStyle.Fixed),
        OptionType.WindowStyle => nameof(WindowStyle.Borderless),
        OptionType.PlaybackSpeed => nameof(PlaybackSpeed.Normal),
        OptionType.CaptureQuality => nameof(CaptureQuality.Low),
        OptionType.JoystickStyle => nameof(JoystickStyle.Fixed),
        OptionType.PlayerOpacity => nameof(VisibilityScope.All),
        _ => KeyDefault(optionType),
    };

    /// <summary>Unknown graphics memory counts as small: the capture stays off until the platform says otherwise.</summary>
    private static int GraphicsMegabytes => DeviceMemory.GraphicsMegabytes ?? 0;

    /// <summary>
    /// Takes the types that Get has no arm for. Each text is a key's number in decimal, not its
    /// name, because Option.ValueKeyCode reads the value as a whole number and casts it to KeyCode:
    /// Home gives "98", read back as (KeyCode)98. The numbers must therefore stay in step with that
    /// enum's values. Nothing here requires them to differ, and UseEquip5 and Pickup both start as
    /// "102". A new option added to neither switch ends at the last arm without any error, so give
    /// it an arm here if it is a key, or in Get otherwise.
    /// </summary>
    private static string KeyDefault(OptionType optionType) => optionType switch
    {
        OptionType.UseEquip1 => "32",
        OptionType.UseEquip2 => "113",
        OptionType.UseEquip3 => "101",
        OptionType.UseEquip4 => "114",
        OptionType.UseEquip5 => "102",
        OptionType.UseConsumable1 => "49",
        OptionType.UseConsumable2 => "50",
        OptionType.UseConsumable3 => "51",
        OptionType.UseConsumable4 => "52",
        OptionType.UseConsumable5 => "53",
        OptionType.CancelUse => "306",
        OptionType.Home => "98",
        OptionType.MainMenu => "27",
        OptionType.MoveRight => "100",
        OptionType.MoveUp => "119",
        OptionType.MoveLeft => "97",
        OptionType.MoveDown => "115",
        OptionType.MoveSlow => "304",
        OptionType.MoveMouse => "323",
        OptionType.Attack => "324",
        OptionType.AutoFire => "121",
        OptionType.Interact => "103",
        OptionType.Pickup => "102",
        OptionType.Options => "111",
        OptionType.Inventory => "105",
        OptionType.Players => "112",
        OptionType.CycleTabs => "9",
        OptionType.ToggleQuest => "116",
        OptionType.Chat => "13",
        OptionType.Command => "47",
        OptionType.ChatPageUp => "280",
        OptionType.ChatPageDown => "281",
        OptionType.Map => "109",
        OptionType.MinimapZoomIn => "61",
        OptionType.MinimapZoomOut => "45",
        OptionType.ToggleUI => "96",
        OptionType.SaveClip => "282",
        _ => "",
    };
}
