/*
 * Builds in memory the object definitions and the walled map that the trade tests run on. Content
 * joins the two: Definitions parses the JSON texts anew on each call, and Map lays the tiles, then
 * adds the spawn point and whatever zones the caller made with Zone. Nothing is read from disk, so
 * a test's world depends on this code and its arguments alone.
 */
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>A small world built in code: a walled field of grass, a knight with a blade, goblins, an ogre and a bag.</summary>
internal static class TestContent
{
    /// <summary>
    /// These numbers repeat the Type fields in s_definitions. Tiles, items and zones name an object
    /// by number only, so a change here needs the same change there.
    /// </summary>
    public const ushort Grass = 1;
    public const ushort Wall = 2;
    public const ushort Knight = 100;
    public const ushort Blade = 110;
    public const ushort Potion = 111;
    public const ushort Token = 112;
    public const ushort Goblin = 200;
    public const ushort Ogre = 201;
    public const ushort Bag = 300;
    public const int Size = 40;

    /// <summary>Where players enter.</summary>
    public static readonly Int2 Spawn = new(10, 10);

    /// <summary>
    /// Tests lean on these details: the Token's Tradable flag is what gets it refused in a trade,
    /// and the Knight's five SlotTypes put equipment before the bag.
    /// </summary>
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
        """{"class": "item", "Type": 111, "Name": "Potion", "SlotType": "General"}""",
        """{"class": "item", "Type": 112, "Name": "Token", "SlotType": "General", "Tradable": false}""",
        """{"class": "enemy", "Type": 200, "Name": "Goblin", "Exp": 300, "Stats": {"MaxHealth": 100, "Defense": 0, "Speed": 0}}""",
        """
        {"class": "enemy", "Type": 201, "Name": "Ogre", "Exp": 10, "Stats": {"MaxHealth": 5000, "Strength": 50, "Dexterity": 100, "Speed": 0},
         "Attacks": [{"Type": "Projectile", "Speed": 8, "Lifetime": 1000, "MinDamage": 40, "MaxDamage": 40, "Radius": 0.6,
                      "OnHit": [{"class": "StatusEffect", "Type": "Slowed", "Duration": 3000}]}]}
        """,
        """{"class": "container", "Type": 300, "Name": "Bag"}""",
    ];

    /// <summary>
    /// Clone detaches the element from its JsonDocument. A text that parses to null throws here
    /// with the text itself, rather than showing up later as a missing object.
    /// </summary>
    public static ObjectDefinition[] Definitions() =>
        [.. s_definitions.Select(text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))
            ?? throw new InvalidOperationException("Unreadable definition " + text))];

    /// <summary>The field: grass inside a ring of walls, a wall stub east of the spawn, and the given spawn zones.</summary>
    public static WorldMap Map(params CoordSpawnZone[] zones)
    {
        WorldMap map = new("Testfield", string.Empty, Size, Size);
        // Order matters, as later fills overwrite earlier ones: walls everywhere, then grass from
        // 1 to 38, which leaves a ring at 0 and 39.
        map.Fill(0, 0, Size - 1, Size - 1, new Tile(Grass, Wall, 0, 0));
        map.Fill(1, 1, Size - 2, Size - 2, new Tile(Grass, 0, 0, 0));
        // The stub comes after the grass, which would otherwise erase it. It covers x 20, y 5 to
        // 15, ten tiles from the spawn.
        map.Fill(20, 5, 20, 15, new Tile(Grass, Wall, 0, 0));
        map.AddSpawnPoint(Spawn);
        foreach (CoordSpawnZone zone in zones)
        {
            map.AddSpawnZone(zone);
        }

        return map;
    }

    /// <summary>A zone of one cell holding one enemy of <paramref name="type"/>.</summary>
    public static CoordSpawnZone Zone(int x, int y, ushort type, int count = 1) =>
        new(new Int2(x, y), new SpawnZone(new Int2(1, 1), [type], 60_000, 60_000, count, Model.Enums.SpawnZoneFlags.None));

    /// <summary>
    /// This is the only map, so TestClient, which starts from Maps[0], gets it.
    /// </summary>
    public static GameContent Content(params CoordSpawnZone[] zones) => new(Definitions(), [Map(zones)]);
}
