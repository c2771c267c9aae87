/*
 * Tests the overlays shown over entities: name text, status icon row, health bar, the EntityGui
 * that holds them, its pool, and the prestige index. Entities are made by delivering network data
 * through the fixture of an EffectRuntime, and the overlays come from prefabs registered in the
 * constructor. Most checks then call the overlay classes directly and compare exact text,
 * positions or ratios, without drawing a frame. The prefabs, options, status icons and shared
 * overlay pool are reached through static members, so the tests set up what they rely on.
 */
using System.Numerics;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Overlays;

public sealed class OverlayTests : IDisposable
{
    /// <summary>
    /// These numbers must match the Type values in the definitions given to the fixture below.
    /// </summary>
    private const ushort Goblin = 200;
    private const ushort Hero = 201;

    private readonly EffectRuntime _t = new();

    public OverlayTests()
    {
        _t.Fixture.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        _t.Fixture.Define("""{"class": "character", "Type": 201, "Name": "Hero"}""");
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Name>("name"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<HealthBar>("health bar"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<StatusEffectsGui>("status row"));
        // Options are static, so the chat filter is set explicitly; otherwise a stored setting
        // could decide what the labels say.
        Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.ChatFilter).Set(false);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Creates an entity as the network would, sending its type and level in one batch, and returns
    /// it from the world once the step is over.
    /// </summary>
    private Entity Spawn(uint id, ushort type, byte level)
    {
        var f = _t.Fixture;
        f.Step(() => f.Batch((id, () =>
        {
            f.Deliver(new ObjectTypeData(type));
            f.Deliver(new LevelData(level));
        })));
        return f.World.GetEntity(id)!;
    }

    /// <summary>
    /// Makes the entity the player's own by delivering control data that carries its own id.
    /// </summary>
    private void Control(uint id) => _t.Fixture.Step(() => _t.Fixture.Batch((id, () => _t.Fixture.Deliver(new ControlData(id)))));

    /// <summary>
    /// The expected level prefix. Its tags close in the order they opened, size before colour, and
    /// the trailing space parts it from the name; the comparisons are exact, so both matter.
    /// </summary>
    private static string Prefix(Vector4 color, int level) =>
        "<size=80%><color=#" + OverlayText.Hex(color) + ">" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</size></color> ";

    [Fact]
    public void An_enemy_six_levels_above_the_player_is_red_five_above_ordinary_and_six_below_green()
    {
        var colors = OverlayText.Colors;
        colors.Load();
        var hero = Spawn(1, Hero, 10);
        var strong = Spawn(2, Goblin, 16);
        var close = Spawn(3, Goblin, 15);
        var weak = Spawn(4, Goblin, 4);
        var none = default(String16);

        // With no controlled entity, an enemy's prefix takes its birth blessing's or the level colour.
        Assert.StartsWith(Prefix(colors.Level, 16), Name.BuildText(strong, ref none, null));

        // Only from here is there a player level, 10, to compare with: 16 is six above and red, 15
        // is five above and keeps the level colour, 4 is six below and green.
        Control(1);
        Assert.Same(hero, _t.World.GetControlledEntity());
        Assert.Equal(Prefix(colors.Get(ColorType.Red), 16) + "Goblin", Name.BuildText(strong, ref none, null));
        Assert.Equal(Prefix(colors.Level, 15) + "Goblin", Name.BuildText(close, ref none, null));
        Assert.Equal(Prefix(colors.Get(ColorType.Green), 4) + "Goblin", Name.BuildText(weak, ref none, null));
        Assert.Equal("<size=80%><color=#FFEB04>10</size></color> Hero", Name.BuildText(hero, ref none, null));
    }

    [Fact]
    public void Player_names_and_death_notes_reach_the_label_escaped_and_a_filter_masks_the_stored_note()
    {
        var hero = Spawn(1, Hero, 3);
        _t.Fixture.Step(() => _t.Fixture.Batch((1, () => _t.Fixture.Deliver(new NameData("<b>Eve</b>")))));
        var note = new DeathNoteData("<color=red>ugh").Message;
        string text = Name.BuildText(hero, ref note, null);
        Assert.DoesNotContain("<b>", text, StringComparison.Ordinal);
        Assert.DoesNotContain("<color=red>", text, StringComparison.Ordinal);
        // The note must still be there in its escaped form; the checks above would also pass if it
        // had been dropped.
        Assert.Contains(Quarn.Engine.Text.RichText.Escape("<color=red>ugh"), text, StringComparison.Ordinal);
        Assert.Contains("\n<size=80%><color=#", text, StringComparison.Ordinal);

        var filter = new Quarn.Client.Core.Chat.ChatFilter();
        filter.AddBlacklist("ugh");
        var rude = new DeathNoteData("ugh ugh").Message;
        string filtered = Name.BuildText(hero, ref rude, filter);
        // The note is passed by reference and BuildText writes the masked text back into it, so
        // the caller's copy changes along with the label.
        Assert.Equal("*** ***", rude.GetString());
        Assert.Contains("\"*** ***\"", filtered, StringComparison.Ordinal);

        // Outside the world, no level prefix.
        var outside = _t.Fixture.Pools.Take(WorldObjectType.Npc)!;
        var empty = default(String16);
        Assert.DoesNotContain("<size", Name.BuildText(outside, ref empty, null), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rank's sprite comes before the badge's with no space between them, and a plain player
    /// without a badge gets no trailing space.
    /// </summary>
    [Theory]
    [InlineData("Eve", BadgeType.None, RankType.Player, "Eve")]
    [InlineData("Eve", BadgeType.Weekly, (RankType)10, "Eve <sprite name=\"moderator\"><sprite name=\"week\">")]
    [InlineData("Eve", BadgeType.Alltime, (RankType)9, "Eve <sprite name=\"p-mod\"><sprite name=\"alltime\">")]
    public void A_rich_text_name_gets_one_space_before_its_rank_and_badge_sprites_only_when_it_has_one(string name, BadgeType badge, RankType rank, string expected) =>
        Assert.Equal(expected, Name.GetRichTextName(name, badge, rank));

    [Fact]
    public void Status_icons_keep_the_highest_tier_of_a_family_leave_no_gaps_and_sit_centred()
    {
        var sprite = new Sprite(_t.Runtime.Graphics.CreateTexture(1, 1, TextureFormat.Rgba32, [255, 255, 255, 255], "px"), new Quarn.Engine.RectF(0, 0, 1, 1));
        // The row looks its icons up here, so they must be in place before Setup.
        WorldViewState.Current.StatusIcons = new AllButRooted(sprite);
        var row = ObjectFactory.Get<StatusEffectsGui>()!;
        var goblin = Spawn(2, Goblin, 1);
        // Five effects give three icons: Speedy yields to Speedy3 and Rooted has no sprite, which
        // leaves Speedy3, Stunned and Poisoned.
        var mask = Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Speedy, StatusEffects.Speedy3, StatusEffects.Stunned, StatusEffects.Rooted, StatusEffects.Poisoned);
        row.Setup(goblin, mask, 1);
        Assert.Equal(3, row.ShownCount);
        float[] xs = [.. row.Effects.Take(3).Select(e => e.Object.LocalPosition.X)];
        // Slots are 1.125 wide and a position is a slot's left end: three span 3.375, so they
        // start at -1.6875 and end at 1.6875.
        Assert.Equal([-1.6875f, -0.5625f, 0.5625f], xs);

        row.Setup(goblin, Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Speedy, StatusEffects.Speedy3), 1);
        Assert.Equal(1, row.ShownCount);
        // Icons no longer needed are switched off and kept for reuse, so the list stays at three
        // while one is shown.
        Assert.Equal(3, row.Effects.Count);
        Assert.False(row.Effects[1].Object.ActiveSelf);
        // A single slot is centred too, starting at half its width to the left, -0.5625.
        Assert.Equal(0f, row.Effects[0].Object.LocalPosition.X + 0.5625f);
    }

    /// <summary>
    /// The cases cover health over the maximum, below zero, a maximum of zero, where a plain
    /// division would give infinity, and an ordinary quarter.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 1f)]
    [InlineData(-5, 100, 0f)]
    [InlineData(50, 0, 0f)]
    [InlineData(25, 100, 0.25f)]
    public void The_health_ratio_is_clamped_and_a_maximum_of_zero_gives_none(int health, int max, float ratio) =>
        Assert.Equal(ratio, HealthBar.GetRatio(health, max));

    [Fact]
    public void The_context_bar_holds_for_three_tenths_of_a_second_then_eases_and_snaps_within_five_hundredths()
    {
        var bar = ObjectFactory.Get<HealthBar>()!;
        var goblin = Spawn(2, Goblin, 1);
        bar.Setup(goblin, 0, EntityMasks.Enemy);
        bar.SetHealth(100, 100);
        // An enemy at full health shows no bar; the damage further down is what brings it up.
        Assert.False(bar.Object.ActiveSelf);
        bar.Object.SetActive(true);
        bar.UpdateContextBar(10, 0.05f);
        Assert.Equal(1f, bar.DelayedRatio);

        bar.SetHealth(50, 100);
        Assert.True(bar.Object.ActiveSelf);
        // The hold is counted from the runtime's time at the hit, so the times passed below are
        // offsets from it.
        double hit = _t.Runtime.Time.Time;
        Assert.Equal(0.3f, bar.Object.LocalScale.X);
        bar.UpdateContextBar(hit + 0.29, 0.05f);
        Assert.Equal(1f, bar.DelayedRatio);
        // With a step of 0.05 each update after the hold halves the gap to the real ratio of 0.5:
        // 1 becomes 0.75, then 0.625, then 0.5625.
        bar.UpdateContextBar(hit + 0.31, 0.05f);
        Assert.Equal(0.75f, bar.DelayedRatio!.Value, 5);
        bar.UpdateContextBar(hit + 0.36, 0.05f);
        Assert.Equal(0.625f, bar.DelayedRatio!.Value, 5);
        bar.UpdateContextBar(hit + 0.41, 0.05f);
        Assert.Equal(0.5625f, bar.DelayedRatio!.Value, 5);
        // Another halving would leave a gap of 0.03125, which is within 0.05, so the ratio lands
        // exactly on 0.5.
        bar.UpdateContextBar(hit + 0.46, 0.05f);
        Assert.Equal(0.5f, bar.DelayedRatio);
        Assert.Equal(0.5f, bar.ContextBar.LocalScale.X, 5);

        // The player's own bar shows at full health, large.
        bar.SetMask(EntityMasks.Controlled);
        bar.SetHealth(100, 100);
        Assert.True(bar.Object.ActiveSelf);
        Assert.Equal(0.5f, bar.Object.LocalScale.X);
        Assert.Equal("Player", bar.SortingGroup.SortingLayer);
    }

    [Fact]
    public void Overlays_come_and_go_with_name_death_status_and_the_option()
    {
        var goblin = Spawn(2, Goblin, 3);
        var gui = new EntityGui(goblin);
        gui.SetName("Goblin");
        Assert.NotNull(gui.NameLabel);
        Assert.Null(gui.StatusRow);
        gui.SetStatusEffects(Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Stunned));
        Assert.NotNull(gui.StatusRow);
        // A reference to the entity's own state, not a copy, so the health written here is also
        // what the entity holds.
        ref var state = ref goblin.State;
        state.ServerHealth = 40;
        gui.Update(ref state);
        Assert.NotNull(gui.HealthBar);

        gui.SetDisabled(true);
        Assert.Null(gui.NameLabel);
        Assert.Null(gui.HealthBar);
        Assert.Null(gui.StatusRow);
        // A name set while disabled must not bring the label back.
        gui.SetName("Goblin");
        Assert.Null(gui.NameLabel);

        gui.SetDisabled(false);
        Assert.NotNull(gui.NameLabel);
        Assert.NotNull(gui.StatusRow);
        // Enabling restores the name and the status row from remembered values, but the health bar
        // waits for the next Update to read the state.
        Assert.Null(gui.HealthBar);
        gui.Update(ref state);
        Assert.NotNull(gui.HealthBar);

        var inactive = Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Inactive);
        // The effects are set both on the entity and on its overlays, so the two agree when the
        // label is removed.
        goblin.State.StatusEffects = inactive;
        gui.SetStatusEffects(inactive);
        Assert.Null(gui.NameLabel);
    }

    [Fact]
    public void An_overlay_set_given_back_serves_the_next_entity_from_a_clean_start()
    {
        var goblin = Spawn(2, Goblin, 3);
        var other = Spawn(3, Goblin, 5);
        var first = (EntityGui)PooledOverlays.Instance.TakeGui(goblin)!;
        // Leaves a name, level, death note, status row and disabled flag behind, each of which
        // Return or the next TakeGui has to clear.
        first.SetName("Goblin");
        first.SetLevel(7);
        first.SetDeathNote(new DeathNoteData("farewell"));
        first.SetStatusEffects(Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Stunned));
        first.SetDisabled(true);
        first.Return();

        var next = (EntityGui)PooledOverlays.Instance.TakeGui(other)!;
        // The pool must hand out the very same object, or the checks for leftovers would prove
        // nothing.
        Assert.Same(first, next);
        Assert.Equal((false, 0), (next.Disabled, next.LevelValue));
        Assert.Null(next.StatusRow);
        next.SetName("Goblin");
        Assert.NotNull(next.NameLabel);
        Assert.DoesNotContain("farewell", next.NameLabel.Label.Text, StringComparison.Ordinal);

        // Given back twice, it still serves one entity at a time.
        next.Return();
        // If the second return stored the set again, the two takes below would give one object to
        // two entities.
        next.Return();
        Assert.Same(next, PooledOverlays.Instance.TakeGui(goblin));
        Assert.NotSame(next, PooledOverlays.Instance.TakeGui(other));
    }

    [Fact]
    public void Overlay_sets_for_as_many_entities_as_the_wilds_shows_at_once_are_made_with_the_overlays()
    {
        var goblin = Spawn(2, Goblin, 3);
        // A pool of its own, so sets taken or returned by other tests do not count. Its stock and
        // the array are made before the measurement starts.
        var overlays = new PooledOverlays();
        var taken = new Seams.IEntityGui?[PooledOverlays.StockedGuis];

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < taken.Length; i++)
        {
            taken[i] = overlays.TakeGui(goblin);
        }
        for (int i = 0; i < taken.Length; i++)
        {
            taken[i]!.Return();
        }
        // Read before the assertions, whose queries and closures allocate memory themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(taken.Length, taken.Distinct().Count());
        Assert.All(taken, g => Assert.False(((EntityGui)g!).Disabled));
        Assert.Equal(0, allocated);
        // Given back, they serve again: the next is the last returned.
        Assert.Same(taken[^1], overlays.TakeGui(goblin));
    }

    /// <summary>
    /// Ten classes times ten threads make 100 the full prestige: 50 is halfway from 1 to 9 and
    /// gives 5, and values outside 0 to 100 stay at the ends.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(50, 5)]
    [InlineData(100, 9)]
    [InlineData(150, 9)]
    public void The_prestige_index_runs_from_one_to_nine_over_the_product_of_classes_and_threads(int prestige, int index) =>
        Assert.Equal(index, Prestige.GetPrestigeIndex(prestige, 10, 10));

    /// <summary>
    /// Either factor being zero makes the product zero, so there is nothing to measure prestige
    /// against and the lowest index is given.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(0, 0)]
    public void Without_classes_or_threads_the_prestige_index_is_one(int classes, int threads) =>
        Assert.Equal(1, Prestige.GetPrestigeIndex(40, classes, threads));

    // One icon for every effect but rooting, which has none.
    private sealed class AllButRooted(Sprite sprite) : IStatusEffectIcons
    {
        /// <summary>
        /// A null sprite stands for an effect without an icon, which the row must skip without
        /// leaving a gap.
        /// </summary>
        public Sprite? Get(StatusEffects effect) => effect == StatusEffects.Rooted ? null : sprite;
    }
}
