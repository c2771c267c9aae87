/*
 * Turns two hand-kept tables, the options with their titles and the style enumerations with their
 * members, into the key and English text pairs of the option screen. The tables hold names in
 * their code spelling; All lower-cases them into keys as it runs, going through the options first
 * and the styles after. An option brings its own title, while a member's text is worked out from
 * its name unless s_memberTexts overrides it. The tables are filled once, when the class is
 * initialised, and nothing here changes them afterwards.
 */
namespace Quarn.Content.Generation;

/// <summary>
/// The option screen's keys: "options." and an option's name in lower case titles its setter, and "options.",
/// a style enumeration's name, a full stop and a member name, all lower case, names a choice.
/// </summary>
public static class OptionKeys
{
    /// <summary>Every option by name, with its English title.</summary>
    public static readonly (string Name, string Title)[] Options =
    [
        ("DamageTotal", "Damage totals"), ("GuiFollowStyle", "Interface follows"), ("HomeStyle", "Return home"),
        ("CloseMenusOnDamage", "Close menus on damage"), ("AttackNearby", "Attack nearby"), ("AttackTargeting", "Attack targeting"),
        ("EntityGui", "Health bars and names"), ("EnemyNames", "Enemy names"), ("EnemyHealthBars", "Enemy health bars"),
        ("UIScale", "Interface scale"), ("MovementIndicator", "Movement indicator"), ("WorldScale", "World scale"),
        ("DebugStats", "Debug statistics"), ("QuestRolled", "Quest list rolled up"), ("OpenedTab", "Opened tab"),
        ("ChatPosition", "Chat position"), ("ChatFilter", "Chat filter"), ("ChatScale", "Chat scale"), ("ChatBubbleScale", "Chat bubble scale"),
        ("WorldChat", "World chat"), ("PlayerChatBubbles", "Player chat bubbles"), ("NpcChatBubbles", "NPC chat bubbles"),
        ("EnemyChatBubbles", "Enemy chat bubbles"), ("TileDiscovery", "Tile discovery"), ("HideUI", "Hide interface"),
        ("TargetFps", "Target frame rate"), ("FpsStyle", "Frame rate"), ("WindowStyle", "Window"), ("PlaybackSpeed", "Playback speed"),
        ("CaptureQuality", "Capture quality"), ("CaptureFrameRate", "Capture frame rate"), ("CaptureEnabled", "Capture"),
        ("MouseMovement", "Move with the mouse"), ("UseEquip1", "Use weapon"), ("UseEquip2", "Use armor"), ("UseEquip3", "Use ability"),
        ("UseEquip4", "Use boots"), ("UseEquip5", "Use accessory"), ("UseConsumable1", "Use consumable 1"), ("UseConsumable2", "Use consumable 2"),
        ("UseConsumable3", "Use consumable 3"), ("UseConsumable4", "Use consumable 4"), ("UseConsumable5", "Use consumable 5"),
        ("CancelUse", "Cancel use"), ("Home", "Return home"), ("MainMenu", "Main menu"), ("MoveRight", "Move right"), ("MoveUp", "Move up"),
        ("MoveLeft", "Move left"), ("MoveDown", "Move down"), ("MoveSlow", "Move slowly"), ("MoveMouse", "Move to the mouse"),
        ("Attack", "Attack"), ("AutoFire", "Auto fire"), ("Interact", "Interact"), ("Pickup", "Pick up"), ("Options", "Options"),
        ("Inventory", "Inventory"), ("Players", "Players"), ("CycleTabs", "Cycle tabs"), ("ToggleQuest", "Toggle quests"), ("Chat", "Chat"),
        ("Command", "Command"), ("ChatPageUp", "Chat page up"), ("ChatPageDown", "Chat page down"), ("Map", "Map"),
        ("MinimapZoomIn", "Minimap zoom in"), ("MinimapZoomOut", "Minimap zoom out"), ("ToggleUI", "Toggle interface"), ("SaveClip", "Save clip"),
        ("Cursor", "Cursor"), ("JoystickStyle", "Joystick"), ("JoystickSize", "Joystick size"), ("FixedX", "Joystick x"), ("FixedY", "Joystick y"),
        ("HideWhenInactive", "Hide when inactive"), ("FineMovements", "Fine movements"), ("AttackX", "Attack button x"), ("AttackY", "Attack button y"),
        ("AttackSize", "Attack button size"), ("MasterVolume", "Master volume"), ("MusicVolume", "Music volume"), ("SfxVolume", "Effects volume"),
        ("CameraFollowStyle", "Camera follows"), ("PlayerOpacity", "Player opacity"), ("OpacityMinimum", "Lowest opacity"),
        ("OpacityDistance", "Opacity distance"), ("EnemyDamageNumbers", "Enemy damage numbers"), ("PlayerDamageNumbers", "Player damage numbers"),
        ("FadingDistance", "Fading distance"), ("LightQuality", "Light quality"), ("ResolutionScale", "Resolution scale"),
    ];

    /// <summary>The style enumerations the option screen steps through, with their members.</summary>
    public static readonly (string Type, string[] Members)[] Styles =
    [
        ("FollowStyle", ["Lerp", "Fixed"]), ("HomeStyle", ["Hold", "Press"]), ("AttackTargetingStyle", ["Closest", "Strongest", "Manual"]),
        ("RelativeScale", ["Normal", "Large", "Small"]), ("FpsStyle", ["Synced", "Fixed", "Uncapped"]),
        ("WindowStyle", ["FullScreen", "Borderless", "Windowed"]), ("PlaybackSpeed", ["Normal", "Slower", "Slowest"]),
        ("CaptureQuality", ["Normal", "Low"]), ("JoystickStyle", ["Fixed", "Float"]), ("VisibilityScope", ["All", "Party", "Self", "None"]),
    ];

    /// <summary>
    /// Looked up by the member's name alone, without its enumeration, so an entry applies to each
    /// style that has a member of that name: one for "Fixed" would change FollowStyle, FpsStyle and
    /// JoystickStyle together. The comparison is ordinal and happens before lower-casing, so an
    /// entry must be spelt as in Styles: "FullScreen" matches, "fullscreen" would not.
    /// </summary>
    private static readonly Dictionary<string, string> s_memberTexts = new(StringComparer.Ordinal)
    {
        ["Lerp"] = "Smooth", ["FullScreen"] = "Full screen", ["Synced"] = "Synced to the display",
    };

    /// <summary>
    /// Lazy: pairs are built while the caller enumerates, and a second enumeration builds them
    /// again. Keys are not checked for duplicates, so names within a table must differ by more than
    /// case.
    /// </summary>
    public static IEnumerable<(string Key, string Text)> All()
    {
        foreach ((string name, string title) in Options)
        {
            yield return ("options." + name.ToLowerInvariant(), title);
        }
        // The middle part of these keys is the enumeration's name, which can differ from the
        // option's: AttackTargeting is titled by "options.attacktargeting", while its style gives
        // "options.attacktargetingstyle.closest".
        foreach ((string type, string[] members) in Styles)
        {
            foreach (string m in members)
            {
                // "Lerp" of FollowStyle gives "options.followstyle.lerp" with the text "Smooth";
                // "Hold" has no override and takes what Words returns. Words is an ordinary
                // argument, so it runs for overridden members too and must accept their names.
                yield return ("options." + type.ToLowerInvariant() + "." + m.ToLowerInvariant(), s_memberTexts.GetValueOrDefault(m, StringTableText.Words(m)));
            }
        }
    }
}
