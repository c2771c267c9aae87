/*
 * Checks definitions for scenery, portals, shops, tutorials, ground and ceiling tiles, quests,
 * spawners and containers. Each test parses small snippets and compares the result with the
 * expected defaults or overrides, including how collision changes the flags and how flat or 3D
 * props change the rotation. Where a default is a shared object, the tests compare references
 * instead of contents. One test reads XML, whose tiles write lists and switches differently from
 * JSON.
 */
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using static Quarn.Model.Tests.Definitions.DefinitionFixtures;

namespace Quarn.Model.Tests.Definitions;

public class EnvironmentDefinitionTests
{
    /// <summary>
    /// Colliding clears the two lowest flag bits of environments and portals: 7 becomes 4 and 1031
    /// becomes 1028. An environment3d collides by default and ends at 0, but with Collides false it
    /// has 7 again, and Boss adds 0x40 to give 0x47. A shop's 8327 is 8192 + 128 + 7, and choosing
    /// Activate drops the 128.
    /// </summary>
    [Theory]
    [InlineData("""{"class": "environment"}""", false, 7u, -90f)]
    [InlineData("""{"class": "environment", "Flat": true}""", false, 7u, 0f)]
    [InlineData("""{"class": "environment", "Collides": true}""", true, 4u, -90f)]
    [InlineData("""{"class": "environment3d"}""", true, 0u, 0f)]
    [InlineData("""{"class": "environment3d", "Collides": false, "Flags": "Boss"}""", false, 0x47u, 0f)]
    [InlineData("""{"class": "portal"}""", false, 1031u, -90f)]
    [InlineData("""{"class": "portal", "Collides": true}""", true, 1028u, -90f)]
    [InlineData("""{"class": "shop"}""", false, 8327u, -90f)]
    [InlineData("""{"class": "shop", "InteractType": "Activate"}""", false, 8199u, -90f)]
    [InlineData("""{"class": "tutorial"}""", false, 7u, -90f)]
    public void Collision_flags_and_orientation(string json, bool collides, uint flags, float rotationX)
    {
        // The rows yield different subclasses, so the exact type check of the Json helper would
        // not do here.
        var environment = Assert.IsAssignableFrom<EnvironmentDefinition>(Assert.Single(FromJson(json)));
        Assert.Equal((collides, (ObjectFlags)flags, rotationX), (environment.Collides, environment.Flags, environment.Rotation.X));
    }

    [Fact]
    public void Environment_keys()
    {
        EnvironmentDefinition environment = Json<EnvironmentDefinition>("""
            {"class": "environment", "Rotation": {"X": 10, "Y": 20}, "Depth": true, "Timing": "Random", "RandomY": 0.25, "Effect": {"Name": "sparkle"}}
            """);
        // The missing Z reads as 0, and the given X replaces the -90 that a non-flat environment
        // gets by default.
        Assert.Equal(new Vec3(10f, 20f, 0f), environment.Rotation);
        Assert.True(environment.Depth);
        Assert.Equal((TimingStyle.Random, 0.25f), (environment.Timing, environment.RandomY));
        Assert.Equal("sparkle", environment.Effect.Name);
        Assert.Same(Effect.New, Json<EnvironmentDefinition>("""{"class": "environment"}""").Effect);
    }

    [Fact]
    public void Three_d_props_always_have_depth_and_a_model()
    {
        // The data says false, yet Depth ends up true below: a 3D prop cannot turn it off.
        Environment3dDefinition prop = Json<Environment3dDefinition>("""{"class": "Environment3d", "Depth": false, "Model": "tree"}""");
        Assert.True(prop.Depth);
        Assert.Equal("tree", prop.Model);
        Assert.Null(Json<Environment3dDefinition>("""{"class": "environment3d"}""").Model);
    }

    [Fact]
    public void Shops_interact_as_shops_unless_told()
    {
        Assert.Equal(InteractType.Shop, Json<ShopDefinition>("""{"class": "shop"}""").InteractType);
        Assert.Equal(InteractType.Bank, Json<ShopDefinition>("""{"class": "shop", "InteractType": "Bank"}""").InteractType);
    }

    [Fact]
    public void Tutorials_keep_shared_defaults_when_missing()
    {
        TutorialDefinition tutorial = Json<TutorialDefinition>("""{"class": "tutorial", "Step": "move"}""");
        Assert.Equal("move", tutorial.Step);
        Assert.Same(Notification.Instance, tutorial.Notification);
        Assert.Same(PlatformBool.Instance, tutorial.StopPlayer);
    }

    [Fact]
    public void Grounds_and_ceilings_take_their_sheet_and_sound_defaults()
    {
        GroundDefinition ground = Json<GroundDefinition>("""{"class": "ground"}""");
        Assert.Equal(("ground", "grass", 1f, (ushort)500), (ground.File, ground.Sfx, ground.Speed, ground.TickRate));
        Assert.Same(Blend.New, ground.Blend);
        Assert.Equal(Vec2.Zero, ground.Move);
        Assert.Equal("ceiling", Json<CeilingDefinition>("""{"class": "ceiling"}""").File);
        Assert.Same(Reveal.New, Json<CeilingDefinition>("""{"class": "ceiling"}""").Reveal);
    }

    [Fact]
    public void Ground_keys_and_action_order()
    {
        GroundDefinition lava = Json<GroundDefinition>("""
            {"class": "ground", "File": "lava", "Sfx": "hiss", "Sink": 0.5, "Speed": 0.5, "TickRate": 250, "Move": {"X": "8p"},
             "Actions": [{"class": "Heal"}, {"class": "Unheard"}, {"class": "Attack"}]}
            """);
        Assert.Equal(("lava", "hiss", 0.5f, 0.5f, (ushort)250), (lava.File, lava.Sfx, lava.Sink, lava.Speed, lava.TickRate));
        // The text 8p comes out as 1, and the missing Y as 0.
        Assert.Equal(new Vec2(1f, 0f), lava.Move);
        // Attack comes before Heal although the data lists it last, so file order does not decide
        // here. The unknown class between them is dropped and leaves no gap.
        Assert.Collection(lava.Actions, a => Assert.IsType<AttackGameAction>(a), a => Assert.IsType<HealGameAction>(a));
    }

    /// <summary>
    /// Values up to three are quarter turns already. Larger ones are degrees, 90 to a turn: 270
    /// gives 3, 180 gives 2, and 45, short of a full quarter turn, gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(270, 3)]
    [InlineData(45, 0)]
    [InlineData(180, 2)]
    public void Tile_rotation_above_three_is_degrees(int rotation, int quarterTurns)
    {
        GroundDefinition ground = Json<GroundDefinition>($$"""{"class": "ground", "Rotation": {{rotation}}}""");
        Assert.Equal(quarterTurns, ground.TileRotation);
    }

    [Theory]
    [InlineData("""{"class": "ground", "Indexes": [4, 5, 6]}""")]
    [InlineData("""{"class": "ground", "Index": [4, 5, 6]}""")]
    public void Tile_indexes_in_either_spelling(string json)
    {
        Assert.Equal([4, 5, 6], Json<GroundDefinition>(json).Indexes);
    }

    [Fact]
    public void Xml_tiles_list_indexes_as_elements_and_read_both_rotations()
    {
        // Repeated Index elements build the list, and the unreadable one becomes 0 so that 6 stays
        // third. An empty MirrorX element counts as true; leaving out MirrorY means false.
        GroundDefinition ground = Xml<GroundDefinition>("""<Ground><Index>4</Index><Index>x</Index><Index>6</Index><MirrorX/><Drift>Left</Drift></Ground>""");
        Assert.Equal([4, 0, 6], ground.Indexes);
        Assert.True(ground.MirrorX);
        Assert.False(ground.MirrorY);
        Assert.Equal(TileDriftType.Left, ground.Drift);
    }

    [Fact]
    public void Quests_containers_and_spawners()
    {
        QuestDefinition quest = Json<QuestDefinition>("""{"class": "quest"}""");
        Assert.Empty(quest.Phases);
        Assert.False(quest.KeepOnDeath);
        // The second phase is an empty object and still counts, so two phases are expected.
        QuestDefinition full = Json<QuestDefinition>("""{"class": "quest", "KeepOnDeath": true, "Phases": [{"Requirements": [{"class": "kill"}]}, {}]}""");
        Assert.True(full.KeepOnDeath);
        Assert.Equal(2, full.Phases.Length);
        Assert.Single(full.Phases[0].Requirements);

        // A spawner starts 1024 above the plain 7 that a container keeps.
        Assert.Equal((ObjectFlags)1031, Json<SpawnerDefinition>("""{"class": "spawner"}""").Flags);
        Assert.Equal((ObjectFlags)7, Json<ContainerDefinition>("""{"class": "container"}""").Flags);
    }
}
