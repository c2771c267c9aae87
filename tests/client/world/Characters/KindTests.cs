/*
 * Checks how the kinds of world objects turn delivered records into what the player sees and
 * hears, such as textures, names, tombstones, rigs, opacity and sounds. Each test builds its own
 * LookWorld, defines its types in JSON, spawns entities through network steps, then delivers
 * records or advances frames and reads the result from the entity or from the recorders. Textures
 * are added before the definition that names them, and definitions before the spawn that needs
 * them. Network steps carry records in, while frames let fades and delayed notices advance, so
 * which of the two a test runs matters.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Localization;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Rigs;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Characters;

/// <summary>
/// LookWorld.Dispose resets the static Library, so another class that uses it must not run at the
/// same time. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(LibraryState.Name)]
public sealed class KindTests
{
    /// <summary>
    /// Has to equal the "Type": 768 written out in the JSON definitions below, since those raw
    /// strings are not interpolated.
    /// </summary>
    private const ushort Warrior = 768;

    /// <summary>
    /// The caller owns the returned world and must dispose it. The texture is added first because
    /// the definition refers to it by name.
    /// </summary>
    private static LookWorld WithWarrior()
    {
        var w = new LookWorld();
        w.Textures.Add(w.Textures.Still("class-warrior"));
        w.Fixture.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}""");
        return w;
    }

    [Fact]
    public void A_stack_shows_the_texture_of_the_count_switch_thresholds_it_reached()
    {
        using var w = new LookWorld();
        // A threshold counts as reached when the count equals it, so the texture index is the
        // number of thresholds at or below the count: 9 gives 0, 10 and 99 give 1, 100 gives 2.
        w.Fixture.Define("""{"class": "item", "Type": 3392, "Name": "Gold", "Textures": ["gold-0", "gold-1", "gold-2"], "CountSwitch": [10, 100]}""");
        var item = w.Spawn<Item>(9, 3392);
        (long Count, int Texture)[] cases = [(9, 0), (10, 1), (99, 1), (100, 2), (1, 0)];
        // One item entity goes through all the counts, and the last case drops from 100 to 1, so
        // the texture must also go back down.
        foreach (var (count, texture) in cases)
        {
            w.Records(9, () => w.Fixture.Deliver(new ItemData(new ItemValue(3392, count))));
            Assert.Equal(texture, item.TextureIndex);
            Assert.Equal(count, item.ItemValue.Count);
        }
        // The stack still holds the loop's last count, 1. A lone item lists itself as slot 0.
        var items = new List<(ItemValue Value, int Slot)>();
        item.GetItems(items);
        Assert.Equal([(new ItemValue(3392, 1), 0)], items);
    }

    [Fact]
    public void A_container_lists_its_filled_slots_and_drops_with_its_own_sound_once()
    {
        using var w = new LookWorld();
        w.Fixture.Define("""{"class": "container", "Type": 1280, "Name": "Loot Bag", "Sfx": "bag-drop"}""");
        var bag = w.Spawn<Container>(10, 1280);
        // The gaps lie before, between and after the filled slots 1 and 3. The list must keep
        // these slot numbers rather than number the items 0 and 1.
        var inventory = new Inventory(ItemValue.Empty, new ItemValue(3392, 5), ItemValue.Empty, new ItemValue(2048, 1), ItemValue.Empty);
        w.Records(10, () => w.Fixture.Deliver(new Inventory0Data(inventory)));
        var items = new List<(ItemValue Value, int Slot)>();
        bag.GetItems(items);
        Assert.Equal([(new ItemValue(3392, 5), 1), (new ItemValue(2048, 1), 3)], items);

        // One call is followed by two frames, so a sound that repeated on the second frame would
        // show up as a second entry.
        bag.PlaySfx();
        w.Fixture.Frame();
        w.Fixture.Frame();
        Assert.Equal(["bag-drop"], w.Sounds);
    }

    [Fact]
    public void A_second_tombstone_type_replaces_the_first_and_the_same_type_changes_nothing()
    {
        using var w = WithWarrior();
        var character = w.Spawn<Character>(5, Warrior);
        // The first argument is the tombstone type and the second tells whether the dead player is
        // spectating.
        w.Records(5, () => w.Fixture.Deliver(new DeadData(5, false)));
        w.Records(5, () => w.Fixture.Deliver(new DeadData(7, false)));
        w.Records(5, () => w.Fixture.Deliver(new DeadData(7, false)));
        // The look keeps each tombstone it ever handed out, returned or not. Three deliveries
        // leaving only 5 and 7 show that the repeated 7 took no new one.
        Assert.Equal([5, 7], w.Look.Tombstones.Select(t => (int)t.TombstoneType));
        Assert.Equal([true, false], w.Look.Tombstones.Select(t => t.Returned));
        Assert.Equal(7, character.Tombstone!.TombstoneType);

        // A spectating player gets one marker, which goes when the player stops spectating; leaving takes all.
        w.Records(5, () => w.Fixture.Deliver(new DeadData(7, true)));
        // The flag arrives a second time unchanged; a second marker would make Assert.Single fail.
        w.Records(5, () => w.Fixture.Deliver(new DeadData(7, true)));
        Assert.Single(w.Look.Live("spectator"));
        w.Records(5, () => w.Fixture.Deliver(new DeadData(7, false)));
        Assert.Empty(w.Look.Live("spectator"));
        // A batch that lists an id without records makes that entity leave the world.
        w.Fixture.Step(() => w.Fixture.Batch([5]));
        Assert.All(w.Look.Tombstones, t => Assert.True(t.Returned));
    }

    [Fact]
    public void Levelling_from_three_to_six_shows_one_notice_and_stores_the_level_once()
    {
        using var w = WithWarrior();
        var character = w.Spawn<Character>(5, Warrior);
        w.Control(5);
        // Experience and level arrive in the same step, as part of the character's first state.
        w.Records(5, () =>
        {
            w.Fixture.Deliver(new ExperienceData(1200));
            w.Fixture.Deliver(new LevelData(3));
        });
        // Three frames of 0.5 s let 1.5 s pass, so a notice that comes with a delay would have
        // appeared before the check for none.
        for (int i = 0; i < 3; i++)
        {
            w.Fixture.Frame(0.5f);
        }
        // The first level after entering the world is news to nobody.
        Assert.Empty(w.Messages);
        Assert.Equal(1200UL, character.Experience);

        w.Records(5, () => w.Fixture.Deliver(new LevelData(6)));
        for (int i = 0; i < 3; i++)
        {
            w.Fixture.Frame(0.5f);
        }
        Assert.Equal([LocalizationMethods.GetLocalString("message.levelup")], w.Messages);
        // Filtering by name lets other sounds play but demands exactly one store, although the
        // level rose by three.
        Assert.Equal(["level-stored"], w.Sounds.Where(s => s == "level-stored"));
        // No new ExperienceData was delivered: the level-up itself takes the experience from 1200
        // back to 0.
        Assert.Equal(0UL, character.Experience);
        Assert.Single(w.Look.Live("level-up"));

        // The same level again is no level-up.
        w.Records(5, () => w.Fixture.Deliver(new LevelData(6)));
        // A frame has to pass here too, or a wrongly raised second notice could still be waiting
        // when the count is checked.
        w.Fixture.Frame(0.5f);
        Assert.Single(w.Messages);
    }

    [Fact]
    public void A_portal_shows_its_occupancy_in_its_name()
    {
        using var w = new LookWorld();
        w.Fixture.Define("""{"class": "portal", "Type": 1792, "Name": "Gate"}""");
        var portal = w.Spawn<Portal>(12, 1792);
        // Until the first PortalData arrives the name is the definition's alone, without an empty
        // "(0 / 0)".
        Assert.Equal("Gate", portal.EntityName);
        w.Records(12, () => w.Fixture.Deliver(new PortalData(3, 8)));
        Assert.Equal("Gate (3 / 8)", portal.EntityName);
    }

    [Fact]
    public void A_rigged_npc_always_wears_the_plain_boots_whatever_its_state_says()
    {
        using var w = new LookWorld();
        w.Textures.Add(w.Textures.Still("npc-guard"));
        w.Textures.Add(w.Textures.Still("item-boots-0"));
        w.Textures.Add(w.Textures.Still("item-sword-1"));
        w.Textures.Add(w.Textures.Still("item-armor-3"));
        w.Textures.Add(w.Textures.Still("item-boots-5"));
        // Type 1105 is the pair the rig must find and wear. Nothing in the guard's definition
        // refers to it.
        w.Fixture.Define("""{"class": "item", "Type": 1105, "Name": "Worn Boots", "Textures": ["item-boots-0"], "SlotType": "Boots"}""");
        w.Fixture.Define("""{"class": "item", "Type": 1110, "Name": "Swift Boots", "Textures": ["item-boots-5"], "SlotType": "Boots"}""");
        w.Fixture.Define("""{"class": "item", "Type": 2050, "Name": "Guard Sword", "Textures": ["item-sword-1"], "SlotType": "Sword"}""");
        w.Fixture.Define("""{"class": "item", "Type": 2195, "Name": "Guard Mail", "Textures": ["item-armor-3"], "SlotType": "Armor"}""");
        // Names boots 1110 on purpose, so that a rig which read this field would fail the check
        // for 1105. Armour and weapon, in contrast, are taken from here.
        w.Fixture.Define("""{"class": "npc", "Type": 1026, "Name": "Guard", "Textures": ["npc-guard"], "Armor": 2195, "Weapon": 2050, "Rig": true, "Boots": 1110}""");
        // Differs from the guard in Rig being false and in having no boots, so the missing rig
        // below comes from the flag and not from missing armour or weapon.
        w.Fixture.Define("""{"class": "npc", "Type": 1027, "Name": "Statue", "Textures": ["npc-guard"], "Armor": 2195, "Weapon": 2050, "Rig": false}""");
        var guard = w.Spawn<Npc>(20, 1026);
        var rig = (EntityRig)guard.Rig!;
        Assert.True(guard.UsingRig);
        Assert.Equal(1105, rig.BootDefinition!.Type);
        Assert.Equal(2050, rig.WeaponDefinition!.Type);
        Assert.Equal(2195, rig.ArmorDefinition!.Type);
        Assert.All(rig.Boots, b => Assert.Equal("item-boots-0", b.Switch!.Name));
        Assert.Equal(1.7f, guard.GetSpriteHeightCurrent());

        // The state's appearance never reaches an NPC's look.
        w.World.Simulation.GetEntityById(20).Appearance = new Appearance(0, 0, 1110);
        w.Fixture.Step();
        Assert.Equal(1105, rig.BootDefinition!.Type);
        Assert.True(guard.RigObjects[0].ActiveSelf);

        var statue = w.Spawn<Npc>(21, 1027);
        var statueRig = (EntityRig)statue.Rig!;
        Assert.False(statue.UsingRig);
        // An unrigged NPC still has a rig component, but it is disabled, wears nothing and its
        // object is inactive.
        Assert.True(statueRig.DisableRig);
        Assert.Null(statueRig.BootDefinition);
        Assert.False(statue.RigObjects[0].ActiveSelf);
    }

    [Fact]
    public void Trade_follows_the_first_blessing_and_its_trade_modifier()
    {
        using var w = WithWarrior();
        w.Fixture.Define("""{"class": "blessing", "Type": 40960, "Name": "Closed", "Modifiers": [{"class": "trade", "Enabled": false}]}""");
        w.Fixture.Define("""{"class": "blessing", "Type": 40961, "Name": "Plain"}""");
        var character = w.Spawn<Character>(5, Warrior);
        // Without any blessings the character cannot trade.
        Assert.False(character.TradeEnabled);
        (ushort Blessing, bool Trade)[] cases = [(40960, false), (40961, true)];
        // A trade modifier decides by its Enabled value, and a blessing without one allows trade.
        // The allowing case comes last because the checks after the loop need a character that can
        // trade.
        foreach (var (blessing, trade) in cases)
        {
            var data = new BlessingsData(1, [blessing], [1]);
            // Set directly on the simulated entity; TradeEnabled must follow with no step or frame
            // in between.
            w.World.Simulation.GetEntityById(5).Blessings = data;
            Assert.Equal(trade, character.TradeEnabled);
        }

        // The world lets the player trade only through the character it controls.
        Assert.True(character.TradeEnabled);
        // Nothing controls the character yet, so the pattern fails although this character could
        // trade.
        Assert.False(w.World.GetControlledEntity() is Character { TradeEnabled: true });
        w.Control(5);
        Assert.True(w.World.GetControlledEntity() is Character { TradeEnabled: true });
        w.World.Simulation.GetEntityById(5).Blessings = new BlessingsData(1, [40960], [1]);
        Assert.False(w.World.GetControlledEntity() is Character { TradeEnabled: true });
        w.Fixture.Define("""{"class": "enemy", "Type": 512, "Name": "Slime"}""");
        w.Spawn<Enemy>(6, 512);
        w.Control(6);
        // The controlled entity is now an enemy, so the pattern already fails on the type.
        Assert.False(w.World.GetControlledEntity() is Character { TradeEnabled: true });
    }

    /// <summary>
    /// The boss stands at (10, 0) and the character at (10, fromBoss), so fromBoss is their
    /// distance in tiles. The fade starts at 3 tiles: 1 lies inside and gives the minimum 0.05, 5
    /// lies outside and gives 1, and 3 is the exact edge.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f)]
    [InlineData(3f, 1f)]
    [InlineData(5f, 1f)]
    public void With_no_fading_distance_a_character_near_a_boss_fades_in_one_step_at_its_start(float fromBoss, float opacity)
    {
        using var w = new LookWorld();
        // Set after the LookWorld exists, because its constructor first puts this test's own
        // services in place.
        Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.FadingDistance).Set(0f);
        w.Textures.Add(w.Textures.Still("class-warrior"));
        w.Fixture.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}""");
        w.Fixture.Define("""{"class": "enemy", "Type": 513, "Name": "Titan", "Flags": "Boss"}""");
        w.Spawn<Character>(1, Warrior);
        // Character 1 is the player's own and stays far off at (0, 0); the one tested for fading
        // is character 2.
        w.Control(1);
        var other = w.Spawn<Character>(2, Warrior, x: 10, y: fromBoss);
        w.Spawn<Enemy>(3, 513, x: 10, y: 0);
        w.Fixture.Frame();
        // Exactly at the fade's start the step gives 0 ÷ 0: shown whole, never as no number.
        Assert.Equal(opacity, other.Opacity, 5);
    }

    [Fact]
    public void A_character_faded_by_a_boss_fight_fades_its_chat_bubble_and_shrinks_its_shadow()
    {
        using var w = new LookWorld();
        w.Textures.Add(w.Textures.Still("class-warrior"));
        w.Fixture.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"], "Shadow": {"X": 1, "Y": 0.5}}""");
        w.Fixture.Define("""{"class": "enemy", "Type": 513, "Name": "Titan", "Flags": "Boss"}""");
        w.Spawn<Character>(1, Warrior);
        w.Control(1);
        var other = w.Spawn<Character>(2, Warrior, x: 10, y: 1);
        w.Spawn<Enemy>(3, 513, x: 10, y: 0);
        w.Fixture.Frame();
        // One tile from the boss: (1 − 3) ÷ 3 is below the minimum, so the minimum of 0.05.
        Assert.Equal(0.05f, other.Opacity, 5);

        // The bubble is created after the fade, so it has to start at the current opacity instead
        // of waiting for the next change.
        other.ShowChatBubble("hello", 5);
        var bubble = Assert.Single(w.Fixture.Recorder.Bubbles);
        Assert.Equal(0.05f, bubble.Opacity, 5);
        // The shadow's scale is brought up to date by a network step, unlike the opacity, which a
        // frame changes.
        w.Fixture.Step();
        var shadow = w.Fixture.Recorder.Shadows.Single(s => s.Target == other);
        Assert.Equal(0.05f, shadow.Scale, 5);

        // The boss leaves: the next frame brings the bubble back, the next step the shadow.
        w.Fixture.Step(() => w.Fixture.Batch([3]));
        w.Fixture.Frame();
        Assert.Equal(1f, other.Opacity);
        Assert.Equal(1f, bubble.Opacity);
        w.Fixture.Step();
        Assert.Equal(1f, shadow.Scale);
    }

    [Theory]
    // The enemy's armour, the force of the attack's hit (0 for none); the armour number shown, if any.
    [InlineData(5, 20, "-4")]
    [InlineData(5, 0, null)]
    [InlineData(0, 20, null)]
    [InlineData(1, 4, null)]
    public void An_enemy_with_armour_shows_the_armour_an_attack_takes_beside_its_damage(int armor, int force, string? shown)
    {
        using var w = new LookWorld();
        w.Fixture.Define("""{"class": "enemy", "Type": 512, "Name": "Slime"}""");
        // The armour arrives in the spawn's own step, so the enemy already has it when the hit
        // lands.
        var slime = w.Spawn<Enemy>(6, 512, records: () => w.Fixture.Deliver(new ArmorData(armor)));
        var descriptor = new Quarn.Model.Classes.AttackDescriptor
        {
            OnHit = force == 0 ? [] : [new Quarn.Model.GameActions.ForceGameAction { Magnitude = (byte)force }],
        };
        // The 9 is the damage, which comes back as "-9" in the first message.
        var live = new Quarn.Model.Simulation.Components.LiveAttack(1, 2, default, default, default, 9, descriptor, slime.Definition!, 0, 0, 0, false, default);
        var attack = new Quarn.Client.Core.Combat.Attack(Quarn.Client.Core.Combat.EntityMasks.Enemy, live, null, default);

        slime.HitBy(in attack, default, fromPlayer: true);
        // Copies the shown text into each description, so that text, sound, scale and offset can
        // be compared as one value.
        var messages = w.Fixture.Recorder.Messages.Select(m => m.Description with { Message = m.Text }).ToArray();
        Assert.Equal("-9", messages[0].Message);
        // Null stands for no armour number: with no force, no armour, or too small an effect
        // (armour 1, force 4), the damage must be the only message.
        if (shown == null)
        {
            Assert.Single(messages);
        }
        else
        {
            var number = messages[1];
            // The armour number is moved sideways by 1 and drawn at 0.8 scale, which keeps it
            // beside the damage.
            Assert.Equal((shown, "armor-hit", 0.8f, 1f, true), (number.Message, number.Sfx, number.Scale, number.Offset.X, number.Important));
            Assert.Equal(2, messages.Length);
        }
        attack.Dispose();
    }

    [Fact]
    public void A_character_is_ignored_while_its_player_is_on_the_signed_in_accounts_list()
    {
        using var w = WithWarrior();
        // Starts with another player's id, so that merely being signed in does not make the
        // character ignored.
        var ignored = new List<long> { 7 };
        var account = new Quarn.Api.Model.Account.GetAccountResponse
        {
            Stats = new Quarn.Api.Model.Account.GetAccountStatsResponse { IgnoreIds = ignored },
        };
        Quarn.Api.Model.Account.GetAccountResponse? signedIn = null;
        // The lambda captures the variable and not its value, so assigning signedIn later changes
        // what the world sees. While it is null, nobody is ignored.
        w.World.Life.Account = new Life.SessionWorldAccount { Account = () => signedIn };
        var character = w.Spawn<Character>(5, Warrior, records: () => w.Fixture.Deliver(new PlayerIdData(42)));
        Assert.Equal(42, character.PlayerId);
        Assert.False(character.Ignored);
        signedIn = account;
        Assert.False(character.Ignored);
        // The list is changed in place with no step or record after it, so Ignored has to look at
        // the current list whenever it is read.
        ignored.Add(42);
        Assert.True(character.Ignored);
    }
}
