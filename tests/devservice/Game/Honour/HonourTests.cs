using Ixen.Game.Shared;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game.Honour;
using Quarn.DevService.Game.Notices;
using Quarn.Model.Simulation.Components;

namespace Quarn.DevService.Tests.Game.Honour;

/// <summary>Honour earned with experience, by the model's honour functions, and the level-up banner.</summary>
public sealed class HonourTests
{
    [Theory]
    // Short of a level: nothing. A level reached is worth its level; two at once both count.
    [InlineData(1, 0, 239, 0)]
    [InlineData(1, 0, 240, 2000)]
    [InlineData(1, 200, 100, 2000)]
    [InlineData(1, 0, 600, 5000)]
    // The last level: what goes past it is honour too, and at the last level all experience is.
    [InlineData(19, 0, 2400, 20_000)]
    [InlineData(19, 100, 2400, 20_100)]
    [InlineData(20, 0, 60, 60)]
    public void Experience_earns_the_honour_of_the_levels_it_reaches_and_all_past_the_last(int level, long experience, int amount, long honour) =>
        Assert.Equal((ulong)honour, WorldHonour.Gained((byte)level, (ulong)experience, (uint)amount));

    [Fact]
    public void A_kill_that_brings_a_level_raises_the_honour_shows_the_banner_and_the_honour_is_kept_for_the_next_visit()
    {
        using GameServerFixture fixture = new(TestContent.Content(TestContent.Zone(14, 10, TestContent.Goblin)));
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1, Honor = 5000 });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.True(fixture.Pump(() => alice.Honor == 5000 && alice.Types.ContainsValue(TestContent.Goblin)), "honour " + alice.Honor);
        uint goblin = alice.Types.First(pair => pair.Value == TestContent.Goblin).Key;
        Assert.True(fixture.Pump(() =>
        {
            ref EntityState target = ref alice.Simulation.TryGetEntityById(goblin, out bool found);
            if (found && !target.Dead)
            {
                alice.Attack(target.PositionInterpolator.GetCoordinates(alice.Simulation.Time / 1000f));
            }

            return alice.Level == 2;
        }), "no level-up");

        // The goblin's 300 experience reaches level 2, worth two honour.
        Assert.True(fixture.Pump(() => alice.Honor == 7000 && alice.Notifications.Count == 1, 10), "honour " + alice.Honor);
        Assert.Equal(7000ul, alice.Simulation.Private.Honor);
        Assert.Equal((TestContent.Knight, Notifications.LevelUpMessage), (alice.Notifications[0].IconType, alice.Notifications[0].Message.GetString()));

        alice.Dispose();
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 0), "Alice never left");
        Assert.Equal(7000ul, fixture.Characters.FindCharacter(1, 10)!.Honor);
    }
}
