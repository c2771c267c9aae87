using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.Testing.Game;

/// <summary>
/// The local game server on 127.0.0.1, stepped by the test: a walled field of grass with a spawn point at (10, 10),
/// a knight with a blade, and a key granted to one character. Waits are bounded by a number of steps.
/// </summary>
public static class LocalGame
{
    public const ushort Knight = 100;

    public const int MaxSteps = 400;

    private static readonly string[] s_definitions =
    [
        """{"class": "ground", "Type": 1, "Name": "Grass"}""",
        """{"class": "object", "Type": 2, "Name": "Wall", "DisableFlags": ["WalkablePlayer", "WalkableEnemy", "Passthrough"]}""",
        """
        {"class": "character", "Type": 100, "Name": "Knight", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
         "DefaultItems": [110], "Stats": {"MaxHealth": 100, "Strength": 50, "Dexterity": 250, "Speed": 0}, "Max": {"MaxHealth": 300}}
        """,
        """
        {"class": "item", "Type": 110, "Name": "Blade", "SlotType": "Sword",
         "Attacks": [{"Type": "Projectile", "Speed": 10, "Lifetime": 600, "MinDamage": 30, "MaxDamage": 30, "Radius": 0.5}],
         "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0}]}]}
        """,
    ];

    /// <summary>The field's content, with more definitions and a last touch to the map where a test needs them.</summary>
    public static GameContent Content(IEnumerable<string>? moreDefinitions = null, Action<WorldMap>? shape = null)
    {
        var parsed = s_definitions.Concat(moreDefinitions ?? []).Select(static text =>
            ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))
            ?? throw new InvalidOperationException("unreadable definition"));
        var map = new WorldMap("Field", string.Empty, 30, 30);
        map.Fill(0, 0, 29, 29, new Tile(1, 2, 0, 0));
        map.Fill(1, 1, 28, 28, new Tile(1, 0, 0, 0));
        map.AddSpawnPoint(new Int2(10, 10));
        shape?.Invoke(map);
        return new GameContent([.. parsed], [map]);
    }

    /// <summary>A server that steps only when the test steps it, and the key of a knight called Tester on it.</summary>
    public static (GameServer Server, string Key) Start(GameContent content, int? maxPlayers = null)
    {
        var options = new GameServerOptions(content) { RunStepThread = false, ReceiveTimeoutMs = 3000 };
        if (maxPlayers is int max)
        {
            options.MaxPlayers = max;
        }
        var server = GameServer.Start(options);
        try
        {
            return (server, server.Grant(new CharacterProfile(1, 10, "Tester", Knight, 1, 0), server.DataHash));
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>Runs <paramref name="step"/> (a client frame and a server step) until <paramref name="done"/> holds, at most <see cref="MaxSteps"/> times.</summary>
    public static bool Pump(Action step, Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(done);
        for (int i = 0; i < MaxSteps; i++)
        {
            step();
            // The socket threads get a moment to carry the step's records.
            Thread.Sleep(4);
            if (done())
            {
                return true;
            }
        }
        return false;
    }
}
