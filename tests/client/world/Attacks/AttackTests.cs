/*
 * Runs attacks through a real world and checks their ids, hit timing, targeting, network messages,
 * allocation and clean-up. Most tests call Arm to define the content, place targets with AddTarget
 * or spawned entities, start attacks with Fire and advance time with f.Core.Step. Results are read
 * from the attack table, each target's HitAges, the shown views and the messages the fixture
 * collects. Hittables are cached for a step, so the order of adding, querying and stepping matters
 * throughout.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Seams;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Attacks;

public sealed class AttackTests
{
    /// <summary>
    /// These numbers must match the Type values in the definitions that Arm makes.
    /// </summary>
    private const ushort Goblin = 200;
    private const ushort Knight = 100;
    private const ushort Weapon = 110;

    /// <summary>
    /// Defines the ground, wall, enemy and character, and returns a wand whose single attack is the
    /// given JSON object. The text is spliced between the brackets of Attacks, so it must be one
    /// complete object.
    /// </summary>
    private static ObjectDefinition Arm(LifeFixture f, string attack)
    {
        f.Core.Define("""{"class": "ground", "Type": 1, "Name": "Grass"}""");
        f.Core.Define("""{"class": "object", "Type": 2, "Name": "Wall", "DisableFlags": ["WalkablePlayer", "WalkableEnemy", "Passthrough"]}""");
        f.Core.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin", "Stats": {"MaxHealth": 100, "Defense": 0}}""");
        f.Core.Define("""{"class": "character", "Type": 100, "Name": "Knight", "Stats": {"MaxHealth": 100}}""");
        return f.Core.Define("""{"class": "item", "Type": 110, "Name": "Wand", "SlotType": "Sword", "Attacks": [""" + attack + "]}");
    }

    /// <summary>
    /// Starts the sender's first attack, so the sender needs at least one. The mask says whom to
    /// hit: spawned goblins are marked Enemy, the dummies from AddTarget are Npc, and a call aimed
    /// at dummies must pass that mask.
    /// </summary>
    private static void Fire(LifeFixture f, ObjectDefinition sender, uint id, uint owner, Vec2 from, Vec2 to, EntityMasks mask = EntityMasks.Enemy) =>
        f.World.AttackSystem.CreateAttack(new AttackStart(mask, id, owner, sender, sender.GetAttackDescriptor(0)!, from, to, from, 30, 0, AttackFlags.None));

    [Fact]
    public void A_fan_takes_consecutive_ids_that_skip_zero_and_shots_that_start_together_sound_once()
    {
        using var f = new LifeFixture();
        var wand = Arm(f, """{"Type": "Projectile", "Count": 3, "Gap": 10, "GapDelay": 100, "GapDirection": "Clockwise", "SfxPeriod": 150, "Lifetime": 500, "Speed": 5}""");

        Fire(f, wand, 7, 0, new Vec2(5, 5), new Vec2(9, 5));
        // Starting at the largest id makes the count wrap within the fan: the second shot would
        // get 0 and takes 1 instead, the third takes 2.
        Fire(f, wand, uint.MaxValue, 0, new Vec2(5, 5), new Vec2(9, 5));

        Assert.Equal([7u, 8u, 9u, uint.MaxValue, 1u, 2u], f.World.AttackSystem.Attacks.ToArray().Select(a => a.LiveAttack.Id));
        // Gap delays 0, 100, 200 over a period of 150 make slots 0, 0, 1: the second shot is silent.
        Assert.Equal([true, false, true], f.Shown.Views.Take(3).Select(v => v.PlaysSfx));
        Assert.Equal([0u, 100u, 200u], f.World.AttackSystem.Attacks.ToArray().Take(3).Select(a => a.LiveAttack.Delay));
    }

    [Fact]
    public void Three_hit_phases_of_a_900_ms_attack_hit_the_same_target_once_each()
    {
        using var f = new LifeFixture();
        // HitCount 3 splits the 900 ms lifetime into phases of 300 ms, and a target can be hit
        // once in each. That gives the ranges 0 to 299, 300 to 599 and 600 to 900 below.
        var wand = Arm(f, """{"Type": "Aoe", "Cancellable": false, "TargetPlayers": false, "Lifetime": 900, "HitCount": 3, "Speed": 0, "Radius": 1, "Collides": false}""");
        var target = AddTarget(f, new Vec2(5, 5));

        Fire(f, wand, 0, 0, new Vec2(5, 5), new Vec2(6, 5), EntityMasks.Npc);
        // Enough steps to outlast the lifetime, which the empty table and the expired view
        // confirm.
        for (int i = 0; i < 25; i++)
        {
            f.Core.Step();
        }

        Assert.Equal(3, target.HitAges.Count);
        Assert.InRange(target.HitAges[0], 0u, 299u);
        Assert.InRange(target.HitAges[1], 300u, 599u);
        Assert.InRange(target.HitAges[2], 600u, 900u);
        Assert.Equal(0, f.World.AttackSystem.Attacks.Length);
        Assert.True(f.Shown.Views[0].Expired);
    }

    [Fact]
    public void A_piercing_attack_hits_every_target_once_and_a_plain_one_ends_at_its_first()
    {
        using var f = new LifeFixture();
        var wand = Arm(f, """{"Type": "Aoe", "Cancellable": false, "TargetPlayers": false, "Lifetime": 900, "Speed": 0, "Radius": 2, "Pierces": true}""");
        f.Core.Define("""{"class": "item", "Type": 111, "Name": "Club", "SlotType": "Sword", "Attacks": [{"Type": "Aoe", "Cancellable": false, "TargetPlayers": false, "Lifetime": 900, "Speed": 0, "Radius": 2, "Pierces": false}]}""");
        var club = f.Core.Definitions.Get(111)!;
        var a = AddTarget(f, new Vec2(5, 5));
        var b = AddTarget(f, new Vec2(5.5f, 5));

        Fire(f, wand, 0, 0, new Vec2(5, 5), new Vec2(6, 5), EntityMasks.Npc);
        f.Core.Step();
        // The second step shows that a target still in range is not hit again in the same phase.
        f.Core.Step();
        Assert.Equal((1, 1), (a.HitAges.Count, b.HitAges.Count));
        // Piercing leaves the attack alive after two hits, so it is still in the table when the
        // club is fired.
        Assert.Equal(1, f.World.AttackSystem.Attacks.Length);

        Fire(f, club, 0, 0, new Vec2(5, 5), new Vec2(6, 5), EntityMasks.Npc);
        f.Core.Step();
        // One hit each from the wand plus a single one from the club. Which of the two targets the
        // club reaches first is left open, so only the sum is checked.
        Assert.Equal(3, a.HitAges.Count + b.HitAges.Count);
        // The one left is the wand's attack; the club's ended with its hit.
        Assert.Equal(1, f.World.AttackSystem.Attacks.Length);
    }

    [Fact]
    public void A_wall_between_the_attack_and_its_target_shields_the_target()
    {
        using var f = new LifeFixture();
        var wand = Arm(f, """{"Type": "Aoe", "Cancellable": false, "TargetPlayers": false, "Lifetime": 300, "Speed": 0, "Radius": 4}""");
        // Both targets stand 3 units from the attack, inside its radius of 4, so only the wall on
        // tile (7, 5) can explain a difference between them.
        var shielded = AddTarget(f, new Vec2(8.5f, 5.5f));
        var open = AddTarget(f, new Vec2(5.5f, 8.5f));
        f.Map.Walls.Add(new Int2(7, 5));

        Fire(f, wand, 0, 0, new Vec2(5.5f, 5.5f), new Vec2(6, 5), EntityMasks.Npc);
        f.Core.Step();

        Assert.Empty(shielded.HitAges);
        Assert.Single(open.HitAges);
        // The same wall seen through the queries: it blocks attacks and walking along the row,
        // while the open column stays walkable.
        Assert.True(f.World.Queries.BlockAttack(new Int2(5, 5), new Int2(8, 5)));
        Assert.False(f.World.Queries.CanWalk(new Int2(5, 5), new Int2(8, 5)));
        Assert.True(f.World.Queries.CanWalk(new Int2(5, 5), new Int2(5, 8)));
    }

    [Fact]
    public void The_players_hits_on_two_entities_send_one_start_and_two_ids_and_nothing_while_lagged_out()
    {
        using var f = new LifeFixture();
        // Twenty hits over 2000 ms make phases of 100 ms, so the attack can strike the same
        // goblins again after the lag begins.
        var wand = Arm(f, """{"Type": "Aoe", "Cancellable": false, "TargetPlayers": false, "Lifetime": 2000, "HitCount": 20, "Speed": 0, "Radius": 3}""");
        var player = f.Player(1, Knight, 5, 5);
        var a = f.Spawn(2, Goblin, 6, 5);
        var b = f.Spawn(3, Goblin, 5, 6);
        a.IdentityMask = EntityMasks.Enemy;
        b.IdentityMask = EntityMasks.Enemy;
        // Drops whatever spawning has pushed, so the lists below hold only what the attack causes.
        f.Pushed.Clear();
        f.Events.Clear();

        Fire(f, wand, 0, player.EntityId, new Vec2(5, 5), new Vec2(6, 5));
        // Each step given a batch counts as hearing from the server; the bare steps further down
        // do not.
        f.Core.Step(() => f.Core.Batch());

        Assert.Equal(["HitStartData", "HitIdData", "HitIdData"], f.Pushed.Select(p => p.GetType().Name));
        Assert.Equal([2u, 3u], f.Pushed.OfType<HitIdData>().Select(h => h.EntityId));
        Assert.Equal(2, f.Events.Count(e => e.StartsWith("flash ", StringComparison.Ordinal)));

        // No batch for more than half a second: the simulation is lagged out.
        for (int i = 0; i < 12; i++)
        {
            f.Core.Step();
        }
        Assert.True(f.World.Simulation.IsLaggedOut);
        // Cleared only once the lag is certain, since steps before that point may still have sent
        // hits.
        f.Pushed.Clear();
        f.Events.Clear();
        for (int i = 0; i < 3; i++)
        {
            f.Core.Step();
        }
        Assert.Empty(f.Pushed);
        // Hits keep flashing locally while nothing is sent, so the empty list above means withheld
        // messages and not missing hits.
        Assert.True(f.Events.Count(e => e.StartsWith("flash ", StringComparison.Ordinal)) >= 2);
    }

    [Fact]
    public void An_attack_on_players_hits_only_the_controlled_and_a_cancellable_one_dies_with_its_stunned_owner()
    {
        using var f = new LifeFixture();
        var wand = Arm(f, """{"Type": "Aoe", "Lifetime": 900, "Speed": 0, "Radius": 3, "TargetPlayers": true, "Delay": 200, "Cancellable": true}""");
        var player = f.Player(1, Knight, 5, 5);
        var enemy = f.Spawn(2, Goblin, 6, 5);
        enemy.IdentityMask = EntityMasks.Enemy;
        var npc = AddTarget(f, new Vec2(5, 6));

        // Passes Npc on purpose: TargetPlayers in the attack overrides the caller's mask with
        // Controlled, which is why the dummy inside the radius stays unhurt.
        Fire(f, wand, 0, enemy.EntityId, new Vec2(5, 5), new Vec2(6, 5), EntityMasks.Npc);
        Assert.Equal(EntityMasks.Controlled, f.World.AttackSystem.Attacks[0].TargetMask);
        for (int i = 0; i < 6; i++)
        {
            f.Core.Step(() => f.Core.Batch());
        }
        Assert.Empty(npc.HitAges);
        Assert.True(player.IdentityMask.HasFlag(EntityMasks.Controlled));

        // An owner that is gone before the delay has passed takes its waiting attack with it.
        Fire(f, wand, 0, 99, new Vec2(5, 5), new Vec2(6, 5));
        // Counted relative to the table because the first attack, with its 900 ms lifetime, may
        // still be in it.
        int before = f.World.AttackSystem.Attacks.Length;
        f.Core.Step(() => f.Core.Batch());
        Assert.Equal(before - 1, f.World.AttackSystem.Attacks.Length);
    }

    [Fact]
    public void More_enemies_about_than_ever_before_are_gathered_as_hittables_without_allocating()
    {
        using var f = new LifeFixture();
        Arm(f, """{"Type": "Projectile", "Lifetime": 500, "Speed": 5}""");
        f.Player(1, Knight, 4, 4);
        var first = f.Spawn(2, Goblin, 5, 5);
        first.IdentityMask = EntityMasks.Enemy;
        // The mask's list is made at its first query, with one enemy about.
        Assert.Single(f.World.AttackSystem.GetHittables(EntityMasks.Enemy));
        // Ids 3 to 42 add 40 goblins to the first one, which makes the 41 counted below.
        for (uint id = 3; id < 43; id++)
        {
            f.Spawn(id, Goblin, 5 + (id % 8), 5 + (id / 8)).IdentityMask = EntityMasks.Enemy;
        }
        // Ends the cached gathering, so the measured call has to collect all the enemies anew.
        f.Core.Step();

        // Counts allocations of this thread only. The assertions wait until after the second
        // reading, because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = f.World.AttackSystem.GetHittables(EntityMasks.Enemy).Count;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(41, count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_world_object_hit_sets_of_a_full_table_of_attacks_are_made_with_the_world()
    {
        using var f = new LifeFixture();
        // Made before the measurement starts, so the array does not count towards it.
        var sets = new HashSet<object>[100];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < sets.Length; i++)
        {
            sets[i] = EnvironmentHitSets.Get();
            // An ordinary empty HashSet allocates its storage at the first Add, so a total of zero
            // also shows that the sets come with room already made.
            sets[i].Add(f.World);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // HashSet compares by reference here, so this proves that no set was handed out twice
        // while still in use.
        Assert.Equal(100, sets.Distinct().Count());
        Assert.Equal(0, allocated);
        foreach (var set in sets)
        {
            // The store is static and shared with later tests, so the borrowed sets go back.
            EnvironmentHitSets.Return(set);
        }
    }

    [Fact]
    public void Hittables_are_gathered_once_per_step_and_clearing_disposes_every_attack()
    {
        using var f = new LifeFixture();
        var wand = Arm(f, """{"Type": "Projectile", "Lifetime": 5000, "Speed": 1}""");
        var first = AddTarget(f, new Vec2(1, 1));
        var seen = f.World.AttackSystem.GetHittables(EntityMasks.Npc);
        AddTarget(f, new Vec2(2, 2));
        // The second target is already registered but the same list comes back with one entry;
        // only the next step makes it visible.
        Assert.Same(seen, f.World.AttackSystem.GetHittables(EntityMasks.Npc));
        Assert.Single(seen);
        f.Core.Step();
        Assert.Equal(2, f.World.AttackSystem.GetHittables(EntityMasks.Npc).Count);

        // No step runs while these are fired, so none can expire or hit, and the count is exactly
        // 150.
        for (int i = 0; i < 150; i++)
        {
            Fire(f, wand, 0, 0, new Vec2(30, 30), new Vec2(31, 30), EntityMasks.Npc);
        }
        Assert.Equal(150, f.World.AttackSystem.Attacks.Length);
        f.World.ClearWorld();
        Assert.Equal(0, f.World.AttackSystem.Attacks.Length);
        Assert.All(f.Shown.Views, v => Assert.True(v.Expired));
        // Clearing empties the cached list at once, without waiting for a step.
        Assert.Empty(f.World.AttackSystem.GetHittables(EntityMasks.Npc));
        Assert.NotNull(first);
    }

    /// <summary>
    /// Places a dummy that records its hits in HitAges, the age of the attack at each one.
    /// Definition 9000 is made on the first call and reused after that. The target has to be
    /// registered with AddHittable, as the attack system gathers it from there, and a list already
    /// gathered in this step will not show it yet.
    /// </summary>
    internal static Target AddTarget(LifeFixture f, Vec2 at)
    {
        var definition = f.Core.Definitions.Get(9000) ?? f.Core.Define("""{"class": "object", "Type": 9000, "Name": "Dummy", "Size": 1, "Radius": 0.5}""");
        var obj = f.Core.Runtime.Scene.CreateObject("target");
        var target = obj.Add<Target>();
        target.Load(definition);
        target.AddToWorld(f.World);
        target.SetPosition(at);
        target.IdentityMask = EntityMasks.Npc;
        f.World.AttackSystem.AddHittable(target);
        return target;
    }
}
