/*
 * Checks how the simulation answers the player's commands: moving, using abilities, interacting,
 * attacking and consuming. Tests build a bridge with the item definitions and a controlled hero
 * with id 1 on top of it, either bare, through Equipped for ability checks, or through Armed for
 * attacks. They then change state directly or send server records with Batch, issue a command, and
 * compare the returned flag, the message and the state left behind. The two refusal tables pair an
 * expected message with an action that spoils a setup which would otherwise allow the command.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

public class PlayerCommandTests
{
    /// <summary>
    /// These numbers tie the C# code to the Type values in s_items. Changing one side alone leaves
    /// the equipped item undefined, which CanUse reports as an empty slot, as the row with type 999
    /// shows.
    /// </summary>
    private const ushort Blade = 200;
    private const ushort Scroll = 201;
    private const ushort Longbow = 202;
    private const ushort Boots = 203;
    private const ushort Dagger = 204;

    /// <summary>
    /// Each item gives CanUse something different to judge: Blade has no ability, Longbow has a
    /// slot type the hero's class cannot use, Boots carry a Move action and Dagger a Force action.
    /// Cooldown is the charge one use costs, so Scroll needs 500 and Boots 300.
    /// </summary>
    private static readonly string[] s_items =
    [
        """{"class": "item", "Type": 200, "Name": "Blade", "SlotType": "Sword"}""",
        """{"class": "item", "Type": 201, "Name": "Scroll", "SlotType": "Ability", "Ability": {"Name": "Mend", "Cooldown": 500, "Actions": []}}""",
        """{"class": "item", "Type": 202, "Name": "Longbow", "SlotType": "Bow", "Ability": {"Name": "Volley", "Cooldown": 100, "Actions": []}}""",
        """
        {"class": "item", "Type": 203, "Name": "Boots", "SlotType": "Boots",
         "Ability": {"Name": "Dash", "Cooldown": 300, "Actions": [{"class": "Move", "Duration": 200, "MinRange": 1, "MaxRange": 3}]}}
        """,
        """
        {"class": "item", "Type": 204, "Name": "Dagger", "SlotType": "Sword",
         "Ability": {"Name": "Leap", "Cooldown": 200, "Actions": [{"class": "Force", "Magnitude": 20, "Speed": 60}]}}
        """,
    ];

    [Fact]
    public void Move_reports_a_change_of_input_only()
    {
        // A new hero already holds the default intent, so sending default changes nothing. Once
        // (4, 2) is stored, a change in either value alone counts: (5, 2) and then (5, 0) both
        // return true.
        Simulation simulation = ServerFeed.Controlling(NewBridge());

        Assert.False(simulation.Move(default));
        Assert.True(simulation.Move(new MoveIntent(4, 2)));
        Assert.False(simulation.Move(new MoveIntent(4, 2)));
        Assert.True(simulation.Move(new MoveIntent(5, 2)));
        Assert.True(simulation.Move(new MoveIntent(5, 0)));
        Assert.Equal(new MoveIntent(5, 0), simulation.Controlled.Move.Intent);
    }

    /// <summary>
    /// Valid slots are 0 to 4, so -1 and 5 test both ends. The row that clears ControlledId asks
    /// for slot 0, which is empty, yet expects the missing entity message, so that check has to
    /// come before the slot check. Type 999 has no definition and counts as empty. One row sets an
    /// effect in the server mask and two use Add, so effects from both sources must block a use.
    /// </summary>
    public static TheoryData<string, int, Action<Simulation>> Refusals => new()
    {
        { "Index greater than equip size", -1, _ => { } },
        { "Index greater than equip size", 5, _ => { } },
        { "No controlled entity found", 0, s => s.ControlledId = 0 },
        { "Equip slot is empty", 1, _ => { } },
        { "Equip slot is empty", 0, s => s.ControlledEntity.Equips[0] = new ItemValue(999, 1) },
        { "Equip item has no ability", 0, s => s.ControlledEntity.Equips[0] = new ItemValue(Blade, 1) },
        { "Equip cannot be used after death", 2, s => s.ControlledEntity.Dead = true },
        { "Cannot use ability, incorrect class", 0, s => s.ControlledEntity.Equips[0] = new ItemValue(Longbow, 1) },
        { "Cannot use ability, incorrect class", 2, s => s.ControlledEntity.ObjectType = ServerFeed.Goblin },
        { "Not enough energy", 2, s => s.Controlled.Cooldowns[2] = 499 },
        { "Equip cannot currently be used", 2, s => s.Controlled.StatusEffects.ServerStatusEffects = StatusEffects.Exhausted.GetMask() },
        { "Equip cannot currently be used", 3, s => s.Controlled.StatusEffects.Add(StatusEffects.Rooted, 500, s.Time) },
        { "Equip cannot currently be used", 4, s => s.Controlled.StatusEffects.Add(StatusEffects.Stunned, 500, s.Time) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Can_use_refuses_in_order(string message, int index, Action<Simulation> arrange)
    {
        Simulation simulation = Equipped();
        // Without this step slots 2, 3 and 4 would pass, because Equipped charges them beyond
        // their cost. A refusal there comes from the row's own change.
        arrange(simulation);

        Assert.False(simulation.CanUse(index, out string output));
        Assert.Equal(message, output);
    }

    [Fact]
    public void Can_use_allows_a_ready_ability_and_what_the_state_permits()
    {
        Simulation simulation = Equipped();
        // Charge equal to the cost is enough: 500 pays for Scroll's Cooldown of 500, while the
        // refusal table shows that 499 does not.
        simulation.Controlled.Cooldowns[2] = 500;
        Assert.True(simulation.CanUse(2, out string output));
        Assert.Equal(string.Empty, output);

        // Rooted stops movement abilities only; a force ability stays usable after death.
        simulation.Controlled.StatusEffects.Add(StatusEffects.Rooted, 500, simulation.Time);
        Assert.True(simulation.CanUse(2, out _));
        simulation.ControlledEntity.Dead = true;
        Assert.True(simulation.CanUse(4, out _));
    }

    [Fact]
    public void A_cooldown_increase_raises_the_cost_of_the_ability()
    {
        Simulation simulation = Equipped();
        simulation.Controlled.Cooldowns[2] = 600;
        // The modifier acts as a percentage on the cost. At 20 the scroll costs 500 + 100 = 600,
        // just what the slot holds; at 21 it costs 605 and is refused.
        simulation.Controlled.CooldownModifiers[SlotArchetype.Ability] = 20;

        Assert.True(simulation.CanUse(2, out _));
        simulation.Controlled.CooldownModifiers[SlotArchetype.Ability] = 21;
        Assert.False(simulation.CanUse(2, out string output));
        Assert.Equal("Not enough energy", output);
    }

    /// <summary>
    /// The offsets are measured as straight-line distance. (1.5, 2) gives exactly 2.5 and passes,
    /// while (1.8, 1.8) gives about 2.55 and fails although each axis alone is below the limit.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0f, true)]
    [InlineData(0f, -2.5f, true)]
    [InlineData(1.5f, 2f, true)]
    [InlineData(2.5001f, 0f, false)]
    [InlineData(1.8f, 1.8f, false)]
    public void Interaction_range_is_two_and_a_half_tiles_inclusive(float dx, float dy, bool inRange)
    {
        TestBridge bridge = NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        // The hero stands at (0.5, 0.5), so adding the offset puts the banker at the tested
        // distance from it.
        var at = new Vec2(0.5f + dx, 0.5f + dy);
        simulation.Batch((8, [new ObjectTypeData(ServerFeed.Banker), new PositionData(at, true)]));

        // Lookup by id, lookup by point, activation and the bank check must agree on the same
        // limit. OutOfRange answers the opposite question, hence the negated expectation.
        Assert.Equal(inRange, simulation.Interact(8, out string byId));
        Assert.Equal(inRange, simulation.Activate(8, out _));
        Assert.Equal(inRange, simulation.Interact(at, out string byPoint));
        Assert.Equal(inRange, simulation.CanInteract(8, InteractType.Bank, out string canInteract));
        Assert.Equal(!inRange, simulation.OutOfRange(8, Simulation.InteractRange, out _));
        string expected = inRange ? string.Empty : "Entity too far away";
        Assert.Equal((expected, expected, expected), (byId, byPoint, canInteract));
    }

    [Fact]
    public void The_character_is_never_out_of_its_own_range()
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());
        // Its server position lags far behind the played one.
        simulation.Controlled.Move.Coordinates = new Vec2(15, 15);

        // Id 1 is the hero itself. Measured from (15, 15), where its Move coordinates now lie, it
        // would be far beyond 2.5 tiles from its played position.
        Assert.True(simulation.Interact(1, out string output));
        Assert.Equal(string.Empty, output);
        // Even a range of 0 accepts the hero, so the result cannot hang on a distance between its
        // two positions.
        Assert.False(simulation.OutOfRange(1, 0f, out _));
    }

    [Fact]
    public void Unknown_entities_are_out_of_range_and_cannot_be_interacted_with()
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());

        // A missing entity counts as out of range however large the range is, so a caller that
        // only tests the flag does not go on to use an id that is not there.
        Assert.True(simulation.OutOfRange(77, 100f, out string range));
        Assert.False(simulation.Interact(77, out string interact));
        Assert.False(simulation.CanInteract(77, InteractType.Bank, out string can));
        Assert.Equal(("Entity not found", "Entity not found", "Entity not found"), (range, interact, can));
    }

    /// <summary>
    /// The first two rows ask for a type the entity does not offer. The third sends no object type
    /// and asks for None, which must be refused too: having no interact type is not a match for
    /// None.
    /// </summary>
    [Theory]
    [InlineData(ServerFeed.Banker, InteractType.Shop)]
    [InlineData(ServerFeed.Goblin, InteractType.Bank)]
    [InlineData(0, InteractType.None)]
    public void Can_interact_needs_the_asked_interact_type(ushort type, InteractType asked)
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());
        // (1, 1) is about 0.7 tiles from the hero, well within reach, so distance cannot be the
        // cause of the refusal.
        simulation.Batch((8, type == 0 ? [new PositionData(new Vec2(1, 1), true)] : [new ObjectTypeData(type), new PositionData(new Vec2(1, 1), true)]));

        Assert.False(simulation.CanInteract(8, asked, out string output));
        Assert.Equal("Entity missing interact type", output);
    }

    /// <summary>
    /// Both item lists are defined on the same bridge, so these numbers must stay apart from 200 to
    /// 204 above as well as match the JSON below.
    /// </summary>
    private const ushort Spear = 240;
    private const ushort Stick = 241;
    private const ushort Tome = 242;
    private const ushort Twin = 243;
    private const ushort Apple = 244;
    private const ushort Elixir = 245;
    private const ushort Ring = 246;
    private const ushort Jammed = 247;

    /// <summary>
    /// Minimum and maximum damage are equal in every attack, so the damage does not depend on a
    /// roll. The spear's three cycle steps use attack indexes 0, 1 and 2, which lets a test read
    /// the step from the attack sent. Tome and Twin share the ability name Ward but differ in cost
    /// and effect, to tell paying for an ability from playing it. Ring only reacts to events.
    /// </summary>
    private static readonly string[] s_combatItems =
    [
        """
        {"class": "item", "Type": 240, "Name": "Spear", "SlotType": "Sword", "RateOfFire": 2.5,
         "Attacks": [{"Type": "Projectile", "MinDamage": 10, "MaxDamage": 10, "Lifetime": 500, "Speed": 10},
                     {"Type": "Projectile", "MinDamage": 20, "MaxDamage": 20, "Lifetime": 500, "Speed": 10},
                     {"Type": "Projectile", "MinDamage": 30, "MaxDamage": 30, "Lifetime": 500, "Speed": 10}],
         "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0, "Range": 5}]},
                        {"Actions": [{"class": "Attack", "Index": 1, "Range": 5}]},
                        {"RateOfFire": 2, "Actions": [{"class": "Attack", "Index": 2, "Range": 5}]}]}
        """,
        """{"class": "item", "Type": 241, "Name": "Stick", "SlotType": "Sword"}""",
        """
        {"class": "item", "Type": 242, "Name": "Tome", "SlotType": "Ability",
         "Ability": {"Name": "Ward", "Cooldown": 400, "Actions": [{"class": "StatusEffect", "Type": "Armored", "Duration": 1000}]}}
        """,
        """
        {"class": "item", "Type": 243, "Name": "Twin", "SlotType": "Accessory",
         "Ability": {"Name": "Ward", "Cooldown": 100, "Actions": [{"class": "StatusEffect", "Type": "Speedy", "Duration": 1000}]}}
        """,
        """
        {"class": "item", "Type": 244, "Name": "Apple", "SlotType": "Food",
         "Consumable": {"Actions": [{"class": "Heal", "Amount": 15}]}}
        """,
        """
        {"class": "item", "Type": 245, "Name": "Elixir", "SlotType": "Potion",
         "Consumable": {"Actions": [{"class": "StatusEffect", "Type": "Healing", "Duration": 1000}]}}
        """,
        """
        {"class": "item", "Type": 246, "Name": "Ring", "SlotType": "Accessory", "Modifiers": [
            {"class": "Trigger", "Events": ["FoodConsumed"], "Actions": [{"class": "StatusEffect", "Type": "Fury", "Duration": 1000}]},
            {"class": "Trigger", "Events": ["AbilityAbility"], "Actions": [{"class": "StatusEffect", "Type": "Empowered", "Duration": 1000}]},
            {"class": "Trigger", "Events": ["KilledEnemy"], "Actions": [{"class": "Attack", "Index": 0, "MaxRange": 50}]}]}
        """,
        """
        {"class": "item", "Type": 247, "Name": "Jammed", "SlotType": "Sword", "RateOfFire": 0,
         "Attacks": [{"Type": "Projectile", "MinDamage": 10, "MaxDamage": 10, "Lifetime": 500, "Speed": 10}],
         "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0, "Range": 5}]}]}
        """,
    ];

    /// <summary>
    /// Each action breaks one condition of an armed hero whose attack is due. Being early by 1 is
    /// already too fast. An item without attacks and an empty hand give the same message. The wait
    /// is 1000 divided by the rate of fire, which has no usable result at a rate of 0, as with
    /// Jammed, so such an attack has to be refused.
    /// </summary>
    public static TheoryData<string, Action<Simulation>> AttackRefusals => new()
    {
        { "Attacked too fast", s => s.NextAttackTime = s.Time + 1 },
        { "No controlled entity found", s => s.ControlledId = 0 },
        { "Controlled entity is dead", s => s.ControlledEntity.Dead = true },
        { "Attacked through a blocking status effect", s => s.Controlled.StatusEffects.Add(StatusEffects.Charmed, 100, s.Time) },
        { "Weapon has no basic attack", s => s.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Stick, 1), default, default, default, default))])) },
        { "Weapon has no basic attack", s => s.Batch((1, [new Inventory0Data(default)])) },
        { "No dexterity or rate of fire to attack with", s => s.ControlledEntity.StatIncreases[StatType.Dexterity] = -100 },
        { "No dexterity or rate of fire to attack with", s => s.ControlledEntity.StatIncreases[StatType.Dexterity] = -250 },
        { "No dexterity or rate of fire to attack with", s => s.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Jammed, 1), default, default, default, default))])) },
    };

    [Theory]
    [MemberData(nameof(AttackRefusals))]
    public void Attack_refuses_in_order_and_then_starts_nothing(string message, Action<Simulation> arrange)
    {
        Simulation simulation = Armed(out _);
        arrange(simulation);
        // Read after arrange, because the first row moves NextAttackTime itself; the check below
        // is about what Attack changes.
        uint next = simulation.NextAttackTime;

        Assert.False(simulation.Attack(new Vec2(5, 0), out string output));

        Assert.Equal(message, output);
        Assert.Empty(simulation.SentAttacks);
        // A refused attack must use up neither the time slot nor the cycle step, or the next valid
        // attack would come late or skip a step.
        Assert.Equal((next, 0), (simulation.NextAttackTime, (int)simulation.Controlled.BasicCycle));
    }

    [Fact]
    public void Attack_refused_for_want_of_dexterity_is_allowed_once_it_recovers()
    {
        Simulation simulation = Armed(out _);
        simulation.ControlledEntity.StatIncreases[StatType.Dexterity] = -100;
        Assert.False(simulation.Attack(new Vec2(5, 0), out _));

        // Time has not moved since the refusal, so this attack succeeds only if the refused one
        // left NextAttackTime alone.
        simulation.ControlledEntity.StatIncreases[StatType.Dexterity] = 0;
        Assert.True(simulation.Attack(new Vec2(5, 0), out string output));
        Assert.Equal(string.Empty, output);
        Assert.Single(simulation.SentAttacks);
        // With the spear's rate of 2.5 attacks a second the wait is 1000 / 2.5 = 400.
        Assert.Equal(simulation.Time + 400, simulation.NextAttackTime);
    }

    [Fact]
    public void Attack_waits_for_the_server_seed()
    {
        // Armed is not used here because it sends a seed along with the spear. The critical strike
        // chance gives the attack something to roll for.
        Simulation simulation = ServerFeed.Controlling(NewBridge());
        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Spear, 1), default, default, default, default))]));
        simulation.Controlled.CriticalStrikeChance = 500;

        Assert.False(simulation.Attack(new Vec2(5, 0), out string output));
        Assert.Equal("Random seed not received", output);
        Assert.Empty(simulation.SentAttacks);

        // The seed is the only thing that changes between the two attempts, so it alone lifts the
        // refusal.
        simulation.Batch((1, [new RandomSeedData(1)]));
        Assert.True(simulation.Attack(new Vec2(5, 0), out _));
        Assert.Single(simulation.SentAttacks);
    }

    /// <summary>
    /// A step is 50 long. An attack 30 late waits 400 - 30 = 370, so the following one falls due
    /// 400 after the first was due and the rhythm holds. From 50 on nothing is carried over and the
    /// full 400 applies, so a long pause cannot be saved up for faster attacks.
    /// </summary>
    [Theory]
    [InlineData(0u, 400u)]
    [InlineData(30u, 370u)]
    [InlineData(49u, 351u)]
    [InlineData(50u, 400u)]
    [InlineData(60u, 400u)]
    public void Lateness_within_a_step_is_carried_into_the_next_attack(uint late, uint wait)
    {
        Simulation simulation = Armed(out _);
        simulation.Time = simulation.NextAttackTime + late;

        Assert.True(simulation.Attack(new Vec2(5, 0), out string output));

        Assert.Equal(string.Empty, output);
        Assert.Equal(wait, simulation.Controlled.AttackCooldown);
        Assert.Equal(simulation.Time + wait, simulation.NextAttackTime);
    }

    [Fact]
    public void The_basic_cycle_plays_its_steps_in_turn_with_each_step_rate()
    {
        Simulation simulation = Armed(out _);
        var indexes = new List<byte>();
        var waits = new List<uint>();

        for (int i = 0; i < 4; i++)
        {
            // Attacking exactly when due leaves no lateness to carry over, so the recorded waits
            // show the step rates alone.
            simulation.Time = simulation.NextAttackTime;
            // Sent attacks pile up in this list; without clearing it, Single would throw on the
            // second pass.
            simulation.SentAttacks.Clear();
            Assert.True(simulation.Attack(new Vec2(0.5f, 10), out _));
            indexes.Add(simulation.SentAttacks.Single().Data.AttackIndex);
            waits.Add(simulation.Controlled.AttackCooldown);
        }

        Assert.Equal([0, 1, 2, 0], indexes);
        // The third step fires twice as fast: 1000 / (2.5 × 2).
        Assert.Equal([400u, 400u, 200u, 400u], waits);
        // BasicCycle holds the step to play next: after four attacks on three steps it has wrapped
        // once and stands at 1.
        Assert.Equal(1, simulation.Controlled.BasicCycle);
    }

    [Theory]
    [InlineData(0, 0, AttackFlags.None)]
    [InlineData(1000, 0, AttackFlags.CriticalStrike)]
    [InlineData(0, 1000, AttackFlags.TrueDamage)]
    [InlineData(1000, 1000, AttackFlags.CriticalStrike | AttackFlags.TrueDamage)]
    public void Critical_strikes_scale_the_damage_and_true_damage_only_flags_it(int critical, int trueDamage, AttackFlags flags)
    {
        Simulation simulation = Armed(out _);
        simulation.Controlled.CriticalStrikeChance = critical;
        simulation.Controlled.TrueDamageChance = trueDamage;

        // The aim point is 5 tiles from the hero, the same as the Range of the spear's step, so
        // the sent target can be compared with the aim point directly.
        Assert.True(simulation.Attack(new Vec2(5.5f, 0.5f), out _));

        AttackOutputData sent = simulation.SentAttacks.Single().Data;
        // Only a critical strike changes the scalar. With true damage alone it stays 1 and just
        // the flag differs.
        float scalar = critical > 0 ? Simulation.CriticalStrikeScalar : 1f;
        Assert.Equal((flags, Stat.DamageGiven(10, 10, StatusEffects.None, scalar)), (sent.Flags, sent.Damage));
        Assert.Equal((new Vec2(0.5f, 0.5f), new Vec2(5.5f, 0.5f), Spear), (sent.Coordinates, sent.TargetCoordinates, sent.AttackReference));
    }

    [Fact]
    public void Use_plays_the_ability_and_every_slot_of_the_same_ability_pays()
    {
        Simulation simulation = Armed(out _);
        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Spear, 1), default, new ItemValue(Tome, 1), new ItemValue(Boots, 1), new ItemValue(Twin, 1)))]));
        // Held by reference, so the charges set here reach the simulation and the values compared
        // after Use are the ones it wrote.
        ref CooldownState cooldowns = ref simulation.Controlled.Cooldowns;
        (cooldowns[2], cooldowns[3], cooldowns[4]) = (1000, 1000, 300);

        Assert.True(simulation.Use(2, new Vec2(3, 3), out string output));

        Assert.Equal(string.Empty, output);
        // The tome's cost of 400 is taken from the tome and from the twin of its ability, never below 0; the boots keep theirs.
        Assert.Equal((600, 1000, 0), (cooldowns[2], cooldowns[3], cooldowns[4]));
        // Twin pays because it shares the ability, but its own action must not run: Armored comes
        // from the tome, and Speedy would come from the twin.
        StatusEffects effects = simulation.Controlled.StatusEffects.ClientStatusEffects;
        Assert.True(effects.Has(StatusEffects.Armored));
        Assert.False(effects.Has(StatusEffects.Speedy));
    }

    [Fact]
    public void Use_fires_the_ability_event_of_the_slot_archetype_and_a_refused_use_plays_nothing()
    {
        Simulation simulation = Armed(out _);
        // Ring listens for AbilityAbility, the event for an ability used from an item of slot type
        // Ability, which is what the tome is.
        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Spear, 1), default, new ItemValue(Tome, 1), default, new ItemValue(Ring, 1)))]));
        // One below the tome's cost of 400, the largest charge that must still be refused.
        simulation.Controlled.Cooldowns[2] = 399;

        Assert.False(simulation.Use(2, new Vec2(3, 3), out string output));
        Assert.Equal("Not enough energy", output);
        // No effect from the tome or the ring and an untouched charge show that the refusal
        // happens before anything is played or paid.
        Assert.Equal((StatusEffects.None, 399), (simulation.Controlled.StatusEffects.ClientStatusEffects, simulation.Controlled.Cooldowns[2]));

        simulation.Controlled.Cooldowns[2] = 400;
        Assert.True(simulation.Use(2, new Vec2(3, 3), out _));
        StatusEffects effects = simulation.Controlled.StatusEffects.ClientStatusEffects;
        Assert.True(effects.Has(StatusEffects.Armored) && effects.Has(StatusEffects.Empowered));
    }

    [Fact]
    public void Consumed_food_fires_its_event_and_plays_its_consumable()
    {
        Simulation simulation = Armed(out TestBridge bridge);
        simulation.Batch((1, [new Inventory0Data(new Inventory(new ItemValue(Spear, 1), default, default, default, new ItemValue(Ring, 1)))]));
        // Lowered so that the apple's heal shows in full: 50 + 15 = 65.
        simulation.Controlled.Health = 50;

        simulation.Batch((1, [new ConsumedData(new Vec2(1, 1), Apple)]));
        Assert.Equal(65, simulation.Controlled.Health);
        Assert.True(simulation.Controlled.StatusEffects.ClientStatusEffects.Has(StatusEffects.Fury));

        // Fury has to go first, because the next check compares the whole mask. Healing alone then
        // also proves that a potion does not fire the FoodConsumed event.
        simulation.Controlled.StatusEffects.Remove(StatusEffects.Fury);
        simulation.Batch((1, [new ConsumedData(new Vec2(1, 1), Elixir)]));
        Assert.Equal(StatusEffects.Healing.GetMask(), simulation.Controlled.StatusEffects.ClientStatusEffects);

        // An undefined type is logged and otherwise ignored. Assert.Single also shows that the
        // apple and the elixir logged nothing.
        simulation.Batch((1, [new ConsumedData(new Vec2(1, 1), 999)]));
        Assert.Equal("Consumed unknown item type 999", Assert.Single(bridge.Logs));
    }

    /// <summary>
    /// Defines both lists for every test, so any of them can equip items from either one.
    /// </summary>
    private static TestBridge NewBridge()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define(s_items);
        bridge.Define(s_combatItems);
        return bridge;
    }

    // A controlled hero holding the spear, with a seeded random source; its next attack is due now.
    private static Simulation Armed(out TestBridge bridge)
    {
        bridge = NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        // Seed and inventory arrive as server records for entity 1, the way Attack depends on
        // them: without the seed it refuses, and without the spear there is no basic attack.
        simulation.Batch((1, [new RandomSeedData(7), new Inventory0Data(new Inventory(new ItemValue(Spear, 1), default, default, default, default))]));
        return simulation;
    }

    // Slot 0 empty handed, 1 empty, 2 a scroll, 3 boots with a dash, 4 a dagger that leaps; all slots charged.
    private static Simulation Equipped()
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());
        // Taken by reference so that the new Equips land in the simulation's own state. No random
        // seed is sent, so this setup suits CanUse checks and not attacks.
        ref EntityState entity = ref simulation.ControlledEntity;
        entity.Equips = new Inventory(default, default, new ItemValue(Scroll, 1), new ItemValue(Boots, 1), new ItemValue(Dagger, 1));
        for (int i = 0; i < CooldownState.Length; i++)
        {
            // 1000 is above every cost in s_items, the highest being 500, so a slot lacks energy
            // only where a test lowers its charge or raises the cost.
            simulation.Controlled.Cooldowns[i] = 1000;
        }

        return simulation;
    }
}
