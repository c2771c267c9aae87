/*
 * Drives one client entity through a WorldFixture and checks what the delivered records leave
 * behind, both in the entity's own properties and in the sounds, markers, messages and effects the
 * fixture's recorder collects. Most tests start from Spawned, then apply records with a Step
 * around a Batch and let visible time pass with Frame. The recorder keeps its events from step to
 * step, so expected lists are cumulative unless a test clears them. The last test skips the
 * batches and calls the entity's dispatch directly, to check the order in which components hear a
 * record.
 */
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Objects;

public class EntityTests
{
    private const ushort Goblin = 200;

    /// <summary>
    /// The definition has to exist before the spawn that refers to it, and the spawn is applied by
    /// the time Step returns, so the lookup of id 5 can be taken as non-null.
    /// </summary>
    private static (WorldFixture Fixture, TestEntity Entity) Spawned(float x = 0, float y = 0)
    {
        var f = new WorldFixture();
        // The type number here must stay equal to Goblin. Two textures are listed so that index 1
        // is a real change from index 0.
        f.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin", "Textures": ["goblin", "goblin-red"]}""");
        f.Step(() => f.Batch(f.Spawn(5, Goblin, x, y)));
        return (f, (TestEntity)f.World.GetEntity(5)!);
    }

    /// <summary>
    /// Returns the whole history of sounds so far, in order, not just those of the latest step.
    /// </summary>
    private static string[] Sounds(WorldFixture f) =>
        [.. f.Recorder.Events.Where(e => e.StartsWith("sfx", StringComparison.Ordinal))];

    [Fact]
    public void Armour_sounds_only_when_it_breaks_or_comes_back()
    {
        var (f, entity) = Spawned();
        // The first value, 5, is silent; 5 to 0 breaks; 0 to 3 comes back; 3 to 5 is a plain
        // change without a sound. The expected rows grow because Sounds returns everything heard
        // so far.
        int[] values = [5, 0, 3, 5];
        string[][] expected = [[], ["sfx armor-break"], ["sfx armor-break", "sfx armor-regen"], ["sfx armor-break", "sfx armor-regen"]];
        for (int i = 0; i < values.Length; i++)
        {
            int value = values[i];
            f.Step(() => f.Batch((5, () => f.Deliver(new ArmorData(value)))));
            Assert.Equal(value, entity.Armor);
            Assert.Equal(expected[i], Sounds(f));
        }
    }

    [Fact]
    public void One_quest_marker_and_interactable_per_quest_and_none_after_quest_zero()
    {
        var (f, entity) = Spawned();
        // The same quest arrives twice in one batch, so a second marker or a second entry among
        // the interactables would show up in the counts below.
        f.Step(() => f.Batch((5, () =>
        {
            f.Deliver(new QuestData(12));
            f.Deliver(new QuestData(12));
        })));
        Assert.Equal(1, f.Recorder.QuestMarkers);
        Assert.Equal([entity], f.World.Interaction.Interactables);
        Assert.Equal(12, entity.Quest);

        f.Step(() => f.Batch((5, () => f.Deliver(new QuestData(0)))));
        Assert.Equal(0, f.Recorder.QuestMarkers);
        Assert.Empty(f.World.Interaction.Interactables);

        // A marker shown when the entity leaves goes back with it.
        f.Step(() => f.Batch((5, () => f.Deliver(new QuestData(13)))));
        // A bare list of ids names the entities that leave, unlike the tuples, which carry records
        // for an entity that stays.
        f.Step(() => f.Batch([5]));
        Assert.Equal(0, f.Recorder.QuestMarkers);
        Assert.Empty(f.World.Interaction.Interactables);
    }

    [Fact]
    public void A_jump_of_more_than_thirty_tiles_clears_the_status_effect_visuals()
    {
        var (f, entity) = Spawned(0, 0);
        // Facing starts at its default, so the check for a positive X below proves that the jump
        // towards +x turned the entity.
        Assert.Equal(default, entity.Facing);
        // 41 tiles: too far for the interpolator to glide, so the entity is shown there at once.
        f.Step(() => f.Batch((5, () => f.Deliver(new PositionData(new Vec2(41, 0), stopped: true)))));
        f.Frame();
        Assert.Equal(new Vec2(41, 0), entity.Position);
        Assert.Contains("clear effects 5", f.Recorder.Events);
        Assert.True(entity.Facing.X > 0);

        // A short move glides and clears nothing.
        f.Recorder.Events.Clear();
        // From 41 to 43 is only 2 tiles, well under the limit. The events were cleared first
        // because the entry from the jump would otherwise still be found.
        f.Step(() => f.Batch((5, () => f.Deliver(new PositionData(new Vec2(43, 0), stopped: true)))));
        // Many frames are run so that a clearing at any point of the glide would be caught, not
        // just one at its start.
        for (int i = 0; i < 20; i++)
        {
            f.Frame();
        }
        Assert.DoesNotContain("clear effects 5", f.Recorder.Events);
    }

    [Fact]
    public void A_pooled_entity_starts_its_next_life_clean()
    {
        var (f, entity) = Spawned();
        f.Step(() => f.Batch((5, () =>
        {
            // Each value differs from what a fresh entity has, so anything carried over into the
            // next life is visible below.
            f.Deliver(new ArmorData(4));
            f.Deliver(new MaxArmorData(9));
            f.Deliver(new RankData(RankType.Admin));
            f.Deliver(new BadgeData(BadgeType.Monthly));
            f.Deliver(new NameData("Grub"));
            f.Deliver(new HomeStartData());
            f.Deliver(new HomeStartData());
        })));
        // Two home starts were delivered, yet only one effect may be running.
        Assert.Equal(1, f.Recorder.HomeEffects);
        Assert.Equal("Grub", entity.EntityName);

        // Removal and spawn share a batch, so the new entity takes the object just given back.
        f.Step(() => f.Batch([5], f.Spawn(6, Goblin)));
        var reused = f.World.GetEntity(6)!;
        // Without this check the rest would prove nothing, since a newly made object would be
        // clean anyway.
        Assert.Same(entity, reused);
        Assert.Equal(0, f.Recorder.HomeEffects);
        // The fresh value is -1 and not 0, which keeps it apart from armour that has been reported
        // as broken.
        Assert.Equal((-1, -1), (reused.Armor, reused.MaxArmor));
        Assert.Equal((RankType.Guest, BadgeType.None), (reused.Rank, reused.Badge));
        // With no name of its own the entity falls back on the name in its definition.
        Assert.False(reused.HasEntityName);
        Assert.Equal("Goblin", reused.EntityName);
    }

    [Fact]
    public void Names_from_the_server_reach_rich_text_escaped()
    {
        var (f, entity) = Spawned();
        f.Step(() => f.Batch((5, () => f.Deliver(new NameData("<b>x")))));
        // The plain name keeps the raw text; only the rich text form is escaped. How it is escaped
        // is left open, as long as no working tag remains.
        Assert.Equal("<b>x", entity.EntityName);
        Assert.DoesNotContain("<b>", entity.RichTextName, StringComparison.Ordinal);
    }

    [Fact]
    public void The_rich_text_name_follows_the_name_rank_and_badge_and_is_kept_while_they_stay()
    {
        var (f, entity) = Spawned();
        Assert.Equal("Goblin", entity.RichTextName);
        f.Step(() => f.Batch((5, () => f.Deliver(new NameData("Grub")))));
        Assert.Equal("Grub", entity.RichTextName);
        f.Step(() => f.Batch((5, () => f.Deliver(new RankData((RankType)10)))));
        // Sprites follow the name after a single space, first the rank's and then the badge's,
        // with nothing between them.
        Assert.Equal("Grub <sprite name=\"moderator\">", entity.RichTextName);
        f.Step(() => f.Batch((5, () => f.Deliver(new BadgeData(BadgeType.Weekly)))));
        string shown = entity.RichTextName;
        Assert.Equal("Grub <sprite name=\"moderator\"><sprite name=\"week\">", shown);
        // Compares references, so it fails if the text is built anew on each read while name, rank
        // and badge are unchanged.
        Assert.Same(shown, entity.RichTextName);

        // The same object back from the pool for another enemy shows that one's name.
        f.Step(() => f.Batch([5], f.Spawn(6, Goblin)));
        Assert.Same(entity, f.World.GetEntity(6));
        Assert.Equal("Goblin", entity.RichTextName);
    }

    [Fact]
    public void The_players_hits_in_one_frame_show_as_one_number_with_the_running_total()
    {
        var (f, entity) = Spawned();
        f.Services.DamageTotal = true;
        // Three hits with no frame between them merge: 10 + 10 + 10 gives one message reading -30,
        // with no total beside it.
        entity.WorldMessageDamage(10, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
        entity.WorldMessageDamage(10, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
        entity.WorldMessageDamage(10, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
        var message = Assert.Single(f.Recorder.Messages);
        Assert.Equal("-30", message.Text);

        f.Frame();
        entity.WorldMessageDamage(5, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
        // The later hit rewrites the same message object. It shows the new frame's 5 and the
        // running total 30 + 5 = 35.
        Assert.Single(f.Recorder.Messages);
        Assert.Equal("-5 <size=60%>(35)</size>", message.Text);

        // Without the option the total is not shown; a damage of 0 shows nothing and changes no total.
        f.Services.DamageTotal = false;
        f.Frame();
        entity.WorldMessageDamage(0, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
        entity.WorldMessageDamage(2, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
        Assert.Equal("-2", message.Text);
    }

    [Fact]
    public void Numbers_not_involving_the_player_are_throttled_per_object()
    {
        var (f, entity) = Spawned();
        // The clock is set by hand. A number 30 ms after the first is dropped and one after 41 ms
        // is shown, so the dropped one must not restart the interval: 100.041 is only 11 ms after
        // it.
        f.Clock.Time = 100;
        entity.WorldMessageDamage(7, fromPlayer: false, isPlayer: false, trueDamage: false, criticalStrike: false);
        f.Clock.Time = 100.03;
        entity.WorldMessageDamage(7, fromPlayer: false, isPlayer: false, trueDamage: false, criticalStrike: false);
        Assert.Single(f.Recorder.Messages);
        f.Clock.Time = 100.041;
        entity.WorldMessageDamage(7, fromPlayer: false, isPlayer: false, trueDamage: false, criticalStrike: false);
        Assert.Equal(2, f.Recorder.Messages.Count);

        // Armour numbers keep their own interval: this one shows although a damage number appeared
        // at the same time. The next, 44 ms later, is dropped, and the one 51 ms later is shown.
        entity.WorldMessageArmorDamage(3, fromPlayer: false, isPlayer: false);
        f.Clock.Time = 100.085;
        entity.WorldMessageArmorDamage(3, fromPlayer: false, isPlayer: false);
        Assert.Equal(3, f.Recorder.Messages.Count);
        f.Clock.Time = 100.092;
        entity.WorldMessageArmorDamage(3, fromPlayer: false, isPlayer: false);
        Assert.Equal(4, f.Recorder.Messages.Count);
        Assert.Equal("-3", f.Recorder.Messages[^1].Text);
    }

    [Fact]
    public void A_spawn_drop_of_height_two_settles_in_0_625_seconds()
    {
        var (f, entity) = Spawned(2, 3);
        f.Step(() => f.Batch((5, () => f.Deliver(new SpawnFromData(2)))));
        // Smaller z is higher, so a height of 2 starts the entity at -2.
        Assert.Equal(-2, entity.ScenePosition.Z, 3);
        int frames = 0;
        // The cap of 100 turns a drop that never settles into a failed range check instead of an
        // endless loop.
        while (entity.IsDropping && frames < 100)
        {
            f.Frame(0.025f);
            frames++;
        }
        // 25 frames of 25 ms; the sum of single-precision steps may need one more to reach 1.
        Assert.InRange(frames, 25, 26);
        Assert.Equal(0, entity.ScenePosition.Z, 4);

        // A height of zero starts no drop at all.
        f.Step(() => f.Batch((5, () => f.Deliver(new SpawnFromData(0)))));
        Assert.False(entity.IsDropping);
    }

    [Fact]
    public void Unload_then_load_applies_texture_zero_again()
    {
        var (f, entity) = Spawned();
        Assert.Equal(1, entity.TextureApplications);
        // Texture 0 was already applied by the load, so delivering it again must not count as
        // another application.
        f.Step(() => f.Batch((5, () => f.Deliver(new TextureData(0)))));
        Assert.Equal(1, entity.TextureApplications);
        f.Step(() => f.Batch((5, () => f.Deliver(new TextureData(1)))));
        Assert.Equal((2, 1), (entity.TextureApplications, entity.LastAppliedTexture));

        var definition = entity.Definition!;
        entity.Unload();
        entity.Load(definition);
        Assert.Equal((3, 0), (entity.TextureApplications, entity.LastAppliedTexture));
        // This round goes from texture 0 to texture 0, so the count rises only because unloading
        // forgets which texture was applied.
        entity.Unload();
        entity.Load(definition);
        Assert.Equal(4, entity.TextureApplications);
    }

    /// <summary>Hears names, writing the name the entity beside it shows at that moment.</summary>
    private sealed class NameListener : Quarn.Engine.Scenes.Behavior, IDataHandler<NameData>
    {
        public List<string> Heard { get; set; } = [];

        public Entity? Beside { get; set; }

        /// <summary>
        /// Reading the neighbour's name at this moment tells whether the entity has already handled
        /// the same record.
        /// </summary>
        public void HandleData(ref NameData data) => Heard.Add("name, entity shows " + Beside?.EntityName);
    }

    /// <summary>Hears item stacks.</summary>
    private sealed class ItemListener : Quarn.Engine.Scenes.Behavior, IDataHandler<ItemData>
    {
        /// <summary>
        /// Settable so that two listeners can share one list and their calls appear in one common
        /// order.
        /// </summary>
        public List<string> Heard { get; set; } = [];

        public void HandleData(ref ItemData data) => Heard.Add("item " + data.ItemValue.Type.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_record_reaches_each_component_that_handles_it_in_their_order_and_a_type_only_a_later_one_handles_still_reaches_it()
    {
        using var f = new WorldFixture();
        // The order of the Add calls is what the test is about: components hear a record in the
        // order they were added.
        var obj = f.Runtime.Scene.CreateObject("handlers");
        var before = obj.Add<NameListener>();
        var entity = obj.Add<TestEntity>();
        // Added after the entity, for a record type the entity itself does not handle.
        var after = obj.Add<ItemListener>();
        before.Beside = entity;
        after.Heard = before.Heard;
        // Gives the entity a known old name. Hearing "Goblin" then proves that the listener ran
        // before the entity took "Snag".
        entity.SetEntityName("Goblin");

        // As the world hands an entity its records: through the dispatch over the object's components.
        var name = new NameData("Snag");
        entity.HandleData<NameData>(ref name);
        var item = new ItemData(new Quarn.Model.Structs.ItemValue(0x0a00, 1));
        entity.HandleData<ItemData>(ref item);
        // A repeat checks that the second dispatch of a type still finds its handler. The value
        // 0x0a00 is 2560 in the expected text.
        entity.HandleData<ItemData>(ref item);
        // No component handles a loot signal: nothing happens, nothing fails.
        LootData loot = default;
        entity.HandleData<LootData>(ref loot);

        Assert.Equal(["name, entity shows Goblin", "item 2560", "item 2560"], before.Heard);
        Assert.Equal("Snag", entity.EntityName);
    }
}
