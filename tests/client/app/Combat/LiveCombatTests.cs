using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Input;

namespace Quarn.Client.Tests.Combat;

/// <summary>
/// A fight as a new player has it: the real game scene over the content set, on the local game server, walking to
/// the spawn's nearest enemy and holding the attack button.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class LiveCombatTests
{
    /// <summary>Steps of walking toward the nearest enemy until one is in the sword's reach.</summary>
    private const int ApproachSteps = 500;

    private static Entity? NearestEnemy(LiveCombat live)
    {
        var player = live.Player!;
        Entity? best = null;
        foreach (var e in live.World.Entities.Values)
        {
            if (e.Type == WorldObjectType.Enemy && !e.Dead && (best == null || (e.Position - player.Position).Magnitude < (best.Position - player.Position).Magnitude))
            {
                best = e;
            }
        }
        return best;
    }

    /// <summary>Walks toward the nearest enemy with the attack held until it is marked as the target.</summary>
    private static Entity Engage(LiveCombat live)
    {
        Assert.True(live.Pump(() => live.Player != null), "the character never entered the world");
        live.Input.Hold(KeyCode.MouseRight);
        Entity? target = null;
        bool engaged = live.Pump(() =>
        {
            var enemy = NearestEnemy(live);
            Walker.Toward(live, enemy?.Position ?? new Ixen.Game.Shared.Vec2(22, 8), enemy != null ? 1.2f : 0.5f);
            target = live.World.Targeted as Entity;
            return target is { Type: WorldObjectType.Enemy };
        }, ApproachSteps);
        Assert.True(engaged, "no enemy came within the sword's reach");
        return target!;
    }

    [Fact]
    public void Holding_the_attack_beside_an_enemy_swings_about_once_a_second_and_each_hit_takes_its_health()
    {
        using var live = new LiveCombat("quarn-live-combat-swings");
        var enemy = Engage(live);
        int start = enemy.Health;
        int falls = 0;
        int aimed = 0;
        int swings = 0;
        var angles = new List<(float Swing, float Enemy)>();
        int last = start;
        // Six seconds of holding: the server's health of the enemy falls once for each swing it accepts.
        for (int i = 0; i < 120; i++)
        {
            Walker.Toward(live, enemy.Position, 1.2f);
            live.Step();
            if (enemy.Health < last)
            {
                falls++;
            }
            // Each of the character's swings points at the enemy, not along the screen's x axis.
            foreach (var attack in live.World.AttackSystem.Attacks)
            {
                if (attack.LiveAttack.OwnerId == live.Player!.EntityId)
                {
                    // A swing while the enemy stands just out of the mark's reach goes along the facing instead.
                    var toward = enemy.Position - attack.LiveAttack.Coordinates;
                    float off = MathF.Abs(Ixen.Game.Shared.Angle.MinDifference(attack.LiveAttack.Angle, toward.Angle));
                    aimed += off < 0.6f ? 1 : 0;
                    swings++;
                    angles.Add((attack.LiveAttack.Angle, toward.Angle));
                }
            }
            last = enemy.Health;
        }
        Assert.True(falls >= 4, $"the enemy's health fell {falls} times in six seconds of attacking ({start} to {last})");
        Assert.True(aimed >= 2 && aimed * 2 >= swings,
            $"{aimed} of {swings} looks at swings in flight pointed at the enemy (swing, enemy): {string.Join(", ", angles)}");
    }

    [Fact]
    public void An_enemy_attacked_until_it_dies_gives_experience_and_a_loot_bag_whose_item_the_pickup_key_takes_into_the_bag()
    {
        using var live = new LiveCombat("quarn-live-combat-kill");
        var enemy = Engage(live);
        uint id = enemy.EntityId;
        var healths = new List<int> { enemy.Health };
        var mine = new List<int>();
        var messages = new List<Quarn.Client.WorldView.Bubbles.WorldMessage>();
        var damageColor = Quarn.Engine.Rgba.FromVector(Quarn.Client.Core.Libraries.Library.Color!.Damage);
        int damageNumbers = 0;
        var at = enemy.Position;
        bool died = live.Pump(() =>
        {
            if (!live.World.Entities.TryGetValue(id, out var e) || e.Dead)
            {
                return true;
            }
            at = e.Position;
            if (e.Health != healths[^1])
            {
                healths.Add(e.Health);
                mine.Add(live.Player!.Health);
            }
            // The character's hits float up from the enemy as damage numbers in the damage colour.
            messages.Clear();
            live.Scene.Runtime.Scene.FindAll(messages);
            foreach (var m in messages)
            {
                if (m.IsAlive && m.Target == e && m.Label.Text.StartsWith('-') && m.Label.Color == damageColor)
                {
                    damageNumbers++;
                }
            }
            Walker.Toward(live, e.Position, 1.2f);
            return false;
        }, 900);
        Assert.True(died, $"the enemy did not die; its health went {string.Join(", ", healths)}; {enemy.Definition?.Name}; mine {string.Join(", ", mine)}; the character has {live.Player?.Health} health at {live.Player?.Position}, the enemy is at {at}, the target is {live.World.Targeted?.Definition?.Name}");
        Assert.True(healths.Count >= 3, "its health fell in fewer than two steps: " + string.Join(", ", healths));
        for (int i = 1; i < healths.Count; i++)
        {
            Assert.True(healths[i] < healths[i - 1], "its health rose on the way: " + string.Join(", ", healths));
        }
        Assert.True(damageNumbers > 0, "no damage number rose from the enemy");
        live.Input.Release(KeyCode.MouseRight);
        var player = Assert.IsType<WorldView.Characters.Character>(live.Player);
        Assert.True(live.Pump(() => player.Experience > 0, 100), "no experience for the kill");

        // The bag falls where the enemy died; standing at it, the pickup key takes its first item.
        Container? bag = null;
        Assert.True(live.Pump(() => (bag = live.World.Entities.Values.OfType<Container>().FirstOrDefault(c => (c.Position - at).Magnitude < 1.5f)) != null, 100),
            "no loot bag appeared where the enemy died");
        var loot = new List<(Quarn.Model.Structs.ItemValue Value, int Slot)>();
        bag!.GetItems(loot);
        Assert.NotEmpty(loot);
        int Carried(ushort type)
        {
            int n = 0;
            for (int i = 0; i < Quarn.Model.Structs.MainInventory.ItemLength; i++)
            {
                var slot = live.World.Simulation.Private.Inventory[i];
                n += slot.Type == type ? (int)slot.Count : 0;
            }
            return n;
        }
        ushort taken = loot[0].Value.Type;
        int before = Carried(taken);
        Assert.True(live.Pump(() => !Walker.Toward(live, bag.Position, 0.8f), 200), "could not walk to the bag");
        live.Input.Hold(KeyCode.F);
        live.Step();
        live.Input.Release(KeyCode.F);
        Assert.True(live.Pump(() => Carried(taken) > before, 100), "the pickup key did not put the bag's item into the character's bag");
    }
}
