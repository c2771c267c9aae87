/*
 * Checks how objects in the world respond to their surroundings: placement, ground, shadows,
 * lights, sign bubbles, tooltips and damage numbers. Map objects are put together by Place, while
 * entities arrive through spawn batches. For the tests about nearness, WithPlayer sets up a
 * controlled entity, and MovePlayer shifts it and runs the frame in which objects react to the new
 * distance. Results are read from the object itself and from the recorder, whose lists keep
 * bubbles, tooltips and shadows after they are closed or returned, so a count of one can include a
 * finished one.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Lighting;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Client.WorldView.Objects;

public class WorldObjectTests
{
    private const ushort Hero = 100;

    /// <summary>A world whose player controls entity 1, standing at the point.</summary>
    private static WorldFixture WithPlayer(float x, float y)
    {
        var f = new WorldFixture();
        f.Define("""{"class": "enemy", "Type": 100, "Name": "Hero"}""");
        // The spawn and the record that gives control of entity 1 travel in the same batch.
        f.Step(() => f.Batch(f.Spawn(1, Hero, x, y), (1, () => f.Deliver(new ControlData(1)))));
        f.Step();
        // Guards the setup: without a controlled entity, checks that nothing opens would pass for
        // the wrong reason.
        Assert.NotNull(f.World.GetControlledEntity());
        return f;
    }

    /// <summary>
    /// Writes the coordinates straight into the simulation instead of delivering a record. The
    /// frame is part of the move, because bubbles and tooltips are only updated then.
    /// </summary>
    private static void MovePlayer(WorldFixture f, float x, float y)
    {
        f.World.Simulation.Controlled.Move.Coordinates = new Vec2(x, y);
        f.Frame();
    }

    /// <summary>A map object placed as the object chunks place it.</summary>
    private static TestMapObject Place(WorldFixture f, ObjectDefinition definition, Vec2 at, IOverride? placement = null)
    {
        var obj = f.Runtime.Scene.CreateObject(definition.Name).Add<TestMapObject>();
        // The override goes in before Load, which adds its offset. The position comes last, when
        // the object already has the world whose map supplies its ground.
        obj.LoadOverride(placement);
        obj.Load(definition);
        obj.AddToWorld(f.World);
        obj.SetPosition(at);
        return obj;
    }

    [Fact]
    public void Loading_takes_the_sound_adds_the_placement_offset_once_and_sets_flipping()
    {
        var f = new WorldFixture();
        var rock = f.Define("""{"class": "object", "Type": 50, "Name": "Rock", "Sfx": "stone-hit", "Flags": "NoFlip"}""");
        var obj = f.Runtime.Scene.CreateObject("rock");
        // The runner is added first so that the map object finds it on the same scene object and
        // takes it as its Animation.
        var runner = obj.Add<AnimationRunner>();
        runner.SetFlipped(true);
        var rockObject = obj.Add<TestMapObject>();
        Assert.Same(runner, rockObject.Animation);
        rockObject.LoadOverride(new OffsetOverride(new Vec3(0.5f, 0.25f, 1)));
        rockObject.Load(rock);
        rockObject.AddToWorld(f.World);
        rockObject.SetPosition(new Vec2(4, 5));

        Assert.Equal((false, false), (runner.AutoFlip, runner.AttackAutoFlip));
        // The offset's z lifts the object: smaller z is higher.
        Assert.Equal(new Vector3(4.5f, 5.25f, -1), rockObject.ScenePosition);

        // Unloading zeroes the offset but keeps the override, so the next load adds it afresh. If
        // the old offset stayed, the second load would double it to (1, 0.5, 2).
        rockObject.Unload();
        Assert.Equal(Vector3.Zero, rockObject.Offset);
        rockObject.Load(rock);
        Assert.Equal(new Vector3(0.5f, 0.25f, 1), rockObject.Offset);

        rockObject.PlayHitSfx(isPlayer: false);
        Assert.Equal("sfx stone-hit", f.Recorder.Events[^1]);

        // Without the flag the runner flips by itself again.
        var plain = f.Define("""{"class": "object", "Type": 51, "Name": "Bush"}""");
        rockObject.Unload();
        rockObject.Load(plain);
        Assert.Equal((true, true), (runner.AutoFlip, runner.AttackAutoFlip));
    }

    [Fact]
    public void The_ground_under_an_object_sinks_it_unless_sinking_is_off()
    {
        var f = new WorldFixture();
        f.Define("""{"class": "ground", "Type": 7, "Name": "Swamp", "Sink": 0.3}""");
        f.Define("""{"class": "ground", "Type": 8, "Name": "Stone"}""");
        var rock = f.Define("""{"class": "object", "Type": 50, "Name": "Rock"}""");
        // Tiles are keyed by whole cells, so the point (2.5, 3.5) lies on the tile at (2, 3).
        f.Map.Tiles[new Int2(2, 3)] = new Tile(7, 0, 0, 0);
        f.Map.Tiles[new Int2(3, 3)] = new Tile(8, 0, 0, 0);

        var obj = Place(f, rock, new Vec2(2.5f, 3.5f));
        Assert.Equal("Swamp", obj.CurrentGround?.Name);
        // Larger z is lower, so the ground's sink of 0.3 is added as it stands.
        Assert.Equal(0.3f, obj.ScenePosition.Z, 5);

        obj.SetPosition(new Vec2(3.5f, 3.5f));
        // Back at exactly 0: the sink belongs to the current ground and does not build up from one
        // move to the next.
        Assert.Equal(("Stone", 0f), (obj.CurrentGround?.Name, obj.ScenePosition.Z));

        // Where the map has no tile there is no ground.
        obj.SetPosition(new Vec2(9, 9));
        Assert.Null(obj.CurrentGround);

        // Switching sinking off affects only the height; the ground under the object is still
        // tracked, as the name below shows.
        obj.ApplySink = false;
        obj.SetPosition(new Vec2(2.5f, 3.5f));
        Assert.Equal(("Swamp", 0f), (obj.CurrentGround?.Name, obj.ScenePosition.Z));
    }

    [Fact]
    public void An_entity_is_served_by_the_world_that_took_it_even_with_a_newer_world_beside_it()
    {
        // Two worlds of one client, as the menus' town and the game have: the one made last is no "current" world.
        using var f = new WorldFixture();
        using var newer = new WorldFixture();
        f.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin", "Shadow": {"X": 1, "Y": 0.5}}""");
        f.Step(() => f.Batch(f.Spawn(5, 200)));
        var entity = f.World.GetEntity(5)!;
        Assert.Same(f.World, entity.World);
        // The shadow is taken while the entity loads, before it is added; its presentation when it is added.
        Assert.Same(entity, Assert.Single(f.Recorder.Shadows).Target);
        // The presentation is looked for after one more step, whereas the shadow is there as soon
        // as the entity has spawned.
        f.Step();
        Assert.Contains("state 5", f.Recorder.Events);
        Assert.Empty(newer.Recorder.Shadows);
        Assert.DoesNotContain("state 5", newer.Recorder.Events);
    }

    [Fact]
    public void A_shadow_is_sized_by_the_sprite_and_goes_back_on_unload()
    {
        var f = new WorldFixture();
        f.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin", "Shadow": {"X": 1, "Y": 0.5, "Offset": {"X": 0.25, "Y": -0.125}}}""");
        f.Step(() => f.Batch(f.Spawn(5, 200)));
        var shadow = Assert.Single(f.Recorder.Shadows);
        var entity = f.World.GetEntity(5)!;
        Assert.Same(entity, shadow.Target);
        // Without an animation runner the sprite is 0 wide.
        Assert.Equal(new Vector2(-0.25f, 0.5f), shadow.Size);
        // The definition's shadow offset is followed as given, with z left at 0.
        Assert.Equal(new Vector3(0.25f, -0.125f, 0), shadow.FollowOffset);

        // When the entity leaves, the shadow must be handed back and the entity's own reference
        // dropped, so that its next life does not hold a shadow in use elsewhere.
        f.Step(() => f.Batch([5]));
        Assert.True(shadow.Returned);
        Assert.Null(entity.Shadow);

        // No shadow is asked for a definition without one.
        f.Define("""{"class": "enemy", "Type": 201, "Name": "Ghost", "Shadow": false}""");
        f.Step(() => f.Batch(f.Spawn(6, 201)));
        // The single entry is the goblin's returned shadow, which the recorder still lists; the
        // ghost added none.
        Assert.Single(f.Recorder.Shadows);
    }

    [Fact]
    public void A_light_from_its_pool_follows_the_object_and_goes_back_on_unload()
    {
        var f = new WorldFixture();
        // The runtime is reached through a shared context, so the earlier one is remembered and
        // put back at the end.
        var previous = ClientServices.Runtime;
        OwnContext.Get().Runtime = f.Runtime;
        try
        {
            // The name registered here must match the one in the torch's Light entry, which is how
            // the object finds its template.
            ObjectFactory.AddNamedPrefab("torch-light", new ObjectTemplate("torch-light", typeof(LightSource), () =>
            {
                var obj = f.Runtime.Scene.CreateObject("torch-light");
                obj.Add<LightSource>();
                return obj;
            }));
            var torch = f.Define("""{"class": "object", "Type": 52, "Name": "Torch", "Light": {"Name": "torch-light", "Offset": {"X": 0.5, "Y": 1, "Z": 2}}}""");
            var obj = Place(f, torch, new Vec2(1, 1));
            var light = obj.LightObject;
            Assert.NotNull(light);
            Assert.Same(obj.Object, light.Follow!.Target);
            // The offset's z is negated: 2 upwards in the definition becomes -2 in the scene.
            Assert.Equal(new Vector3(0.5f, 1, -2), light.Follow.PositionOffset);

            obj.Unload();
            Assert.Null(obj.LightObject);
            // The light's object is switched off but still there, as fits something that goes back
            // to a pool.
            Assert.False(light.Object.ActiveSelf);
        }
        finally
        {
            // Runs even when an assertion fails, because the factory's registrations and the
            // context outlive this test.
            ObjectFactory.Clear();
            OwnContext.Get().Runtime = previous;
        }
    }

    [Fact]
    public void A_sign_opens_its_bubble_while_the_player_is_near_and_lets_it_close_when_the_player_leaves()
    {
        var f = WithPlayer(0, 0);
        var sign = f.Define("""{"class": "object", "Type": 60, "Name": "Notice", "Description": "Mind the gap", "Flags": ["Sign", "Named"], "SignRadius": 3}""");
        // The sign stands at x = 10 with a radius of 3, so the player at 0 is too far away, 8 is
        // inside and 7 is exactly on the edge.
        var obj = Place(f, sign, new Vec2(10, 0));
        f.Frame();
        Assert.Empty(f.Recorder.Bubbles);

        MovePlayer(f, 8, 0);
        var bubble = Assert.Single(f.Recorder.Bubbles);
        Assert.Equal("<size=120%><color=white>Notice</color></size>\nMind the gap", bubble.Text);
        Assert.Equal(WorldObject.ForeverLifetime, bubble.Lifetime);

        // Exactly on the radius counts as away: the bubble may close after two more seconds.
        MovePlayer(f, 7, 0);
        Assert.Equal(WorldObject.QuickLifetime, bubble.Lifetime);
        // The test marks the bubble as expired itself instead of waiting for its lifetime; the
        // object closes it in the next frame.
        bubble.IsExpired = true;
        f.Frame();
        Assert.True(bubble.Closed);
        Assert.Null(obj.ChatBubble);

        // A dead player opens nothing.
        f.World.Simulation.Private.Dead = true;
        f.World.GetControlledEntity()!.State.Dead = true;
        MovePlayer(f, 9, 0);
        Assert.Single(f.Recorder.Bubbles);
    }

    [Fact]
    public void A_tooltip_shows_near_an_object_and_a_quest_offer_closes_once_the_quest_is_current()
    {
        var f = WithPlayer(0, 0);
        var chest = f.Define("""{"class": "object", "Type": 61, "Name": "Chest", "Flags": "Tooltip"}""");
        var obj = Place(f, chest, new Vec2(1, 0));
        f.Frame();
        var tooltip = Assert.Single(f.Recorder.Tooltips);
        Assert.Equal(("object Chest", new Vector2(0, 0.5f)), (tooltip.What, tooltip.Pivot));
        // A further frame at the same place must keep the open tooltip and not ask for another.
        f.Frame();
        Assert.Single(f.Recorder.Tooltips);

        MovePlayer(f, 20, 0);
        Assert.True(tooltip.Returned);
        Assert.False(obj.HasTooltip);

        // An entity offering a quest: the offer shows until the quest becomes the current one.
        f.Define("""{"class": "quest", "Type": 12, "Name": "Rats"}""");
        f.Define("""{"class": "npc", "Type": 300, "Name": "Elder"}""");
        // The player still stands at x = 20, so the elder at 21 is within reach without a move.
        f.Step(() => f.Batch(f.Spawn(9, 300, 21, 0), (9, () => f.Deliver(new QuestData(12)))));
        f.Frame();
        // Filtered by text because the chest's returned tooltip is still in the list.
        var offer = Assert.Single(f.Recorder.Tooltips, t => t.What == "quest 12");
        Assert.Equal(12, f.World.GetEntity(9)!.TooltipQuest);

        f.World.QuestProgress = new QuestProgressData { Type = 12 };
        f.Frame();
        Assert.True(offer.Returned);
        // The player has not moved, so this frame checks that the offer stays away while its quest
        // is the current one.
        f.Frame();
        Assert.Single(f.Recorder.Tooltips, t => t.What == "quest 12");
    }

    /// <summary>
    /// Each row starts from 20 damage. A defence of 5 leaves 15, and a critical strike changes only
    /// the colour here. True damage ignores the defence, giving 20 in white; a vulnerable target
    /// also shows white, even with no defence to ignore.
    /// </summary>
    [Theory]
    // Defence, the target's status effects, the attack's flags; the number and its colour.
    [InlineData(0, false, AttackFlags.None, "-20", "damage")]
    [InlineData(5, false, AttackFlags.None, "-15", "damage")]
    [InlineData(5, false, AttackFlags.CriticalStrike, "-15", "critical")]
    [InlineData(5, false, AttackFlags.TrueDamage, "-20", "white")]
    [InlineData(0, true, AttackFlags.None, "-20", "white")]
    public void A_hit_shows_the_damage_taken_after_defence(int defense, bool vulnerable, AttackFlags flags, string text, string color)
    {
        var f = new WorldFixture();
        // Damage and critical strike get different colours so that the rows can be told apart. A
        // component of 1 here becomes 255 in the message.
        f.Services.Colors!.Damage = new Vector4(1, 0, 0, 1);
        f.Services.Colors.CriticalStrike = new Vector4(1, 1, 0, 1);
        // With three dollar signs a value needs three braces, which leaves the single braces of
        // the JSON as plain text.
        var crate = f.Define($$$"""{"class": "object", "Type": 53, "Name": "Crate", "Stats": {"Defense": {{{defense}}}}}""");
        var obj = Place(f, crate, new Vec2(0, 0));
        obj.Vulnerable = vulnerable;
        var descriptor = new Quarn.Model.Classes.AttackDescriptor();
        var live = new LiveAttack(1, 2, default, default, default, 20, descriptor, crate, 0, 0, 0, false, flags);
        var attack = new Attack(EntityMasks.Enemy, live, null, flags);

        ushort taken = obj.HitBy(in attack, default, fromPlayer: true);
        var shown = Assert.Single(f.Recorder.Messages);
        var message = shown.Description;
        Assert.Equal(text, shown.Text);
        // Cuts off the minus sign, so "-15" is compared as 15: the value returned must agree with
        // the number shown.
        Assert.Equal(int.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture), taken);
        var expected = color switch
        {
            "white" => Quarn.Engine.Rgba.White,
            "critical" => new Quarn.Engine.Rgba(255, 255, 0),
            _ => new Quarn.Engine.Rgba(255, 0, 0),
        };
        Assert.Equal(expected, message.Color);
        attack.Dispose();
    }
}
