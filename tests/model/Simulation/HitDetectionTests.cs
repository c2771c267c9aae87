/*
 * Checks when an attack may hit, whom it may hit, and what a hit does to the controlled character.
 * For outgoing attacks the tests create one with Shoot and ask HitStart and HitId, which answer
 * with a bool and a refusal text that shows which check failed first. For incoming ones they
 * create an attack with Received and pass it to HitBy, or let LateUpdateCombat find the hit.
 * Controlling prepares the knight and NewBridge the definitions and the map. The late step rarely
 * runs here, so a test that needs a live attack marks it by hand with MarkLive, and At moves the
 * clock together with the time of the last server batch.
 */
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Quarn.Model.Tests.Serialization;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

/// <summary>
/// Attacks are mostly created at time 1000. The flying ones cover 10 tiles a second, one tile per
/// 100 ms, so a bolt started at x 0.5 is at x 1.5 at time 1100.
/// </summary>
public class HitDetectionTests
{
    /// <summary>
    /// These type numbers are repeated as literals in the JSON of NewBridge and must be changed in
    /// both places.
    /// </summary>
    private const ushort Knight = 200;
    private const ushort Goblin = 201;
    private const ushort Warlord = 202;
    private const ushort Shooter = 220;
    private const ushort Charm = 230;

    // Attack indices of the shooter.
    private const byte Bolt = 0;
    private const byte Dart = 1;
    private const byte Pulse = 2;
    private const byte Blast = 3;
    private const byte Field = 4;
    private const byte Delayed = 5;
    private const byte Searing = 6;
    private const byte Snare = 7;
    private const byte Mend = 8;
    private const byte Flicker = 9;
    private const byte Endless = 10;

    /// <summary>
    /// Entity ids, separate from the object types above. Some tests add further ids such as 5 or
    /// Boss + 10, so a new constant must not collide with those.
    /// </summary>
    private const uint Me = 1;
    private const uint Foe = 2;
    private const uint Friend = 3;
    private const uint Boss = 4;

    private static readonly Vec2 s_myPosition = new(0.5f, 0.5f);
    /// <summary>
    /// Three tiles from the knight: a bolt needs 300 ms to get there, and Searing's radius of 3.5
    /// just covers the distance.
    /// </summary>
    private static readonly Vec2 s_foePosition = new(3.5f, 0.5f);

    [Fact]
    public void An_attack_may_hit_once_it_is_live_and_until_it_expires_or_collides()
    {
        Sim simulation = Controlling(NewBridge());
        uint bolt = Shoot(simulation, Bolt, s_foePosition);

        Assert.True(simulation.HitStart(bolt, out string output));
        Assert.Equal(string.Empty, output);

        // The bolt starts at 1000 and lives 1000 ms, so 2001 is the first millisecond after its
        // end.
        At(simulation, 2001);
        Assert.False(simulation.HitStart(bolt, out output));
        Assert.Equal("Attack has expired", output);

        // Created at 2001 with a delay of 200 ms and asked about at once, so the delay is still
        // running.
        uint delayed = Shoot(simulation, Delayed, s_foePosition);
        Assert.False(simulation.HitStart(delayed, out output));
        Assert.Equal("Attack not live", output);

        Assert.False(simulation.HitStart(999, out output));
        Assert.Equal("Attack not found", output);
    }

    [Fact]
    public void An_attack_that_has_run_into_a_wall_may_not_hit()
    {
        TestBridge bridge = NewBridge();
        bridge.SetTile(2, 0, TestBridge.Grass, TestBridge.Wall);
        Sim simulation = Controlling(bridge);
        uint bolt = Shoot(simulation, Bolt, s_foePosition);

        // After 160 ms the bolt has flown 1.6 tiles to x 2.1, just inside the wall tile that
        // begins at x 2.
        At(simulation, 1160);
        Assert.False(simulation.HitStart(bolt, out string output));
        // The wording is the game's own.
        Assert.Equal("Attack not collided", output);
    }

    /// <summary>
    /// Field stands still, lives 900 ms and reaches the foe one tile away, so the age of the last
    /// batch is the only thing that can refuse these hits. The limit itself, 500 ms, still passes.
    /// </summary>
    [Theory]
    [InlineData(500u, true)]
    [InlineData(501u, false)]
    public void Hits_are_refused_from_501_ms_without_a_server_batch(uint sinceBatch, bool allowed)
    {
        Sim simulation = Controlling(NewBridge());
        AddFoe(simulation, Foe, new Vec2(1.5f, 0.5f));
        uint field = Shoot(simulation, Field, s_myPosition);
        MarkLive(simulation, field);

        // Time is set directly because At would move LastReceivedTime along with it and the gap
        // would stay 0.
        simulation.Time = simulation.LastReceivedTime + sinceBatch;

        Assert.Equal(allowed, simulation.HitStart(field, out string startOutput));
        Assert.Equal(allowed, simulation.HitId(field, Foe, out _, out string hitOutput));
        Assert.Equal(allowed ? string.Empty : "Lagged Out", startOutput);
        Assert.Equal(allowed ? string.Empty : "Lagged Out", hitOutput);
    }

    [Fact]
    public void Hits_on_entities_that_may_not_be_hit_are_refused_in_order()
    {
        Sim simulation = Controlling(NewBridge());
        Vec2 near = new(1.5f, 0.5f);
        // Some targets break two rules, so the text shows which check comes first: this one is
        // both invincible and inactive and must be reported as invincible.
        AddFoe(simulation, Foe, near).StatusEffects = StatusEffects.Invincible.GetMask() | StatusEffects.Inactive.GetMask();
        AddFoe(simulation, 5, near).StatusEffects = StatusEffects.Inactive.GetMask();
        ref EntityState friend = ref AddFoe(simulation, Friend, near);
        friend.Hostile = false;
        // Also invincible, yet refused for not being hostile, which puts the hostility check
        // before the one for invincibility.
        friend.StatusEffects = StatusEffects.Invincible.GetMask();
        uint field = Shoot(simulation, Field, s_myPosition);
        MarkLive(simulation, field);

        Assert.Equal("Hit entity not found", Refusal(simulation, field, 99));
        Assert.Equal("Hit entity is not hostile", Refusal(simulation, field, Friend));
        Assert.Equal("Hit entity is invincible", Refusal(simulation, field, Foe));
        Assert.Equal("Hit entity is inactive", Refusal(simulation, field, 5));
        // Entity 5 would be refused as inactive, so the answer shows that the attack is looked up
        // before the entity's state is judged.
        Assert.Equal("Attack not found", Refusal(simulation, 999, 5));
        Assert.Empty(AttackHits(simulation, field));
    }

    [Fact]
    public void A_piercing_attack_hits_each_entity_once_and_a_non_piercing_one_only_its_first()
    {
        Sim simulation = Controlling(NewBridge());
        AddFoe(simulation, Foe, new Vec2(1.5f, 0.5f));
        AddFoe(simulation, 5, new Vec2(0.5f, 1.5f));
        uint field = Shoot(simulation, Field, s_myPosition);
        uint blast = Shoot(simulation, Blast, s_myPosition);
        MarkLive(simulation, field);
        MarkLive(simulation, blast);

        Assert.True(simulation.HitId(field, Foe, out Vec2 hitVector, out string output));
        Assert.Equal(string.Empty, output);
        // The vector runs from the attack to the entity: (1.5, 0.5) minus (0.5, 0.5) is (1, 0).
        Assert.Equal(new Vec2(1f, 0f), hitVector);
        Assert.Equal("Hit entity already hit", Refusal(simulation, field, Foe));
        Assert.True(simulation.HitId(field, 5, out _, out _));

        // Blast is defined with Pierces false, so its first hit uses it up. Hitting the same foe
        // again also gives the pierce text, not the "already hit" one, so the pierce check comes
        // first.
        Assert.True(simulation.HitId(blast, Foe, out _, out _));
        Assert.Equal("Attack doest not pierce", Refusal(simulation, blast, 5));
        Assert.Equal("Attack doest not pierce", Refusal(simulation, blast, Foe));
        Assert.Equal([Foe], AttackHits(simulation, blast));
    }

    /// <summary>
    /// For Pulse the phase is the elapsed time divided by 300. It steps at 300 and 600, and each
    /// step lets the foe be hit once more. At 900 the division gives 3, but the phase is held at 2,
    /// so no fourth hit is allowed.
    /// </summary>
    [Theory]
    // Lifetime 900 over 3 hits: phases of 300 ms, the last one lasting to the end.
    [InlineData(Pulse, new uint[] { 100, 200, 299, 300, 599, 600, 900 }, new[] { true, false, false, true, false, true, false })]
    // A lifetime shorter than the hit count, and hit count 0: period 0, one phase for the whole life.
    [InlineData(Flicker, new uint[] { 0, 1, 2 }, new[] { true, false, false })]
    [InlineData(Endless, new uint[] { 100, 500, 900 }, new[] { true, false, false })]
    [InlineData(Field, new uint[] { 100, 500, 900 }, new[] { true, false, false })]
    public void Multi_hit_attacks_allow_one_more_hit_per_phase(byte attack, uint[] timeDeltas, bool[] hits)
    {
        Sim simulation = Controlling(NewBridge());
        AddFoe(simulation, Foe, new Vec2(1.5f, 0.5f));
        uint id = Shoot(simulation, attack, s_myPosition);
        MarkLive(simulation, id);

        for (int i = 0; i < timeDeltas.Length; i++)
        {
            // At keeps the batch time level with the clock; without that, the samples beyond 500
            // ms would be refused as lagged out.
            At(simulation, 1000 + timeDeltas[i]);
            Assert.True(hits[i] == simulation.HitId(id, Foe, out _, out string output), $"at {timeDeltas[i]} ms: {output}");
            Assert.Equal(hits[i] ? string.Empty : "Hit entity already hit", output);
        }

        // Three hits mean phases 0 to 2, so a higher value would show that the end of the lifetime
        // opened a phase of its own.
        Assert.True(simulation.TryGetAttack(id, out _).HitPhase <= 2);
    }

    [Fact]
    public void A_miss_reports_the_positions_in_the_hit_check_text()
    {
        // German formatting writes 3,5 for 3.5. Running under that culture proves that the text
        // does not depend on the machine's settings.
        NodeFixtures.WithCulture("de-DE", () =>
        {
            Sim simulation = Controlling(NewBridge());
            AddFoe(simulation, Foe, s_foePosition);
            uint bolt = Shoot(simulation, Bolt, s_foePosition);
            MarkLive(simulation, bolt);
            // After 100 ms the bolt is at (1.5, 0.5), two tiles short of the foe and well outside
            // its radius of 0.5.
            At(simulation, 1100);

            Assert.False(simulation.HitId(bolt, Foe, out Vec2 hitVector, out string output));

            Assert.Equal(
                "Hit entity failed hitcheck: " + bolt + " \nTime: 1100 \nEntity Position: (3.5, 0.5) \nAttack Position: (1.5, 0.5) \n"
                + "Attack Entity Position: (0.5, 0.5) \nControlled Position: (0.5, 0.5)",
                output);
            // The vector from the attack to the entity is given also for a miss.
            Assert.Equal(new Vec2(2f, 0f), hitVector);
            Assert.Empty(AttackHits(simulation, bolt));
        });
    }

    [Fact]
    public void A_flying_bolt_hits_when_it_reaches_the_entity()
    {
        Sim simulation = Controlling(NewBridge());
        AddFoe(simulation, Foe, s_foePosition);
        uint bolt = Shoot(simulation, Bolt, s_foePosition);
        MarkLive(simulation, bolt);

        // After 300 ms the bolt has flown the three tiles and sits exactly on the foe, which makes
        // the hit vector zero.
        At(simulation, 1300);

        Assert.True(simulation.HitId(bolt, Foe, out Vec2 hitVector, out string output), output);
        Assert.Equal(Vec2.Zero, hitVector);
    }

    [Fact]
    public void One_tile_along_the_line_that_lets_attacks_through_is_enough_for_a_hit()
    {
        // The same line-of-sight rule as the server's: a wall between attack and entity does not stop the hit
        // while some tile of the line, its ends included, lets attacks through.
        TestBridge bridge = NewBridge();
        // Tiles 1 and 2 are walls while the ends, 0 and 3, stay grass. Searing neither moves nor
        // collides, so the walls count only for the line of sight.
        bridge.SetTile(1, 0, TestBridge.Grass, TestBridge.Wall);
        bridge.SetTile(2, 0, TestBridge.Grass, TestBridge.Wall);
        Sim simulation = Controlling(bridge);
        AddFoe(simulation, Foe, s_foePosition);
        uint searing = Shoot(simulation, Searing, s_myPosition);
        MarkLive(simulation, searing);

        Assert.True(simulation.HitId(searing, Foe, out _, out string output), output);

        // With every tile of the line a wall, nothing gets through.
        bridge.SetTile(0, 0, TestBridge.Grass, TestBridge.Wall);
        bridge.SetTile(3, 0, TestBridge.Grass, TestBridge.Wall);
        // A fresh attack is needed because the first has already hit this foe and would be refused
        // for that before the line of sight is looked at.
        uint again = Shoot(simulation, Searing, s_myPosition);
        MarkLive(simulation, again);
        Assert.False(simulation.HitId(again, Foe, out _, out output));
        Assert.StartsWith("Hit entity failed hitcheck: ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_entity_of_an_unknown_type_is_not_hit_and_nothing_throws()
    {
        Sim simulation = Controlling(NewBridge());
        // No definition has type 999. The foe stands within Field's radius, so it is the missing
        // definition that makes the hit check fail.
        AddFoe(simulation, Foe, new Vec2(1.5f, 0.5f)).ObjectType = 999;
        uint field = Shoot(simulation, Field, s_myPosition);
        MarkLive(simulation, field);

        Assert.False(simulation.HitId(field, Foe, out _, out string output));
        Assert.StartsWith("Hit entity failed hitcheck: ", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The amounts are powers of two, so a total names exactly the triggers that fired: a critical
    /// strike with true damage on the boss gives 1 + 2 + 4 = 7.
    /// </summary>
    [Theory]
    // Heals of 1, 2 and 4 mark the boss, critical-strike and true-damage triggers.
    [InlineData(Foe, Field, AttackFlags.None, 0)]
    [InlineData(Boss, Field, AttackFlags.None, 1)]
    [InlineData(Foe, Field, AttackFlags.CriticalStrike, 2)]
    [InlineData(Boss, Field, AttackFlags.CriticalStrike | AttackFlags.TrueDamage, 7)]
    // Only a beneficial attack reaches an invulnerable boss, and it fires no boss trigger.
    [InlineData(Boss + 10, Mend, AttackFlags.TrueDamage, 4)]
    public void A_confirmed_hit_fires_the_boss_critical_strike_and_true_damage_triggers(uint target, byte attack, AttackFlags flags, int healed)
    {
        Sim simulation = Controlling(NewBridge(), equips: Charm);
        AddFoe(simulation, Foe, new Vec2(1.5f, 0.5f));
        AddFoe(simulation, Boss, new Vec2(1.5f, 0.5f)).ObjectType = Warlord;
        ref EntityState shielded = ref AddFoe(simulation, Boss + 10, new Vec2(1.5f, 0.5f));
        shielded.ObjectType = Warlord;
        shielded.StatusEffects = StatusEffects.Invulnerable.GetMask();
        // Heal counts only health gained, so the knight needs room; at full health every total
        // would be 0.
        simulation.Controlled.Health = 50;
        uint id = Shoot(simulation, attack, s_myPosition, flags);
        MarkLive(simulation, id);

        Assert.True(simulation.HitId(id, target, out _, out string output), output);

        // Mend carries a heal of 5 in its own on-hit list. A total of 4 shows that this heal does
        // not go to the knight who fired it.
        Assert.Equal(healed, simulation.Controlled.Heal);
        // A refused hit fires nothing.
        Assert.False(simulation.HitId(id, target, out _, out _));
        Assert.Equal(healed, simulation.Controlled.Heal);
    }

    /// <summary>
    /// Foe is never added as an entity here, so the damager must come from the attack itself: the
    /// id of its owner and the type of the object that defines it.
    /// </summary>
    [Fact]
    public void An_unblocked_hit_hurts_and_names_the_attacker()
    {
        Sim simulation = Controlling(NewBridge());
        ref LiveAttack attack = ref Received(simulation, Bolt);

        simulation.HitBy(in attack);

        Assert.Equal(80, simulation.Controlled.Health);
        Assert.Equal(20, simulation.Controlled.Damage);
        Assert.Equal(new Damager(Foe, Shooter), simulation.Controlled.LastDamager);
        Assert.False(simulation.Controlled.Blocked);
        Assert.Empty(simulation.AdditionalDamage);
    }

    [Fact]
    public void A_blocked_hit_does_no_damage_fires_the_block_trigger_and_runs_the_on_hit_actions_as_blocked()
    {
        Sim simulation = Controlling(NewBridge(), equips: Charm);
        // Chances and the reflected share are counted in thousandths, so 1000 makes the block
        // certain whatever the seeded draw gives.
        simulation.Controlled.BlockChance = 1000;
        // Half the damage would be reflected from an unblocked hit, so the empty report further
        // down really tests the block.
        simulation.Controlled.AttackReflectPercent = 500;
        simulation.Controlled.Health = 50;
        ref LiveAttack attack = ref Received(simulation, Snare);

        simulation.HitBy(in attack);

        Assert.True(simulation.Controlled.Blocked);
        Assert.Equal(0, simulation.Controlled.Damage);
        // The block trigger heals 1000; nothing is reflected from a blocked hit.
        Assert.Equal(100, simulation.Controlled.Health);
        Assert.Empty(simulation.AdditionalDamage);
        // The on-hit status effect lands; the damage over time is skipped for a blocked hit.
        StatusEffects effects = simulation.Controlled.StatusEffects.CombinedStatusEffects;
        Assert.True(effects.Has(StatusEffects.Slowed));
        Assert.False(effects.Has(StatusEffects.Burning));
        Assert.Equal(0, simulation.DamageOverTimeContexts.Count);
    }

    /// <summary>
    /// Both chances are at 1000, and only the TargetPlayers flag in Dart's definition lets the full
    /// 20 through. With Bolt the same setup would be blocked.
    /// </summary>
    [Fact]
    public void An_attack_aimed_at_players_is_never_blocked_or_absorbed()
    {
        Sim simulation = Controlling(NewBridge());
        simulation.Controlled.BlockChance = 1000;
        simulation.Controlled.AttackAbsorbChance = 1000;
        ref LiveAttack attack = ref Received(simulation, Dart);

        simulation.HitBy(in attack);

        Assert.False(simulation.Controlled.Blocked);
        Assert.Equal(80, simulation.Controlled.Health);
    }

    [Fact]
    public void Before_the_seed_arrives_a_hit_is_neither_blocked_nor_absorbed()
    {
        // Without SeedRandom there is nothing to draw from, and even a certain chance counts as
        // failed, so the hit does its normal 20.
        Sim simulation = Controlling(NewBridge(), seeded: false);
        simulation.Controlled.BlockChance = 1000;
        simulation.Controlled.AttackAbsorbChance = 1000;
        ref LiveAttack attack = ref Received(simulation, Bolt);

        simulation.HitBy(in attack);

        Assert.False(simulation.Controlled.Blocked);
        Assert.Equal(80, simulation.Controlled.Health);
    }

    /// <summary>
    /// Counterpart to the blocked case: with the same attack the damage over time now starts and
    /// brings its Burning effect with it.
    /// </summary>
    [Fact]
    public void An_unblocked_on_hit_list_starts_its_damage_over_time()
    {
        Sim simulation = Controlling(NewBridge());
        ref LiveAttack attack = ref Received(simulation, Snare);

        simulation.HitBy(in attack);

        Assert.Equal(1, simulation.DamageOverTimeContexts.Count);
        Assert.True(simulation.Controlled.StatusEffects.CombinedStatusEffects.Has(StatusEffects.Burning));
    }

    /// <summary>
    /// The share is damage * reflect / 1000 in whole numbers. A share that comes to 0, as with 999
    /// * 1 / 1000, is still reported as an entry. The knight loses the full damage either way.
    /// </summary>
    [Theory]
    [InlineData(250, 10, 2)] // 2500 / 1000 truncated
    [InlineData(1000, 10, 10)]
    [InlineData(999, 1, 0)]
    public void Reflection_sends_its_share_of_the_damage_back_to_the_attacker(int reflect, ushort damage, ushort expected)
    {
        Sim simulation = Controlling(NewBridge());
        simulation.Controlled.AttackReflectPercent = reflect;
        ref LiveAttack attack = ref Received(simulation, Bolt, damage);

        simulation.HitBy(in attack);

        Assert.Equal((Foe, expected), Assert.Single(simulation.AdditionalDamage));
        Assert.Equal(100 - damage, simulation.Controlled.Health);
    }

    /// <summary>
    /// 40000 * 2000 / 1000 is 80000, above the 65535 a ushort holds. In the second row the product
    /// is 4294967294, which 32-bit signed arithmetic would turn into -2, so it has to be computed
    /// wider before the cap is applied.
    /// </summary>
    [Theory]
    [InlineData(2000, 40000)] // twice the damage of a heavy hit
    [InlineData(int.MaxValue, 2)] // a product beyond 32 bits
    public void Reflection_beyond_what_the_report_holds_is_capped_instead_of_wrapping(int reflect, ushort damage)
    {
        Sim simulation = Controlling(NewBridge());
        simulation.Controlled.AttackReflectPercent = reflect;
        ref LiveAttack attack = ref Received(simulation, Bolt, damage);

        simulation.HitBy(in attack);

        Assert.Equal((Foe, ushort.MaxValue), Assert.Single(simulation.AdditionalDamage));
    }

    /// <summary>
    /// Absorbing turns the hit's 10 into a heal, 50 to 60, with no damage counted. Reflection still
    /// works from the same 10: 10 * 250 / 1000 is 2.
    /// </summary>
    [Fact]
    public void An_absorbed_hit_heals_by_its_damage_and_still_reflects()
    {
        Sim simulation = Controlling(NewBridge());
        simulation.Controlled.AttackAbsorbChance = 1000;
        simulation.Controlled.AttackReflectPercent = 250;
        simulation.Controlled.Health = 50;
        ref LiveAttack attack = ref Received(simulation, Bolt, 10);

        simulation.HitBy(in attack);

        Assert.Equal(60, simulation.Controlled.Health);
        Assert.Equal(10, simulation.Controlled.Heal);
        Assert.Equal(0, simulation.Controlled.Damage);
        Assert.Equal((Foe, (ushort)2), Assert.Single(simulation.AdditionalDamage));
    }

    [Fact]
    public void A_received_attack_that_reaches_the_character_hits_once_and_ends()
    {
        Sim simulation = Controlling(NewBridge());
        AddFoe(simulation, Foe, s_foePosition);
        simulation.CreateAttack(
            Foe, 0f, s_foePosition, s_foePosition, s_myPosition, Definition(simulation), Descriptor(simulation, Bolt), 20, true, AttackFlags.None);

        // After 100 ms the bolt has come from x 3.5 to x 2.5, still two tiles from the knight, so
        // the step must keep it and do no harm.
        At(simulation, 1100);
        simulation.LateUpdateCombat();
        Assert.Equal(1, simulation.AttackCount);
        Assert.Equal(100, simulation.Controlled.Health);

        // At 300 ms it reaches x 0.5. The step applies the hit and removes the attack in the same
        // pass, so it cannot hit twice.
        At(simulation, 1300);
        simulation.LateUpdateCombat();
        Assert.Equal(0, simulation.AttackCount);
        Assert.Equal(80, simulation.Controlled.Health);
    }

    [Fact]
    public void A_character_dead_on_the_private_side_is_never_hit()
    {
        Sim simulation = Controlling(NewBridge());
        ref LiveAttack attack = ref Received(simulation, Field);
        attack.Live = true;
        // Shows first that this attack would hit, so the refusals below can only come from the
        // Dead flag. Asking does no damage: health is still 100 at the end.
        Assert.True(simulation.IsControlledHitBy(ref attack));

        simulation.Private.Dead = true;

        Assert.False(simulation.IsControlledHitBy(ref attack));
        Assert.False(simulation.HitCheck(ref attack));
        Assert.Equal(100, simulation.Controlled.Health);
    }

    /// <summary>
    /// The position of an entry in Shooter's Attacks list is its attack index. Inserting or
    /// reordering entries silently changes what Bolt, Dart and the other index constants refer to,
    /// so new attacks belong at the end.
    /// </summary>
    private static TestBridge NewBridge()
    {
        TestBridge bridge = new();
        bridge.Define(
            """
            {"class": "character", "Type": 200, "Name": "Knight", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
             "Stats": {"MaxHealth": 100}}
            """,
            """{"class": "enemy", "Type": 201, "Name": "Goblin", "Stats": {"MaxHealth": 50}}""",
            """{"class": "enemy", "Type": 202, "Name": "Warlord", "Archetype": "Encounter", "Stats": {"MaxHealth": 500}}""",
            """
            {"class": "object", "Type": 220, "Name": "Shooter", "Attacks": [
              {"Type": "Projectile", "Speed": 10, "Lifetime": 1000, "Damage": 20, "Radius": 0.5},
              {"Type": "Projectile", "Speed": 10, "Lifetime": 1000, "Damage": 20, "Radius": 0.5, "TargetPlayers": true},
              {"Type": "Projectile", "Speed": 0, "Lifetime": 900, "HitCount": 3, "Damage": 5, "Radius": 1, "Collides": false},
              {"Type": "Projectile", "Speed": 0, "Lifetime": 900, "Damage": 5, "Radius": 1.5, "Collides": false, "Pierces": false},
              {"Type": "Projectile", "Speed": 0, "Lifetime": 900, "Damage": 5, "Radius": 1, "Collides": false},
              {"Type": "Projectile", "Speed": 10, "Lifetime": 1000, "Damage": 20, "Delay": 200},
              {"Type": "Projectile", "Speed": 0, "Lifetime": 900, "Damage": 5, "Radius": 3.5, "Collides": false},
              {"Type": "Projectile", "Speed": 0, "Lifetime": 900, "Damage": 20, "Radius": 1, "Collides": false, "OnHit": [
                {"class": "StatusEffect", "Type": "Slowed", "Duration": 500},
                {"class": "DamageOverTime", "Damage": 5, "Ticks": 2, "TickRate": 500, "StatusEffect": "Burning", "Duration": 1000}
              ]},
              {"Type": "Projectile", "Speed": 0, "Lifetime": 900, "Damage": 0, "Radius": 1, "Collides": false, "OnHit": [
                {"class": "Heal", "Amount": 5}
              ]},
              {"Type": "Projectile", "Speed": 0, "Lifetime": 2, "HitCount": 3, "Damage": 5, "Radius": 1, "Collides": false},
              {"Type": "Projectile", "Speed": 0, "Lifetime": 900, "HitCount": 0, "Damage": 5, "Radius": 1, "Collides": false}
            ]}
            """,
            """
            {"class": "item", "Type": 230, "Name": "Charm", "SlotType": "Accessory", "Modifiers": [
              {"class": "Trigger", "Events": ["BossHit"], "Actions": [{"class": "Heal", "Amount": 1}]},
              {"class": "Trigger", "Events": ["CriticalStrike"], "Actions": [{"class": "Heal", "Amount": 2}]},
              {"class": "Trigger", "Events": ["TrueDamage"], "Actions": [{"class": "Heal", "Amount": 4}]},
              {"class": "Trigger", "Events": ["Block"], "Actions": [{"class": "Heal", "Amount": 1000}]}
            ]}
            """);
        // Grass covers the area the tests use, so movement and line of sight are free unless a
        // test places a wall with SetTile.
        bridge.Fill(-10, -10, 10, 10, TestBridge.Grass);
        return bridge;
    }

    /// <summary>A simulation at time 1000 controlling a knight at (0.5, 0.5) with 100 health, its draws seeded.</summary>
    private static Sim Controlling(TestBridge bridge, ushort equips = 0, bool seeded = true)
    {
        Sim simulation = new(200, server: false);
        simulation.Setup(bridge, 1000);
        if (seeded)
        {
            simulation.SeedRandom(7);
        }

        // The entity record must exist before it can be fetched and filled in, and it must be
        // complete before PostHandle takes control, because Controlled gets its health, position
        // and equipment from it.
        simulation.HandleEntity(Me);
        ref EntityState me = ref simulation.GetEntityById(Me);
        me.ObjectType = Knight;
        me.ServerHealth = 100;
        me.PositionInterpolator.Goto(s_myPosition, simulation.Time);
        if (equips != 0)
        {
            // Slot 4 is the fifth entry of the knight's SlotTypes, Accessory, which matches the
            // charm's SlotType.
            me.Equips.SetItemValue(4, new ItemValue(equips, 1));
        }

        // Only PostHandle acts on the requested id. The two asserts after it stop a test early if
        // control was not taken or the position did not arrive.
        simulation.NextControlledId = Me;
        simulation.PostHandle();
        Assert.Equal(Me, simulation.ControlledId);
        Assert.Equal(s_myPosition, simulation.Controlled.Move.Coordinates);
        return simulation;
    }

    /// <summary>
    /// Returns a reference to the stored record, so a test can change the type, hostility or
    /// effects of the entity in place. The Goto at the current time puts it at the position at
    /// once.
    /// </summary>
    private static ref EntityState AddFoe(Sim simulation, uint id, Vec2 position)
    {
        simulation.HandleEntity(id);
        ref EntityState entity = ref simulation.GetEntityById(id);
        entity.ObjectType = Goblin;
        entity.Hostile = true;
        entity.ServerHealth = 50;
        entity.PositionInterpolator.Goto(position, simulation.Time);
        return ref entity;
    }

    /// <summary>An attack of the controlled character from its position toward <paramref name="target"/>.</summary>
    private static uint Shoot(Sim simulation, byte index, Vec2 target, AttackFlags flags = AttackFlags.None)
    {
        // Owner is the knight, and the path starts at its own position. Damage is the descriptor's
        // minimum, which keeps the results free of chance.
        AttackDescriptor descriptor = Descriptor(simulation, index);
        return simulation.CreateAttack(
            Me, 0f, s_myPosition, s_myPosition, target, Definition(simulation), descriptor, descriptor.MinDamage, false, flags);
    }

    /// <summary>An attack of the foe aimed at the controlled character, its path starting where the character stands.</summary>
    private static ref LiveAttack Received(Sim simulation, byte index, ushort? damage = null)
    {
        // Without a damage argument the defined value is used, for example 20 for Bolt. As the
        // path starts on the knight, a test need not wait for the attack to arrive.
        AttackDescriptor descriptor = Descriptor(simulation, index);
        uint id = simulation.CreateAttack(
            Foe, 0f, s_myPosition, s_foePosition, s_myPosition, Definition(simulation), descriptor, damage ?? descriptor.MinDamage, true, AttackFlags.None);
        return ref simulation.TryGetAttack(id, out _);
    }

    /// <summary>
    /// The null-forgiving operator holds only for a bridge from NewBridge, which defines Shooter.
    /// </summary>
    private static ObjectDefinition Definition(Sim simulation) => simulation.Bridge.GetDefinition(Shooter)!;

    private static AttackDescriptor Descriptor(Sim simulation, byte index) => Definition(simulation).GetAttackDescriptor(index)!;

    /// <summary>The attack as the late step leaves it once its delay has passed.</summary>
    private static void MarkLive(Sim simulation, uint id)
    {
        // Taken by reference so that setting Live changes the stored attack and not a copy.
        // Asserting that it was found keeps a wrong id from passing unnoticed.
        ref LiveAttack attack = ref simulation.TryGetAttack(id, out bool found);
        Assert.True(found);
        attack.Live = true;
    }

    /// <summary>Moves the clock, with a server batch just received.</summary>
    private static void At(Sim simulation, uint time)
    {
        simulation.Time = time;
        // Without this a jump of more than 500 ms, such as the one from 1000 to 2001, would be
        // refused as "Lagged Out" before the rule under test is reached.
        simulation.LastReceivedTime = time;
    }

    /// <summary>
    /// Asserts the refusal as well as returning its text, so a hit that unexpectedly succeeds fails
    /// here and not in the comparison of the texts.
    /// </summary>
    private static string Refusal(Sim simulation, uint attackId, uint entityId)
    {
        Assert.False(simulation.HitId(attackId, entityId, out _, out string output));
        return output;
    }

    /// <summary>
    /// Sorted so that comparisons do not depend on the order in which the hits are stored.
    /// </summary>
    private static uint[] AttackHits(Sim simulation, uint attackId) => [.. simulation.TryGetAttack(attackId, out _).Hits.Order()];
}
