/*
 * Tests the boss panels, bounty alerts and coin burst that one builder call creates on a shared
 * canvas. Bosses passed to the boss view are sorted by distance from the controlled entity and
 * bound to pooled panels, each of which reads health, armour and reward share when it is updated.
 * Alerts are animated over frames, so their tests advance the clock in steps and look at the
 * labels in between. The fakes supply the entities and reward shares and record the sounds.
 */
using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Bosses;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Ui.Tests.Hud.Bosses;

public sealed class BossPanelsTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly BossWorld _world = new();
    private readonly Sounds _sounds = new();
    private readonly BossSprites _look;
    private readonly BossPanels _panels;

    public BossPanelsTests()
    {
        // The alerts' animation advances with the frames of this runtime, so the tween system is
        // attached to it before the panels are built.
        Animate.Attach(_t.Runtime);
        Texture texture = _t.Runtime.Graphics.CreateTexture(8, 8, TextureFormat.Rgba32);
        Sprite S(int w) => new(texture, new RectF(0, 0, w, 4), Vector2.Zero);
        // Each look has its own Sprite object, which lets the Assert.Same checks tell by reference
        // which one a panel chose.
        _look = new BossSprites(S(1), S(2), S(3), S(4), S(5), [S(6), S(7)]);
        _panels = BossPanelsBuilder.Build(_t.Canvas, _world, _sounds, _look);
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private static Boss At(uint id, float x) => new() { Id = id, Position = new Vector2(x, 0), Name = "boss " + id };

    [Fact]
    public void Three_nearest_get_panels_laid_side_by_side_and_the_rest_hide()
    {
        BossUI ui = _panels.Bosses;
        _world.Controlled = new Boss { Position = Vector2.Zero };
        // Distances from the origin are 40, 5, 20 and 10, so bosses 2, 4 and 3 are shown in that
        // order and boss 1 is dropped.
        ui.SetBosses([At(1, 40), At(2, 5), At(3, -20), At(4, 10)]);

        Assert.Equal(3, ui.PanelsInUse);
        Assert.Equal(["boss 2", "boss 4", "boss 3"], ui.Panels.Select(static p => p.Panel.Name!.Text));
        float w = BossPanelsBuilder.PanelWidth;
        // With n panels the pitch is the full width divided by n, plus n times the size increase,
        // minus 1. For three panels the centres lie at -b, 0 and b, and each panel is narrower
        // than the pitch by the spacing.
        float b = (w / 3) + (BossPanelsBuilder.MultiSizeIncrease * 3) - 1;
        for (int i = 0; i < 3; i++)
        {
            var rect = ui.Panels[i].Panel.Rect;
            Assert.Equal((b * i) - b, rect.AnchoredPosition.X, 3);
            Assert.Equal(b - BossPanelsBuilder.Spacing, rect.SizeDelta.X, 3);
            Assert.Equal(BossPanelsBuilder.PanelHeight, rect.SizeDelta.Y);
        }

        // The pool does not shrink: the two spare panels stay in the list and are only switched
        // off. The remaining one is centred, with the same width formula taken at n = 1.
        ui.SetBosses([At(9, 3)]);
        Assert.Equal([true, false, false], ui.Panels.Select(static p => p.Panel.Object.ActiveSelf));
        var one = ui.Panels[0].Panel.Rect;
        Assert.Equal(Vector2.Zero, one.AnchoredPosition);
        Assert.Equal(w + BossPanelsBuilder.MultiSizeIncrease - 1 - BossPanelsBuilder.Spacing, one.SizeDelta.X, 3);

        ui.SetBosses([]);
        Assert.All(ui.Panels, static p => Assert.False(p.Panel.Object.ActiveSelf));
        // The template is not one of the pooled panels and stays hidden whatever the number of
        // bosses.
        Assert.False(ui.Template!.Object.ActiveSelf);
    }

    [Fact]
    public void The_name_is_rewritten_only_for_another_definition()
    {
        BossUI ui = _panels.Bosses;
        var definition = new object();
        var boss = new Boss { Id = 1, Name = "Lich", Definition = definition };
        ui.SetBosses([boss]);
        // The definition object is the same, so the new name is not picked up and the label keeps
        // "Lich".
        boss.Name = "renamed";
        ui.SetBosses([boss]);
        Assert.Equal("Lich", ui.Panels[0].Panel.Name!.Text);
        ui.SetBosses([new Boss { Id = 2, Name = "Wyrm", Definition = new object() }]);
        Assert.Equal("Wyrm", ui.Panels[0].Panel.Name!.Text);
    }

    /// <summary>
    /// The ratio is clamped to 0 and 1, and a maximum of 0 gives an empty bar instead of a division
    /// by zero: 10 of 0 yields 0. Only the X scale carries the fill.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 1f)]
    [InlineData(-5, 100, 0f)]
    [InlineData(25, 100, 0.25f)]
    [InlineData(10, 0, 0f)]
    public void Health_fill_is_held_to_its_range(int health, int max, float fill)
    {
        BossHealth panel = _panels.Bosses.Template!;
        panel.UpdateBoss(new Boss { Health = health, MaxHealth = max });
        Assert.Equal(new Vector3(fill, 1, 1), panel.HealthBar!.LocalScale);
    }

    [Fact]
    public void Armour_loot_and_frame_follow_the_boss()
    {
        BossHealth panel = _panels.Bosses.Template!;
        // The world has no share for boss 7 yet and so returns 0, which must leave this text
        // alone.
        panel.LootPercent!.Text = "--";
        var boss = new Boss { Id = 7, Health = 10, MaxHealth = 10, MaxArmor = 40, Armor = 10, IsEnemy = true };

        panel.UpdateBoss(boss);
        Assert.True(panel.ArmorContainer!.Object.ActiveSelf);
        // The bar shows 10 of 40, which is 0.25; a maximum above 0 is what makes the armour frame
        // visible.
        Assert.Equal(0.25f, panel.ArmorBar!.LocalScale.X);
        Assert.Same(_look.ArmorNormalContainer, panel.ArmorContainer.Sprite);
        Assert.Equal("--", panel.LootPercent.Text);
        Assert.Same(_look.NormalContainer, panel.Container!.Sprite);

        // Armour used up is not the same as having none: with 0 of 40 the frame stays but takes
        // the vulnerable sprite. CannotBeHurt changes the main frame independently of that.
        boss.Armor = 0;
        boss.CannotBeHurt = true;
        _world.Shares[7] = 25;
        panel.UpdateBoss(boss);
        Assert.Same(_look.ArmorVulnerableContainer, panel.ArmorContainer.Sprite);
        Assert.Equal("25%", panel.LootPercent.Text);
        Assert.Same(_look.InvulnerableContainer, panel.Container.Sprite);

        // Unchanged share: the text is left as it is, not rewritten.
        panel.LootPercent.Text = "kept";
        panel.UpdateBoss(boss);
        Assert.Equal("kept", panel.LootPercent.Text);

        // No armour: the frame hides and the bar keeps its fill; a non-enemy's share is not read.
        _world.Shares[7] = 50;
        panel.UpdateBoss(new Boss { Id = 7, MaxArmor = 0, Armor = 99, IsEnemy = false });
        Assert.False(panel.ArmorContainer.Object.ActiveSelf);
        // The 0 goes back to the update with 0 of 40 armour; the value 99 passed now does not
        // reach the bar.
        Assert.Equal(0f, panel.ArmorBar.LocalScale.X);
        Assert.Equal("kept", panel.LootPercent.Text);
    }

    [Fact]
    public void Alerts_rise_fade_and_return_their_labels()
    {
        BountyAlerts alerts = _panels.Alerts;
        // The two alerts overlap, so each needs a label of its own. They are started through
        // EngineThread and the tasks are kept, to be checked for completion once frames have run.
        Task first = EngineThread.Run(_t.Runtime, () => alerts.AlertAsync(120));
        Task second = EngineThread.Run(_t.Runtime, () => alerts.AlertAsync(7));
        var labels = alerts.Object.AlertLabelsOf();
        Assert.Contains(labels, static l => l.Text == BountyAlerts.GoldSprite + "120" && l.Object.ActiveSelf);
        Assert.Contains(labels, static l => l.Text == BountyAlerts.GoldSprite + "7" && l.Object.ActiveSelf);

        _t.Frames(3, 0.1);
        // The gold sprite comes first in the text, so the label is found by its ending. The same
        // reference is used to the end of the test, even after the label has been hidden.
        var rising = labels.First(static l => l.Text.EndsWith("120", StringComparison.Ordinal));
        Assert.Equal(1f, rising.Object.LocalScale.X, 2);
        Assert.Equal(255, rising.Color.A);

        // The clock is now at 0.9: the label is somewhere between 0 and its final height of 8 and
        // the task is still open. Six more steps take it to 1.5, when both alerts have finished.
        _t.Frames(6, 0.1);
        Assert.False(first.IsCompleted);
        Assert.True(rising.Object.Get<Quarn.Engine.UI.UiRect>()!.AnchoredPosition.Y is > 0 and < 8);

        _t.Frames(6, 0.1);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(0, rising.Color.A);
        Assert.Equal(8f, rising.Object.Get<Quarn.Engine.UI.UiRect>()!.AnchoredPosition.Y, 3);
        Assert.False(rising.Object.ActiveSelf);
        // Finished labels are hidden and kept for reuse, so both count as idle.
        Assert.Equal(2, alerts.IdleCount);

        // The next alert takes an idle label instead of making one.
        EngineThread.Run(_t.Runtime, () => alerts.Alert(1));
        Assert.Equal(1, alerts.IdleCount);
        Assert.Equal(labels.Count, alerts.Object.AlertLabelsOf().Count);
    }

    [Fact]
    public void Coin_burst_shows_the_coins_below_the_index_and_always_sounds()
    {
        CoinBurst burst = _panels.Burst;
        burst.Play(3);
        Assert.Equal(3, burst.Coins.Count(static c => c.ActiveSelf));
        // A count of three together with the first three being active means exactly those are on.
        Assert.True(burst.Coins.Take(3).All(static c => c.ActiveSelf));
        // Index 0 switches off the coins left from the previous burst, yet the sound is still
        // played, which makes two in the record.
        burst.Play(0);
        Assert.All(burst.Coins, static c => Assert.False(c.ActiveSelf));
        Assert.Equal([CoinBurst.Sound, CoinBurst.Sound], _sounds.Played);
    }

    private sealed class Boss : IBossEntity
    {
        public uint Id { get; set; }

        public Vector2 Position { get; set; }

        public bool IsDead { get; set; }

        public bool OnScreen { get; set; } = true;

        /// <summary>
        /// The default is a new object per boss, so two bosses share a definition only if a test
        /// hands them the same one.
        /// </summary>
        public object? Definition { get; set; } = new();

        public bool IsBoss => true;

        public Sprite? LargePortrait => null;

        public string Name { get; set; } = "";

        public int Health { get; set; }

        public int MaxHealth { get; set; } = 1;

        public int Armor { get; set; }

        public int MaxArmor { get; set; }

        public bool IsEnemy { get; set; } = true;

        public bool CannotBeHurt { get; set; }
    }

    private sealed class BossWorld : IBossWorld
    {
        public Dictionary<uint, int> Shares { get; } = [];

        public IHudEntity? Controlled { get; set; }

        public IHudEntity? GetEntity(uint id) => null;

        /// <summary>
        /// A missing id gives 0, the same as a boss without a reward share.
        /// </summary>
        public int GetRewardShare(uint entityId) => Shares.GetValueOrDefault(entityId);
    }

    private sealed class Sounds : IHudSounds
    {
        public List<string> Played { get; } = [];

        public void Play(string name) => Played.Add(name);
    }
}

internal static class AlertLabels
{
    /// <summary>The alert labels under the alerts object, the hidden template left out.</summary>
    public static List<Quarn.Engine.UI.Label> AlertLabelsOf(this Quarn.Engine.Scenes.SceneObject obj)
    {
        var found = new List<Quarn.Engine.UI.Label>();
        // Looks at direct children only and includes hidden labels, so a pooled label is counted
        // whether it is in use or idle. The template is told apart by its name alone, and would be
        // counted if that name changed.
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.Name != "alert template" && child.Get<Quarn.Engine.UI.Label>() is { } label)
            {
                found.Add(label);
            }
        }
        return found;
    }
}
