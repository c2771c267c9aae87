/*
 * Loads the committed object definitions and maps through the model's readers and checks the ids,
 * flags, levels and layouts they must hold. The definition tests share one library, built on first
 * use from the .json and .xml files directly in the data folder, while each map test opens its own
 * files. Tests only read the library, so they can run in any order. Some expected values come from
 * the generator's constants (DataSet, Maps) and others are literals here, so a change to the
 * content may need an edit in this class too.
 */
using Quarn.Content.Generation;
using Quarn.Content.Tests.Support;
using Quarn.Model;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;

namespace Quarn.Content.Tests;

/// <summary>What the game relies on in the committed data, read back with the model's own readers.</summary>
public sealed class DataMeaningTests
{
    /// <summary>
    /// Lazy runs this once even when several threads ask together. It also keeps an exception
    /// thrown here and throws it again on each access, so one unreadable file fails each test that
    /// uses Library.
    /// </summary>
    private static readonly Lazy<ObjectDefinitionLibrary> s_library = new(static () =>
    {
        var library = new ObjectDefinitionLibrary();
        // Directory listing order is not guaranteed, so the ordinal sort gives the same load order
        // on each machine. Subfolders are not searched.
        foreach (string file in Directory.EnumerateFiles(Repository.Data).Where(static f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using FileStream s = File.OpenRead(file);
            // ToList finishes reading any lazily produced definitions while the stream is still
            // open.
            library.Add(ObjectDataFile.Load(file, s).ToList());
        }
        return library;
    });

    private static ObjectDefinitionLibrary Library => s_library.Value;

    private static MapFile Map(string name)
    {
        using FileStream s = File.OpenRead(Path.Combine(Repository.Data, name));
        return MapFile.Read(s);
    }

    [Fact]
    public void Every_class_starts_with_items_it_can_equip_in_its_slots()
    {
        var classes = Library.All.OfType<CharacterDefinition>().ToList();
        // Without this count a class missing from the files would only make the loop shorter, and
        // the test would still pass.
        Assert.Equal(DataSet.Classes.Length, classes.Count);
        foreach (CharacterDefinition c in classes)
        {
            Assert.Equal(4, c.DefaultItems.Length);
            for (int slot = 0; slot < c.DefaultItems.Length; slot++)
            {
                // DefaultItems holds object types, and the position in the array is the slot
                // tested: entry 2 must be wearable in slot 2.
                var item = (ItemDefinition)Library.Get(c.DefaultItems[slot])!;
                Assert.True(c.CanEquip(item, slot), $"{c.Name} cannot wear {item.Name} in slot {slot}");
            }
        }
    }

    [Fact]
    public void Enemy_fans_are_spaced_by_gap_and_only_heavy_shots_and_smashes_warn()
    {
        var enemies = Library.All.OfType<EnemyDefinition>().ToList();
        Assert.NotEmpty(enemies);
        var fans = new List<string>();
        foreach (EnemyDefinition e in enemies)
        {
            foreach (var a in e.Attacks)
            {
                if (a.Count > 1)
                {
                    // Spread is a slash's arc; a fan whose angle sits there fires every shot down one line.
                    Assert.True(a.Gap > 0, $"{e.Name} fires {a.Count} shots with no angle between them");
                    Assert.Equal(0, a.Spread);
                    // Added once per attack with several shots, so an enemy with two such attacks
                    // would appear twice in the list compared below.
                    fans.Add(e.Name);
                }
                // A warning shows only for an attack that waits before it goes live and draws its indicator.
                bool warns = a.Indicator && a.Delay > 0;
                // An attack is heavy if it hits an area, reaches the damage threshold, or belongs
                // to a camp leader, whose attacks count whatever their damage.
                bool heavy = a.Type == AttackType.Aoe || a.MaxDamage >= DataSet.HeavyShotDamage || e.Archetype == EnemyArchetype.CampLeader;
                // Equality tests both directions: a light shot that warns fails just as a heavy
                // one that does not.
                Assert.True(warns == heavy, $"{e.Name}'s {a.Type} attack (damage {a.MaxDamage}) warns: {warns}");
            }
        }
        // The comparison includes order, which follows the order in which the library lists its
        // enemies.
        Assert.Equal(["Web Spider", "Venom Spider", "Ancient Golem"], fans);
        // The loop would also pass with no warning projectile at all, or with nothing but warning
        // ones, so these two lines demand at least one of each kind.
        Assert.Contains(enemies, e => e.Attacks.Any(a => a.Type == AttackType.Projectile && a.Indicator && a.Delay > 0));
        Assert.Contains(enemies, e => e.Attacks.Any(a => a.Type == AttackType.Projectile && !a.Indicator));
    }

    [Fact]
    public void Named_numbers_have_their_meaning()
    {
        Assert.Equal(1105, Library.GetStandardItem(SlotType.Boots, 0)!.Type);
        Assert.Equal(BlessingStyle.Birth, ((BlessingDefinition)Library.Get(40962)!).BlessingStyle);
        Assert.True(Library.ThreadCount >= 4);
        // Flags is a bit mask, so HideWorld is tested alone and other flags may be set beside it.
        Assert.True((Library.Get(8521)!.Flags & ObjectFlags.HideWorld) != 0, "labels are drawn by the map, not in the world");
        // IsType demands exactly HatDefinition; a derived type would fail.
        Assert.IsType<HatDefinition>(Library.Get(0xB000));
        Assert.Equal(10, ((ItemDefinition)Library.Get(1280)!).CountSwitch[0]);
        // The cast throws if one of these ids belongs to another kind of definition, so the type
        // is checked along with the message key.
        foreach (ushort step in new ushort[] { 9386, 9387, 9409, 9424 })
        {
            var tutorial = (TutorialDefinition)Library.Get(step)!;
            Assert.StartsWith("tutorial.", tutorial.Notification.Message.Pc, StringComparison.Ordinal);
        }
        foreach (ushort price in new ushort[] { 0xC000, 0xC010, 0xC020 })
        {
            Assert.True(Library.Get(price)!.Cost.Honor > 0);
        }
    }

    [Fact]
    public void Every_equipment_slot_has_seven_tiers_of_rising_level()
    {
        foreach (SlotType slot in DataSet.TieredSlots)
        {
            // Starting at -1 lets tier 0 have level 0. The comparison is strict, so levels 0, 5, 5
            // would fail at the third tier.
            int last = -1;
            for (int tier = 0; tier <= 6; tier++)
            {
                ItemDefinition item = Library.GetStandardItem(slot, tier)!;
                // Shows that the lookup answered for the slot asked, since the level check alone
                // would accept an item of another slot.
                Assert.Equal(slot, item.SlotType);
                Assert.True(item.Level > last, $"{item.Name} is not above the tier below it");
                last = item.Level;
            }
        }
    }

    [Fact]
    public void Maps_are_safe_hub_and_wilds_joined_by_portals()
    {
        MapFile hub = Map("hub.map"), wilds = Map("wilds.map");
        Assert.All(hub.Chunks!.OfType<AreaZoneChunk>(), static a => Assert.True(a.Safe, a.Label));
        Assert.Contains(wilds.Chunks!.OfType<AreaZoneChunk>(), static a => !a.Safe);
        Assert.Empty(hub.Chunks!.OfType<SpawnZoneChunk>());
        // Single throws unless the map has exactly one spawn-zone chunk, so the count of four
        // covers the zones of the whole map.
        Assert.True(wilds.Chunks!.OfType<SpawnZoneChunk>().Single().SpawnZones.Length >= 4);
        // Each map must hold the portal named for the other, or a player could cross in one
        // direction only.
        Assert.Contains(hub.Chunks!.OfType<ObjectChunk>(), static o => o.Objects.Contains(Maps.WildsPortal));
        Assert.Contains(wilds.Chunks!.OfType<ObjectChunk>(), static o => o.Objects.Contains(Maps.HubPortal));
        foreach (MapFile map in new[] { hub, wilds })
        {
            Assert.Contains(map.Chunks!.OfType<ZoneChunk>(), static z => z.Label.StartsWith("camera-", StringComparison.Ordinal));
            foreach (ushort label in new ushort[] { Maps.LargeLabel, Maps.Label, Maps.FastTravel })
            {
                Assert.Contains(map.Chunks!.OfType<ObjectChunk>(), o => o.Objects.Contains(label));
            }
        }
    }

    [Fact]
    public void The_town_behind_the_menus_swings_the_widest_view_between_two_camera_regions_without_leaving_the_map_and_is_no_world()
    {
        MapFile city = Map("city.map");
        var size = city.Header!.ContentSize;
        var corner = city.Header.ContentCoords;
        var ends = city.GetRegions(RegionType.Camera).ToList();
        Assert.True(ends.Count >= 2, "the camera needs two ends to swing between");
        // Regions lie in map coordinates, so the content corner is subtracted to count from zero
        // and compare with the size: with the corner at 100, a region at 130 becomes 30. With more
        // than two camera regions only the first and last are used.
        var from = ends[0] - corner;
        var to = ends[^1] - corner;
        Assert.NotEqual(from, to);
        // The largest 16:9 view at the world's pixel scales from 720 lines up is under 36 × 20 tiles.
        const float HalfWidth = 18, HalfHeight = 10;
        // Testing the two ends is enough for a straight swing, because the allowed positions form
        // a rectangle and a line between two points in it stays inside.
        foreach (var end in new[] { from, to })
        {
            // The half moves from the tile's corner to its centre. On a map 60 tiles wide,
            // whole-tile x may run from 18 (18.5 - 18 = 0.5) to 41 (41.5 + 18 = 59.5).
            float x = end.X + 0.5f, y = end.Y + 0.5f;
            Assert.True(x - HalfWidth >= 0 && x + HalfWidth <= size.X && y - HalfHeight >= 0 && y + HalfHeight <= size.Y,
                $"a view around {end} reaches past the {size.X} x {size.Y} map");
        }
        Assert.Empty(city.GetRegions(RegionType.Spawn));
        Assert.Empty(city.Chunks!.OfType<SpawnZoneChunk>());
    }
}
