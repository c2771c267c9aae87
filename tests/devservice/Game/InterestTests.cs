using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Definitions;

namespace Quarn.DevService.Tests.Game;

/// <summary>What one player is told of: within the view radius, the nearest few, with those it knows kept at the edge.</summary>
public sealed class InterestTests : IDisposable
{
    private readonly WorldFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private ServerEntity Goblin(float x, float y) =>
        _fixture.World.Systems.Enemies.SpawnEnemy((EnemyDefinition)_fixture.Content.Definitions.Get(TestContent.Goblin)!, new Vec2(x, y), -1);

    private uint[] Told(ServerEntity viewer, HashSet<uint> known, ViewScratch scratch)
    {
        _fixture.World.Systems.View.Interest(viewer, known, scratch);
        return [.. scratch.Send.Select(i => _fixture.World.Entities[i].Id)];
    }

    [Fact]
    public void The_nearest_within_the_radius_are_told_in_the_worlds_order_and_a_known_one_keeps_its_place_at_the_edge()
    {
        _fixture.Options.MaxInView = 2;
        ServerEntity alice = _fixture.Enter(1, "Alice");
        Vec2 at = alice.Position;
        ServerEntity far = Goblin(at.X + 6, at.Y);
        ServerEntity near = Goblin(at.X + 1, at.Y);
        ServerEntity middle = Goblin(at.X, at.Y + 3);
        ServerEntity beyond = Goblin(at.X + _fixture.Options.ViewRadius + 1, at.Y);
        ViewScratch scratch = new();

        // Two of the three within the radius, in the world's order; the viewer itself is no entity it is sent.
        Assert.Equal([near.Id, middle.Id], Told(alice, [], scratch));
        Assert.Equal([alice.Id, near.Id, middle.Id], scratch.Selected.Order());
        Assert.DoesNotContain(beyond.Id, scratch.Selected);

        // Known, the one six tiles off counts as four: still farther than three, so it stays out...
        Assert.Equal([near.Id, middle.Id], Told(alice, [far.Id], scratch));

        // ...but one known at three and a half keeps its place against a newcomer at three.
        middle.Position = new Vec2(at.X, at.Y + 3.5f);
        ServerEntity newcomer = Goblin(at.X - 3, at.Y);
        Assert.Equal([near.Id, middle.Id], Told(alice, [near.Id, middle.Id], scratch));
        Assert.Equal([near.Id, newcomer.Id], Told(alice, [near.Id], scratch));

        // With room for all, everything within the radius is told, as before there was a limit.
        _fixture.Options.MaxInView = 96;
        Assert.Equal([far.Id, near.Id, middle.Id, newcomer.Id], Told(alice, [], scratch));
    }
}
