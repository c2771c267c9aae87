using Quarn.Client.Core.Definitions;
using Quarn.Client.World.Objects;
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
            last = enemy.Health;
        }
        Assert.True(falls >= 4, $"the enemy's health fell {falls} times in six seconds of attacking ({start} to {last})");
    }
}
