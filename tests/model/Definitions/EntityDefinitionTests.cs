/*
 * Checks the defaults, derived values and rules of characters, enemies and NPCs, each parsed from
 * a short snippet by the fixtures. The character tests cover which items a class can use or equip
 * and how its stats grow by level. The enemy tests show how the archetype sets flags, dead
 * lifetime, light, music layer and immunities, and that values in the data win over some of these.
 * JSON and XML are compared where their defaults differ.
 */
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Merchant.Costs;
using static Quarn.Model.Tests.Definitions.DefinitionFixtures;

namespace Quarn.Model.Tests.Definitions;

public class EntityDefinitionTests
{
    /// <summary>
    /// Combines three effects into one mask, the value an encounter enemy must end up with when its
    /// data names no immunities.
    /// </summary>
    private static readonly StatusEffects s_bossImmunities = StatusEffect.CreateMask(StatusEffects.Stunned, StatusEffects.Rooted, StatusEffects.Slowed);

    [Fact]
    public void A_class_without_slot_types_has_no_slots_and_a_class_never_read_has_five()
    {
        CharacterDefinition read = Json<CharacterDefinition>("""{"class": "Character", "Name": "Monk"}""");
        // Reading a class replaces the five built-in slots even when the key is missing. Slot 0
        // then does not exist, and CanEquip below answers false instead of throwing.
        Assert.Empty(read.SlotTypes);
        Assert.Equal(1000, read.Order);
        // 1031 is 0x407: the plain object's 7 with one more bit, 0x400.
        Assert.Equal((ObjectFlags)1031, read.Flags);
        Assert.False(read.CanEquip(Sword(), 0));
        Assert.Equal([SlotType.Sword, SlotType.Robe, SlotType.Ability, SlotType.Boots, SlotType.Accessory], new CharacterDefinition().SlotTypes);
    }

    [Fact]
    public void Classes_use_and_equip_by_slot_type_and_style()
    {
        CharacterDefinition warrior = Json<CharacterDefinition>("""
            {"class": "character", "Style": "Power", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory", "Wand"],
             "DefaultItems": ["0x0A01", 12, "x"], "Order": 3}
            """);
        // The sixth name, Wand, comes out as a second Sword slot.
        Assert.Equal([SlotType.Sword, SlotType.Robe, SlotType.Ability, SlotType.Boots, SlotType.Accessory, SlotType.Sword], warrior.SlotTypes);
        // Hex text and plain numbers both give a type. Text that is neither becomes 0 but keeps
        // its place, so the list is still three long.
        Assert.Equal([(ushort)0x0A01, (ushort)12, (ushort)0], warrior.DefaultItems);
        Assert.Equal(3, warrior.Order);

        ItemDefinition sword = Sword();
        Assert.True(warrior.CanEquip(sword, 0));
        // Slot 1 takes a robe, while -1 and 99 lie outside the six slots; these are refused
        // without an exception.
        Assert.False(warrior.CanEquip(sword, 1));
        Assert.False(warrior.CanEquip(sword, -1));
        Assert.False(warrior.CanEquip(sword, 99));

        ItemDefinition katana = Json<ItemDefinition>("""{"class": "item", "SlotType": "Katana"}""");
        Assert.False(warrior.CanUse(katana));

        ItemDefinition ring = Json<ItemDefinition>("""{"class": "item", "SlotType": "Accessory"}""");
        // CanUse asks whether the class has a fitting slot, CanEquip whether one given slot fits:
        // the ring is refused at 0 and accepted at 4, where Accessory stands.
        Assert.True(warrior.CanUse(ring));
        Assert.False(warrior.CanEquip(ring, 0));
        Assert.True(warrior.CanEquip(ring, 4));

        // Abilities must match the class's style as well as the slot type, so the Power one fits
        // slot 2 and the Focus one is refused.
        ItemDefinition powerAbility = Json<ItemDefinition>("""{"class": "item", "SlotType": "Ability", "Ability": {"Style": "Power"}}""");
        ItemDefinition focusAbility = Json<ItemDefinition>("""{"class": "item", "SlotType": "Ability", "Ability": {"Style": "Focus"}}""");
        Assert.True(warrior.CanEquip(powerAbility, 2));
        Assert.False(warrior.CanUse(focusAbility));
    }

    /// <summary>
    /// The rows fit base + (max - base) * level / 20, with the growth cut toward zero. From 10 to
    /// 30, level 19 adds 19 and gives 29. From 30 to 11, level 1 would take off 0.95, which is cut
    /// to 0, so 30 stays.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 0, 10)]
    [InlineData(10, 30, 10, 20)]
    [InlineData(10, 30, 19, 29)]
    [InlineData(10, 30, 20, 30)]
    [InlineData(30, 11, 1, 30)]
    [InlineData(30, 11, 20, 11)]
    public void Class_stats_grow_linearly_to_level_twenty(int statBase, int max, int level, int expected)
    {
        // With three dollar signs, triple braces interpolate and the JSON's own braces stay
        // literal.
        CharacterDefinition definition = Json<CharacterDefinition>(
            $$$"""{"class": "character", "Stats": {"Strength": {{{statBase}}}}, "Max": {"Strength": {{{max}}}}}""");
        Assert.Equal(expected, definition.GetStatBase(StatType.Strength, level));
        ObjectDefinition plain = Json<ObjectDefinition>($$$"""{"class": "object", "Stats": {"Strength": {{{statBase}}}}}""");
        // A plain object does not grow: its base comes back at each tested level.
        Assert.Equal(statBase, plain.GetStatBase(StatType.Strength, level));
    }

    [Fact]
    public void Encounter_enemies_get_their_role_flags_light_music_and_boss_immunities()
    {
        EnemyDefinition json = Json<EnemyDefinition>("""{"class": "enemy", "Archetype": "Encounter"}""");
        // 0xD47 is the common 7 plus the bits 0x40, 0x100, 0x400 and 0x800 of the Encounter role.
        Assert.Equal((ObjectFlags)0xD47, json.Flags);
        Assert.Equal("fire", json.Light.Name);
        Assert.Equal(1, json.MusicLayer);
        Assert.Equal(s_bossImmunities, json.ImmunityMask);

        EnemyDefinition xml = Xml<EnemyDefinition>("""<Enemy><Archetype>Encounter</Archetype></Enemy>""");
        Assert.Equal((ObjectFlags)0xD47, xml.Flags);
        Assert.Equal(1, xml.MusicLayer);
        // The XML path applies the role's flags and music layer but leaves the light unnamed,
        // where JSON gives fire.
        Assert.Equal("", xml.Light.Name);
    }

    /// <summary>
    /// Avatar raises the dead lifetime from 10000 to 120000, but only when the data gives none: in
    /// the second row 5000 wins. Mob adds no flags and keeps the common 7.
    /// </summary>
    [Theory]
    [InlineData("""{"class": "enemy", "Archetype": "Avatar"}""", 120000, 0x1F47u)]
    [InlineData("""{"class": "enemy", "Archetype": "Avatar", "DeadLifetime": 5000}""", 5000, 0x1F47u)]
    [InlineData("""{"class": "enemy", "Archetype": "AvatarPiece"}""", 10000, 0xE47u)]
    [InlineData("""{"class": "enemy", "Archetype": "EncounterMinion"}""", 10000, 0xC07u)]
    [InlineData("""{"class": "enemy", "Archetype": "CampLeader", "DisableFlags": "Quest"}""", 10000, 0x107u)]
    [InlineData("""{"class": "enemy", "Archetype": "Mob"}""", 10000, 7u)]
    public void Enemy_roles(string json, int deadLifetime, uint flags)
    {
        EnemyDefinition enemy = Json<EnemyDefinition>(json);
        Assert.Equal((deadLifetime, (ObjectFlags)flags), (enemy.DeadLifetime, enemy.Flags));
    }

    [Fact]
    public void Enemy_keys()
    {
        EnemyDefinition enemy = Json<EnemyDefinition>("""
            {"class": "enemy", "Archetype": "CampLeader", "Light": {"Name": "torch"}, "EncounterType": 4, "MinionRequirement": 2,
             "Armor": 30, "Exp": 500, "ScalingFactor": 0.75, "Events": ["Swamp", "Nowhere", "Dunes"], "WeaponType": "Bow", "SfxDeath": "squish"}
            """);
        Assert.Equal("torch", enemy.Light.Name);
        Assert.Equal(((ushort)4, 2, 30, (ushort)500, 0.75f), (enemy.EncounterType, enemy.MinionRequirement, enemy.Armor, enemy.Exp, enemy.ScalingFactor));
        // An unknown biome becomes None in its place instead of being dropped, so positions match
        // the data.
        Assert.Equal([BiomeType.Swamp, BiomeType.None, BiomeType.Dunes], enemy.Events);
        Assert.Equal(SlotType.Bow, enemy.WeaponType);
        Assert.Equal("squish", enemy.SfxDeath);
        // Same, not Equal: an enemy without taunts in its data points to the one shared instance.
        Assert.Same(Taunts.Instance, enemy.Taunts);
        Assert.Equal(0, enemy.MinionReduction);
        Assert.Equal(0.4f, Json<EnemyDefinition>("""{"class": "enemy"}""").ScalingFactor);
    }

    [Fact]
    public void Entities_cast_the_shared_entity_shadow_in_json()
    {
        EnemyDefinition first = Json<EnemyDefinition>("""{"class": "enemy"}""");
        NpcDefinition second = Json<NpcDefinition>("""{"class": "npc"}""");
        Assert.Same(first.Shadow, second.Shadow);
        Assert.Equal(new Vec2(0f, 0f), first.Shadow.Size);
        Assert.Same(Shadow.New, Json<ObjectDefinition>("""{"class": "object"}""").Shadow);
        // XML leaves the size null, while the JSON entity shadow has an explicit zero size.
        Assert.Null(Xml<EnemyDefinition>("""<Enemy><Name>x</Name></Enemy>""").Shadow.Size);
    }

    [Fact]
    public void Npcs_read_what_they_wear_sell_and_offer()
    {
        NpcDefinition plain = Json<NpcDefinition>("""{"class": "npc"}""");
        Assert.True(plain.Rig);
        Assert.Empty(plain.Shop);
        Assert.Empty(plain.Offers);

        // Empty objects still make entries: one in the shop, and a second, blank offer after the
        // one with a cost.
        NpcDefinition merchant = Json<NpcDefinition>("""
            {"class": "npc", "Armor": 10, "Weapon": 11, "Rig": false, "Shop": [{}],
             "Offers": [{"Costs": [{"class": "level", "Amount": 2}]}, {}]}
            """);
        Assert.Equal(((ushort)10, (ushort)11, false), (merchant.Armor, merchant.Weapon, merchant.Rig));
        Assert.Single(merchant.Shop);
        Assert.Equal(2, merchant.Offers.Length);
        Assert.Equal(2, Assert.IsType<LevelMerchantCost>(Assert.Single(merchant.Offers[0].Costs)).Amount);
    }

    private static ItemDefinition Sword() => Json<ItemDefinition>("""{"class": "item", "SlotType": "Sword"}""");
}
