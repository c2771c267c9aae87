/*
 * Delivers records to entities in a test world and checks what they change on the entity and what
 * they send to overlays, effects, attacks and light. Spawned sets up a goblin with id 5, and
 * records then reach it inside a batch that runs within a fixture step. The fixture's recorder
 * collects the results as event strings, counts and lists, which grow over a test, so some tests
 * clear the events or compare with an earlier count. Delivering ControlData(5) makes entity 5 the
 * player's own, which changes how later records are treated.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Lighting;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Objects;

public class EntityRecordTests
{
    /// <summary>
    /// Must equal the Type in the JSON that Spawned defines, as entities are spawned by this
    /// number.
    /// </summary>
    private const ushort Goblin = 200;

    /// <summary>
    /// The definition gives level 4, a death sound and one attack, at index 0; the tests rely on
    /// these values.
    /// </summary>
    private static (WorldFixture Fixture, Entity Entity) Spawned(float x = 0, float y = 0)
    {
        var f = new WorldFixture();
        f.Define("""
            {"class": "enemy", "Type": 200, "Name": "Goblin", "Level": 4, "SfxDeath": "goblin-death",
             "Attacks": [{"Type": "Projectile", "MinDamage": 10, "MaxDamage": 10, "Lifetime": 500, "Speed": 10, "AnimationIndex": 0}]}
            """);
        // The entity exists only once the step has run the batch, so it is looked up afterwards.
        f.Step(() => f.Batch(f.Spawn(5, Goblin, x, y)));
        return (f, f.World.GetEntity(5)!);
    }

    /// <summary>
    /// Deliver takes no entity, so the id paired with the action in the batch is what says whom the
    /// records are for.
    /// </summary>
    private static void Records(WorldFixture f, uint id, Action records) => f.Step(() => f.Batch((id, records)));

    [Fact]
    public void The_overlays_are_taken_on_entering_show_the_level_and_name_and_go_back_on_leaving()
    {
        var (f, entity) = Spawned();
        var gui = Assert.Single(f.Recorder.Guis);
        Assert.Same(gui, entity.Gui);
        // No level or name record has been delivered yet, so both come from the definition.
        Assert.Equal((4, "Goblin"), (gui.LevelShown, gui.Name));

        Records(f, 5, () =>
        {
            f.Deliver(new LevelData(9));
            f.Deliver(new NameData("Snag"));
            f.Deliver(new DeathNoteData("farewell"));
        });
        Assert.Equal((9, "Snag"), (gui.LevelShown, gui.Name));
        Assert.Equal("farewell", entity.DeathNote!.Value.Message.ToString());
        Assert.True(gui.StateUpdates > 0);

        // Badge and rank redraw the name.
        int draws = gui.NameDraws;
        Records(f, 5, () =>
        {
            f.Deliver(new BadgeData(BadgeType.Monthly));
            f.Deliver(new RankData(RankType.Admin));
        });
        // One redraw for the badge and one for the rank, counted from the value read just before.
        Assert.Equal(draws + 2, gui.NameDraws);

        // A batch given a bare list of ids makes those entities leave.
        f.Step(() => f.Batch([5]));
        Assert.True(gui.Returned);
        Assert.Null(entity.Gui);
    }

    [Fact]
    public void Death_clears_the_identity_and_a_killing_blow_plays_the_death_sound()
    {
        var (f, entity) = Spawned();
        // Set by hand so that there is a mask for the death record to clear.
        entity.IdentityMask = EntityMasks.Enemy;
        Records(f, 5, () => f.Deliver(new KillerData(1, new ObjectTypeData(100))));
        // Checked before DeadData is delivered, so the sound comes from the killer record.
        Assert.Contains("sfx goblin-death", f.Recorder.Events);
        Records(f, 5, () => f.Deliver(new DeadData(0, false)));
        Assert.Equal(EntityMasks.None, entity.IdentityMask);
        Assert.Null(entity.LightObject);
    }

    [Fact]
    public void A_reset_effect_queues_its_notice_and_starts_its_effect_other_effects_do_nothing_here()
    {
        var (f, entity) = Spawned();
        Records(f, 5, () => f.Deliver(new EffectData(EffectType.Zap, ColorType.Red)));
        f.Frame();
        Assert.Empty(f.Recorder.Messages);

        Records(f, 5, () => f.Deliver(new EffectData(EffectType.Reset, ColorType.Red)));
        // The effect starts within the step, while the notice waits in a queue until the next
        // frame; hence the empty check before Frame and the single message after it.
        Assert.Contains("reset effect 5", f.Recorder.Events);
        Assert.Empty(f.Recorder.Messages);
        f.Frame();
        var notice = Assert.Single(f.Recorder.Messages).Description;
        Assert.Equal(("msg.offeraccepted", "level-stored", true), (notice.Message, notice.Sfx, notice.Important));
        // Queued notices start half a unit higher, above the sprite (0.2 without a runner).
        Assert.Equal(-0.7f, notice.Offset.Z, 5);
    }

    [Fact]
    public void Another_entitys_use_plays_its_effect_and_the_gesture_toward_its_facing_and_the_players_own_does_not()
    {
        var (f, entity) = Spawned(0, 0);
        // Shown where it entered and never moved since, it faces nowhere: the gesture points at its own place.
        Records(f, 5, () => f.Deliver(new UsedData(77)));
        Assert.Equal(["use effect (0, 0)", "gesture 5 77 toward (0, 0)"], Uses(f));

        // After a step to (3, 4) it faces that way.
        f.Recorder.Events.Clear();
        Records(f, 5, () => f.Deliver(new PositionData(new Vec2(3, 4), stopped: true)));
        // 20 frames of 0.02 s give the shown position 0.4 s to reach (3, 4), which is checked
        // before the uses are.
        for (int i = 0; i < 20; i++)
        {
            f.Frame(0.02f);
        }
        Records(f, 5, () => f.Deliver(new UsedData(77)));
        Assert.Equal(Recorder.Format(new Vec2(3, 4)), Recorder.Format(entity.Position));
        Assert.Equal("use effect (3, 4)", Uses(f)[0]);
        // The target lies a little past (3, 4) in the direction of the step, so x is 3 and a
        // fraction, and only that start is compared.
        Assert.StartsWith("gesture 5 77 toward (3.", Uses(f)[1], StringComparison.Ordinal);

        // Without this the earlier uses would still be in the list and the empty check below would
        // fail.
        f.Recorder.Events.Clear();
        Records(f, 5, () => f.Deliver(new ControlData(5)));
        f.Step();
        Records(f, 5, () => f.Deliver(new UsedData(77)));
        Assert.Empty(Uses(f));
    }

    /// <summary>
    /// Keeps the recorded order, so the effect comes at index 0 and the gesture at index 1.
    /// </summary>
    private static string[] Uses(WorldFixture f) =>
        [.. f.Recorder.Events.Where(e => e.StartsWith("use effect", StringComparison.Ordinal) || e.StartsWith("gesture", StringComparison.Ordinal))];

    [Fact]
    public void A_completed_quest_and_the_going_home_records_reach_the_presentation_and_effects()
    {
        var (f, entity) = Spawned();
        Records(f, 5, () => f.Deliver(new QuestCompleteData(12, 3)));
        Assert.Contains("quest completed 5 12/3", f.Recorder.Events);

        Records(f, 5, () => f.Deliver(new HomeCancelData()));
        // A cancel with nothing started must not take the count of running effects below 0.
        Assert.Equal(0, f.Recorder.HomeEffects);
        Records(f, 5, () => f.Deliver(new HomeStartData()));
        Assert.True(entity.GoingHome);
        Records(f, 5, () => f.Deliver(new HomeCancelData()));
        Assert.Equal((false, 0), (entity.GoingHome, f.Recorder.HomeEffects));
    }

    [Fact]
    public void The_servers_attack_of_another_entity_starts_from_where_it_stood_and_the_players_own_is_left_to_the_client()
    {
        var (f, entity) = Spawned(2, 2);
        // Set by hand to a known value, since the started attack is expected to carry the entity's
        // own mask.
        entity.TargetMask = EntityMasks.Ally;
        var output = new AttackOutputData(12, new Vec2(2, 2), new Vec2(6, 2), Goblin, 0, AttackFlags.CriticalStrike);
        f.Step(() => f.Batch((5, () => f.Deliver(output))));
        var start = Assert.Single(f.Recorder.Attacks);
        // The damage is the record's 12, not the 10 of the goblin's definition.
        Assert.Equal((5u, EntityMasks.Ally, 12, AttackFlags.CriticalStrike), (start.OwnerId, start.TargetMask, start.RawDamage, start.Flags));
        Assert.Equal((new Vec2(2, 2), new Vec2(6, 2), new Vec2(2, 2)), (start.Coordinates, start.TargetCoordinates, start.EntityCoordinates));
        Assert.Equal("Goblin", start.Sender.Name);

        // No attack of that index: nothing starts.
        f.Step(() => f.Batch((5, () => f.Deliver(output with { AttackIndex = 3 }))));
        // The goblin has an attack at index 0 only, so index 3 adds nothing and the list keeps its
        // one entry.
        Assert.Single(f.Recorder.Attacks);

        f.Step(() => f.Batch((5, () => f.Deliver(new ControlData(5)))));
        f.Step(() => f.Batch((5, () => f.Deliver(output))));
        // The same record that started an attack before now adds none, because entity 5 has become
        // the player's own.
        Assert.Single(f.Recorder.Attacks);
    }

    [Fact]
    public void Zaps_go_between_shown_entities_and_experience_flies_only_to_a_controlled_player()
    {
        var (f, _) = Spawned(0, 0);
        f.Step(() => f.Batch(f.Spawn(6, Goblin, 4, 0)));
        f.Step(() => f.Batch((5, () =>
        {
            f.Deliver(new EffectTargetedData(EffectType.Zap, ColorType.Blue, 6));
            // No entity has id 99, so this zap has no end point and is dropped; the next record
            // has a target but is not a zap.
            f.Deliver(new EffectTargetedData(EffectType.Zap, ColorType.Blue, 99));
            f.Deliver(new EffectTargetedData(EffectType.Reset, ColorType.Blue, 6));
        })));
        Assert.Equal(["zap (0, 0) to (4, 0)"], f.Recorder.Events.Where(e => e.StartsWith("zap", StringComparison.Ordinal)));

        f.Step(() => f.Batch((6, () => f.Deliver(new ExpSourceData(6, 30)))));
        // Nobody is controlled yet, so the experience has nowhere to fly.
        Assert.DoesNotContain(f.Recorder.Events, e => e.StartsWith("exp", StringComparison.Ordinal));
        f.Step(() => f.Batch((5, () => f.Deliver(new ControlData(5)))));
        f.Step(() => f.Batch((6, () =>
        {
            f.Deliver(new ExpSourceData(6, 30));
            f.Deliver(new ExpSourceData(99, 30));
        })));
        // The record was delivered to entity 6, its source, but flies to the controlled entity 5;
        // the unknown source 99 adds nothing.
        Assert.Equal(["exp 30 to 5"], f.Recorder.Events.Where(e => e.StartsWith("exp", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_global_light_is_the_servers_or_the_maps_dimmed_by_the_weather()
    {
        var (f, _) = Spawned();
        var camera = f.Runtime.Scene.CreateObject("light camera").Add<LightCamera>();
        f.World.LightCamera = camera;
        f.World.MapGlobalLight = new ColorValue(200, 100, 50, 255);
        f.Frame();
        // With no light record delivered, the map's colour reaches the camera unchanged.
        Assert.Equal(new Rgba(200, 100, 50, 255), camera.GlobalLight);

        f.Recorder.WeatherLightIntensity = 0.5f;
        f.Step(() => f.Batch((5u, () => f.Deliver(new GlobalLightData(new ColorValue(100, 60, 255, 128))))));
        f.Frame();
        // The record's colour replaces the map's, and half intensity gives 100 to 50, 60 to 30 and
        // 255 to 127.5, rounded to 128. Alpha is not dimmed and stays 128.
        Assert.Equal(new Rgba(50, 30, 128, 128), camera.GlobalLight);
    }
}
