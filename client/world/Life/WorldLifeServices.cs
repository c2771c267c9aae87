using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Seams;

namespace Quarn.Client.WorldView.Life;

/// <summary>What the world's life cycle, attacks and interaction reach outside the world; stand-ins until set.</summary>
public sealed class WorldLifeServices
{
    public IAttackRepresentations AttackViews { get; set; } = NullWorldLife.Instance;

    public IWeatherEffects Weather { get; set; } = NullWorldLife.Instance;

    public IWorldMusic Music { get; set; } = NullWorldLife.Instance;

    public IWorldLifeUi Ui { get; set; } = NullWorldLife.Instance;

    public IWorldAlerts Alerts { get; set; } = NullWorldLife.Instance;

    /// <summary>The signed-in account of the session unless a scene or test gives another.</summary>
    public IWorldAccount Account { get; set; } = SessionWorldAccount.Instance;

    /// <summary>The client's data files, libraries, pools and background; the client joins its own, none load here.</summary>
    public IWorldAssets Assets { get; set; } = NullWorldLife.Instance;

    /// <summary>The loading cover; none here, so a reload's failure goes to the log.</summary>
    public IWorldLoading Loading { get; set; } = NullWorldLife.Instance;

    /// <summary>How far the current move input is pushed, 0 when the movement control is not held.</summary>
    public Func<float> MoveInputMagnitude { get; set; } = static () => 0;

    /// <summary>Opens a client data file by name; none when the file is missing.</summary>
    public Func<string, Stream?> OpenData { get; set; } = DefaultOpenData;

    /// <summary>Writes a client data file by name, safely (temporary file, then rename).</summary>
    public Func<string, Stream, Task> WriteData { get; set; } = DefaultWriteData;

    public WorldOptions Options { get; set; } = WorldOptions.Stored();

    private static Stream? DefaultOpenData(string name) =>
        Core.DataStore.Data.Exists(name) ? Core.DataStore.Data.OpenRead(name) : null;

    private static Task DefaultWriteData(string name, Stream contents) => Core.DataStore.Data.WriteFileAsync(name, contents);
}

/// <summary>The player options the world reads, fetched once.</summary>
public sealed class WorldOptions
{
    public required Option ChatFilter { get; init; }

    public required Option PlayerChatBubbles { get; init; }

    public required Option NpcChatBubbles { get; init; }

    public required Option EnemyChatBubbles { get; init; }

    public required Option CameraFollowStyle { get; init; }

    /// <summary>The shared options of the player's preferences.</summary>
    public static WorldOptions Stored() => new()
    {
        ChatFilter = Core.PlayerOptions.Options.GetOption(OptionType.ChatFilter),
        PlayerChatBubbles = Core.PlayerOptions.Options.GetOption(OptionType.PlayerChatBubbles),
        NpcChatBubbles = Core.PlayerOptions.Options.GetOption(OptionType.NpcChatBubbles),
        EnemyChatBubbles = Core.PlayerOptions.Options.GetOption(OptionType.EnemyChatBubbles),
        CameraFollowStyle = Core.PlayerOptions.Options.GetOption(OptionType.CameraFollowStyle),
    };

    /// <summary>Options of their own, with their defaults, for a world that must not share the player's.</summary>
    public static WorldOptions Detached() => new()
    {
        ChatFilter = Make(OptionType.ChatFilter),
        PlayerChatBubbles = Make(OptionType.PlayerChatBubbles),
        NpcChatBubbles = Make(OptionType.NpcChatBubbles),
        EnemyChatBubbles = Make(OptionType.EnemyChatBubbles),
        CameraFollowStyle = Make(OptionType.CameraFollowStyle),
    };

    private static Option Make(OptionType type) => new("_detached_" + type, OptionDefaults.Get(type));
}
