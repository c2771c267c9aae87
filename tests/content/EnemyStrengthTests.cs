/*
 * Plays out fights between the enemies of the wilds map and the character classes, and sets bounds
 * on how long a character lasts. SecondsToFall runs one fight shot by shot with the model's Stat
 * functions, and ZoneEnemies gathers the enemies that the map's spawn zones name. One test pits
 * each enemy against each class at the enemy's own level; the other compares the nearest and
 * furthest zones for a level-1 character. The outcome depends on enemy stats, class stats,
 * standard items and the map together, so a change to any of them can move a result past its
 * bound.
 */
using Quarn.Content.Checking;
using Quarn.Content.Tests.Support;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Functions;
using Quarn.Model.Structs;

namespace Quarn.Content.Tests;

/// <summary>The enemies of the committed set against the characters who meet them, by the model's own damage, armour and regeneration rules.</summary>
public sealed class EnemyStrengthTests
{
    /// <summary>
    /// Built once and shared by the tests, which only read it. Files load in ordinal name order, so
    /// the class that First() picks below does not depend on the file system.
    /// </summary>
    private static readonly Lazy<ObjectDefinitionLibrary> s_library = new(static () =>
    {
        var library = new ObjectDefinitionLibrary();
        foreach (string file in Directory.EnumerateFiles(Repository.Data).Where(static f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using FileStream s = File.OpenRead(file);
            library.Add(ObjectDataFile.Load(file, s).ToList());
        }
        return library;
    });

    private static ObjectDefinitionLibrary Library => s_library.Value;

    private static MapFile Wilds()
    {
        using FileStream s = File.OpenRead(Path.Combine(Repository.Data, "wilds.map"));
        return MapFile.Read(s);
    }

    /// <summary>
    /// A zone without entity types adds nothing, and a type named by several zones is returned
    /// once. The cast throws if a zone names something that is not an enemy.
    /// </summary>
    private static IEnumerable<EnemyDefinition> ZoneEnemies(MapFile map)
        => map.Chunks!.OfType<SpawnZoneChunk>().SelectMany(static c => c.SpawnZones).SelectMany(static z => z.SpawnZone.EntityTypes ?? [])
            .Distinct().Select(t => (EnemyDefinition)Library.Get(t)!);

    /// <summary>Seconds the enemy, alone and shooting at its own pace, takes to end the class at the level in that level's armour and boots; regeneration counts.</summary>
    private static double SecondsToFall(EnemyDefinition enemy, CharacterDefinition hero, int level)
    {
        // One tier for every five levels, held within 0 to 6: level 4 gives tier 0, level 17 tier
        // 3, and level 40 would give 8 but is held at 6.
        int tier = Math.Clamp(level / 5, 0, 6);
        // Only the items for slots 1 and 3 add to the character's stats here; the other slots are
        // left out of the fight.
        var armour = Library.GetStandardItem(hero.SlotTypes[1], tier)!;
        var boots = Library.GetStandardItem(hero.SlotTypes[3], tier)!;
        int health = hero.GetStatBase(StatType.MaxHealth, level) + armour.Stats.Get(StatType.MaxHealth) + boots.Stats.Get(StatType.MaxHealth);
        int defense = hero.GetStatBase(StatType.Defense, level) + armour.Stats.Get(StatType.Defense) + boots.Stats.Get(StatType.Defense);
        int vigor = hero.GetStatBase(StatType.Vigor, level) + armour.Stats.Get(StatType.Vigor) + boots.Stats.Get(StatType.Vigor);
        uint cooldown = Stat.AttackCooldown(enemy.Stats.Get(StatType.Dexterity), 1f, StatusEffects.None);
        // The fight uses the enemy's first attack at its minimum damage, so the enemy needs at
        // least one attack, and further attacks do not shorten the time.
        ushort given = Stat.DamageGiven(enemy.Attacks[0].MinDamage, enemy.Stats.Get(StatType.Strength), StatusEffects.None, 1f);
        int hit = Stat.DamageTaken(defense, given, false, StatusEffects.None);
        uint time = 0;
        int left = health;
        // The limit ends fights in which regeneration keeps up with the hits. Those return
        // infinity, which fails an upper bound on the time.
        for (int shots = 0; shots < 10_000; shots++)
        {
            // The first hit lands at time zero, so a character who falls to the third shot with a
            // 1000 ms cooldown lasts 2.0 seconds, not 3.
            left -= hit;
            if (left <= 0)
            {
                return time / 1000.0;
            }
            // Regeneration covers the span between this shot and the next, and cannot lift health
            // above its starting value.
            left = Math.Min(health, left + Stat.HealthRegen(vigor, StatusEffects.None, time, time + cooldown));
            time += cooldown;
        }
        return double.PositiveInfinity;
    }

    [Fact]
    public void Every_zone_enemy_ends_each_class_of_its_level_in_a_fight_of_reasonable_length()
    {
        var classes = Library.All.OfType<CharacterDefinition>().ToList();
        var enemies = ZoneEnemies(Wilds()).ToList();
        Assert.True(enemies.Count >= 8, "the wilds spawn too few kinds of enemy");
        foreach (EnemyDefinition enemy in enemies)
        {
            foreach (CharacterDefinition hero in classes)
            {
                double seconds = SecondsToFall(enemy, hero, enemy.Level);
                // Long enough to fight back or drink, short enough that standing among them is a danger.
                Assert.True(seconds is >= 20 and <= 200, $"a level-{enemy.Level} {enemy.Name} ends a {hero.Name} of its level in {seconds:0.0} s");
            }
        }
    }

    [Fact]
    public void The_further_bands_end_a_new_character_faster_than_the_fields_by_the_door()
    {
        MapFile map = Wilds();
        var spawn = map.Chunks!.OfType<RegionChunk>().SelectMany(static c => c.Regions).Where(static r => r.RegionType == RegionType.Spawn).Select(static r => r.Coordinates).ToList();
        // A zone's band comes from its distance to the spawn points, with its size taken into
        // account. OrderBy is stable, so among zones of equal band the map's own order decides
        // which comes first and last.
        var zones = map.Chunks!.OfType<SpawnZoneChunk>().Single().SpawnZones
            .Select(z => (Band: LevelBands.Band(LevelBands.Distance(z.Coordinates, z.SpawnZone.Size, spawn)), Zone: z))
            .OrderBy(static z => z.Band).ToList();
        Assert.InRange(zones[0].Band, 1, 3);
        Assert.True(zones.Select(static z => z.Band).Distinct().Count() >= 4, "the zones lie in too few bands");
        var warrior = Library.All.OfType<CharacterDefinition>().First();
        // The zone is judged by its deadliest enemy alone. Min throws on an empty list, so the
        // zones compared must name at least one type.
        double Fastest(CoordSpawnZone z) => z.SpawnZone.EntityTypes!.Min(t => SecondsToFall((EnemyDefinition)Library.Get(t)!, warrior, 1));
        double nearest = Fastest(zones[0].Zone), furthest = Fastest(zones[^1].Zone);
        // The furthest zone must be more than three times as quick: if the nearest takes 60 s, the
        // furthest must take under 20 s.
        Assert.True(furthest * 3 < nearest, $"the band-{zones[^1].Band} zone ends a new warrior in {furthest:0.0} s, the band-{zones[0].Band} zone in {nearest:0.0} s");
    }
}
