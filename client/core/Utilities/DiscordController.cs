namespace Quarn.Client.Core.Utilities;

/// <summary>Presence reporting to a chat service: this client reports nothing, so every call is a no-op.</summary>
public static class DiscordController
{
    private static readonly long s_start = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>When the class was first used, in Unix seconds.</summary>
    public static long Start => s_start;

    public static void ClearState()
    {
    }

    public static void SetMainMenu()
    {
    }

    public static void SetMapEditor()
    {
    }

    public static void SetWorld(string worldName, string characterName, int level)
    {
        _ = worldName;
        _ = characterName;
        _ = level;
    }
}
