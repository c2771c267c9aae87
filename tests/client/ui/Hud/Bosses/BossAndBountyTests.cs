/*
 * Checks the rules that turn a bounty into ribbon coins and a list of bosses into the few that are
 * shown. A bounty is first mapped to an index, and the ribbon then switches on one coin more than
 * that index. The boss order is tested on its own with fake entities, with and without a player to
 * measure from.
 */
using System.Numerics;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Bosses;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Hud.Bosses;

public sealed class BossAndBountyTests
{
    /// <summary>
    /// Pairs such as 19 and 20, or 1199 and 1200, show that a threshold belongs to the higher
    /// index. Zero has no index and gives -1, and from 50000 up the result stays at 19.
    /// </summary>
    [Theory]
    [InlineData(0u, -1)]
    [InlineData(1u, 0)]
    [InlineData(19u, 0)]
    [InlineData(20u, 1)]
    [InlineData(1199u, 6)]
    [InlineData(1200u, 7)]
    [InlineData(34999u, 13)]
    [InlineData(49999u, 14)]
    [InlineData(50000u, 19)]
    [InlineData(uint.MaxValue, 19)]
    public void Bounty_table(uint bounty, int index) => Assert.Equal(index, BountyRibbon.GetBountyIndex(bounty));

    [Fact]
    public void Ribbon_shows_index_plus_one_coins_with_falling_rank()
    {
        using var t = new UiRuntime();
        Texture texture = t.Runtime.Graphics.CreateTexture(8, 8, TextureFormat.Rgba32);
        Sprite[] sprites = [new(texture, new RectF(0, 0, 4, 4), Vector2.Zero), new(texture, new RectF(0, 0, 8, 8), Vector2.Zero)];
        Image[] coins = Enumerable.Range(0, 4).Select(i => t.Runtime.Scene.CreateObject("coin" + i).Add<Image>()).ToArray();
        var ribbon = t.Runtime.Scene.CreateObject("ribbon").Add(new BountyRibbon { ProgressCoins = coins, CoinSprites = sprites });

        // Index -1 plus one is zero coins; the bounty of 19 below has index 0 and so lights one.
        ribbon.SetBounty(0);
        Assert.All(coins, static c => Assert.False(c.Object.ActiveSelf));
        ribbon.SetBounty(19);
        Assert.Equal([true, false, false, false], coins.Select(static c => c.Object.ActiveSelf));
        ribbon.SetBountyIndex(3);
        Assert.Equal([true, true, true, true], coins.Select(static c => c.Object.ActiveSelf));
        // The higher sprite comes first: with index 3 the four coins take sprites 1, 1, 0 and 0.
        Assert.Equal([sprites[1], sprites[1], sprites[0], sprites[0]], coins.Select(static c => c.Sprite));
    }

    [Fact]
    public void Only_the_three_nearest_bosses_show()
    {
        var player = new FakeHudEntity { Position = new Vector2(0, 0) };
        FakeHudEntity Boss(uint id, float x) => new() { Id = id, Position = new Vector2(x, 0) };
        // Distances are 40, 5, 20, 20 and 10. Bosses 3 and 4 tie for the last place, and 3 wins as
        // the earlier in the list.
        IHudEntity[] bosses = [Boss(1, 40), Boss(2, 5), Boss(3, -20), Boss(4, 20), Boss(5, 10)];
        var shown = new List<IHudEntity>();
        Assert.Equal(3, BossOrder.Nearest(bosses, player, shown));
        Assert.Equal([2u, 5u, 3u], shown.Select(static b => b.Id));
        // Without a player the list order stands. The result list is reused and must be emptied by
        // the call, or the earlier ids would remain in it.
        Assert.Equal(3, BossOrder.Nearest(bosses, null, shown));
        Assert.Equal([1u, 2u, 3u], shown.Select(static b => b.Id));
    }
}
