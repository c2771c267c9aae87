using System.Text.Json;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation.Components;

namespace Quarn.DevService.Tests.Game.Bosses;

/// <summary>Each player's share of a boss's reward reaches its client as the damage is dealt.</summary>
public sealed class BossShareTests
{
    private const ushort Warden = 260;

    [Fact]
    public void Two_players_hitting_a_boss_are_each_told_their_part_of_its_damage_and_a_plain_enemy_gives_no_share()
    {
        ObjectDefinition warden = ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "enemy", "Type": 260, "Name": "Warden", "Flags": ["Boss"], "Exp": 0, "Stats": {"MaxHealth": 100000, "Defense": 0, "Speed": 0}}""").RootElement.Clone()))!;
        GameContent content = new([.. TestContent.Definitions(), warden], [TestContent.Map(TestContent.Zone(14, 10, Warden), TestContent.Zone(10, 14, TestContent.Goblin))]);
        // The fixture steps the server far faster than real time, so a hit report a loaded machine delivers late can
        // fall outside the server's lag allowance and be refused; Alice's client then showed damage the server never
        // dealt, and her share cannot be read against what she showed. Such a round is played again, up to three.
        for (int round = 1; ; round++)
        {
            if (Round(content, round == 3))
            {
                return;
            }
        }
    }

    /// <summary>One round; false when a hit was refused and it may be played again.</summary>
    private static bool Round(GameContent content, bool last)
    {
        using GameServerFixture fixture = new(content);
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");
        Assert.True(fixture.Pump(() => alice.Types.ContainsValue(Warden) && bob.Types.ContainsValue(Warden) && alice.Types.ContainsValue(TestContent.Goblin)));
        uint boss = alice.Types.First(pair => pair.Value == Warden).Key;
        uint goblin = alice.Types.First(pair => pair.Value == TestContent.Goblin).Key;

        // Alice alone first: all of it is hers. Then both: the shares follow the damage each dealt.
        Assert.True(fixture.Pump(() => Swing(alice, boss) && alice.Shares.Contains((boss, 100))), "Alice never got her share");
        Assert.True(fixture.Pump(() => Swing(bob, boss) && Swing(alice, goblin) && bob.Shares.Count > 0 && alice.Shares[^1].Share < 100 && alice.Damage.Any(hit => hit.Entity == goblin), 600),
            "shares " + string.Join(",", alice.Shares) + " / " + string.Join(",", bob.Shares));
        // Every viewer sees all the boss's damage; Alice's own is what her client showed for her hits.
        fixture.Pump(() => false, 10);
        int refused = fixture.Server.Worlds.Sum(w => w.Systems.Combat.RefusedHits);
        if (refused > 0 && !last)
        {
            return false;
        }
        int dealtByAlice = alice.Shown.Where(hit => hit.Entity == boss).Sum(hit => hit.Damage);
        int dealtByAll = alice.Damage.Where(hit => hit.Entity == boss).Sum(hit => hit.Damage);
        int expected = 100 * dealtByAlice / Math.Max(1, dealtByAll);
        Assert.InRange(alice.Shares[^1].Share, 1, 99);
        Assert.True(Math.Abs(alice.Shares[^1].Share - expected) <= 3,
            $"Alice's last share {alice.Shares[^1].Share}, expected {expected}: she showed {dealtByAlice} of the {dealtByAll} she saw dealt; {refused} hits refused");
        Assert.All(alice.Shares.Concat(bob.Shares), share => Assert.Equal(boss, share.Entity));
        return true;
    }

    private static bool Swing(TestClient client, uint target)
    {
        ref EntityState state = ref client.Simulation.TryGetEntityById(target, out bool found);
        if (found && !state.Dead)
        {
            client.Attack(state.PositionInterpolator.GetCoordinates(client.Simulation.Time / 1000f));
        }

        return true;
    }
}
