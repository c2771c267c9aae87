using Quarn.Model.Data;

namespace Quarn.DevService.Game.Notices;

/// <summary>The banners the server shows a player at the moments the game marks: reaching a level.</summary>
internal static class Notifications
{
    /// <summary>How long a banner stays, in ms: long enough to be read after the fight that brought it.</summary>
    public const ushort Duration = 8000;

    /// <summary>The localization key of the level-up banner's text.</summary>
    public const string LevelUpMessage = "message.levelup";

    /// <summary>The character reached a new level: the banner with its class's picture.</summary>
    public static void LevelUp(ClientConnection connection, ServerEntity player, long tick)
    {
        NotificationData notification = new(player.Definition.Type, Duration, 0, LevelUpMessage);
        connection.Private.PushEvent(tick, ref notification);
    }
}
